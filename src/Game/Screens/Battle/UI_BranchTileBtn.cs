using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// A tile branch on offer: its name, length and cost; a click makes it the run's tile branch. A "Gold" cost is
/// paid on the click from the account and the run's earned gold (refused when either is short); any other cost
/// names a hero key the floor set-up lowers from the run's history.
/// </summary>
public class UI_BranchTileBtn : Behaviour
{
    public const string GoldCost = "Gold";

    public Label? nameTxt, turnTxt, costTxt;
    public Image? bgImg, costIcon;
    public TileInstallation? ti;

    /// <summary>Fills the labels; the button on the same object is greyed when the cost cannot be paid.</summary>
    public void Init(TileInstallation ti)
    {
        this.ti = ti;
        if (nameTxt != null) nameTxt.Text = ti.Name?.kor ?? "";
        if (turnTxt != null) turnTxt.Text = ti.length.ToString(CultureInfo.InvariantCulture);
        if (costTxt != null) costTxt.Text = ti.CostDesc?.kor ?? "";
        var btn = GetComponent<Button>();
        if (btn != null) btn.Interactable = CanPay(ti);
    }

    /// <summary>Whether the branch's cost can be paid now.</summary>
    public static bool CanPay(TileInstallation ti)
    {
        if (ti.costType != GoldCost) return true;
        var ud = UserData.Instance;
        int cost = (int)ti.costValue;
        return ud.TotalEarnedGold >= cost && ud.Gold >= cost;
    }

    /// <summary>Pays a gold cost and chooses the branch; refused (nothing changes) when the gold is short.</summary>
    public void Click()
    {
        if (ti == null || !CanPay(ti)) return;
        var ud = UserData.Instance;
        if (ti.costType == GoldCost)
        {
            int cost = (int)ti.costValue;
            ud.Gold -= cost;
            ud.TotalEarnedGold -= cost;
        }
        ud.selectedTileIntersecion = new SelectedBranchInfo(ti.code, ti.length);
        ud.tileInterSectionHistory.Add(ti.code);
    }
}
