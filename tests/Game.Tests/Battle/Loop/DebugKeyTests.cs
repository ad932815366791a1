/*
 * Drives the battle's debug keys through simulated key taps and checks their effect on a running
 * floor: F4 and F5 end it, F3 kills the mobs and F6 fills the special gauge. Each test creates its
 * own world, usually starts the floor, waits with a bounded Step until the field is in the needed
 * condition, then taps. Outcomes are read from the battle system, the event bus and the shared
 * UserData. Further tests cover HUD changes that follow direct gauge writes, keys tapped before
 * play, and a treasure box whose gems are credited on collection.
 */
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Loop;

public class DebugKeyTests
{
    [Theory]
    [InlineData(Key.F4, true)]
    [InlineData(Key.F5, false)]
    public void F4_wins_and_F5_loses_the_floor(Key key, bool win)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor();
        var ends = new List<bool>();
        EventBus.Subscribe<BattleSystem.GameEndEvent>(e => ends.Add(e.win));

        world.Tap(key);

        // Comparing the whole list also proves that the end was announced once, not merely that
        // the right result came up.
        Assert.Equal(new[] { win }, ends);
    }

    [Fact]
    public void F3_kills_every_mob_on_the_field()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var host = world.Host;
        var bs = world.StartFloor();
        world.Step("two mobs are placed", () => bs.mobs.Count(m => m.Enabled) >= 2, 60 * 10);
        // Copied before the tap, because killed mobs leave bs.mobs; a query made afterwards would
        // no longer find them.
        var placed = bs.mobs.Where(m => m.Enabled).ToList();

        world.Tap(Key.F3);
        host.RunFrames(2);

        Assert.All(placed, m => Assert.True(m.NowDie));
        Assert.All(placed, m => Assert.DoesNotContain(m, bs.mobs));
    }

    // A floor's end stops the mobs' own work: they stay where they stand, alive and listed, and go no closer.
    [Theory]
    [InlineData(Key.F4)]
    [InlineData(Key.F5)]
    public void The_floors_end_stops_the_walking_mobs_where_they_stand(Key key)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().WithoutClearFlow());
        var host = world.Host;
        var bs = world.StartFloor();
        bs.heroUnit!.props.Set("NoDamage", 1);
        // A mob counts as walking only above a speed of 0.05. The test needs mobs truly in motion,
        // since one that was standing anyway would prove nothing about the floor's end.
        static bool Walking(MobUnit m) => m.Enabled && !m.NowDie && m.rb != null && m.rb.Velocity.Length() > 0.05f;
        world.Step("two mobs walk", () => bs.mobs.Count(Walking) >= 2, 60 * 15);
        var live = bs.mobs.Where(m => m.Enabled && !m.NowDie).ToList();

        world.Tap(key);
        // Positions are taken after the tap, so movement in the frames of the tap itself is not
        // counted. In the 3 seconds that follow, a mob may drift by less than 0.02.
        var at = live.Select(m => m.Transform.Position).ToList();
        host.RunSeconds(3f);

        Assert.True(bs.IsGameEnd);
        for (int i = 0; i < live.Count; i++)
        {
            var m = live[i];
            // Stopping differs from dying: the component is switched off, but the mob is not
            // marked dead and keeps its place in the list.
            Assert.False(m.Enabled);
            Assert.False(m.NowDie);
            Assert.Contains(m, bs.mobs);
            Assert.True(System.Numerics.Vector3.Distance(at[i], m.Transform.Position) < 0.02f,
                $"{m.GameObject.Name} moved from {at[i]} to {m.Transform.Position}");
        }
    }

    [Fact]
    public void F6_fills_the_special_gauge()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor();
        // The maximum is set to 80 so that a fill to some fixed amount would fail: the gauge must
        // go from 3 to the hero's own maximum.
        bs.heroUnit!.props.Set("SpecialChargeMax", 80);
        UserData.Instance.specialSkillGauge = 3;

        world.Tap(Key.F6);

        Assert.Equal(80f, UserData.Instance.specialSkillGauge);
    }

    // The gauge is written outside the drag input too (F6, a loaded save); the HUD must follow every write.
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0.5f, false)]
    [InlineData(false, 1.5f, true)]     // over the maximum: not clamped, still full
    public void The_gauge_and_the_special_button_follow_every_change_of_the_gauge(bool byF6, float share, bool full)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var host = world.Host;
        var bs = world.StartFloor();
        var ss = bs.skillSystem!;
        float max = (float)bs.heroUnit!.props.Get("SpecialChargeMax");
        Assert.True(max > 0f && ss.spSkill != null, "the shipped hero has no special skill to show");
        // An empty gauge and one frame first bring the button into its hidden state, so that its
        // appearance later must come from the new write.
        UserData.Instance.specialSkillGauge = 0f;
        host.Step();
        Assert.False(ss.spSkillBtn!.GameObject.ActiveSelf);

        if (byF6) world.Tap(Key.F6);
        else UserData.Instance.specialSkillGauge = max * share;
        host.Step();

        // At a share of 0.5 the bar stands at half the maximum, the mark has alpha 0.5 and the
        // button stays hidden. At 1.5 the stored gauge exceeds the maximum, but bar and mark are
        // shown at their limits and the button is up.
        Assert.Equal(Math.Min(max * share, max), ss.spGauge!.Value, 3);
        Assert.Equal(Math.Min(share, 1f), ss.spMark!.Color.A, 3);
        Assert.Equal(full, ss.spSkillBtn.GameObject.ActiveSelf);
        Assert.Equal(full, ss.spSkillBtn.Interactable && ss.spSkillBtn.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.F3)]
    [InlineData(Key.F4)]
    [InlineData(Key.F5)]
    [InlineData(Key.F6)]
    public void Keys_do_nothing_before_play_starts(Key key)
    {
        // The floor is set up but StartFloor is not called, so the battle system exists while play
        // has not begun. The assertions cover what each key could change: end events, pause and
        // time scale, the gauge, and the mobs.
        var world = TestWorld.Create(o => o.BattleScene().Drops().Floor());
        var bs = world.Battle;
        var ends = new List<bool>();
        EventBus.Subscribe<BattleSystem.GameEndEvent>(e => ends.Add(e.win));
        UserData.Instance.specialSkillGauge = 3;

        world.Tap(key);

        Assert.Empty(ends);
        Assert.False(bs.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(3f, UserData.Instance.specialSkillGauge);
        Assert.All(bs.mobs, m => Assert.False(m.NowDie));
    }

    [Fact]
    public void A_treasure_boxs_gems_are_credited_once_when_their_pickup_is_collected()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().WithoutClearFlow());
        // The box is an extra table row under code 77, tied to the mob below through its BOX_CODE
        // property.
        GameData.Instance!.IngameTreasureBox.Add(new IngameTreasureBox { code = 77, rewardType = IngameTreasureBox.RewardType.Gem, rewardVal = 9 });
        var bs = world.StartFloor();
        var mob = bs.SummonMob(new System.Numerics.Vector2(0, 2), 101)!;
        mob.props.Set("BOX_CODE", 77);
        int gems = UserData.Instance.Gem;

        // Ten times the maximum HP makes the blow deadly. The box must leave a pickup first, with
        // the gem count untouched until that pickup is collected.
        mob.GotDamage(mob.MaxHP * 10, 0);
        world.Step("the box leaves a pickup", () => bs.itemObjOnField.Count > 0, 60 * 5);
        Assert.Equal(gems, UserData.Instance.Gem);

        // The floor is ended before collection starts, and the total must then be exactly 9
        // higher, so a second credit on the way would fail.
        world.Tap(Key.F4);
        var run = bs.StartCoroutine(bs.CollectCoins());
        world.Step("the routine ends", () => run.IsDone, 60 * 10);

        Assert.Equal(gems + 9, UserData.Instance.Gem);
    }
}
