using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Data.Formula;

namespace Spellstroke.Game.Data.Tables;

/// <summary>A level-up card: a stat card's formula sets or a tile, with its weight and a condition on the hero.</summary>
public class LvUpReward
{
    public enum RewardType
    {
        Stat = 0,
        LeftTile = 1,
        RightTile = 2,
        BottomTile = 3,
        CenterTile = 4,
    }

    public int code;
    [RowRef("Props", When = nameof(rewardType), Is = RewardType.Stat)] public int val;
    [RowRef("Props", Optional = true)] public int val2;
    [NonSerialized] private Str? _desc1, _desc2;
    public string icon = "";
    public int maxLv;
    public float rate;
    public RewardType rewardType;
    public string condition = "";

    public Str? Desc1 => _desc1 ??= GameData.FindStr(code, StrKind.LvUpReward_desc1);
    public Str? Desc2 => _desc2 ??= GameData.FindStr(code, StrKind.LvUpReward_desc2);
    public Sprite? IconSprite => TableAssets.GetSprite("Images/UI/Upgrade/" + icon);
}

/// <summary>A growth upgrade bought with gold.</summary>
public class UpgradeReward
{
    public int code;
    [RowRef("Props")] public int propCode;
    [NonSerialized] private Str? _desc;
    public string icon = "";
    public int maxLv;
    [NonSerialized] private Str? _name;

    public Str? Name => _name ??= GameData.FindStr(code, StrKind.UpgradeReward_name);
    public Str? Desc => _desc ??= GameData.FindStr(code, StrKind.UpgradeReward_desc);
    public Sprite? IconSprite => TableAssets.GetSprite("Images/UI/Upgrade/" + icon);
}

/// <summary>What a stage-clear reward is.</summary>
public enum StageRewardKind
{
    None = 0,
    Item = 1,
    Gold = 2,
    Gem = 3,
}

/// <summary>A candidate of the stage reward roll; its weight and amount come from its <see cref="GotRateProp"/> group.</summary>
public class StageReward : IHasGotRateProp
{
    [RowRef("Stage")] public int stageCode;
    public StageRewardKind kind;
    public int rewardVal;
    [RowRef("GotRateProp")] public int gotRateProp;

    int IHasGotRateProp.GotRateProp => gotRateProp;
}

/// <summary>Loaded, never read.</summary>
public class OptionGotInfo : IHasGotRateProp
{
    public int code;
    public int stageCode;
    public string propertyName = "";
    public int gotRateProp;

    int IHasGotRateProp.GotRateProp => gotRateProp;
}

/// <summary>Loaded, never read.</summary>
public class GameCondition
{
    public bool isForBlock;
    public ConditionKind kind;
    public int val1;
    public int val2;
}

/// <summary>A stat reward (not a table).</summary>
public class StatReward
{
    public int code;
    public int propCode;
    public string icon = "";
    [NonSerialized] private Str? _desc;

    public Str? Desc => _desc ??= GameData.FindStr(code, StrKind.StatReward_desc);
    public Sprite? IconSprite => TableAssets.GetSprite("Images/UI/Stat/" + icon);
}
