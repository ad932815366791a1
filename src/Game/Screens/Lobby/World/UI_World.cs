using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>
/// The world map: a horizontally paged list of stage cards (<see cref="UI_StageLobby"/>), one per stage with a
/// lobby image, and the entry into battle from a card's play button, once per lobby scene.
/// Moments: OnEnable builds the list and lays it out; Update snaps the list to the nearest page while the
/// pointer is up.
/// </summary>
public class UI_World : TableViewController<int>
{
    /// <summary>Width of one page of the map.</summary>
    public const float PageWidth = 620f;

    /// <summary>How fast the map slides to its page (per second, as a lerp factor).</summary>
    public const float SnapSpeed = 4f;

    public GameObject? top;
    public GameObject? bottom;
    public GameObject? stageSelect;
    public GameObject? stageReward;

    /// <summary>Set once an entry has gone ahead; never cleared in this scene.</summary>
    public bool engerStageClicked;

    /// <summary>The lobby's message popup, told when an entry is refused for want of stamina (none: refused silently).</summary>
    public Animator? messagePopup;

    /// <summary>The text key of the refusal's message.</summary>
    public static readonly EtcKey NotEnoughStaminaKey = EtcKeys.NotEnoughStamina;

    protected override void OnEnable()
    {
        var codes = MapStages(GameData.Instance);
        tableData = codes;
        if (codes.Count > 0) PlayData.Instance.Stage = codes[0];
        else Log.Error("World map: no Stage row has a lobby image; the map is empty and the current stage is left as it is");
        ReportStagesWithoutPatterns(codes);
        UpdateContents();
    }

    /// <summary>The codes of the stages with a lobby image, each once, smallest first.</summary>
    public static List<int> MapStages(GameData? data)
    {
        var set = new SortedSet<int>();
        if (data != null)
            foreach (var s in data.Stage)
                if (!string.IsNullOrEmpty(s.lobbyImage)) set.Add(s.code);
        return [.. set];
    }

    private static void ReportStagesWithoutPatterns(List<int> codes)
    {
        var patterns = Lookup.Data?.StagePattern;
        foreach (int code in codes)
            if (patterns == null || !patterns.Exists(p => p.stageCode == code))
                Log.Error($"World map: stage {code} has no StagePattern row; its card shows no best floor");
    }

    protected override void Update()
    {
        if (PrimaryPointerHeld()) return;
        var content = cellParent;
        if (content == null) return;
        var current = content.AnchoredPosition;
        var target = new Vector2(SnapTarget(current.X), current.Y);
        if (current == target) return;
        content.AnchoredPosition = Vector2.Lerp(current, target, MathF.Min(1f, Time.DeltaTime * SnapSpeed));
    }

    /// <summary>The x of the page nearest to <paramref name="x"/> (pages at 0, −620, −1240, …; halves to even).</summary>
    public static float SnapTarget(float x) => MathF.Round(x / -PageWidth, MidpointRounding.ToEven) * -PageWidth;

    /// <summary>The mouse button or a finger is down.</summary>
    public static bool PrimaryPointerHeld()
    {
        if (Input.GetMouseButton(0)) return true;
        foreach (var t in Input.Touches)
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }

    /// <summary>Enters the stage in the run state's "Stage", paying the stamina; at most once.</summary>
    public void EnterStage()
    {
        if (engerStageClicked) return;
        if (StageEntry.TryEnter(PlayData.Instance.Stage)) engerStageClicked = true;
        else if (messagePopup != null) PlayData.Instance.ShowMessage(messagePopup, GameData.FindEtcStr(NotEnoughStaminaKey));
    }

    public void ShowStageSelect()
    {
        GameObject.SetActive(false);
        bottom?.SetActive(false);
        top?.SetActive(false);
        stageSelect?.SetActive(true);
    }

    /// <summary>Back to the map from a panel, on the stage the panel was opened on.</summary>
    public void Back()
    {
        // the map's enable selects the first stage again
        int stage = PlayData.Instance.Stage;
        bool returning = !GameObject.ActiveSelf;
        GameObject.SetActive(true);
        bottom?.SetActive(true);
        top?.SetActive(true);
        stageReward?.SetActive(false);
        stageSelect?.SetActive(false);
        if (returning) ShowStage(stage);
    }

    /// <summary>Makes the stage the current one and puts the map on its page; a stage not on the map changes nothing.</summary>
    public void ShowStage(int stageCode)
    {
        int index = tableData?.IndexOf(stageCode) ?? -1;
        var content = cellParent;
        if (index < 0 || content == null) return;
        PlayData.Instance.Stage = stageCode;
        content.AnchoredPosition = new Vector2(-index * PageWidth, content.AnchoredPosition.Y);
        OnScrollPosChanged(content.AnchoredPosition);
    }

    public void ShowReward()
    {
        GameObject.SetActive(false);
        bottom?.SetActive(false);
        stageReward?.SetActive(true);
    }
}
