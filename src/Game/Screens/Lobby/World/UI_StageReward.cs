using System.Globalization;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>
/// The map's stage-reward panel: the current stage's name and floors over its reward table, which play does not credit
/// (<see cref="StageRewardOdds"/>), one <see cref="UI_StageRewardCell"/> per reward.
/// Moments: OnEnable fills it for the run state's "Stage".
/// </summary>
public class UI_StageReward : TableViewController<StageRewardOdds.Line>
{
    /// <summary>The text key of the floor format ("{0}층").</summary>
    public static readonly EtcKey FloorKey = EtcKeys.DungeonLevel;

    public Label? stageName;
    public Label? floors;

    /// <summary>The stage shown.</summary>
    public int stageCode;

    protected override void OnEnable() => SetStage(PlayData.Instance.Stage);

    /// <summary>Shows the stage's name, its floors and its rewards.</summary>
    public void SetStage(int code)
    {
        stageCode = code;
        var info = Lookup.Row(Lookup.Data?.Stage, code);
        if (stageName != null) stageName.Text = info == null ? "" : code.ToString(CultureInfo.InvariantCulture) + "." + info.name;
        int last = Math.Max(1, UI_StageLobby.LastFloor(code) ?? 1);
        if (floors != null) floors.Text = FloorText(last == 1 ? "1" : "1~" + last.ToString(CultureInfo.InvariantCulture));
        tableData = StageRewardOdds.For(code);
        UpdateContents();
    }

    /// <summary>The floor format with the given floors.</summary>
    public static string FloorText(string floorsText)
    {
        string format = GameData.FindEtcStr(FloorKey);
        return format.Contains("{0}", StringComparison.Ordinal) ? format.Replace("{0}", floorsText, StringComparison.Ordinal) : floorsText;
    }
}
