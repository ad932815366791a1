using System.Collections;
using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Screens.Framework;
using static Spellstroke.Game.Screens.Lobby.Equipment.UI_Equipment;
using EquipmentRow = Spellstroke.Game.Data.Tables.Equipment;

namespace Spellstroke.Game.Screens.Lobby.Equipment;

/// <summary>
/// One item's panel: name, grade, level, description and bonuses, equip or unequip, and an upgrade step paid
/// in gold and scrolls whose costs and level cap come from the formulas of the item's "upgradeProp".
/// Nothing is saved here; the next save moment stores the result.
/// </summary>
public class UI_EquipmentDetail : Behaviour
{
    /// <summary>The formula set of the upgrade formulas and of a bonus's stat formulas.</summary>
    public const int FormulaSet = 1;

    public Label? nameT;
    public Label? gradeT;
    public Label? lvStateT;
    public Label? descT;
    public Label? upgradeMatStatT;
    public Label? goldCostT;
    public Label? equipBtnT;
    public Label[] statT_Arr = [];
    public Image? icon;
    public Image? upgradeMatIcon;
    public Image? glow;
    public Button? lvUpBtn;
    public int maxLv;
    public Color notEnoughMatColor = Color.Red;
    /// <summary>The item's upgrade formulas at its level.</summary>
    public readonly PropertiesData props = new();
    public int neededScrollAmount;
    public InvenItem? invenItem;

    /// <summary>Shows the panel for the item with its upgrade's costs and the reasons it cannot be bought.</summary>
    public void Init(InvenItem item)
    {
        var e = item.Equipment;
        if (e == null)
        {
            Log.Error($"UI_EquipmentDetail: inventory entry {item.code} names item code {item.itemCode}, which has no Equipment row");
            Close();
            return;
        }
        GameObject.SetActive(true);
        invenItem = item;
        if (nameT != null) nameT.Text = EquipmentText.Name(e);
        if (gradeT != null) gradeT.Text = EquipmentText.Grade(e.grade);

        GameData.ClearAndApplyProps(e.upgradeProp, props, FormulaSet);
        props.SetParam(FormulaSet, "EquipmentLevel", item.level, true);
        props.SetParam(FormulaSet, "EquipmentGrade", e.grade, true);
        maxLv = (int)props.Get("MaxLevel");
        int gold = (int)props.Get("NeededGoldAmount");
        int scrollCode = (int)props.Get("NeededScrollCode");

        var lockOf = lvUpBtn?.GetComponent<UI_Lock>();
        bool locked = lockOf != null && lockOf.isLock;
        if (lvUpBtn != null) lvUpBtn.Interactable = !locked;
        ShowLevel(item.level);

        if (descT != null) descT.Text = EquipmentText.Desc(e);
        if (icon != null)
        {
            icon.Sprite = e.Icon;
            icon.GameObject.SetActive(e.Icon != null);
            icon.SetNativeSize();
        }
        if (glow != null)
        {
            var sprite = EquipmentText.Glow(e.grade);
            glow.GameObject.SetActive(sprite != null);
            glow.Sprite = sprite;
        }

        var scrollRow = Lookup.Row(Lookup.Data?.Equipment, scrollCode);
        if (upgradeMatIcon != null)
        {
            // a scroll code without a row: no picture
            upgradeMatIcon.Sprite = scrollRow?.Icon;
            upgradeMatIcon.GameObject.SetActive(scrollRow?.Icon != null);
        }
        int held = HeldScroll(scrollCode)?.itemCount ?? 0;
        neededScrollAmount = (int)props.Get("NeededScrollAmount");
        if (upgradeMatStatT != null)
            upgradeMatStatT.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", EquipmentText.Name(scrollRow), held, neededScrollAmount);

        int next = 0;
        foreach (int b in e.Bonuses)
            if (b > 0 && next < statT_Arr.Length) statT_Arr[next++].Text = getEquipBonusText(e.grade, item.level, b);
        for (; next < statT_Arr.Length; next++) statT_Arr[next].Text = "";

        bool enoughScroll = held >= neededScrollAmount;
        if (!enoughScroll && lvUpBtn != null) lvUpBtn.Interactable = false;
        if (upgradeMatStatT != null) upgradeMatStatT.Color = enoughScroll ? Color.White : notEnoughMatColor;

        if (goldCostT != null)
        {
            goldCostT.Text = "x" + gold.ToString(CultureInfo.InvariantCulture);
            goldCostT.Color = UserData.Instance.Gold < gold ? Color.Red : Color.White;
        }
        if (UserData.Instance.Gold < gold && lvUpBtn != null) lvUpBtn.Interactable = false;
        updateEquipBtnText();
    }

    /// <summary>Equips or unequips the item, relabels the button and tells the other equipment screens.</summary>
    public void equipClick()
    {
        if (invenItem == null) return;
        EquipOrUnEquip();
        updateEquipBtnText();
        EventBus.Publish(new EquipEvent(invenItem, EquipEvent.EventType.Equip));
    }

    /// <summary>
    /// Weapon and armour have one slot each: in it, it comes out; else it goes in. Rings and companion gear have
    /// two: in either, it comes out of it; else it goes into the second when only the first is taken, otherwise
    /// into the first (replacing what was there).
    /// </summary>
    public void EquipOrUnEquip()
    {
        var item = invenItem;
        if (item == null) return;
        var user = UserData.Instance;
        var slots = user.equipmentSlot;
        switch (item.Equipment?.type)
        {
            case EquipmentRow.EquipType.Weapon:
            case EquipmentRow.EquipType.Armor:
                var one = item.Equipment.type == EquipmentRow.EquipType.Weapon ? EquipedPart.Weapon : EquipedPart.Armor;
                user.EquipItem(slots[(int)one] == item.code ? null : item, one);
                break;
            case EquipmentRow.EquipType.Accessory:
            case EquipmentRow.EquipType.Fellow:
                var (a, b) = PairOf(item.Equipment.type);
                if (slots[(int)a] == item.code) user.EquipItem(null, a);
                else if (slots[(int)b] == item.code) user.EquipItem(null, b);
                else if (slots[(int)a] != 0 && slots[(int)b] == 0) user.EquipItem(item, b);
                else user.EquipItem(item, a);
                break;
        }
    }

    /// <summary>"UnEquip" while the item sits in a slot of its type, else "Equip".</summary>
    public void updateEquipBtnText()
    {
        if (equipBtnT == null || invenItem == null) return;
        equipBtnT.Text = GameData.FindEtcStr(IsInItsSlot(invenItem) ? EtcKeys.UnEquip : EtcKeys.Equip);
    }

    /// <summary>One upgrade step; a refused one (top level, gold, scrolls) changes nothing.</summary>
    public void UpgradeClick()
    {
        var item = invenItem;
        if (item == null) return;
        int g = (int)props.Get("NeededGoldAmount");
        int s = (int)props.Get("NeededScrollAmount");
        int c = (int)props.Get("NeededScrollCode");
        var user = UserData.Instance;
        var scroll = HeldScroll(c);
        if (item.level >= maxLv || user.Gold < g || scroll == null || scroll.itemCount < s) return;

        user.Gold -= g;
        scroll.itemCount -= s;
        item.AddUsedScrollCount(c, s);
        if (scroll.itemCount <= 0)
        {
            user.RemoveItem(scroll);
            EventBus.Publish(new EquipEvent(scroll, EquipEvent.EventType.Removed));
        }
        else EventBus.Publish(new EquipEvent(scroll, EquipEvent.EventType.CountChange));

        item.level += 1;
        item.usedGold += g;
        props.SetParam(FormulaSet, "EquipmentLevel", item.level, true);

        ShowLevel(item.level);
        if (lvStateT != null) StartCoroutine(StatChangeAni(lvStateT));

        // the labels hold the bonuses above 0 packed from the first: a bonus's label is its place among them
        var e = item.Equipment;
        if (e != null)
        {
            int k = 0;
            foreach (int b in e.Bonuses)
            {
                if (b <= 0) continue;
                if (k >= statT_Arr.Length) break;
                var label = statT_Arr[k++];
                string text = getEquipBonusText(e.grade, item.level, b);
                if (label.Text == text) continue;
                label.Text = text;
                StartCoroutine(StatChangeAni(label));
            }
        }
        Init(item);
    }

    /// <summary>
    /// A bonus's text at a grade and level: a skill bonus's description as it stands; a stat bonus's with each
    /// braced key replaced by its formula's value. No row, or another kind: empty.
    /// </summary>
    public string getEquipBonusText(int grade, int level, int equipBonusCode)
    {
        var bonus = Lookup.Row(Lookup.Data?.EquipmentBonus, equipBonusCode);
        if (bonus == null) return "";
        string desc = bonus.Desc?.kor ?? "";
        switch (bonus.type)
        {
            case EquipmentBonus.EquipBonuseType.Skill:
                return desc;
            case EquipmentBonus.EquipBonuseType.Stat:
                var bag = new PropertiesData();
                GameData.ClearAndApplyProps(bonus.tVal, bag, FormulaSet);
                bag.SetParam(FormulaSet, "EquipmentLevel", level, true);
                bag.SetParam(FormulaSet, "EquipmentGrade", grade, true);
                return UtilExt.FormatStr(desc, key => EquipmentText.General(bag.Get(key)));
            default:
                return "";
        }
    }

    /// <summary>The label swells to 1.2 and settles back.</summary>
    public IEnumerator StatChangeAni(Label text)
    {
        yield return CustomEffects.Scale(text.GameObject, 0.3f, 1f, 1.2f, CustomEffects.elastic);
        yield return CustomEffects.Scale(text.GameObject, 0.1f, 1.2f, 1f, CustomEffects.elastic);
    }

    public void Close() => GameObject.SetActive(false);

    // At the top level the button is off and the label says so; below it, "Lv level/max".
    private void ShowLevel(int level)
    {
        bool top = level >= maxLv;
        if (lvUpBtn != null)
        {
            lvUpBtn.Enabled = !top;
            if (top) lvUpBtn.Interactable = false;
        }
        if (lvStateT != null)
            lvStateT.Text = top ? GameData.FindEtcStr(EtcKeys.MaxLv) : string.Format(CultureInfo.InvariantCulture, "Lv {0}/{1}", level, maxLv);
    }

    private static InvenItem? HeldScroll(int scrollCode) => UserData.Instance.inventory.Find(i => i.itemCode == scrollCode);

    private static (EquipedPart A, EquipedPart B) PairOf(EquipmentRow.EquipType type) =>
        type == EquipmentRow.EquipType.Accessory ? (EquipedPart.Ring1, EquipedPart.Ring2) : (EquipedPart.Fellow1, EquipedPart.Fellow2);

    private static bool IsInItsSlot(InvenItem item)
    {
        var slots = UserData.Instance.equipmentSlot;
        bool In(EquipedPart p) => slots[(int)p] == item.code;
        return item.Equipment?.type switch
        {
            EquipmentRow.EquipType.Weapon => In(EquipedPart.Weapon),
            EquipmentRow.EquipType.Armor => In(EquipedPart.Armor),
            EquipmentRow.EquipType.Accessory => In(EquipedPart.Ring1) || In(EquipedPart.Ring2),
            EquipmentRow.EquipType.Fellow => In(EquipedPart.Fellow1) || In(EquipedPart.Fellow2),
            _ => false,
        };
    }
}
