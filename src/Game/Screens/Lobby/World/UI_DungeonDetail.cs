using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>
/// The older stage list's detail popup: the stage's name, a floor choice from 1 to the best floor + 1, a
/// difficulty field and the entry, which goes the map's way (<see cref="StageEntry.TryEnter"/>: stamina, floor 1,
/// the transition), at most once per popup life. Moments: OnEnable reads the current stage and sets the floor slider.
/// </summary>
public class UI_DungeonDetail : Behaviour
{
    public const string FloorSuffix = "층";

    public Label? dungeonName;
    public Label? stageTxt;
    public Slider? lvSlider;
    public InputField? diffTxt;
    public int stageCode;
    public int stageLv;

    private bool _entered;

    public int StageLv
    {
        get => stageLv;
        set
        {
            stageLv = value;
            if (stageTxt != null) stageTxt.Text = value.ToString(CultureInfo.InvariantCulture) + FloorSuffix;
        }
    }

    /// <summary>The highest floor the popup offers: one past the best floor cleared.</summary>
    public int TopFloor => UserData.Instance.GetMaxStageLv(stageCode) + 1;

    protected override void OnEnable()
    {
        stageCode = PlayData.Instance.Stage;
        var stage = Lookup.Row(Lookup.Data?.Stage, stageCode);
        if (stage == null) Log.Error($"Stage detail: no Stage row with code {stageCode}; the name is left as it was");
        else if (dungeonName != null) dungeonName.Text = stage.name?.ToString() ?? "";
        int top = TopFloor;
        if (lvSlider != null)
        {
            lvSlider.MinValue = 1;
            lvSlider.MaxValue = top;
            lvSlider.SetValueWithoutNotify(top);
        }
        StageLv = top;
    }

    public void lvSliderChange(float lv) => StageLv = (int)lv;

    public void IncrStageLv() => SetFloor(Math.Min(StageLv + 1, TopFloor));

    public void DecrStageLv()
    {
        if (StageLv > 1) SetFloor(StageLv - 1);
    }

    private void SetFloor(int lv)
    {
        StageLv = lv;
        lvSlider?.SetValueWithoutNotify(lv);
    }

    public void Back() => GameObject.SetActive(false);

    /// <summary>
    /// Enters floor 1 of the stage at the typed difficulty (a number above 0, in the invariant culture); a bad
    /// difficulty is logged and nothing is written. Once per popup life; false when refused.
    /// </summary>
    public bool EnterStage()
    {
        if (_entered) return false;
        string text = diffTxt?.Text ?? "";
        if (!TryParseDifficulty(text, out float diff))
        {
            Log.Error($"Stage detail: the difficulty \"{text}\" is not a number above 0; stage {stageCode} is not entered");
            return false;
        }
        if (!StageEntry.TryEnter(stageCode, diff)) return false;
        _entered = true;
        return true;
    }

    /// <summary>A finite number above 0 written with a dot for decimals.</summary>
    public static bool TryParseDifficulty(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value > 0;
}
