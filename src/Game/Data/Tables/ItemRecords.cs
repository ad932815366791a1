using System.Globalization;
using System.Text;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Data.Tables;

/// <summary>An item definition.</summary>
public class Equipment
{
    public enum EquipType
    {
        Scroll = 0,
        Weapon = 1,
        Armor = 2,
        Accessory = 3,
        Fellow = 4,
        Item = 5,
    }

    public int code;
    public EquipType type;
    public int grade;
    [RowRef("EquipmentBonus", Optional = true)] public int b1, b2, b3, b4, b5;
    [RowRef("Props", Optional = true)] public int upgradeProp;
    public string iconPath = "";
    [NonSerialized] private Str? _name, _desc;
    [NonSerialized] private Sprite? _icon;

    public Str? Name => _name ??= GameData.FindStr(code, StrKind.Equipment_name);
    public Str? Desc => _desc ??= GameData.FindStr(code, StrKind.Equipment_desc);

    /// <summary>The sprite "Images/Items/" + iconPath straight from the resources, kept once loaded.</summary>
    public Sprite? Icon => _icon ??= Resources.LoadSprite("Images/Items/" + iconPath);

    /// <summary>b1 .. b5 in order.</summary>
    public int[] Bonuses => [b1, b2, b3, b4, b5];
}

/// <summary>A bonus of an item: a stat formula set or a level-up card counted at run start.</summary>
public class EquipmentBonus
{
    public enum EquipBonuseType
    {
        Stat = 0,
        Skill = 1,
    }

    public int code;
    [RowRef("Props", When = nameof(type), Is = EquipBonuseType.Stat)]
    [RowRef("LvUpReward", When = nameof(type), IsNot = EquipBonuseType.Stat)]
    public int tVal;
    public EquipBonuseType type;
    [NonSerialized] private Str? _desc;

    public Str? Desc => _desc ??= GameData.FindStr(code, StrKind.EquipmentBonus_desc);
}

/// <summary>What killed mobs can drop.</summary>
public class EquipmentDrop
{
    public int code;
    [RowRef("Equipment")] public int equipmentCode;
    public float prob;
    public string dropPrefeb = "";
}

/// <summary>A treasure-box shop offer: weights of the item grades 1 to 6 and its price.</summary>
public class TreasureBox
{
    public enum FreeType
    {
        None = 0,
        Ad = 1,
        Time = 2,
    }

    public enum CostType
    {
        Gold = 0,
        Gem = 1,
    }

    public int code;
    public float grade1prob, grade2prob, grade3prob, grade4prob, grade5prob, grade6prob;
    public FreeType freeType;
    public CostType costType;
    public int costAmount;
    public int continueBonus;
    public bool isAd;
    public bool isGiveAway;
    public long freeCoolTime;
    public string name = "";
    public string desc = "";

    public float[] GradeProbs => [grade1prob, grade2prob, grade3prob, grade4prob, grade5prob, grade6prob];

    /// <summary>The grade drawn by weight (7 when rounding leaves none), as the shop draws it.</summary>
    public int DrawGrade()
    {
        int i = RandomPick.WeightedIndex(GradeProbs);
        return i < 0 ? 7 : i + 1;
    }

    /// <summary>Whether an item of this type can come out of a box.</summary>
    public static bool IsBoxItem(Equipment e) =>
        e.type is Equipment.EquipType.Weapon or Equipment.EquipType.Armor or Equipment.EquipType.Accessory;

    /// <summary>
    /// A grade by weight, then one weapon, armour or accessory of that grade, each equally likely;
    /// null when none has it.
    /// </summary>
    public Equipment? GetRandomItem()
    {
        int grade = DrawGrade();
        return RandomPick.AnyOf(Lookup.Data?.Equipment, e => e.grade == grade && IsBoxItem(e));
    }
}

/// <summary>A dish (read only through saved dish buffs).</summary>
public class Dish
{
    public int code;
    public string dishName = "";
    [RowRef("Props", Optional = true)] public int propCode;
    public bool isMain;
    public string icon = "";
    public string propName1 = "", propName2 = "", propName3 = "";
    public int price;
    public int satietyWeight;
    public float duration;

    private static readonly HashSet<string> HiddenKeys = ["Lv1Max", "lv1", "Lv1Min", "Lv1Default", "Lv1Weight"];

    public Sprite? IconSprite => TableAssets.GetSprite("Images/UI/DishIcon/" + icon);

    /// <summary>One "name: value" line per stored key of the bag, leaving out level keys.</summary>
    public string GetPropDesc(PropertiesData props)
    {
        var sb = new StringBuilder();
        foreach (var key in props.GetKeys())
        {
            if (key.StartsWith("Lv", StringComparison.Ordinal) || key.StartsWith("lv", StringComparison.Ordinal) || HiddenKeys.Contains(key))
                continue;
            sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}: {1}\n", GameData.FindEtcStr(EtcKey.FromData(key)), props.Get(key)));
        }
        return sb.ToString();
    }
}
