using Spellstroke.Engine.Core;
using Spellstroke.Game.Battle.Driver;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The HUD's pause button for a player without a keyboard: it follows Escape, so it is shown, and pauses, only
/// while the floor is in play (not before play starts, during an event floor's dialog, nor from the floor's
/// end on: the clear flow, the fairy, the revival offer). Sits on a holder that stays active and shows or hides
/// <see cref="button"/>. Moments: OnEnable and LateUpdate match the button to the floor.
/// </summary>
public class PauseButton : Behaviour
{
    public BattleSystem? battle;

    /// <summary>The button's object, shown only in play.</summary>
    public GameObject? button;

    private bool InPlay => battle != null && !battle.IsDestroyed && battle.InPlay;

    protected override void OnEnable() => Match();

    // after every change of the frame (a floor's end in a routine or a contact), before the frame is drawn
    protected override void LateUpdate() => Match();

    private void Match()
    {
        if (button == null || button.IsDestroyed) return;
        bool show = InPlay;
        if (button.ActiveSelf != show) button.SetActive(show);
    }

    /// <summary>The button's click: the pause, while the floor is in play.</summary>
    public void Click()
    {
        if (InPlay) battle!.ShowPause();
    }
}
