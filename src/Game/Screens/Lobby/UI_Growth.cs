using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>
/// The growth page: permanent upgrades bought level by level for gold, and a reset that refunds them all.
/// Its only state is the selected row.
/// </summary>
public class UI_Growth : Behaviour, IPage
{
    public static readonly EtcKey PageKey = EtcKeys.Growth;

    public Label? upgradeCostTxt;
    public GameObject? costObj;
    public GameObject? maxlvObj;
    public UI_GrowthCell? selectedCell;
    public Button? lvUpBtn;

    public string GetPageName() => GameData.FindEtcStr(PageKey);

    protected override void OnEnable() => SelectCell(null);

    /// <summary>Shows the row's price, or the maximum sign when it is at its top level; none hides the buy button.</summary>
    public void SelectCell(UI_GrowthCell? cell)
    {
        selectedCell = cell;
        if (cell == null)
        {
            lvUpBtn?.GameObject.SetActive(false);
            return;
        }
        lvUpBtn?.GameObject.SetActive(true);
        bool max = cell.IsMaxLv;
        if (lvUpBtn != null) lvUpBtn.Interactable = !max;
        costObj?.SetActive(!max);
        maxlvObj?.SetActive(max);
        if (!max && upgradeCostTxt != null) upgradeCostTxt.Text = cell.UpgradeCost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Buys one level of the selected row when the gold covers it, then saves.</summary>
    public void clickLvUp()
    {
        var cell = selectedCell;
        // the screen hides the button on locked or maxed rows; guard anyway
        if (cell == null || cell.IsMaxLv || cell.IsLocked || cell.upgradeReward == null) return;
        var user = UserData.Instance;
        int cost = cell.UpgradeCost;
        if (user.Gold < cost) return;

        user.Gold -= cost;
        var info = user.growthInfos.Find(g => g.code == cell.upgradeRewardCode);
        if (info == null)
            user.growthInfos.Add(new GrowthUpInfo { code = cell.upgradeRewardCode, lv = 1, usedGold = cost });
        else
        {
            info.lv += 1;
            info.usedGold += cost;
        }
        cell.updateInfo();
        SelectCell(cell);
        user.Save();
    }

    /// <summary>Refunds the gold of every bought level and redraws the page; the next save moment stores it.</summary>
    public void Reset()
    {
        var user = UserData.Instance;
        int refund = 0;
        foreach (var g in user.growthInfos) refund += g.usedGold;
        user.Gold += refund;
        user.growthInfos.Clear();
        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }
}
