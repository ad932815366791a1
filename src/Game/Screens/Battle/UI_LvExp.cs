using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>The run level ("Lv.n") and its experience slider, from the run level's <see cref="IngameLevel"/> row.</summary>
public class UI_LvExp : Behaviour
{
    public Label? lvTxt;
    public Slider? expSlider;
    /// <summary>The row of the level shown last; looked up again only when the run level changes.</summary>
    public IngameLevel? lvInfo;

    /// <summary>
    /// Level text; slider from the level's start (neededEssence − nextEssence) to neededEssence at the run's
    /// experience. A level without a row keeps the slider as it was.
    /// </summary>
    public void Init()
    {
        var ud = UserData.Instance;
        int lv = ud.inGameLv;
        if (lvTxt != null) lvTxt.Text = "Lv." + lv.ToString(CultureInfo.InvariantCulture);
        if (lvInfo == null || lvInfo.level != lv)
            lvInfo = Lookup.Row(GameData.Instance?.IngameLevel, lv);
        if (lvInfo == null || expSlider == null) return;
        ExpRange.Show(expSlider, lvInfo.neededEssence, lvInfo.nextEssence, ud.inGameExp);
    }
}
