/*
 * Checks what a mob's death pays and how pickups in flight delay the win. A MobDieEvent published
 * on the EventBus credits essence to UserData, while UI_MobRewardSystem keeps a pool of pickups
 * that Summon switches on and that pay their essence when they land. BattleSystem ends the floor
 * once the field has been empty for AllDeadWinSeconds, but not while rewardBoxExistsOnScreen
 * answers true. Floor starts floor 2 with drops and gives the tests the world, the battle and the
 * reward system.
 */
using System.Numerics;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

public class MobRewardTests
{
    private static (TestWorld world, BattleSystem bs, UI_MobRewardSystem rewards) Floor()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().WithoutClearFlow());
        var bs = world.StartFloor(2);
        return (world, bs, world.MobRewards);
    }

    // Essence is ceil(rate × essence) in single precision; gold is left to the coin the mob drops.
    [Theory]
    [InlineData(10, 3, 1.25, 0.5, 2)]
    [InlineData(9.9, 1, 1, 0.01, 1)]
    [InlineData(5, 4, 2, 1.5, 6)]
    [InlineData(5, 0, 1, 1, 0)]
    public void A_kill_credits_the_essence_at_the_heros_rate_rounded_up_and_no_gold(double gold, double essence, double goldRate, double esRate, int got)
    {
        // In the first row 3 * 0.5 is 1.5 and pays 2; in the second even 0.01 pays a whole 1. An
        // essence of 0 stays 0, so rounding up never pays for nothing.
        var (_, bs, _) = Floor();
        var hero = bs.heroUnit!;
        hero.props.Set("GoldGotRate", goldRate);
        hero.props.Set("EsGotRate", esRate);
        var ud = UserData.Instance;
        // The balances are read before the event, so the checks see only what this one death adds.
        int gold0 = ud.Gold, essence0 = ud.Essence, total0 = ud.TotalEarnedGold;
        var mob = bs.mobs.First();
        mob.props.Set("Gold", gold);
        mob.props.Set("Essence", essence);

        EventBus.Publish(new MobUnit.MobDieEvent { mob = mob });

        Assert.Equal(essence0 + got, ud.Essence);
        Assert.Equal(gold0, ud.Gold);
        Assert.Equal(total0, ud.TotalEarnedGold);
    }

    [Fact]
    public void The_pool_holds_a_hundred_pickups_and_a_flying_one_holds_the_win_back()
    {
        var (world, bs, rewards) = Floor();
        Assert.Equal(UI_MobRewardSystem.PoolSize, rewards.objs.Count);
        Assert.All(rewards.objs, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.False(rewards.rewardBoxExistsOnScreen());
        var ends = new List<bool>();
        EventBus.Subscribe<BattleSystem.GameEndEvent>(e => ends.Add(e.win));
        foreach (var m in bs.mobs.ToArray()) m.GameObject.SetActive(false);
        bs.mobs.Clear();
        // Clearing the mobs is not enough: planned summons would fill the field again and the
        // win's wait would not run through.
        bs.summonPlan.Clear();
        int essence = UserData.Instance.Essence;

        // the first two wait three seconds before they fly: longer than the win's wait
        rewards.objs[0].waitSec = rewards.objs[1].waitSec = 3f;
        var box = rewards.Summon(new Vector3(0, 2, 0), 4)!;
        Assert.Same(rewards.objs[0], box);
        Assert.True(rewards.rewardBoxExistsOnScreen());
        // the second summon takes the next free one; with all busy the pool grows by one
        Assert.Same(rewards.objs[1], rewards.Summon(new Vector3(0, 2, 0), 1));
        // Switches on the rest of the pool so that no pickup is free and the next Summon has to
        // make a new one.
        foreach (var b in rewards.objs.Skip(2)) b.GameObject.SetActive(true);
        var extra = rewards.Summon(new Vector3(0, 2, 0), 1)!;
        Assert.Equal(UI_MobRewardSystem.PoolSize + 1, rewards.objs.Count);
        Assert.Same(rewards.objs[^1], extra);
        // Also covers the extra pickup at the end of the list. Left on, these would count as being
        // on screen and hold the win back.
        foreach (var b in rewards.objs.Skip(2)) b.GameObject.SetActive(false);

        // Runs past the moment at which the win would otherwise come, so the empty list of ends
        // shows that the pickups hold it back.
        world.Step("the field has been empty for the win's wait", () => bs.SecondsWithoutMobs > BattleSystem.AllDeadWinSeconds + 0.2f, 60 * 5);
        Assert.True(rewards.rewardBoxExistsOnScreen());
        Assert.Empty(ends);
        world.Step("the pickups land", () => !rewards.rewardBoxExistsOnScreen(), 60 * 10);
        world.Step("the win", () => ends.Count > 0, 60);

        Assert.Equal(new[] { true }, ends);
        // Only the first two pickups land, worth 4 + 1. The extra one was switched off before it
        // could pay.
        Assert.Equal(essence + 5, UserData.Instance.Essence);
    }

    [Fact]
    public void With_no_pickup_on_screen_the_win_is_not_held_back()
    {
        var (world, bs, rewards) = Floor();
        foreach (var m in bs.mobs.ToArray()) m.GameObject.SetActive(false);
        bs.mobs.Clear();
        bs.summonPlan.Clear();

        world.Step("the win", () => bs.IsGameEnd, 60 * 5);

        Assert.True(bs.IsWin);
        Assert.False(rewards.rewardBoxExistsOnScreen());
        // The win comes as soon as the wait is over; the 0.1 leaves room for the length of the
        // frames.
        Assert.InRange(bs.SecondsWithoutMobs, BattleSystem.AllDeadWinSeconds, BattleSystem.AllDeadWinSeconds + 0.1f);
    }
}
