using Spellstroke.Engine;
using Spellstroke.Game.Battle;
using Spellstroke.Game.Data;
using Spellstroke.Game.Tests.Battle.Scene;

namespace Spellstroke.Game.Tests.Battle.Loop;

[Collection("Global")]
public class DebugKeyTests
{
    [Theory]
    [InlineData(Key.F4, true)]
    [InlineData(Key.F5, false)]
    public void F4WinsAndF5LosesTheFloor(Key key, bool win)
    {
        var host = LoopKit.NewWorld();
        var bs = LoopKit.StartFloor(host);
        var ends = new List<bool>();
        EventBus.Subscribe<BattleSystem.GameEndEvent>(e => ends.Add(e.win));

        LoopKit.Tap(host, key);

        Assert.Equal(new[] { win }, ends);
    }

    [Fact]
    public void F3KillsEveryMobOnTheField()
    {
        var host = LoopKit.NewWorld();
        var bs = LoopKit.StartFloor(host);
        Assert.True(host.RunUntil(() => bs.mobs.Count(m => m.Enabled) >= 2, 60 * 10));
        var placed = bs.mobs.Where(m => m.Enabled).ToList();

        LoopKit.Tap(host, Key.F3);
        host.RunFrames(2);

        Assert.All(placed, m => Assert.True(m.NowDie));
        Assert.All(placed, m => Assert.DoesNotContain(m, bs.mobs));
    }

    // A floor's end stops the mobs' own work: they stay where they stand, alive and listed, and go no closer.
    [Theory]
    [InlineData(Key.F4)]
    [InlineData(Key.F5)]
    public void TheFloorsEndStopsTheWalkingMobsWhereTheyStand(Key key)
    {
        var host = LoopKit.NewWorld();
        var bs = LoopKit.StartFloor(host);
        bs.heroUnit!.props.Set("NoDamage", 1);
        static bool Walking(MobUnit m) => m.Enabled && !m.NowDie && m.rb != null && m.rb.Velocity.Length() > 0.05f;
        Assert.True(host.RunUntil(() => bs.mobs.Count(Walking) >= 2, 60 * 15), "no mob walked");
        var live = bs.mobs.Where(m => m.Enabled && !m.NowDie).ToList();

        LoopKit.Tap(host, key);
        var at = live.Select(m => m.Transform.Position).ToList();
        host.RunSeconds(3f);

        Assert.True(bs.IsGameEnd);
        for (int i = 0; i < live.Count; i++)
        {
            var m = live[i];
            Assert.False(m.Enabled);
            Assert.False(m.NowDie);
            Assert.Contains(m, bs.mobs);
            Assert.True(System.Numerics.Vector3.Distance(at[i], m.Transform.Position) < 0.02f,
                $"{m.GameObject.Name} moved from {at[i]} to {m.Transform.Position}");
        }
    }

    [Fact]
    public void F6FillsTheSpecialGauge()
    {
        var host = LoopKit.NewWorld();
        var bs = LoopKit.StartFloor(host);
        bs.heroUnit!.props.Set("SpecialChargeMax", 80);
        UserData.Instance.specialSkillGauge = 3;

        LoopKit.Tap(host, Key.F6);

        Assert.Equal(80f, UserData.Instance.specialSkillGauge);
    }

    // The gauge is written outside the drag input too (F6, a loaded save); the HUD must follow every write.
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0.5f, false)]
    [InlineData(false, 1.5f, true)]     // over the maximum: not clamped, still full
    public void TheGaugeAndTheSpecialButtonFollowEveryChangeOfTheGauge(bool byF6, float share, bool full)
    {
        var host = LoopKit.NewWorld();
        var bs = LoopKit.StartFloor(host);
        var ss = bs.skillSystem!;
        float max = (float)bs.heroUnit!.props.Get("SpecialChargeMax");
        Assert.True(max > 0f && ss.spSkill != null, "the shipped hero has no special skill to show");
        UserData.Instance.specialSkillGauge = 0f;
        host.Step();
        Assert.False(ss.spSkillBtn!.GameObject.ActiveSelf);

        if (byF6) LoopKit.Tap(host, Key.F6);
        else UserData.Instance.specialSkillGauge = max * share;
        host.Step();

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
    public void KeysDoNothingBeforePlayStarts(Key key)
    {
        var host = LoopKit.NewWorld();
        BattleTestKit.EnterRun(1, 1);
        var bs = BattleTestKit.LoadBattle(host);
        var ends = new List<bool>();
        EventBus.Subscribe<BattleSystem.GameEndEvent>(e => ends.Add(e.win));
        UserData.Instance.specialSkillGauge = 3;

        LoopKit.Tap(host, key);

        Assert.Empty(ends);
        Assert.False(bs.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(3f, UserData.Instance.specialSkillGauge);
        Assert.All(bs.mobs, m => Assert.False(m.NowDie));
    }

    [Fact]
    public void ATreasureBoxsGemsAreCreditedOnceWhenTheirPickupIsCollected()
    {
        var host = LoopKit.NewWorld();
        BattleTestKit.Data.IngameTreasureBox.Add(new IngameTreasureBox { code = 77, rewardType = IngameTreasureBox.RewardType.Gem, rewardVal = 9 });
        var bs = LoopKit.StartFloor(host);
        var mob = bs.SummonMob(new System.Numerics.Vector2(0, 2), 101)!;
        mob.props.Set("BOX_CODE", 77);
        int gems = UserData.Instance.Gem;

        mob.GotDamage(mob.MaxHP * 10, 0);
        Assert.True(host.RunUntil(() => bs.itemObjOnField.Count > 0, 60 * 5), "the box left no pickup");
        Assert.Equal(gems, UserData.Instance.Gem);

        LoopKit.Tap(host, Key.F4);
        var run = bs.StartCoroutine(bs.CollectCoins());
        Assert.True(host.RunUntil(() => run.IsDone, 60 * 10));

        Assert.Equal(gems + 9, UserData.Instance.Gem);
    }
}
