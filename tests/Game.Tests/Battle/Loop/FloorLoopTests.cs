/*
 * Checks how BattleSystem runs a floor: placing the summon plan, waiting before the win, ending
 * once with a save, and reacting to HP, experience, pause and leaving. A test builds a TestWorld,
 * brings a floor into play, advances frames by hand and reads the battle's public state. Tests
 * about the end call CountEnds before they act, because its list receives only events published
 * after it subscribes. ClearField brings the floor to the empty field from which the end wait
 * counts. UserData, PlayData, PlayerPrefs and Time are reached statically, so values set there
 * affect the battle without being passed in.
 */
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Loop;

public class FloorLoopTests
{
    /// <summary>
    /// Returns the live list that the subscription keeps filling, one entry per GameEndEvent with
    /// its win flag. Callers can therefore check the result and the number of ends in a single
    /// comparison, such as one true for a floor won once.
    /// </summary>
    private static List<bool> CountEnds()
    {
        var ends = new List<bool>();
        EventBus.Subscribe<BattleSystem.GameEndEvent>(e => ends.Add(e.win));
        return ends;
    }

    // Plays until every plan entry is placed, then kills every mob and waits for the list to empty.
    private static void ClearField(TestWorld world, BattleSystem bs)
    {
        // The plan has to be used up before the kill. An entry placed after DieAll would put a new
        // mob on the field and the list would not stay empty.
        world.Step("the plan finishes", () => bs.SummonPlanIndex == bs.summonPlan.Count, 60 * 20);
        bs.DieAll();
        world.Step("the mobs die", () => bs.mobs.Count == 0, 60 * 5);
    }

    [Fact]
    public void Plan_entries_are_placed_in_the_first_frame_their_delay_has_passed()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var host = world.Host;
        var bs = world.StartFloor();
        var plan = bs.summonPlan.ToList();
        Assert.NotEmpty(plan);
        // The plan's mobs exist before they are due and are merely disabled, so Enabled is the
        // sign that an entry has been placed.
        Assert.All(plan, e => Assert.False(e.mob!.Enabled));

        var placedAt = new Dictionary<BattleSystem.SummonMobInfo, float>();
        for (int frame = 0; frame < 60 * 10 && placedAt.Count < plan.Count; frame++)
        {
            host.Step();
            // The plan has a lead-in of one second: an entry with a delay of 3 s is due once more
            // than 4 s have passed since PlanStartTime.
            float elapsed = Time.time - bs.PlanStartTime - 1f;
            foreach (var e in plan)
            {
                bool placed = e.mob!.Enabled;
                if (placed && !placedAt.ContainsKey(e))
                {
                    placedAt[e] = elapsed;
                    Assert.True(Vector2Distance(e.mob.Transform.Position2, e.pos) < 0.2f, $"entry of {e.delay} s placed at {e.mob.Transform.Position2}, not {e.pos}");
                }
                // Compared after every frame for every entry, so a mob that comes too early fails
                // just as one that comes too late. The comparison is strict: an entry whose delay
                // equals the elapsed time is not due yet.
                Assert.Equal(e.delay < elapsed, placed);
            }
        }
        Assert.Equal(plan.Count, placedAt.Count);
        // Being placed in the first possible frame means being late by at most one frame; the
        // extra 1e-4 absorbs float rounding.
        foreach (var (e, at) in placedAt) Assert.InRange(at - e.delay, 0f, TestWorld.Frame + 1e-4f);
    }

    // Floor 1's start essence gives a level and its cards; the player takes 20 s over them.
    [Fact]
    public void The_plan_runs_from_the_start_of_play_not_from_the_set_up()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().ChoosingCards());
        TestWorld.EnterRun(1, 1);
        var bs = world.LoadBattle();
        TestWorld.LoadingDone();
        world.Step("the first cards go live", () => world.LevelUp.imgAnis.Length > 0 && world.LevelUp.imgAnis[0]!.Enabled, 60 * 20);
        // Long enough for the first entry to come due if the plan's clock were already running
        // while the cards are open; the check on first.delay below confirms that.
        world.RunSeconds(20f);
        Assert.False(bs.PlayStarted);

        world.PickCard(1);
        world.Step("play starts", () => bs.PlayStarted, 60);
        float start = Time.time;
        var first = bs.summonPlan[0];
        Assert.True(first.delay + 1f < 20f, "the plan's first entry would be long due from the set-up");

        // Stops a tenth of a second before the first entry is due, counting its delay and the
        // one-second lead-in from the start of play. Nothing may be placed yet.
        world.RunSeconds(first.delay + 1f - 0.1f);
        Assert.All(bs.summonPlan, e => Assert.False(e.mob!.Enabled));
        world.Step("the first entry is placed", () => first.mob!.Enabled, 30);
        // Two frames are allowed here, since both the start of play and the placing are noticed
        // only at a frame's end.
        Assert.InRange(Time.time - start - 1f - first.delay, 0f, 2 * TestWorld.Frame);
    }

    [Fact]
    public void Entries_that_became_due_in_one_long_frame_are_placed_together()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var host = world.Host;
        var bs = world.StartFloor();
        host.Step();
        int before = bs.SummonPlanIndex;
        // Raises the cap on a frame's delta time; otherwise the long step below would be cut short
        // and the later entries would not come due.
        Time.MaximumDeltaTime = 30f;
        float last = bs.summonPlan[^1].delay;

        // The last entry's delay plus the one-second lead-in, with half a second to spare, so
        // everything left in the plan is overdue within this one frame.
        host.Step(last + 1.5f);

        // Guards the test's own premise: with fewer than two entries left, placing them together
        // would prove nothing.
        Assert.True(bs.summonPlan.Count - before >= 2, "the pinned plan has several entries left");
        Assert.Equal(bs.summonPlan.Count, bs.SummonPlanIndex);
        Assert.All(bs.summonPlan, e => Assert.True(e.mob!.Enabled));
    }

    /// <summary>
    /// The end wait runs on unscaled time, so slow motion and a full stop give the same two
    /// seconds. The zero case goes through ShowPause, which also shows that an open pause does not
    /// hold back the win.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void Floor_is_won_after_two_unscaled_seconds_without_a_mob_whatever_the_time_scale(float timeScale)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor();
        var ends = CountEnds();
        ClearField(world, bs);

        if (timeScale == 0f) bs.ShowPause();
        else Time.TimeScale = timeScale;
        int frames = 0;
        // The counter sits in the condition, so it grows once per check, and its product with the
        // frame time is the real time waited, whatever the time scale.
        world.Step("the floor ends", () => { frames++; return ends.Count > 0; }, 60 * 5);

        // more than 2 s counted, plus the win routine's one frame
        Assert.InRange(frames * TestWorld.Frame, 2f, 2f + 4 * TestWorld.Frame);
        Assert.Equal(new[] { true }, ends);
        Assert.True(bs.IsWin);
    }

    /// <summary>
    /// The wait must start again from zero, not merely stop. If the 1.5 s gathered before the mob
    /// appeared were kept, the floor would end about half a second after the mob's death instead of
    /// after more than two seconds.
    /// </summary>
    [Fact]
    public void A_mob_appearing_restarts_the_end_wait()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var host = world.Host;
        var bs = world.StartFloor();
        var ends = CountEnds();
        ClearField(world, bs);
        host.RunSeconds(1.5f);
        Assert.True(bs.SecondsWithoutMobs > 1f);

        var mob = bs.SummonMob(new System.Numerics.Vector2(0, 4), 101)!;
        host.Step();
        // One frame with a mob in the list is enough to clear the counter.
        Assert.Equal(0f, bs.SecondsWithoutMobs);
        host.RunSeconds(1f);
        bs.DieAll();
        world.Step("the mobs are gone", () => bs.mobs.Count == 0, 60 * 5);

        int frames = 0;
        world.Step("the floor ends", () => { frames++; return ends.Count > 0; }, 60 * 5);
        Assert.True(frames * TestWorld.Frame > 2f, $"won {frames} frames after the last death");
        Assert.DoesNotContain(mob, bs.mobs);
    }

    /// <summary>
    /// A code without a table entry must yield null and one logged error, and leave no half-built
    /// mob in the list; a leftover there would keep the list from emptying and the floor from
    /// ending.
    /// </summary>
    [Fact]
    public void A_mob_of_an_unknown_code_is_refused_and_the_floor_still_ends()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor();
        var ends = CountEnds();
        var (all, active) = TestWorld.PoolCount(bs.pool!, "Prefebs/MobUnit");
        using var sink = new Spellstroke.Engine.Logging.MemoryLogSink();

        var mob = bs.SummonMob(new System.Numerics.Vector2(0, 3), 987654);

        Assert.Null(mob);
        Assert.Equal(["몹987654가 없음"], sink.Errors);
        Assert.All(bs.mobs, m => Assert.NotNull(m.mobInfo));
        // the object taken for it goes back to the pool
        Assert.Equal(active, TestWorld.PoolCount(bs.pool!, "Prefebs/MobUnit").active);
        // The pool may have had to create one object for the refused mob, so the total can grow by
        // one while the active count stays the same.
        Assert.InRange(TestWorld.PoolCount(bs.pool!, "Prefebs/MobUnit").all, all, all + 1);

        ClearField(world, bs);
        world.Step("the floor is won", () => ends.Count > 0, 60 * 6);
        Assert.Equal(new[] { true }, ends);
    }

    [Fact]
    public void A_random_event_floor_never_ends_through_the_end_check()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var host = world.Host;
        var bs = world.StartFloor();
        var ends = CountEnds();
        ClearField(world, bs);
        // Set only after the field is empty, so the flag alone is what holds back the end. The
        // five seconds that follow are well past the two-second wait, and the counter does not
        // even start.
        bs.nowRandomEvent = true;

        host.RunSeconds(5f);

        Assert.Empty(ends);
        Assert.Equal(0f, bs.SecondsWithoutMobs);
    }

    /// <summary>
    /// HP is stored as a whole number with the fraction dropped: 57.9 becomes 57 and 12.7 becomes
    /// 12. A win stores at least 1, so 0.4 becomes 1 and not 0.
    /// </summary>
    [Theory]
    [InlineData(true, 57.9, 57)]
    [InlineData(true, 0.4, 1)]
    [InlineData(false, 12.7, 12)]
    public void A_floor_ends_once_with_one_save_and_one_event(bool win, double hp, int storedHp)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().WithoutClearFlow());
        var host = world.Host;
        var bs = world.StartFloor();
        var ends = CountEnds();
        var hero = bs.heroUnit!;
        // With regeneration off, HP keeps the exact fraction that the case is about.
        hero.props.Set("HpRegenPerSec", 0);
        hero.props.Set("HP", hp);
        hero.props.Set("MP", 7.8);
        // Any key found after GameEnd must then have been written by it.
        PlayerPrefs.DeleteKey(UserData.SaveKey);

        bs.GameEnd(win);

        Assert.Equal(new[] { win }, ends);
        Assert.True(bs.IsGameEnd);
        Assert.Equal(win, bs.IsWin);
        Assert.Equal(storedHp, UserData.Instance.hp);
        Assert.Equal(7, UserData.Instance.mp);
        var saved = JsonSetup.Read<SaveData>(PlayerPrefs.GetString(UserData.SaveKey), UserData.SaveKey)!;
        Assert.Equal(storedHp, saved.hp);
        Assert.False(hero.Enabled);
        Assert.All(bs.mobs, m => Assert.False(m.Enabled));

        // The key is removed again, then the floor is pushed to end by the opposite result, by a
        // key and by HP at zero. No new event, changed result or rewritten key may follow, as the
        // first end is final.
        PlayerPrefs.DeleteKey(UserData.SaveKey);
        bs.GameEnd(!win);
        world.Tap(win ? Key.F5 : Key.F4);
        hero.props.Set("HP", 0);
        host.RunFrames(3);

        Assert.Equal(new[] { win }, ends);
        Assert.Equal(win, bs.IsWin);
        Assert.False(PlayerPrefs.HasKey(UserData.SaveKey));
    }

    // Levels 1..3 span 0-20, 20-50 and 50-90; the first floor's start turns experience past a level's end
    // into levels (reaching the end exactly is not enough) and the bar shows the share into the level reached.
    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(12, 1, 0.6f)]
    [InlineData(20, 1, 1f)]
    [InlineData(25, 2, 5f / 30f)]
    [InlineData(60, 3, 0.25f)]
    public void The_first_floors_start_shows_the_run_level_reached_and_the_share_into_it(int exp, int level, float fill)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        // Here neededEssence is the total at which a level ends and nextEssence the width of that
        // level, so level 2 covers the 30 points from 20 to 50.
        GameData.Instance!.IngameLevel =
        [
            new IngameLevel { level = 1, neededEssence = 20, nextEssence = 20 },
            new IngameLevel { level = 2, neededEssence = 50, nextEssence = 30 },
            new IngameLevel { level = 3, neededEssence = 90, nextEssence = 40 },
        ];
        TestWorld.EnterRun(1, 1);
        var bs = world.LoadBattle();
        UserData.Instance.inGameExp = exp;   // in place of the start essence the set-up gave

        TestWorld.LoadingDone();
        world.Step("play starts", () => bs.PlayStarted, 600);

        Assert.Equal(level, UserData.Instance.inGameLv);
        // The total is kept and not reduced by the levels passed. With 60, levels 1 and 2 are
        // passed, 10 of level 3's 40 points are filled and the bar stands at 0.25, while the
        // stored value stays 60.
        Assert.Equal(exp, UserData.Instance.inGameExp);
        Assert.Equal("Lv." + level, bs.lvExp!.lvTxt!.Text);
        Assert.Equal(fill, bs.lvExp.expSlider!.NormalizedValue, 4);
        Assert.False(bs.ui_cliearEvent!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The loss is raised inside the HP write itself: no frame runs between Set and the checks. The
    /// stored HP is 0, as the minimum of 1 applies to a win.
    /// </summary>
    [Fact]
    public void HP_at_zero_loses_the_floor()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor();
        var ends = CountEnds();

        bs.heroUnit!.props.Set("HP", 0);

        Assert.Equal(new[] { false }, ends);
        Assert.Equal(0, UserData.Instance.hp);
    }

    [Theory]
    [InlineData(0.6, false, false)]
    [InlineData(0.4, true, false)]
    [InlineData(0.2, true, true)]
    public void HP_below_the_thresholds_raises_the_warnings(double share, bool flash, bool blood)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor();
        var props = bs.heroUnit!.props;
        var store = ObjStore.Instance!;
        // Pins the two limits on which the cases rest: 0.4 lies below the bar limit of 0.5 but
        // above the screen limit of 0.3, so only the first warning shows.
        Assert.Equal((0.5f, 0.3f), (store.BloodBarHP, store.BloodScreenHP));

        props.Set("HP", props.Get("MaxHP") * share);

        Assert.Equal(flash, bs.hp_ani!.GetBool("flashHP"));
        Assert.Equal(blood, bs.hp_ani.GetBool("bloodMark"));
    }

    [Fact]
    public void A_mobs_death_leaves_the_list_and_adds_its_essence_at_the_heros_rate()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor();
        var mob = bs.SummonMob(new System.Numerics.Vector2(0, 3), 101)!;
        mob.props.Set("Essence", 7);
        bs.heroUnit!.props.Set("EsGotRate", 1.5);
        int before = PlayData.Instance.gotExp;

        mob.die();

        Assert.DoesNotContain(mob, bs.mobs);
        // An essence of 7 at a rate of 1.5 makes 10.5, which is added as the whole number 10.
        Assert.Equal(before + 10, PlayData.Instance.gotExp);
    }

    /// <summary>
    /// The scale from before the pause has to come back, not a plain 1, which is why a slowed 0.2
    /// is tried as well.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void Pause_stops_the_clock_Escape_again_and_continue_restore_it_even_after_a_second_pause(float scaleBefore)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor();
        Time.TimeScale = scaleBefore;

        world.Tap(Key.Escape);
        Assert.True(bs.pauseCanvas!.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(bs.IsPaused);
        world.Tap(Key.Escape);
        Assert.False(bs.IsPaused);
        Assert.False(bs.pauseCanvas.GameObject.ActiveSelf);
        Assert.Equal(scaleBefore, Time.TimeScale);

        bs.ShowPause();
        // Pausing while already paused must not store the current scale of 0 as the one to
        // restore, or Continue would leave the clock stopped.
        bs.ShowPause();
        Assert.Equal(0f, Time.TimeScale);

        bs.Continue();

        Assert.Equal(scaleBefore, Time.TimeScale);
        Assert.False(bs.pauseCanvas.GameObject.ActiveSelf);
        Assert.False(bs.IsPaused);
    }

    [Fact]
    public void Leaving_for_the_lobby_saves_and_loads_the_lobby_at_normal_speed()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var host = world.Host;
        bool lobby = false;
        // Stands in for the lobby's loader, so the flag shows that the scene was really requested
        // and loaded.
        SceneManager.Register(BattleSystem.LobbySceneName, _ => lobby = true);
        var bs = world.StartFloor();
        // Leaving from a pause makes the speed check meaningful: the scale is 0 here and has to be
        // 1 when the lobby comes up.
        bs.ShowPause();
        PlayerPrefs.DeleteKey(UserData.SaveKey);

        bs.ToLobby();
        host.RunFrames(2);

        Assert.Equal(1f, Time.TimeScale);
        Assert.True(PlayerPrefs.HasKey(UserData.SaveKey));
        Assert.True(lobby);
    }

    private static float Vector2Distance(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b);
}
