using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Data.Tables;

/// <summary>A skill: its bowl, its formula set, up to ten hit effects and its sub-skill.</summary>
public class SkillInfo
{
    public enum Category
    {
        Basic = 0,
        SubSkill = 1,
        Fire = 2,
        Water = 3,
        Earth = 4,
        Wind = 5,
        Light = 6,
        Dark = 7,
    }

    public enum SubSkillWhen
    {
        None = 0,
        Hit = 1,
        Delay = 2,
        Interval = 3,
    }

    public int code;
    [RowRef("SkillBowl")] public int bowlCode;
    [RowRef("Props", Optional = true)] public int propCode;
    [RowRef("SkillHitEffect", Optional = true)] public int h1, h2, h3, h4, h5, h6, h7, h8, h9, h10;
    public string name = "";
    public string icon = "";
    public string desc1 = "";
    public string desc2 = "";
    public int buyCost;
    public int grade;
    public bool oneClickFire;
    public string propName1 = "", propName2 = "", propName3 = "";
    public string propNameDesc1 = "", propNameDesc2 = "", propNameDesc3 = "";
    public Category category;
    public SubSkillWhen subSkillWhen;
    public float subSkillWhenVal;
    [RowRef("SkillInfo", When = nameof(subSkillWhen), IsNot = SubSkillWhen.None)] public int subSkillCode;
    public string ElStr = "";
    public string BowlStr = "";
    public string SkillTypeStr = "";
    public int skillTypeDepth;
    [NonSerialized] private SkillBowl? _skillBowl;

    /// <summary>
    /// The bowl whose code is <see cref="bowlCode"/>. The cached row is reused while its code still matches;
    /// otherwise the table is searched again.
    /// </summary>
    public SkillBowl? SkillBowl
    {
        get
        {
            if (_skillBowl != null && _skillBowl.code == bowlCode) return _skillBowl;
            _skillBowl = FindBowl();
            return _skillBowl;
        }
    }

    /// <summary>Replaces the cached bowl (the basic skill links its own).</summary>
    internal void SetSkillBowl(SkillBowl? bowl) => _skillBowl = bowl;

    protected virtual SkillBowl? FindBowl() => Lookup.Row(Lookup.Data?.SkillBowl, bowlCode);

    public Sprite? IconSprite => TableAssets.GetSprite("Images/UI/SkillIcon/" + icon);

    /// <summary>h1 .. h10 in order.</summary>
    public int HitEffectCode(int k) => k switch
    {
        1 => h1,
        2 => h2,
        3 => h3,
        4 => h4,
        5 => h5,
        6 => h6,
        7 => h7,
        8 => h8,
        9 => h9,
        10 => h10,
        _ => 0,
    };

    public override string ToString() => $"{GetType().Name} {code}";
}

/// <summary>A sub-skill that a skill spawns on hit, after a delay or at intervals.</summary>
public class SubSkillInfo
{
    [RowRef("SkillInfo")] public int code;
    public SkillInfo.SubSkillWhen subSkillWhen;
    public float subSkillWhenVal;
    [RowRef("SkillInfo")] public int subSkillCode;
}

/// <summary>A basic skill: a <see cref="SkillInfo"/> whose hit effects switch on with hero properties.</summary>
[RowRefOverride(nameof(bowlCode), "BasicSkillBowl")]
[RowRefOverride(nameof(subSkillCode), "BasicSkillInfo")]
public class BasicSkillInfo : SkillInfo
{
    public string h1ActiveCondition = "", h2ActiveCondition = "", h3ActiveCondition = "", h4ActiveCondition = "",
        h5ActiveCondition = "", h6ActiveCondition = "", h7ActiveCondition = "", h8ActiveCondition = "",
        h9ActiveCondition = "", h10ActiveCondition = "";

    /// <summary>The hero-property condition of hit effect k (1..10).</summary>
    public string HitEffectCondition(int k) => k switch
    {
        1 => h1ActiveCondition,
        2 => h2ActiveCondition,
        3 => h3ActiveCondition,
        4 => h4ActiveCondition,
        5 => h5ActiveCondition,
        6 => h6ActiveCondition,
        7 => h7ActiveCondition,
        8 => h8ActiveCondition,
        9 => h9ActiveCondition,
        10 => h10ActiveCondition,
        _ => "",
    };

    // A basic skill's bowl lives in the basic bowl table.
    protected override SkillBowl? FindBowl() => Lookup.Row(Lookup.Data?.BasicSkillBowl, bowlCode);
}

/// <summary>A basic sub-skill, counted while its hero-property condition holds.</summary>
[RowRefOverride(nameof(code), "BasicSkillInfo")]
[RowRefOverride(nameof(subSkillCode), "BasicSkillInfo")]
public class BasicSubSkillInfo : SubSkillInfo
{
    public string activeCondition = "";
}

/// <summary>An extra hit effect of a basic skill, added while a hero property is above 0.</summary>
public class BasicSkillEffectSet
{
    [RowRef("BasicSkillInfo")] public int code;
    [RowRef("SkillHitEffect")] public int hitEffectCode;
    public string hitEffectCondition = "";
}

/// <summary>A skill fired by the hero's shield on a trigger.</summary>
public class ShieldSkillInfo
{
    public enum ActivationType
    {
        Auto = 0,
        BeAttacked = 1,
        BeDealt = 2,
        BeTouched = 3,
    }

    public int code;
    [RowRef("BasicSkillInfo")] public int skillCode;
    public ActivationType activeType;
    public string activeCondition = "";
}

/// <summary>Loaded, never read.</summary>
public class Scroll
{
    public int code;
    public string name = "";
    public int price;
    public int skillCode;
    public bool isLegendary;
    public bool isOneClick;
    public string desc = "";
}

/// <summary>A scroll held by a scroll button (not a table).</summary>
public class ScrollInfo
{
    public int skillCode;
    public int level;
    public int count;
    [NonSerialized] private SkillInfo? _Skill;

    public SkillInfo? Skill => _Skill ??= Lookup.Row(Lookup.Data?.SkillInfo, skillCode);
}
