using Spellstroke.Engine.Devices;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Data.Player;

/// <summary>
/// The player's state, one per process (created on first use of <see cref="Instance"/>): the account, what
/// the player owns and the state of the current run. Currencies and counters are keys of its own bag, so
/// every change is published; the rest are plain fields. Main thread only.
/// </summary>
public sealed partial class UserData : IHasPropertiesData
{
    /// <summary>The hero bag layer of the miracle reward totals (<see cref="rewardExtraProp"/>).</summary>
    public const int StartClearRewardPropCode = 48101;
    public const int MiracleRewardPropCode = 49001;
    public const string GemStr = "Gem";
    public const string GoldStr = "Gold";
    public const string EssenceStr = "Essence";
    public const string MaxEssenceStr = "MaxEssence";
    public const string EssenceInStoreStr = "EssenceInStore";
    public const string MaxEssenceInStoreStr = "MaxEssenceInStore";
    public const string ItemsStr = "Items";
    public const string TotalEarnedGoldStr = "TotalEarnedGold";
    public const string EssenceGageLvStr = "EssenceGageLv";
    public const string EssenceStoreLvStr = "EssenceStoreLv";

    /// <summary>The formula-set code poured into the bag at start-up.</summary>
    public const int GlobalPropCode = 1;

    /// <summary>The number of equipment slots (<see cref="EquipedPart"/>).</summary>
    public const int SlotCount = 6;

    /// <summary>Companions' battle slots.</summary>
    public const int FriendSlotCount = 5;

    private static UserData? _instance;

    /// <summary>The one player state, made on first use.</summary>
    public static UserData Instance => _instance ??= new UserData();

    /// <summary>The player state when one was made; null otherwise (none is made).</summary>
    internal static UserData? Existing => _instance;

    /// <summary>Currencies and counters (and every key of the global formula set).</summary>
    public readonly PropertiesData properties = new();

    /// <summary>The hero's HP and MP carried from one floor to the next.</summary>
    public int hp, mp;

    /// <summary>Set when a stage is entered; the first floor's set-up starts the hero full and clears it.</summary>
    public bool isStarted = true;

    /// <summary>Per stage code, the highest floor cleared.</summary>
    public Dictionary<int, int> ClearedStageLv = new() { [1] = 1 };

    /// <summary>Per property name, the total the miracle rewards added in this run (hero layer 48101).</summary>
    public Dictionary<string, double> rewardExtraProp = new();

    public SelectedBranchInfo selectedTileIntersecion = new(0, 0);
    public SelectedBranchInfo selectedMobIntersection = new(0, 0);

    /// <summary>Owned items.</summary>
    public List<InvenItem> inventory = new();

    /// <summary>Cleared at each run start; nothing else uses it.</summary>
    public IntIntDic rewardStatDic = new();

    /// <summary>Per level-up reward code, the times taken in this run (seeded from equipment at run start).</summary>
    public IntIntDic lvUpRewardDic = new();

    /// <summary>Field tiles won at level-up in this run.</summary>
    public List<TileReward> tileReward = new();

    /// <summary>Per treasure box, when its free opening was last taken.</summary>
    public List<TreasureTime> treasureBoxTime = new();

    /// <summary>Per <see cref="EquipedPart"/>, the inventory code of the equipped item; 0 = empty.</summary>
    public int[] equipmentSlot = new int[SlotCount];

    public Hero hero = new();

    /// <summary>The companions bought.</summary>
    public List<FriendInfo> friends = new();

    public List<int> mobInterSectionHistory = new();
    public List<int> tileInterSectionHistory = new();

    public long lastDishUpdateTime;

    /// <summary>Set by the constructor from the clock; nothing reads it.</summary>
    public int DishSeed;

    /// <summary>Music on.</summary>
    public bool bgmOn = true;

    /// <summary>Effect sounds on.</summary>
    public bool fxSoundOn = true;

    /// <summary>When the essence screen's gem option was last used (local time).</summary>
    public DateTime lastTimeExtractEssenceUsingGem = DateTime.MinValue;

    public bool openSkillSlot5, openSkillSlot6;

    public int satiety;

    /// <summary>The special-skill gauge, carried across floors.</summary>
    public float specialSkillGauge;

    /// <summary><see cref="Props"/> codes of the stat rewards random events granted in this run.</summary>
    public List<int> randomEventStat = new();

    public DateTime lastFreeSiverBoxOpenTime = DateTime.MinValue, lastFreeGoldBoxOpenTime = DateTime.MinValue;

    /// <summary>The clock second up to which stamina recovery has been counted.</summary>
    public long lastStaminaUpdateSec;

    public int stamina;

    /// <summary>The save record: the one last read, or a new one.</summary>
    public SaveData _SaveData = new();

    /// <summary>The run level.</summary>
    public int inGameLv;

    /// <summary>The run experience.</summary>
    public int inGameExp;

    /// <summary>The account experience (cumulative).</summary>
    public long exp;

    /// <summary>The account level.</summary>
    public int level = 1;

    /// <summary>Revivals used in this run.</summary>
    public int revivalCount;

    /// <summary>Whether the previous floor was a random-event floor.</summary>
    public bool preStageRandomEvent;

    /// <summary>Growth upgrades bought with gold.</summary>
    public List<GrowthUpInfo> growthInfos = new();

    /// <summary>Keys picked up on the field.</summary>
    public int Key;

    public UserData()
    {
        DishSeed = unchecked((int)WallClock.Now().Ticks) % 10000;
        properties.Set(GoldStr, 1000);
        properties.Set(GemStr, 3000);
        properties.ChainSet(EssenceGageLvStr, 1);
        properties.ChainSet(EssenceStoreLvStr, 1);
    }

    public PropertiesData GetPropertiesData() => properties;

    public int Gold { get => (int)properties.Get(GoldStr); set => properties.Set(GoldStr, value); }
    public int Gem { get => (int)properties.Get(GemStr); set => properties.Set(GemStr, value); }
    public int Essence { get => (int)properties.Get(EssenceStr); set => properties.ChainSet(EssenceStr, value); }
    public int MaxEssence { get => (int)properties.Get(MaxEssenceStr); set => properties.ChainSet(MaxEssenceStr, value); }
    public int EssenceInStore { get => (int)properties.Get(EssenceInStoreStr); set => properties.Set(EssenceInStoreStr, value); }
    public int MaxEssenceInStore { get => (int)properties.Get(MaxEssenceInStoreStr); set => properties.Set(MaxEssenceInStoreStr, value); }
    public int TotalEarnedGold { get => (int)properties.Get(TotalEarnedGoldStr); set => properties.Set(TotalEarnedGoldStr, value); }
    public int EssenceGageLv { get => (int)properties.Get(EssenceGageLvStr); set => properties.ChainSet(EssenceGageLvStr, value); }
    public int EssenceStoreLv { get => (int)properties.Get(EssenceStoreLvStr); set => properties.ChainSet(EssenceStoreLvStr, value); }

    /// <summary>Pours the global formula set (code 1) into the bag as formula set 0, recomputed.</summary>
    public void Init() => properties.ApplyPassive(GameData.PropsOf(GlobalPropCode), 0, true, false);

    /// <summary>The highest floor cleared of a stage, 0 when none.</summary>
    public int GetMaxStageLv(int stageCode) => ClearedStageLv.TryGetValue(stageCode, out int lv) ? lv : 0;

    /// <summary>The local clock in whole seconds (ticks / 10,000,000).</summary>
    public long CalCurrentSec() => WallClock.Now().Ticks / 10_000_000;

    /// <summary>Charges gold or gems: false (nothing charged) when short; other types cost nothing.</summary>
    public bool tryDecreseResource(ResourceType priceType, int cost)
    {
        string key;
        switch (priceType)
        {
            case ResourceType.Gold: key = GoldStr; break;
            case ResourceType.Gem: key = GemStr; break;
            default: return true;
        }
        int have = (int)properties.Get(key);
        if (have < cost) return false;
        properties.Set(key, have - cost);
        return true;
    }

    /// <summary>Replaces the one object by a new one and pours the global formula set into it; the save is not touched.</summary>
    public static void Reset()
    {
        _instance = new UserData();
        _instance.Init();
    }

    /// <summary>Drops the object so the next access makes a fresh one (an engine reset).</summary>
    internal static void ResetState() => _instance = null;
}
