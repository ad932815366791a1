/*
 * Checks how a floor's table rows are chosen, when a random event replaces the mobs, and how the
 * floor label is formatted. The tests edit the shared GameData tables and UserData after creating
 * a world, then call one BattleSystem step directly instead of loading a battle. ChooseFloorRows
 * needs an instance because it records nowUsingStagePattern; the other steps are static and read
 * the shared data. Several tests also read the log, where a choice or a data problem is reported.
 */
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Driver;

public class FloorRowTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    public void Pattern_row_follows_the_floor(int floor, int spawnCode)
    {
        TestWorld.Create(o => o.BattleScene());
        TestWorld.EnterRun(1, floor);
        // A bare object carries the driver, so the row choice runs without the rest of the battle
        // load.
        var bs = new GameObject("driver").AddComponent<BattleSystem>();
        using var sink = new MemoryLogSink();

        var rows = bs.ChooseFloorRows();

        Assert.Equal(1, rows.Stage?.code);
        // Floors 2 and 3 both give spawn code 2, so the floor number is not itself the code.
        Assert.Equal(spawnCode, rows.Pattern?.spawnCode);
        Assert.True(bs.nowUsingStagePattern);
        Assert.Contains("nowUsingStagePatternTrue", sink.Infos);
    }

    [Fact]
    public void No_pattern_row_means_floor_mode()
    {
        TestWorld.Create(o => o.BattleScene());
        // With the table empty no floor can match, and the missing row is reported as null and a
        // false flag instead of an exception.
        GameData.Instance!.StagePattern.Clear();
        TestWorld.EnterRun(1, 2);
        var bs = new GameObject("driver").AddComponent<BattleSystem>();
        using var sink = new MemoryLogSink();

        var rows = bs.ChooseFloorRows();

        Assert.Null(rows.Pattern);
        Assert.False(bs.nowUsingStagePattern);
        Assert.Contains("nowUsingStagePatternFalse", sink.Infos);
    }

    /// <summary>
    /// A branch counts only while it has uses left: on floor 4, branch 1 with 0 uses still gives
    /// the fixed row (1, 4), while on floor 2 with 1 use it gives (101, 1).
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> FloorModeCases => new()
    {
        // why, floor, branch code, branch uses left, expected row's stage code, expected start floor
        { "fixed row of the floor", 2, 0, 0, 1, 2 },
        { "fixed row of another floor", 4, 1, 0, 1, 4 },
        { "mob branch with uses left", 2, 1, 1, 101, 1 },
    };

    [Theory]
    [MemberData(nameof(FloorModeCases))]
    public void Floor_mode_row(string why, int floor, int branchCode, int leftCnt, int stageCode, int startLevel)
    {
        TestWorld.Create(o => o.BattleScene());
        TestWorld.EnterRun(1, floor);
        UserData.Instance.selectedMobIntersection = new SelectedBranchInfo(branchCode, leftCnt);
        using var sink = new MemoryLogSink();

        var row = BattleSystem.ChooseFloorModeRow();

        Assert.True(row != null, why);
        Assert.Equal((stageCode, startLevel), (row!.stageCode, row.startLevel));
        Assert.Contains("UserData.Instance.selectedMobIntersection.leftCnt" + leftCnt, sink.Infos);
    }

    [Fact]
    public void Without_a_fixed_row_one_matching_row_is_drawn()
    {
        TestWorld.Create(o => o.BattleScene());
        // No row is fixed any more, which forces the draw among the rows that match the stage and
        // floor.
        foreach (var r in GameData.Instance!.StageLevel) r.isFixed = false;
        TestWorld.EnterRun(1, 3);

        var row = BattleSystem.ChooseFloorModeRow();

        Assert.Equal((1, 3), (row!.stageCode, row.startLevel));
    }

    [Fact]
    public void Never_two_random_event_floors_in_a_row()
    {
        // The fixed seed makes the 400 rolls repeat from run to run.
        TestWorld.Create(o => o.BattleScene().Seed(7));
        var ud = UserData.Instance;
        int events = 0, plain = 0;
        bool previous = false;
        for (int i = 0; i < 400; i++)
        {
            // The roll reads this flag but the test sets it, standing in for the floor before.
            ud.preStageRandomEvent = previous;
            bool now = BattleSystem.RollRandomEvent(1, 3);
            Assert.False(previous && now, $"floor {i}: a random event right after one");
            if (now) events++; else plain++;
            previous = now;
        }
        // Both counts need a floor: a roll that came out false each time would pass the check in
        // the loop.
        Assert.True(events > 50 && plain > 50, $"{events} event floors, {plain} plain floors");
    }

    /// <summary>
    /// The first row is the one that matches. A certain chance on floor 2 or stage 2 still gives no
    /// event, nor does a matching floor with chance 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1f, true)]
    [InlineData(1, 2, 1f, false)]
    [InlineData(2, 3, 1f, false)]
    [InlineData(1, 3, 0f, false)]
    public void Random_event_roll_matches_stage_floor_and_chance(int stage, int floor, float prob, bool expected)
    {
        TestWorld.Create(o => o.BattleScene());
        GameData.Instance!.RandomEventPattern[0].Prob = prob;
        Assert.Equal(expected, BattleSystem.RollRandomEvent(stage, floor));
    }

    [Fact]
    public void A_stage_without_random_events_plays_the_floor_with_mobs()
    {
        TestWorld.Create(o => o.BattleScene());
        // The chance is certain, so only the empty event table can make the roll false.
        GameData.Instance!.RandomEventPattern[0].Prob = 1f;
        GameData.Instance!.RandomEvent.Clear();
        using var sink = new MemoryLogSink();

        Assert.False(BattleSystem.RollRandomEvent(1, 3));
        Assert.Contains(BattleSystem.RandomEventMissing, sink.Errors);
    }

    [Fact]
    public void One_at_random_takes_the_smallest_key_and_skips_non_matches()
    {
        TestWorld.Create(o => o.BattleScene());
        int[] rows = [1, 2, 3, 4];
        // Slots are indexed by the row's own value, so slot 0 stays unused.
        var counts = new int[5];
        for (int i = 0; i < 2000; i++) counts[RandomPick.AnyOf(rows.Select(r => new StrongBox(r)), b => b.v != 4)!.v]++;
        Assert.Equal(0, counts[4]);
        // Three candidates share 2000 draws, about 667 each. The band is some seven standard
        // deviations wide on either side, so an even draw practically stays inside.
        for (int r = 1; r <= 3; r++) Assert.InRange(counts[r], 520, 820);
        Assert.Null(RandomPick.AnyOf(rows.Select(r => new StrongBox(r)), _ => false));
    }

    /// <summary>
    /// A format with an unclosed brace is shown as it stands and logged, so a bad text row does not
    /// stop the floor.
    /// </summary>
    [Theory]
    [InlineData("{0}층", "3층", false)]
    [InlineData("{0층", "{0층", true)]
    public void Floor_label_formats_the_floor(string text, string shown, bool error)
    {
        TestWorld.Create(o => o.BattleScene());
        GameData.Instance!.EtcStrs.First(e => e.code == "DungeonLevel").kor = text;
        using var sink = new MemoryLogSink();

        Assert.Equal(shown, BattleSystem.FloorLabel(3));
        Assert.Equal(error, sink.Errors.Any(l => l.Contains("DungeonLevel", StringComparison.Ordinal)));
    }

    /// <summary>
    /// AnyOf's "nothing matched" can be seen as null only with a reference type, hence the wrapper
    /// around the int.
    /// </summary>
    private sealed record StrongBox(int v);
}
