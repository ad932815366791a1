using Spellstroke.Engine.Devices;
using Spellstroke.Game.Data.Util;


namespace Spellstroke.Game.Data.Tables;

/// <summary>The fairy bonus after a won floor of a stage.</summary>
public class FairyEvent
{
    public int code;
    [RowRef("Stage")] public int stage;
    public int level;
    [RowRef("IngameTreasureBoxSpawn")] public int boxSpawnCode;
    public int countDown;
    public bool isAd;
}

/// <summary>A treasure-box mob and its reward.</summary>
public class IngameTreasureBox
{
    public enum RewardType
    {
        Gold = 0,
        Potion = 1,
        Gem = 2,
        Key = 3,
        Equipment = 4,
        Scroll = 5,
        Essence = 6,
    }

    public int code;
    [RowRef("MobInfo")] public int mobCode;
    public int rewardVal;
    public int rewardCount;
    public RewardType rewardType;
}

/// <summary>The boxes of a fairy bonus: ten box codes with their weights.</summary>
public class IngameTreasureBoxSpawn
{
    public int code;
    [RowRef("TileObj", Optional = true)] public int tileCode;
    [RowRef("IngameTreasureBox", Optional = true)] public int spawnBox1, spawnBox2, spawnBox3, spawnBox4, spawnBox5, spawnBox6, spawnBox7, spawnBox8, spawnBox9, spawnBox10;
    public int extinctionEffectCode;
    public float spawnDelay;
    public float spawnBox1Prob, spawnBox2Prob, spawnBox3Prob, spawnBox4Prob, spawnBox5Prob,
        spawnBox6Prob, spawnBox7Prob, spawnBox8Prob, spawnBox9Prob, spawnBox10Prob;
    [NonSerialized] private int[]? _boxCodes;
    [NonSerialized] private float[]? _BoxProb;

    /// <summary>spawnBox1 .. spawnBox10, built on first use.</summary>
    public int[] BoxCodes => _boxCodes ??=
        [spawnBox1, spawnBox2, spawnBox3, spawnBox4, spawnBox5, spawnBox6, spawnBox7, spawnBox8, spawnBox9, spawnBox10];

    /// <summary>spawnBox1Prob .. spawnBox10Prob, built on first use.</summary>
    public float[] BoxProb => _BoxProb ??=
        [spawnBox1Prob, spawnBox2Prob, spawnBox3Prob, spawnBox4Prob, spawnBox5Prob,
         spawnBox6Prob, spawnBox7Prob, spawnBox8Prob, spawnBox9Prob, spawnBox10Prob];

    /// <summary>
    /// Weighted draw: s = sum × a uniform value in [0, 1]; the weights are taken off s in order and the first
    /// that brings it to 0 or below picks its box code (0 when none does). The box row of that code, or null.
    /// </summary>
    public IngameTreasureBox? GetRandomBox()
    {
        int i = RandomPick.WeightedIndex(BoxProb);
        int chosen = i < 0 ? 0 : BoxCodes[i];
        return Lookup.Row(Lookup.Data?.IngameTreasureBox, chosen);
    }
}

/// <summary>A branch offered between floors.</summary>
public class Intersection
{
    public int code;
    [RowRef("Stage")] public int stageCode;
    public int length;
    [RowRef("StageLevel", Key = "stageCode", Optional = true)] public int stageLevelCode;
    [RowRef("Props", Optional = true)] public int statReward;
    public int tileReward;
    [NonSerialized] private Str? _tileRewardDesc, _statRewardDesc, _desc, _name;
    public string backgroundPefebPath = "";

    public Str? Name => _name ??= GameData.FindStr(code, StrKind.Intersection_name);
    public Str? Desc => _desc ??= GameData.FindStr(code, StrKind.Intersection_desc);
    public Str? StatRewardDesc => _statRewardDesc ??= GameData.FindStr(code, StrKind.Intersection_statRewardDesc);
    public Str? TileRewardDesc => _tileRewardDesc ??= GameData.FindStr(code, StrKind.Intersection_tileRewardDesc);
}

/// <summary>A paid tile branch: a tile set and side set for some floors, at a cost on a hero key.</summary>
public class TileInstallation
{
    public int code;
    [RowRef("TileSet", Optional = true)] public int tileSetCode;
    [RowRef("SideTileSet", Optional = true)] public int sideTileSetCode;
    public int length;
    public float costValue;
    public string costType = "";
    [NonSerialized] private Str? _costDesc, _desc, _name;

    public Str? Name => _name ??= GameData.FindStr(code, StrKind.TileInstallation_name);
    public Str? Desc => _desc ??= GameData.FindStr(code, StrKind.TileInstallation_desc);
    public Str? CostDesc => _costDesc ??= GameData.FindStr(code, StrKind.TileInstallation_costDesc);
}
