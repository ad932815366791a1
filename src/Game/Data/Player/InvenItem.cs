using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Data.Player;

/// <summary>One inventory entry: a unique <see cref="code"/> (what equipment slots hold) for one <see cref="Equipment"/> row.</summary>
public class InvenItem
{
    /// <summary>The formula set of equipment slot 0; slot e uses this + e.</summary>
    public const int ItemPropOffset = 3000000;

    /// <summary>The entry's id, unique within the inventory, 1 or more.</summary>
    public int code;
    public int itemCode;
    public int level;
    public int itemCount;
    public int usedGold;
    public List<CodeCountPair> usedScrollCount = new();

    [NonSerialized] private Equipment? _equipment;

    /// <summary>The <see cref="Equipment"/> row of <see cref="itemCode"/>, looked up again when the code changed.</summary>
    public Equipment? Equipment
    {
        get
        {
            if (_equipment != null && _equipment.code == itemCode) return _equipment;
            _equipment = Lookup.Row(Lookup.Data?.Equipment, itemCode);
            return _equipment;
        }
    }

    /// <summary>The item's five bonuses (b1..b5 in order) into the bag as equipment slot <paramref name="e"/>'s formula set.</summary>
    public void ApplyItem(PropertiesData props, EquipedPart e)
    {
        var row = Equipment;
        if (row == null) return;
        ApplyEquipBonus(props, row.b1, e);
        ApplyEquipBonus(props, row.b2, e);
        ApplyEquipBonus(props, row.b3, e);
        ApplyEquipBonus(props, row.b4, e);
        ApplyEquipBonus(props, row.b5, e);
    }

    /// <summary>
    /// A Stat bonus: its rows appended to formula set 3000000 + slot, then the set's parameters
    /// "EquipmentLevel" and "EquipmentGrade". Other bonuses and codes without a row add nothing.
    /// </summary>
    public void ApplyEquipBonus(PropertiesData props, int bCode, EquipedPart e)
    {
        var bonus = Lookup.Row(Lookup.Data?.EquipmentBonus, bCode);
        if (bonus == null || bonus.type != EquipmentBonus.EquipBonuseType.Stat) return;
        int kind = (int)e + ItemPropOffset;
        props.ApplyPassive(GameData.PropsOf(bonus.tVal), kind, true, true);
        props.SetParam(kind, "EquipmentLevel", level, true);
        props.SetParam(kind, "EquipmentGrade", Equipment?.grade ?? 0, true);
    }

    /// <summary>Counts scrolls used on the item, one pair per scroll code.</summary>
    public void AddUsedScrollCount(int scrollCode, int count)
    {
        foreach (var pair in usedScrollCount)
        {
            if (pair.code != scrollCode) continue;
            pair.count += count;
            return;
        }
        usedScrollCount.Add(new CodeCountPair { code = scrollCode, count = count });
    }
}
