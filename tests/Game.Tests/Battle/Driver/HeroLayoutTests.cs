/*
 * Checks the hero's stats, skills and companions as a battle load or a move to the next floor lays
 * them out. Most tests change UserData after entering a run, load the battle and read the hero's
 * property bag; stat rewards are judged by comparing that bag with one from an unchanged run. The
 * floor tests start a battle and call ResetForNextStage on the same driver. Creating the world
 * comes before any edit of the shared data, and the edits before the load that reads them.
 */
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Driver;

public class HeroLayoutTests
{
    /// <summary>
    /// Each call builds a new world, so two calls give independent bags to compare. The callback
    /// runs after isStarted is set and could override it.
    /// </summary>
    private static PropertiesData HeroBagAfter(Action<UserData> before, bool newRun = true)
    {
        var world = TestWorld.Create(o => o.BattleScene());
        TestWorld.EnterRun(1, 1);
        var ud = UserData.Instance;
        ud.isStarted = newRun;
        before(ud);
        var bs = world.LoadBattle();
        return bs.heroUnit!.props;
    }

    [Fact]
    public void New_run_starts_at_full_health_with_three_fresh_skills()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        TestWorld.EnterRun(1, 1);
        var ud = UserData.Instance;
        // These low stored values must be ignored: a new run fills HP and MP to their maximum.
        ud.hp = 7;
        ud.mp = 3;

        var bs = world.LoadBattle();
        var props = bs.heroUnit!.props;

        // The load uses up the new-run mark, so a later load would count as a carried run.
        Assert.False(ud.isStarted);
        Assert.True(props.Get("MaxHP") > 0);
        Assert.Equal(props.Get("MaxHP"), props.Get("HP"));
        Assert.Equal(props.Get("MaxMP"), props.Get("MP"));
        Assert.Equal(ud.level, props.Get("UserLevel"));
        var hero = ud.hero;
        Assert.Equal((int)props.Get("ManualSkillCode"), hero.manualSkill!.skillInfoCode);
        Assert.Equal((int)props.Get("ActiveSkillCode"), hero.activeSkill!.skillInfoCode);
        Assert.Equal((int)props.Get("AutoSkillCode"), hero.basicSkill!.skillInfoCode);
        Assert.All(new[] { hero.manualSkill, hero.activeSkill, hero.basicSkill }, s => Assert.Equal((1, 1, 1), (s!.lv1, s.lv2, s.lv3)));
        Assert.True(bs.heroUnit.basicAtkState!.autoActive);
        // The basic attack must use the same skill object as the user data, not a second one.
        Assert.Same(hero.basicSkill, bs.heroUnit.basicAtkState.skill);
    }

    [Fact]
    public void Carried_run_keeps_the_stored_health()
    {
        var props = HeroBagAfter(ud => { ud.hp = 123; ud.mp = 45; }, newRun: false);

        Assert.Equal(123, props.Get("HP"));
        Assert.Equal(45, props.Get("MP"));
    }

    [Fact]
    public void Next_floor_takes_fresh_skills_and_the_stored_health()
    {
        var world = TestWorld.Create(o => o.BattleScene().Floor());
        var bs = world.Battle;
        var ud = UserData.Instance;
        // The skill is kept from before the reset, to tell a new object from a reused one.
        var firstSkill = ud.hero.activeSkill;
        ud.hp = 50;
        ud.mp = 10;

        // The test advances the floor number itself and then resets, so the reset sees floor 2.
        PlayData.Instance.StageLevel = 2;
        bs.ResetForNextStage();

        Assert.NotSame(firstSkill, ud.hero.activeSkill);
        Assert.Equal(50, bs.heroUnit!.props.Get("HP"));
        Assert.Equal(10, bs.heroUnit.props.Get("MP"));
        // Auto attack is off after a reset, unlike after the load of a new run.
        Assert.False(bs.heroUnit.basicAtkState!.autoActive);
    }

    [Fact]
    public void Miracle_totals_go_on_their_layer()
    {
        // The unchanged hero gives the base value, so the check does not depend on the numbers in
        // the hero table.
        double plain = HeroBagAfter(_ => { }).Get("Atk");
        var props = HeroBagAfter(ud => ud.rewardExtraProp["Atk"] = 7);

        Assert.True(props.HasLayer(UserData.StartClearRewardPropCode));
        Assert.Equal(plain + 7, props.Get("Atk"), 6);
    }

    [Theory]
    [InlineData("MoveSpeed", 0.2, true)]
    [InlineData("Gold", 0.2, false)]
    public void Tile_branch_costs_go_on_their_layer_except_gold(string costType, double cost, bool layered)
    {
        double plain = HeroBagAfter(_ => { }).Get("MoveSpeed");
        var props = HeroBagAfter(ud =>
        {
            var row = GameData.Instance!.TileInstallation[0];
            row.costType = costType;
            row.costValue = (float)cost;
            // The same branch is taken twice and its cost counts twice: 0.2 gives +0.4 on
            // MoveSpeed. With Gold as the cost type no layer is made and the speed stays as it
            // was.
            ud.tileInterSectionHistory.Add(row.code);
            ud.tileInterSectionHistory.Add(row.code);
        });

        Assert.Equal(layered, props.HasLayer(HeroUnit.TileBranchLayer));
        // Five decimals leave room for the rounding of the cost, which passes through a float.
        Assert.Equal(layered ? plain + 2 * cost : plain, props.Get("MoveSpeed"), 5);
    }

    [Fact]
    public void Mob_branches_add_their_stat_reward()
    {
        // the reward's plain "Key = number" formulas, added on top of the hero's own values
        TestWorld.Create(o => o.BattleScene());
        var deltas = new Dictionary<string, double>();
        foreach (var row in GameData.PropsOf(TestDocuments.MobBranchReward))
            foreach (var f in new[] { row.f1, row.f2, row.f3, row.f4, row.f5 })
            {
                var parts = (f ?? "").Split('=', StringSplitOptions.TrimEntries);
                // Only formulas such as "Key = 5" are collected: anything that does not split into
                // a key and a number is skipped, and Def is left out. A key that appears twice
                // keeps its last value.
                if (parts.Length == 2 && parts[0] != "Def" && double.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out double v))
                    deltas[parts[0]] = v;
            }
        // Without this, a reward with no plain formulas would let the loop below pass without
        // checking anything.
        Assert.NotEmpty(deltas);
        var plain = HeroBagAfter(_ => { });
        var before = deltas.Keys.ToDictionary(k => k, plain.Get);

        var props = HeroBagAfter(ud => ud.mobInterSectionHistory.Add(1));

        foreach (var (key, delta) in deltas) Assert.Equal(before[key] + delta, props.Get(key), 6);
        // A reward that raises MaxHP must take effect before HP is filled, or the hero would start
        // below full health.
        Assert.Equal(props.Get("MaxHP"), props.Get("HP"));
    }

    [Fact]
    public void One_hero_HP_watch_across_floors()
    {
        var world = TestWorld.Create(o => o.BattleScene().Floor());
        var bs = world.Battle;
        // The count after the first floor is the baseline; a watch added by each reset would raise
        // it by the end of the loop.
        int subscriptions = bs.unsubcribeActions.Count;

        for (int floor = 2; floor <= 4; floor++)
        {
            PlayData.Instance.StageLevel = floor;
            bs.ResetForNextStage();
        }

        Assert.Equal(subscriptions, bs.unsubcribeActions.Count);
        // The one remaining watch must still work after three resets: HP 0 ends the battle as a
        // loss.
        bs.heroUnit!.props.Set("HP", 0);
        Assert.True(bs.IsGameEnd);
        Assert.False(bs.IsWin);
    }

    [Fact]
    public void Companions_with_a_slot_stand_at_their_places()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        TestWorld.EnterRun(1, 1);
        var ud = UserData.Instance;
        // The list is emptied so that only the two companions added here can take part.
        ud.friends.Clear();
        ud.friends.Add(new FriendInfo { code = GameData.Instance!.Friend[0].code, slotIdx = 1 });
        // Slot -1 means not placed, so of the two entries with the same code only the one in slot
        // 1 gets a unit.
        ud.friends.Add(new FriendInfo { code = GameData.Instance!.Friend[0].code, slotIdx = -1 });

        var bs = world.LoadBattle();

        var friend = Assert.Single(bs.friendUnits);
        Assert.Equal(bs.GetFreindPos(1), friend.Transform.Position);
        Assert.Same(bs.heroUnitParent, friend.Transform.Parent);
        Assert.NotSame(bs.heroUnit, friend);
    }
}
