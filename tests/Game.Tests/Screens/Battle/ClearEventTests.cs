/*
 * Covers what follows a cleared floor: the experience count-up with its level-ups, the record and
 * move to the next floor, the test for whether a next floor exists, and the result summary that
 * comes before the clear event. Most tests take a running floor from Floor, with the automatic
 * clear flow off, and start one step of UI_ClearEvent themselves. They share state through the
 * UserData, PlayData and GameData singletons, so values such as gotExp and the level rows must be
 * set before the step is started.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

public class ClearEventTests
{
    // A floor of "Battle" in play with the clear flow off, so the clear event's steps run only when a test says.
    private static (TestWorld world, BattleSystem bs, UI_ClearEvent clear) Floor(int floor = 2)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().WithoutClearFlow());
        var bs = world.StartFloor(floor);
        // the cards are tested on their own: here a level-up shows the clear event and goes straight on
        world.ClearEvent.lvUpProcess = null;
        return (world, bs, world.ClearEvent);
    }

    private static void Levels(params int[] needed)
    {
        // Replaces the whole level table: the first argument belongs to level 1, the second to
        // level 2, and levels beyond the arguments have no row.
        GameData.Instance!.IngameLevel = needed.Select((n, i) => new IngameLevel { level = i + 1, neededEssence = n, nextEssence = 10 }).ToList();
    }

    [Theory]
    [InlineData(150)]
    [InlineData(7)]
    [InlineData(1)]
    public void The_floors_experience_counts_up_over_a_second_in_growing_steps_and_adds_exactly_all_of_it(int g)
    {
        var (world, bs, clear) = Floor();
        // An end this far off keeps level-ups out of the count-up.
        Levels(1_000_000);
        var ud = UserData.Instance;
        ud.inGameLv = 1;
        ud.inGameExp = 40;
        PlayData.Instance.gotExp = g;

        var run = bs.StartCoroutine(clear.ExpGotProcess());
        // The pending amount is taken and cleared as soon as the coroutine starts, before the
        // first frame, so it cannot be added twice.
        Assert.Equal(0, PlayData.Instance.gotExp);
        var seen = new List<int> { ud.inGameExp };
        int frames = 0;
        // The 200-frame cap turns a count-up that never ends into a failed assertion instead of a
        // hang.
        while (!run.IsDone && frames++ < 200)
        {
            world.Step();
            seen.Add(ud.inGameExp);
        }

        Assert.True(run.IsDone);
        Assert.Equal(40 + g, ud.inGameExp);
        // Equal to its own sorted copy, so the shown experience never drops on the way up.
        Assert.Equal(seen.OrderBy(x => x), seen);
        // about a second of frames, and (for an amount worth spreading) more than one step
        Assert.InRange(frames, 55, 65);
        if (g >= 60) Assert.True(seen.Distinct().Count() > 30, $"{seen.Distinct().Count()} distinct values");
        Assert.Equal(1, ud.inGameLv);
    }

    // Level 1 ends at 100, level 2 at 150: reaching an end exactly is not enough, one more point is.
    [Theory]
    [InlineData(100, 1)]
    [InlineData(101, 2)]
    [InlineData(150, 2)]
    [InlineData(151, 3)]
    public void A_level_comes_one_point_past_its_needed_essence_and_each_level_offers_its_cards(int exp, int level)
    {
        var (world, bs, clear) = Floor();
        Levels(100, 150, 1_000_000);
        var ud = UserData.Instance;
        ud.inGameLv = 1;
        ud.inGameExp = 0;
        PlayData.Instance.gotExp = exp;
        var levelsShown = new List<int>();
        // Hidden first, so that the clear event coming up during the count-up is a change for the
        // probe to record. The coroutine is started on bs, not on this hidden object.
        clear.GameObject.SetActive(false);
        var probe = clear.GameObject.AddComponent<ClearFlowProbe>();
        probe.Seen = () => levelsShown.Add(ud.inGameLv);

        var run = bs.StartCoroutine(clear.ExpGotProcess());
        world.Step("the count-up ends", () => run.IsDone, 120);
        Assert.Equal(level, ud.inGameLv);
        // The experience is a running total that level-ups do not subtract from: 151 passes both
        // 100 and 150, reaches level 3 and still reads 151.
        Assert.Equal(exp, ud.inGameExp);
        // the clear event comes up for the first level's cards with that level already raised
        if (level == 1) Assert.Empty(levelsShown);
        else Assert.Equal(2, levelsShown[0]);
    }

    [Fact]
    public void A_run_level_without_a_row_stops_levelling_with_one_error_line()
    {
        var (world, bs, clear) = Floor();
        // Only level 1 has a row. 500 is past its 10, so level 2 is reached, and there the lookup
        // finds nothing and levelling stops, though all 500 points are still added.
        Levels(10);
        var ud = UserData.Instance;
        ud.inGameLv = 1;
        ud.inGameExp = 0;
        PlayData.Instance.gotExp = 500;
        using var log = new MemoryLogSink();

        var run = bs.StartCoroutine(clear.ExpGotProcess());
        world.Step("the count-up ends", () => run.IsDone, 120);

        Assert.Equal(2, ud.inGameLv);
        Assert.Equal(500, ud.inGameExp);
        Assert.Single(log.Errors, e => e.Contains("no IngameLevel row for run level 2", StringComparison.Ordinal));
    }

    /// <summary>
    /// A best of 0 stands for no entry at all, from which floor 1 counts as the next. Floor 4 after
    /// a best of 1 skips floors and is not recorded, floor 2 after 5 does not lower the best, and
    /// floor 5 after 4 raises it.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 4, 1)]
    [InlineData(5, 2, 5)]
    [InlineData(4, 5, 5)]
    public void Moving_on_records_the_floor_only_when_it_is_the_next_best(int best, int floor, int recorded)
    {
        var (_, _, clear) = Floor(floor);
        var ud = UserData.Instance;
        if (best == 0) ud.ClearedStageLv.Remove(1);
        else ud.ClearedStageLv[1] = best;

        clear.ToNextStage();

        Assert.Equal(recorded, ud.GetMaxStageLv(1));
    }

    [Fact]
    public void A_fault_while_the_next_floor_is_built_still_ends_the_fade_logged_and_the_next_move_goes_through()
    {
        var (world, bs, clear) = Floor(2);
        using var log = new MemoryLogSink();
        var fade = world.Store.FadeInOutForStageReset!;
        var plan = bs.summonPlan;
        // Taking the plan away makes the rebuild throw; it is kept in a local so that the second
        // move can succeed.
        bs.summonPlan = null!;

        clear.ToNextStage();
        Assert.True(fade.ActiveSelf);
        world.Step("the fade ends though the rebuild faulted", () => !fade.ActiveSelf, 60 * 5);
        Assert.Contains(log.Errors, e => e.StartsWith("UI_StageReset.LoadStart: the next floor was not built", StringComparison.Ordinal));

        bs.summonPlan = plan;
        clear.ToNextStage();
        Assert.True(fade.ActiveSelf, "the next move was refused");
        world.Step("the next floor is built", () => !fade.ActiveSelf && bs.PlayStarted, 60 * 10);
        // Both moves count, the faulted one too: floor 2 to 3, then 3 to 4.
        Assert.Equal(4, PlayData.Instance.StageLevel);
    }

    // The floor set-up's own choice of a plan for floor n: a pattern, else a floor-mode row.
    private static bool SetUpFindsPlan(int stage, int n)
    {
        // This moves the current stage and floor in shared state, so a caller must take any
        // reading for its own floor before calling.
        StageSystem.SetStage(stage, n);
        var rows = new BattleSystem().ChooseFloorRows();
        return rows.Pattern != null || BattleSystem.ChooseFloorModeRow() != null;
    }

    public static TheoryData<int, bool> Stages => new() { { 1, false }, { 2, false }, { 3, false }, { 1, true }, { 2, true }, { 3, true } };

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_next_floor_exists_exactly_where_the_floor_set_up_finds_a_plan_and_never_past_the_stage(int stage, bool branch)
    {
        var world = TestWorld.Create(o => o.ShippedData().PlayerState());
        var ud = UserData.Instance;
        var inter = world.Data.Intersection.First(i => i.stageCode == stage);
        // The end level is exclusive: the last floor played is end - 1, so end - 2 is the last one
        // with a next floor.
        int end = world.Data.Stage.Where(s => s.code == stage && s.startLevel == 1).Single().endLevel;
        var mismatches = new List<string>();
        for (int floor = 1; floor < end; floor++)
        {
            // A chosen branch with turns left can change which rows the set-up finds, so each
            // stage is walked both with one and without.
            ud.selectedMobIntersection = branch ? new SelectedBranchInfo(inter.code, 2) : new SelectedBranchInfo(0, 0);
            StageSystem.SetStage(stage, floor);
            // Read before SetUpFindsPlan, which moves the run on to floor + 1.
            bool exists = UI_ClearEvent.ExistNextStage();
            bool expected = floor + 1 < end && SetUpFindsPlan(stage, floor + 1);
            if (exists != expected) mismatches.Add($"floor {floor}: next floor {(exists ? "exists" : "missing")}, set-up {(expected ? "finds" : "finds no")} plan");
        }
        Assert.Empty(mismatches);
        // the last floor of the stage has no next, branch or not
        StageSystem.SetStage(stage, end - 1);
        Assert.False(UI_ClearEvent.ExistNextStage());
        StageSystem.SetStage(stage, end - 2);
        Assert.True(UI_ClearEvent.ExistNextStage());
    }

    [Fact]
    public void The_summary_compares_the_floors_start_and_shows_gold_without_a_sign_then_hands_over()
    {
        var (world, bs, clear) = Floor();
        var pd = PlayData.Instance;
        var ud = UserData.Instance;
        // The hero's maximum is set to 120 against a stored 100, which gives the 20 in the
        // expected text. All values are in place before the summary is built, as it fills its
        // labels in the first frame.
        bs.heroUnit!.props.Set("MaxHP", 120);
        pd.BeforeHP = 100;
        pd.BeforeGold = ud.Gold;
        pd.BeforeEssence = ud.Essence;
        ud.Gold += 37;
        ud.Essence += 5;
        Label L(string n) => TestWorld.Built<Label>(n);
        var summary = Templates.Build(() =>
        {
            var s = new GameObject("ClearResult", transform: new RectTransform()).AddComponent<UI_ClearResult>();
            (s.hpChange, s.goldGot, s.essenceGot, s.stageTxt) = (L("hp"), L("gold"), L("essence"), L("stage"));
            s.clearEvent = clear;
            s.resultPopupWait = 1f;
            return s;
        });
        world.Step();

        var hpText = GameData.FindEtcStr(EtcKeys.HP_Change).Replace("{0}", "100", StringComparison.Ordinal).Replace("{1}", "120", StringComparison.Ordinal).Replace("{2}", "20", StringComparison.Ordinal);
        Assert.Equal(hpText, summary.hpChange!.Text);
        Assert.Equal("37", summary.goldGot!.Text);
        Assert.Equal("+5", summary.essenceGot!.Text);
        Assert.Equal("STAGE 2", summary.stageTxt!.Text);
        Assert.False(clear.GameObject.ActiveSelf);

        // Just past the one-second wait set above, after which the summary hides itself and brings
        // up the clear event.
        world.RunSeconds(1.1f);
        Assert.False(summary.GameObject.ActiveSelf);
        Assert.True(clear.GameObject.ActiveSelf);
        Assert.True(summary.done);
    }
}
