namespace Spellstroke.Game.Data;

/// <summary>
/// The player's state, one per process (created on first use of <see cref="Instance"/>). Currencies and
/// counters are keys of its own bag, so every change is published; the rest are plain fields.
/// </summary>
public sealed partial class UserData : IHasPropertiesData
{
    public const int StartClearRewardPropCode = 48101;
    public const int MiracleRewardPropCode = 49001;
    public const string GemStr = "Gem";
    public const string GoldStr = "Gold";
    public const string EssenceStr = "Essence";
    public const string MaxEssenceStr = "MaxEssence";
    public const string EssenceInStoreStr = "EssenceInStore";
    public const string MaxEssenceInStoreStr = "MaxEssenceInStore";
    public const string ItemsStr = "Items";

    /// <summary>The formula-set code poured into the bag at start-up.</summary>
    public const int GlobalPropCode = 1;

    private static UserData? _instance;

    /// <summary>The one player state, made on first use.</summary>
    public static UserData Instance => _instance ??= new UserData();

    /// <summary>Currencies and counters (and every key of the global formula set).</summary>
    public readonly PropertiesData properties = new();

    /// <summary>The hero's HP and MP carried from one floor to the next.</summary>
    public int hp, mp;

    /// <summary>The account level.</summary>
    public int level = 1;

    public UserData()
    {
        properties.Set(GoldStr, 1000);
        properties.Set(GemStr, 3000);
        properties.ChainSet("EssenceGageLv", 1);
        properties.ChainSet("EssenceStoreLv", 1);
    }

    public PropertiesData GetPropertiesData() => properties;

    public int Gold { get => (int)properties.Get(GoldStr); set => properties.Set(GoldStr, value); }
    public int Gem { get => (int)properties.Get(GemStr); set => properties.Set(GemStr, value); }
    public int Essence { get => (int)properties.Get(EssenceStr); set => properties.ChainSet(EssenceStr, value); }
    public int MaxEssence { get => (int)properties.Get(MaxEssenceStr); set => properties.ChainSet(MaxEssenceStr, value); }

    /// <summary>Pours the global formula set (code 1) into the bag as formula set 0, recomputed.</summary>
    public void Init() => properties.ApplyPassive(GameData.PropsOf(GlobalPropCode), 0, true, false);

    /// <summary>Replaces the one object by a new one and pours the global formula set into it; the save is not touched.</summary>
    public static void Reset()
    {
        _instance = new UserData();
        _instance.Init();
    }

    /// <summary>Drops the object so the next access makes a fresh one (test fixtures only).</summary>
    internal static void ResetForTests() => _instance = null;
}
