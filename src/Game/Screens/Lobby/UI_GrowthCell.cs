/*
 * Draws one permanent upgrade of the growth page and reports its selection to that page. Enabling
 * looks up the table row by code and redraws; the toggle then hands this row to the page, which
 * reads its price, lock and maximum flags. After a purchase the page calls the redraw again before
 * reselecting the row, so that the price it shows belongs to the new level.
 */
using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>One growth upgrade's row: icon, name, level, description and next price; its toggle selects it.</summary>
public class UI_GrowthCell : Behaviour
{
    public const string LockKeyPrefix = "IsLockUpgradeRewardCode";
    private const int FormulaSet = 1;

    public Image? iconImg;
    public Label? nameT;
    public Label? descT;
    public Label? lvT;
    public Toggle? toggle;
    public int upgradeRewardCode;
    public UI_Growth? ui_growth;
    /// <summary>Shown while the row is locked.</summary>
    public GameObject? lockMark;
    public readonly PropertiesData props = new();
    public UpgradeReward? upgradeReward;

    /// <summary>The price of the next level.</summary>
    public int UpgradeCost { get; private set; }

    public bool IsMaxLv { get; private set; }

    /// <summary>The account's lock for this upgrade is set, or the upgrade has no row.</summary>
    public bool IsLocked { get; private set; }

    protected override void OnEnable()
    {
        upgradeReward = Lookup.Row(Lookup.Data?.UpgradeReward, upgradeRewardCode);
        if (upgradeReward == null)
            Log.Error($"UI_GrowthCell '{Name}': no UpgradeReward row of code {upgradeRewardCode}; the row stays locked");
        updateInfo();
        // Switching off without notifying skips ToggleChange, so the mark has to be hidden by hand
        // on the next step.
        toggle?.SetIsOnWithoutNotify(false);
        ShowMark(false);
    }

    protected override void Start() => toggle?.OnValueChanged.AddListener(ToggleChange);

    public void ToggleChange(bool b)
    {
        ShowMark(b);
        // Switching off clears the page's selection only while it is still this row; if another
        // row was selected first, that choice stays.
        if (b) ui_growth?.SelectCell(this);
        else if (ui_growth != null && ui_growth.selectedCell == this) ui_growth.SelectCell(null);
    }

    /// <summary>Redraws the row from its bought level.</summary>
    public void updateInfo()
    {
        var lockValue = PlayData.Instance.GetPropertiesData().Get(LockKeyPrefix + upgradeRewardCode.ToString(CultureInfo.InvariantCulture));
        var row = upgradeReward;
        IsLocked = row == null || lockValue > 0;
        if (toggle != null) toggle.Interactable = !IsLocked;
        lockMark?.SetActive(IsLocked);
        // Without a row the price and maximum flag keep their earlier values, so callers check
        // IsLocked before buying.
        if (row == null) return;

        // An upgrade with no purchase entry counts as level 0.
        int lv = UserData.Instance.growthInfos.Find(g => g.code == upgradeRewardCode)?.lv ?? 0;
        if (iconImg != null)
        {
            iconImg.Sprite = row.IconSprite;
            iconImg.SetNativeSize();
            iconImg.Transform.LocalScale = new Vector3(3, 3, 3);
        }
        if (nameT != null) nameT.Text = row.Name?.kor ?? "";

        GameData.ClearAndApplyProps(row.propCode, props, FormulaSet);
        // The level goes in before the price and description values are read, so both can follow
        // it.
        props.SetParam(FormulaSet, "lv", lv, true);

        if (lvT != null) lvT.Text = "Level " + lv.ToString(CultureInfo.InvariantCulture);
        // The cast drops any fraction: 149.9 becomes 149 gold.
        UpgradeCost = (int)props.Get("UpgradeCost");
        IsMaxLv = lv >= row.maxLv;
        if (descT != null)
            descT.Text = UtilExt.FormatStr(row.Desc?.kor ?? "", key => props.Get(key).ToString("G15", CultureInfo.InvariantCulture));
    }

    private void ShowMark(bool shown) => toggle?.Graphic?.GameObject.SetActive(shown);
}
