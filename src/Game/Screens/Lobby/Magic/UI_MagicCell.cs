using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Screens.Lobby.Magic;

/// <summary>
/// One skill of the skill page: icon, name, three levelled properties and, for a skill owned, their level-up
/// buttons priced in stored essence and the equip button; for one not owned, the gem price. The numbers come
/// from the skill's formula rows evaluated in scratch bags at its levels; the three properties may be spread
/// over the skill and the sub-skills of its chain.
/// </summary>
public class UI_MagicCell : TableViewCell<int>
{
    /// <summary>The formula set the scratch bags take the rows in (levels are its parameters).</summary>
    public const int FormulaSet = 1;
    public const int RowCount = 3;

    public Label? magicName;
    public GameObject? equipBtn;
    public GameObject? btns;
    public Transform? propTxt1, propTxt2, propTxt3;
    public Image? icon;
    public GameObject? buyPopupObj;
    public Button? lvUpBtn1, lvUpBtn2, lvUpBtn3;
    public Label? buyCostTxt;
    public readonly PropertiesData props1 = new(), props2 = new(), props3 = new();
    public readonly PropertiesData SkillProp = new();
    public UI_MagicDetailPopup? detailPopup;
    public UI_MagicEquipPopup? equipPopup;
    /// <summary>The hero's stats the rows' formulas read (the page's); none: they read 0.</summary>
    public PropertiesData? heroProps;
    public BasicSkill? skill;
    public SkillInfo? skillInfo;
    /// <summary>Not written.</summary>
    public SkillInfo? subSkillInfo;

    private readonly SubscribeObj _subsc = new();

    // a level-up elsewhere spends the store: the buttons follow it
    protected override void OnEnable() =>
        _subsc.AddUnsub(UserData.Instance.properties.notifier.Subscribe<double>(UserData.EssenceInStoreStr, _ => ShowAffordable()));

    protected override void OnDisable() => _subsc.UnsubAndClear();

    public override void UpdateContent(int skillCode)
    {
        skillInfo = Lookup.Row(Lookup.Data?.SkillInfo, skillCode);
        if (skillInfo == null)
        {
            Log.Error($"UI_MagicCell: no SkillInfo row of code {skillCode}; the cell is not drawn");
            return;
        }
        skill = UserData.Instance.hero.skills.Find(s => s.skillInfoCode == skillCode);
        int l1 = skill?.lv1 ?? 1, l2 = skill?.lv2 ?? 1, l3 = skill?.lv3 ?? 1;
        GameData.ClearAndApplyProps(skillInfo.propCode, SkillProp, FormulaSet);
        SetLevels(SkillProp, l1, l2, l3);

        Span<bool> drawn = stackalloc bool[RowCount];
        foreach (var (r, n) in LevelledRows(skillInfo))
        {
            var bag = Bag(n);
            GameData.ClearAndApplyProps(r.propCode, bag, FormulaSet);
            SetLevels(bag, l1, l2, l3);
            FeedHost(bag, r, heroProps);
            string propName = PropName(r, n);
            UpdateLvUpBtn(bag, LvUpBtn(n), propName, n, PropNameDesc(r, n));
            if (skill != null)
                UpdatePropTxt(bag, skill, propName, PropNameDesc(r, n), (int)SkillProp.Get("MaxLv" + N(n)), Level(skill, n), PropTxt(n), "lv" + N(n));
            else
                // the row's own bag: a sub-skill's property is not in the first one
                UpdatePropWhenNotHasSkill(PropTxt(n), PropNameDesc(r, n), bag.Get(propName));
            drawn[n - 1] = true;
        }
        // a recycled cell keeps no row of the skill it showed before
        for (int n = 1; n <= RowCount; n++)
        {
            PropTxt(n)?.GameObject.SetActive(drawn[n - 1]);
            LvUpBtn(n)?.GameObject.SetActive(drawn[n - 1]);
        }

        if (icon != null) icon.Sprite = skillInfo.IconSprite;
        if (magicName != null) magicName.Text = skillInfo.name;
        if (buyCostTxt != null) buyCostTxt.Text = UtilExt.ToSimpleStrKM(skillInfo.buyCost);
        bool owned = skill != null;
        equipBtn?.SetActive(owned);
        btns?.SetActive(owned);
        buyPopupObj?.SetActive(!owned);
    }

    /// <summary>
    /// The property's shown name (its key when it has none) and the price of the next level, or the maximum sign on a
    /// button that takes no press; a price the store does not hold greys the button. The cap and the price are the
    /// skill's own: a sub-skill's rows need not name them.
    /// </summary>
    public void UpdateLvUpBtn(PropertiesData props, Button? lvUpBtn, string propName, int number, string? shownName = null)
    {
        if (lvUpBtn == null) return;
        SetChildText(lvUpBtn.Transform, 0, string.IsNullOrEmpty(shownName) ? propName : shownName);
        if (LevelIn(props, number) >= (int)SkillProp.Get("MaxLv" + N(number)))
        {
            SetChildText(lvUpBtn.Transform, 1, GameData.FindEtcStr(EtcKeys.EssenceCostBtnMaxLv));
            lvUpBtn.Interactable = false;
        }
        else
        {
            SetChildText(lvUpBtn.Transform, 1, CostText(UtilExt.ToSimpleStrKM((int)SkillProp.Get("EsCost" + N(number)))));
            lvUpBtn.Interactable = CanLevel(props, number);
        }
    }

    /// <summary>An owned skill's row: the description, and the value, or below the cap the value now and at the next level.</summary>
    public void UpdatePropTxt(PropertiesData props, Skill skill, string propName, string propDescName, int maxLv, int skillLv,
        Transform? propTf, string propLvName)
    {
        if (propTf == null) return;
        SetChildText(propTf, 0, propDescName);
        SetChildText(propTf, 1, ValueText(props, propName, maxLv, skillLv, propLvName));
    }

    /// <summary>A row of a skill not owned: the description and the value.</summary>
    public void UpdatePropWhenNotHasSkill(Transform? propTf, string v1, double v2)
    {
        if (propTf == null) return;
        SetChildText(propTf, 0, v1);
        SetChildText(propTf, 1, Number(v2));
    }

    /// <summary>One level of property n for its essence, when below the cap and the store holds the price.</summary>
    public void ClickLvUpBtn(int skillNumber)
    {
        if (skill == null || skillInfo == null || skillNumber < 1 || skillNumber > RowCount) return;
        var user = UserData.Instance;
        var props = Bag(skillNumber);
        string n = N(skillNumber);
        int max = (int)SkillProp.Get("MaxLv" + n);
        int lv = LevelIn(props, skillNumber);
        int cost = (int)SkillProp.Get("EsCost" + n);
        if (lv >= max || user.EssenceInStore < cost) return;

        user.EssenceInStore -= cost;
        props.SetParam(FormulaSet, "lv" + n, lv + 1, true);
        SkillProp.SetParam(FormulaSet, "lv" + n, lv + 1, true);
        // sets the skill's level n too
        skill.SkillLvUpdate(skillNumber, lv + 1);
        UpdateContent(skillInfo.code);
    }

    /// <summary>Level n is below its cap and the store holds its price.</summary>
    public bool CanLevel(PropertiesData props, int number) =>
        LevelIn(props, number) < (int)SkillProp.Get("MaxLv" + N(number))
        && UserData.Instance.EssenceInStore >= (int)SkillProp.Get("EsCost" + N(number));

    // Each shown level-up button takes a press only while it can level.
    private void ShowAffordable()
    {
        if (skillInfo == null) return;
        for (int n = 1; n <= RowCount; n++)
            if (LvUpBtn(n) is { } b && b.GameObject.ActiveSelf) b.Interactable = CanLevel(Bag(n), n);
    }

    /// <summary>Buys the skill for its gems: a new skill at levels 1, 1, 1 in no slot.</summary>
    public void BuySkill()
    {
        // the buy button shows only for a skill not owned
        if (skillInfo == null || skill != null) return;
        var user = UserData.Instance;
        if (user.Gem < skillInfo.buyCost) return;
        user.Gem -= skillInfo.buyCost;
        var bought = new BasicSkill { skillInfoCode = skillInfo.code, lv1 = 1, lv2 = 1, lv3 = 1, slotIdx = -1 };
        user.hero.skills.Add(bought);
        bought.Init();
        UpdateContent(skillInfo.code);
    }

    public void ShowDetailPopup()
    {
        if (skillInfo != null) detailPopup?.Show(skill, skillInfo, props1, props2, props3);
    }

    public void ShowEquipClick()
    {
        if (skill != null) equipPopup?.Show(skill);
    }

    /// <summary>
    /// The records and row numbers of a skill's levelled properties: the skill's own row, then each sub-skill of
    /// its chain, every set property name of a record in turn, until a record has brought the count to three,
    /// the chain ends, or it comes back to a code already walked.
    /// </summary>
    public static IEnumerable<(SkillInfo Record, int Number)> LevelledRows(SkillInfo skill)
    {
        var seen = new HashSet<int>();
        int count = 0;
        for (var r = skill; r != null && count < RowCount && seen.Add(r.code); r = Lookup.Row(Lookup.Data?.SkillInfo, r.subSkillCode))
            for (int n = 1; n <= RowCount; n++)
            {
                if (string.IsNullOrEmpty(PropName(r, n))) continue;
                count++;
                yield return (r, n);
            }
    }

    /// <summary>
    /// The value of a property at its level; below the cap, "now->next" with the level parameter raised by one
    /// and set back.
    /// </summary>
    internal static string ValueText(PropertiesData props, string propName, int maxLv, int skillLv, string propLvName)
    {
        double a = props.Get(propName);
        if (skillLv >= maxLv) return Number(a);
        props.SetParam(FormulaSet, propLvName, skillLv + 1, true);
        double b = props.Get(propName);
        props.SetParam(FormulaSet, propLvName, skillLv, true);
        return Number(a) + "->" + Number(b);
    }

    /// <summary>The hero's values that a record's formulas name (its attack, its element's power), as a cast gives them.</summary>
    internal static void FeedHost(PropertiesData bag, SkillInfo record, PropertiesData? hero)
    {
        if (hero != null) Skill.SetParamsFromHost(bag, record, hero);
    }

    internal static void SetLevels(PropertiesData bag, int l1, int l2, int l3)
    {
        bag.SetParam(FormulaSet, "lv1", l1, true);
        bag.SetParam(FormulaSet, "lv2", l2, true);
        bag.SetParam(FormulaSet, "lv3", l3, true);
    }

    /// <summary>The level parameter n of a bag (its stored value when it has no such parameter).</summary>
    internal static int LevelIn(PropertiesData bag, int number)
    {
        string key = "lv" + N(number);
        if (bag.paramContainer.TryGetValue(FormulaSet, out var pm) && pm.TryGetValue(key, out double v)) return (int)v;
        return (int)bag.Get(key);
    }

    internal static string PropName(SkillInfo r, int n) => n switch
    {
        1 => r.propName1 ?? "",
        2 => r.propName2 ?? "",
        3 => r.propName3 ?? "",
        _ => "",
    };

    internal static string PropNameDesc(SkillInfo r, int n) => n switch
    {
        1 => r.propNameDesc1 ?? "",
        2 => r.propNameDesc2 ?? "",
        3 => r.propNameDesc3 ?? "",
        _ => "",
    };

    internal static int Level(Skill s, int n) => n switch
    {
        1 => s.lv1,
        2 => s.lv2,
        3 => s.lv3,
        _ => 0,
    };

    /// <summary>"EssenceCostBtnTxt" with the price as {0} (the raw text, with an error line, when it does not format).</summary>
    internal static string CostText(string cost)
    {
        string text = GameData.FindEtcStr(EtcKeys.EssenceCostBtnTxt);
        try { return string.Format(CultureInfo.InvariantCulture, text, cost); }
        catch (FormatException)
        {
            Log.Error($"EtcStrs \"{EtcKeys.EssenceCostBtnTxt}\": \"{text}\" is not a format with {{0}}");
            return text;
        }
    }

    internal static string Number(double v) => v.ToString("G15", CultureInfo.InvariantCulture);

    internal static void SetChildText(Transform parent, int child, string text)
    {
        if (child < parent.ChildCount && parent.GetChild(child).GetComponent<Label>() is { } label) label.Text = text;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private PropertiesData Bag(int n) => n switch
    {
        1 => props1,
        2 => props2,
        _ => props3,
    };

    private Button? LvUpBtn(int n) => n switch
    {
        1 => lvUpBtn1,
        2 => lvUpBtn2,
        _ => lvUpBtn3,
    };

    private Transform? PropTxt(int n) => n switch
    {
        1 => propTxt1,
        2 => propTxt2,
        _ => propTxt3,
    };
}
