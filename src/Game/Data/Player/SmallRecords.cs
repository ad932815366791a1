using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Data.Player;

/// <summary>The equipment slots, an index into <see cref="UserData.equipmentSlot"/>.</summary>
public enum EquipedPart
{
    Weapon = 0,
    Armor = 1,
    Ring1 = 2,
    Ring2 = 3,
    Fellow1 = 4,
    Fellow2 = 5,
}

/// <summary>A branch chosen in this run and how many uses it has left.</summary>
public class SelectedBranchInfo
{
    public int code;
    public int leftCnt;

    public SelectedBranchInfo() { }

    public SelectedBranchInfo(int code, int leftCnt)
    {
        this.code = code;
        this.leftCnt = leftCnt;
    }

    public void Reset()
    {
        code = 0;
        leftCnt = 0;
    }
}

/// <summary>When the free opening of a treasure box was last taken (local time).</summary>
public class TreasureTime
{
    public int code;
    public DateTime lastFreeGotTime;
}

/// <summary>How many of one scroll were used on an item.</summary>
public class CodeCountPair
{
    public int code;
    public int count;
}

/// <summary>One bought growth upgrade: its <see cref="UpgradeReward"/> code, levels bought and gold spent.</summary>
public class GrowthUpInfo
{
    public int code;
    public int lv;
    public int usedGold;
}

/// <summary>A dish buff of the save document (nothing makes one; kept as it was read).</summary>
public class DishBuff
{
    public int code;
    public int lv1, lv2, lv3;
    public int left;
    public int duration;
    [NonSerialized] private Dish? _dish;

    /// <summary>The <see cref="Dish"/> row of <see cref="code"/>, kept once found.</summary>
    public Dish? Dish => _dish ??= Lookup.Row(Lookup.Data?.Dish, code);
}
