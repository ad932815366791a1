using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>
/// The account level with its experience bar and the stamina ("5/20"). Stamina recovers every frame while
/// shown; the label is written at enable and then only when a recovery step counted.
/// </summary>
public class UI_LevelAndStamina : Behaviour
{
    public Label? level;
    public Label? stamina;
    public Slider? expSlider;
    /// <summary>Set by the scene; not written here.</summary>
    public Slider? staminaSlier;
    public readonly SubscribeObj subsc = new();

    protected override void OnEnable()
    {
        var user = UserData.Instance;
        if (level != null) level.Text = user.level.ToString(CultureInfo.InvariantCulture);
        ShowStamina();
        if (expSlider == null) return;
        var row = Lookup.Row(Lookup.Data?.UserLevel, user.level);
        if (row == null) ExpRange.ShowFull(expSlider);
        else ExpRange.Show(expSlider, row.neededEssence, row.nextEssence, user.exp);
    }

    protected override void Update()
    {
        if (UserData.Instance.UpdateStamina()) ShowStamina();
    }

    protected override void OnDisable() => subsc.UnsubAndClear();

    private void ShowStamina()
    {
        if (stamina == null) return;
        stamina.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", UserData.Instance.stamina, PlayData.Instance.StaminaMax);
    }
}
