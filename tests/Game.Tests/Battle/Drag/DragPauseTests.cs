using System.Numerics;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Drag;

/// <summary>A pause taken while a drawn path is held: the game stops under it, whatever the finger does.</summary>
public sealed class DragPauseTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    // the lower field, clear of the blocks and the buttons
    private static readonly Vector2 From = new(-1.5f, -1.5f), To = new(1.5f, -1.5f);

    private sealed record Held(TestWorld World, BattleSystem Bs, SkillSystem Ss, HeroUnit Hero, List<MobUnit> Walkers);

    // Floor 1 in play with three mobs at the shield line hitting the hero and the floor's own walking down;
    // the world is shown to run (HP and walkers change), then a path is drawn and held until slow motion eases in.
    private static Held HoldPath()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor();
        var hero = bs.heroUnit!;
        hero.basicAtkState.autoActive = false;
        for (int i = 0; i < 3; i++) bs.SummonMob(new Vector2(-1f + i, -3.5f), 101);
        // one of the floor's own, walking down from the top
        static bool Walking(MobUnit m) => m.Enabled && !m.NowDie && m.rb != null && m.rb.Velocity.Length() > 0.05f && m.Transform.Position.Y > 0f;
        world.Step("a mob of the floor walks", () => bs.mobs.Any(Walking), 60 * 15);
        var walkers = bs.mobs.Where(Walking).ToList();

        double hp = hero.props.Get("HP");
        var at = Places(bs);
        world.RunSeconds(3f);
        Assert.NotEqual(hp, hero.props.Get("HP"));
        Assert.Contains(walkers, m => Vector2.Distance(at[m], m.Transform.Position2) > 0.3f);

        var ss = bs.skillSystem!;
        world.MakeReady();
        ss.usedDragLength = 0f;
        world.DragTo(From, To, 6);
        world.Step(3);
        Assert.True(ss.touchDown && ss.SlowShowing, "the held path shows no slow motion");
        Assert.True(Time.TimeScale < 1f && Time.TimeScale > 0f, $"slow motion at scale {Time.TimeScale}");
        Assert.True(PlayData.Instance.dragPath.Length > 2f);
        return new Held(world, bs, ss, hero, walkers);
    }

    // where each mob stands on the field (its depth follows its height a frame late)
    private static Dictionary<MobUnit, Vector2> Places(BattleSystem bs) =>
        bs.mobs.Where(m => m.Enabled).ToDictionary(m => m, m => m.Transform.Position2);

    private static float Eased(SkillSystem ss)
    {
        var store = ObjStore.Instance!;
        float t = MathF.Min(1f, (Time.time - ss.slowStartTime) / store.dragSlowTime);
        return 1f + (store.SkillSlowRate - 1f) * t;
    }

    // Paused for longer than slow motion's own real seconds, so a countdown that ran would end it in the pause.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_the_pause_the_game_stands_still_and_a_lifted_finger_casts_nothing(bool lift)
    {
        var (world, bs, ss, hero, _) = HoldPath();
        var skill = ss.activeSkillState;
        float used = ss.usedDragLength;

        world.Tap(Key.Escape);
        Assert.True(bs.IsPaused);
        float slowLeft = ss.leftTimeScaleReturnTime;
        float pathLength = PlayData.Instance.dragPath.Length;
        double hp = hero.props.Get("HP");
        var at = Places(bs);
        float gameTime = Time.time;

        if (lift) world.Up();
        // the pointer wanders on while paused
        int frames = (int)((ObjStore.Instance!.SkillSlowDuration + 1f) * 60f);
        for (int i = 0; i < frames; i++)
        {
            world.Point(Vector2.Lerp(To, new Vector2(1.5f, 1.5f), i / (float)frames));
            world.Step();
            Assert.True(Time.TimeScale == 0f, $"frame {i} of the pause runs at scale {Time.TimeScale}");
        }

        Assert.Equal(gameTime, Time.time);
        Assert.Equal(hp, hero.props.Get("HP"));
        Assert.All(at, p => Assert.Equal(p.Value, p.Key.Transform.Position2));
        Assert.Equal(SkillActivateState.State.ReadyToCast, skill.state);
        Assert.Equal(used, ss.usedDragLength);
        if (lift)
        {
            // dropped: no cast, nothing spent, slow motion and the path gone
            Assert.False(ss.touchDown || ss.SlowShowing);
            Assert.Empty(PlayData.Instance.dragPath.path);
            Assert.False(ss.indicatorLine!.GameObject.ActiveSelf);
        }
        else
        {
            // held as it was: the path did not follow the pointer and the slow time did not run
            Assert.True(ss.touchDown && ss.SlowShowing);
            Assert.Equal(pathLength, PlayData.Instance.dragPath.Length);
            Assert.Equal(slowLeft, ss.leftTimeScaleReturnTime);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_resume_slow_motion_goes_on_if_still_held_else_the_game_runs_at_full_speed(bool lift)
    {
        var (world, bs, ss, _, walkers) = HoldPath();
        world.Tap(Key.Escape);
        float slowLeft = ss.leftTimeScaleReturnTime;
        float slowed = Eased(ss);
        if (lift) world.Up();
        world.RunSeconds(1f);

        world.Tap(Key.Escape);
        Assert.False(bs.IsPaused);
        if (lift)
        {
            Assert.Equal(1f, Time.TimeScale);
            var at = Places(bs);
            world.RunSeconds(1f);
            Assert.Equal(1f, Time.TimeScale);
            Assert.Contains(walkers, m => Vector2.Distance(at[m], m.Transform.Position2) > 0.2f);
            // nothing was left to cast on resume
            Assert.Equal(SkillActivateState.State.ReadyToCast, ss.activeSkillState.state);
            return;
        }

        // the scale is where it was and eases on; the slow time left runs from where the pause held it
        Assert.True(ss.SlowShowing);
        Assert.True(Time.TimeScale == slowed || Time.TimeScale == Eased(ss), $"resumed at {Time.TimeScale}, paused at {slowed}");
        world.Step(10);
        Assert.Equal(Eased(ss), Time.TimeScale, 4);
        Assert.InRange(ss.leftTimeScaleReturnTime, slowLeft - 14f / 60f, slowLeft - 9f / 60f);
        world.Up();
        Assert.Equal(SkillActivateState.State.Casting, ss.activeSkillState.state);
        Assert.False(ss.SlowShowing);
        Assert.Equal(1f, Time.TimeScale);
    }

    // The last mob gone, a floor is won under the pause too: its end puts slow motion away without a tick.
    [Fact]
    public void A_floor_won_under_the_pause_while_a_path_is_held_keeps_the_clock_stopped_until_the_resume()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor();
        var ss = bs.skillSystem!;
        world.Step("the plan finishes", () => bs.SummonPlanIndex == bs.summonPlan.Count, 60 * 20);
        bs.DieAll();
        world.Step("the mobs die", () => bs.mobs.Count == 0, 60 * 5);
        world.MakeReady();
        ss.usedDragLength = 0f;
        world.DragTo(From, To, 6);
        Assert.True(ss.SlowShowing, "the held path shows no slow motion");

        world.Tap(Key.Escape);
        Assert.True(bs.IsPaused && !bs.IsGameEnd);
        int frames = 0;
        world.Step("the floor is won", () =>
        {
            Assert.True(Time.TimeScale == 0f, $"frame {frames++} of the pause runs at scale {Time.TimeScale}");
            return bs.IsGameEnd;
        }, 60 * 5);
        world.Step(5);

        Assert.True(bs.IsWin && bs.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(ss.SlowShowing);
        Assert.Empty(PlayData.Instance.dragPath.path);
        Assert.Equal(SkillActivateState.State.ReadyToCast, ss.activeSkillState.state);
        world.Tap(Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
    }
}
