using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// After a won floor: the floor's run experience counts up into the run level over a second, each level
/// gained offers the level-up cards (the panel is a child of this object), then the floor is recorded, the
/// game saved, and the next floor starts behind the fade or the result screen opens.
/// Moments: none of its own; the steps are routines run by the clear flow and the driver's first floor.
/// </summary>
public class UI_ClearEvent : Behaviour
{
    /// <summary>Seconds over which the floor's experience counts up.</summary>
    public const float CountUpSeconds = 1f;

    /// <summary>Seconds the reward message stays.</summary>
    public const float RewardMessageSeconds = 3f;

    public Transform? rewardMsgParent;
    public Transform? bg;
    public Label? msg1;
    public Label? msg2;
    public UI_LevelUp? lvUpProcess;
    public UI_LvExp? lvExp;
    public UI_FailResult? resultObj;

    /// <summary>Set by the first <see cref="NextClick"/>.</summary>
    public bool done;

    /// <summary>A won floor waits to be recorded: set as the win flow starts, cleared by <see cref="RecordFloor"/>.</summary>
    public bool floorToRecord;

    // the run level whose missing row was reported last (one line per level, not one per frame)
    private int _reportedMissingLevel = int.MinValue;

    /// <summary>
    /// Counts the floor's run experience (taken from the run state, which then reads 0) into the run level
    /// over <see cref="CountUpSeconds"/> of game time in growing whole steps, checking for level-ups at every
    /// step; the whole amount is in once the second is over. Time spent on the cards does not count.
    /// </summary>
    public IEnumerator ExpGotProcess()
    {
        var pd = PlayData.Instance;
        var ud = UserData.Instance;
        int g = pd.gotExp;
        pd.gotExp = 0;
        int credited = 0;
        float timer = 0f;
        while (true)
        {
            timer += Time.DeltaTime;
            int target = (int)(g * MathF.Min(1f, timer / CountUpSeconds));
            if (target > credited)
            {
                ud.inGameExp += target - credited;
                lvExp?.Init();
                credited = target;
            }
            if (LevelUpDue()) yield return CheckAndLvUpProcess();
            if (timer >= CountUpSeconds) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Raises the run level while the run experience is past the current level's "neededEssence" (reaching it
    /// exactly is not enough), one level at a time, each followed by its level-up choice. A level without a row
    /// stops the levelling (one error line).
    /// </summary>
    public IEnumerator CheckAndLvUpProcess()
    {
        while (LevelUpDue())
        {
            UserData.Instance.inGameLv += 1;
            yield return LevelUpProcess();
        }
    }

    // The current run level's row is passed; a missing row is reported once and counts as not passed.
    private bool LevelUpDue()
    {
        var ud = UserData.Instance;
        var row = Lookup.Row(GameData.Instance?.IngameLevel, ud.inGameLv);
        if (row == null)
        {
            if (_reportedMissingLevel != ud.inGameLv)
            {
                _reportedMissingLevel = ud.inGameLv;
                Log.Error($"UI_ClearEvent: no IngameLevel row for run level {ud.inGameLv}; the run level stays");
            }
            return false;
        }
        return row.neededEssence < ud.inGameExp;
    }

    /// <summary>Shows this object and runs the level-up cards to their end.</summary>
    public IEnumerator LevelUpProcess()
    {
        GameObject.SetActive(true);
        if (lvUpProcess != null) yield return lvUpProcess.Process();
    }

    /// <summary>
    /// Records the floor just won as the stage's best when it is the next one, saves (everything the clear
    /// flow credited is in by now), then moves to the next floor behind the fade or opens the result screen.
    /// A call while the fade or the result is up (a move under way) changes nothing.
    /// </summary>
    public void ToNextStage()
    {
        int code = StageSystem.StageCode;
        int lv = StageSystem.StageLevel;
        var store = ObjStore.Instance;
        if (store?.FadeInOutForStageReset is { ActiveSelf: true } || store?.resultObj is { ActiveSelf: true })
        {
            Log.Warning($"UI_ClearEvent.ToNextStage: the move from floor {lv - 1} is under way; ignored");
            return;
        }

        RecordFloor();
        UserData.Instance.Save();

        if (ExistNextStage())
        {
            PlayData.Instance.StageLevel += 1;
            if (store?.FadeInOutForStageReset != null) store.FadeInOutForStageReset.SetActive(true);
            else Log.Error("UI_ClearEvent: the scene has no fade (ObjStore.FadeInOutForStageReset); the next floor is not built");
        }
        else if (store?.resultObj != null) store.resultObj.SetActive(true);
        else Log.Error("UI_ClearEvent: the scene has no result screen (ObjStore.resultObj)");
    }

    /// <summary>Records the floor now in the run state as the stage's best when it is the next one.</summary>
    public void RecordFloor()
    {
        floorToRecord = false;
        int code = StageSystem.StageCode;
        int lv = StageSystem.StageLevel;
        var ud = UserData.Instance;
        if (lv == ud.GetMaxStageLv(code) + 1) ud.ClearedStageLv[code] = lv;
    }

    /// <summary>The first call moves on (<see cref="ToNextStage"/>); later calls do nothing. No button is bound to it: the clear flow moves on itself.</summary>
    public void NextClick()
    {
        if (done) return;
        done = true;
        ToNextStage();
    }

    /// <summary>
    /// Whether the floor after the current one has a plan, from the sources the floor set-up takes it from, in
    /// their order: a pattern of the stage covering it; else the stage's fixed floor row, or, while the chosen
    /// mob branch has floors left and the floor is inside the stage's range, the branch's own rows; else any
    /// floor row of the stage covering it.
    /// </summary>
    public static bool ExistNextStage()
    {
        var gd = GameData.Instance;
        if (gd == null) return false;
        int s = StageSystem.StageCode;
        int n = PlayData.Instance.StageLevel + 1;
        if (gd.StagePattern.Exists(r => r.Matches(s, n))) return true;

        var branch = UserData.Instance.selectedMobIntersection;
        if (branch.leftCnt <= 0)
        {
            if (gd.StageLevel.Exists(r => r.isFixed && r.Matches(s, n))) return true;
        }
        else if (gd.Stage.Exists(r => r.code == s && r.startLevel <= n && n < r.endLevel))
        {
            var inter = Lookup.Row(gd.Intersection, branch.code);
            if (inter == null)
                Log.Error($"UI_ClearEvent: the chosen mob branch {branch.code} has no Intersection row");
            else if (gd.StageLevel.Exists(r => r.stageCode == inter.stageLevelCode)) return true;
        }
        return gd.StageLevel.Exists(r => r.Matches(s, n));
    }

    /// <summary>Shows the reward message (two lines) instead of the background for three seconds of game time.</summary>
    public IEnumerator ShowReward(string s1, string s2)
    {
        bg?.GameObject.SetActive(false);
        rewardMsgParent?.GameObject.SetActive(true);
        if (msg1 != null) msg1.Text = s1;
        if (msg2 != null) msg2.Text = s2;
        yield return new WaitForSeconds(RewardMessageSeconds);
        rewardMsgParent?.GameObject.SetActive(false);
        bg?.GameObject.SetActive(true);
    }
}
