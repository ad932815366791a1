using System.Globalization;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Data.Player;

/// <summary>
/// The state of the current play, never saved, one per process (created on first use of <see cref="Instance"/>):
/// the configuration computed by the global formula set, the stage position, what the current floor earned,
/// the values the floor result shows and the scenes of a transition in progress. Main thread only.
/// </summary>
public sealed partial class PlayData : IHasPropertiesData
{
    public const string StageStr = "Stage";
    public const string StageLevelStr = "StageLevel";

    private static PlayData? _instance;

    /// <summary>The one run state, made on first use.</summary>
    public static PlayData Instance => _instance ??= new PlayData();

    /// <summary>Difficulty factor of the run; written into the hero's and every mob's bag as "diffLevel".</summary>
    public float diffLevel = 1;

    /// <summary>Experience gathered on the current floor.</summary>
    public int gotExp;

    /// <summary>A switch of the test panel.</summary>
    public bool unitMoveOn;

    /// <summary>Configuration and stage position.</summary>
    public readonly PropertiesData properties = new();

    public int SelectedCode;

    /// <summary>The text the message popup shows.</summary>
    public string? Message;

    /// <summary>The player's "Essence" at the floor's set-up.</summary>
    public int BeforeEssence;

    /// <summary>The hero's "MaxHP", "MaxMP", "Atk" and "Def" at the floor's set-up.</summary>
    public int BeforeHP, BeforeMP, BeforeAtk, BeforeDef;

    /// <summary>The player's "Gold" at the floor's set-up.</summary>
    public int BeforeGold;

    /// <summary>Gold dropped on the current floor, credited when the drops are gathered.</summary>
    public int EarnedGold;

    /// <summary>The player's "Essence" and "Gold" when the stage was entered.</summary>
    public int BB_Es, BB_Gold;

    /// <summary>The scene the transition scene loads next.</summary>
    public string? nextSceneName;

    /// <summary>The scene that was active when the transition began, unloaded by the transition scene.</summary>
    public string? beforeSceneName;

    public int GotPotionCount;

    private float _txtDuration;

    /// <summary>The tile set of the current floor.</summary>
    public int CurrentTileSetCode;

    /// <summary>Per skill info code, an activation count kept by the projectiles during a floor.</summary>
    public Dictionary<int, int> skilActiveCount = new();

    public PlayData()
    {
        properties.Set(StageLevelStr, 1);
    }

    public PropertiesData GetPropertiesData() => properties;

    public int Stage { get => (int)properties.Get(StageStr); set => properties.Set(StageStr, value); }
    public int StageLevel { get => (int)properties.Get(StageLevelStr); set => properties.Set(StageLevelStr, value); }
    public int StaminaEnter { get => (int)properties.Get("StaminaEnter"); set => properties.Set("StaminaEnter", value); }
    public int StaminaRecoveryInterval { get => (int)properties.Get("StaminaRecoveryInterval"); set => properties.Set("StaminaRecoveryInterval", value); }
    public int StaminaMax => (int)properties.Get("StaminaMax");

    /// <summary>Seconds a floating battle text stays, copied from "TxtDuration" by <see cref="LoadProp"/>.</summary>
    public float TxtDuration => _txtDuration;

    /// <summary>Pours the global formula set (code 1) into the bag as formula set 0, then copies "TxtDuration".</summary>
    public void LoadProp()
    {
        properties.ApplyPassive(GameData.PropsOf(UserData.GlobalPropCode), 0, true, false);
        _txtDuration = (float)properties.Get("TxtDuration");
    }

    /// <summary>"UserLevel" follows the account level (chained, so dependent keys follow too).</summary>
    public void ApplyUserLevel()
    {
        properties.ChainSet("UserLevel", UserData.Instance.level);
        Log.Info("ApplyUserLevel UserLevel " + properties.Get("UserLevel").ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Drops the object so the next access makes a fresh one (an engine reset).</summary>
    internal static void ResetState() => _instance = null;
}
