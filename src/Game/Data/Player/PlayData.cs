using System.Globalization;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Game.Data;

/// <summary>
/// The state of the current play, never saved, one per process (created on first use of <see cref="Instance"/>):
/// the configuration computed by the global formula set, the stage position and the run's passing values.
/// </summary>
public sealed partial class PlayData : IHasPropertiesData
{
    public const string StageStr = "Stage";
    public const string StageLevelStr = "StageLevel";

    private static PlayData? _instance;

    /// <summary>The one run state, made on first use.</summary>
    public static PlayData Instance => _instance ??= new PlayData();

    /// <summary>Difficulty factor of the run.</summary>
    public float diffLevel = 1;

    /// <summary>Configuration and stage position.</summary>
    public readonly PropertiesData properties = new();

    private float _txtDuration;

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

    /// <summary>Drops the object so the next access makes a fresh one (test fixtures only).</summary>
    internal static void ResetForTests() => _instance = null;
}
