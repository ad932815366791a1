using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>The message popup: shows the run state's message when it opens; its close animation hides it.</summary>
public class UI_MessagePopup : Behaviour
{
    public Animator? anim;
    public Label? msg;

    protected override void OnEnable()
    {
        if (msg != null) msg.Text = PlayData.Instance.Message ?? "";
    }

    /// <summary>Plays the close animation (button handler).</summary>
    public void Close() => anim?.SetTrigger("ClosePopup");
}
