/*
 * Checks the summon plan that a floor builds from its spawn rows, the pools warmed beside it, and
 * the mobs and skill lists that SummonMob and GetSkillList hand out. The plan tests edit GameData
 * first, then enter a run and load the battle, since the plan is made during the load. Tests of
 * direct summons start from a ready floor, or from a loaded battle, and call SummonMob themselves.
 * Log lines caught by a MemoryLogSink show the outcomes that leave no other trace.
 */
using System.Globalization;
using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Driver;

public class SummonPlanTests
{
    [Fact]
    public void First_floor_plan_in_delay_order_with_its_mobs_waiting_far_away()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        // Rows can enter the plan by chance, through summonProb. Making them certain is what lets
        // the tests below compare exact lists and counts.
        TestWorld.AllSummonsCertain();
        TestWorld.EnterRun(1, 1);

        var bs = world.LoadBattle();

        Assert.Equal(new[] { 1f, 2.5f, 4f, 6f }, bs.summonPlan.Select(e => e.delay));
        Assert.Equal(new[] { new Vector2(-2, 4.7f), new Vector2(2, 4.7f), new Vector2(0, 5.2f), new Vector2(-2, 4.7f) },
            bs.summonPlan.Select(e => Round(e.pos)));
        Assert.All(bs.summonPlan, e =>
        {
            Assert.Equal(101, e.mobInfo?.code);
            Assert.Equal("Prefebs/Fx/summon_circle", e.summonFx);
            Assert.NotNull(e.mob);
            // A planned mob exists from the load on, with its object active and its component off,
            // parked at (10000, 10000) until its delay is over. Code that walks bs.mobs therefore
            // meets mobs that are not on the field yet.
            Assert.False(e.mob!.Enabled);
            Assert.True(e.mob.GameObject.ActiveSelf);
            Assert.Equal(new Vector2(10000, 10000), e.mob.Transform.Position2);
        });
        // Planned mobs are listed in bs.mobs at once and in plan order; the next check makes sure
        // that no pooled object was handed to two entries.
        Assert.Equal(bs.summonPlan.Select(e => e.mob), bs.mobs);
        Assert.Equal(bs.mobs.Count, bs.mobs.Distinct().Count());
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0f, 3)]
    public void Uncertain_summons_are_drawn(float prob, int entries)
    {
        var world = TestWorld.Create(o => o.BattleScene());
        // Only the fourth row's chance is changed. The other three rows enter in both cases, so a
        // chance of 1 gives 4 entries and 0 gives 3.
        GameData.Instance!.SpawnPattern[3].summonProb = prob;
        TestWorld.EnterRun(1, 1);

        var bs = world.LoadBattle();

        Assert.Equal(entries, bs.summonPlan.Count);
    }

    [Fact]
    public void Two_spawn_rows_merge_by_delay()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        TestWorld.AllSummonsCertain();
        TestWorld.EnterRun(1, 2);

        var bs = world.LoadBattle();

        // One spawn row brings mob 101 at 1, 2.5, 4 and 6 s, the other brings 102 at 2, 5 and 7 s.
        // The merged plan interleaves them by delay and not row after row.
        Assert.Equal(new[] { 1f, 2f, 2.5f, 4f, 5f, 6f, 7f }, bs.summonPlan.Select(e => e.delay));
        Assert.Equal(new[] { 101, 102, 101, 101, 102, 101, 102 }, bs.summonPlan.Select(e => e.mobInfo!.code));
    }

    [Fact]
    public void Equal_delays_keep_table_order()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        TestWorld.AllSummonsCertain();
        // With one delay for all, the sort has nothing to order by and must leave the entries as
        // the tables give them: four of 101, then three of 102. A sort that is not stable could
        // mix them.
        foreach (var p in GameData.Instance!.SpawnPattern) p.summonDelay = 3;
        TestWorld.EnterRun(1, 2);

        var bs = world.LoadBattle();

        Assert.Equal(new[] { 101, 101, 101, 101, 102, 102, 102 }, bs.summonPlan.Select(e => e.mobInfo!.code));
        Assert.Equal(new[] { -2f, 2f, 0f, -2f, 0f, -2f, 2f }, bs.summonPlan.Select(e => e.pos.X));
    }

    [Fact]
    public void Missing_tile_place_is_logged()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        TestWorld.AllSummonsCertain();
        // An unknown tile code costs the entry its place but not its mob: the code is logged and
        // the plan still has 4 entries.
        GameData.Instance!.SpawnPattern[0].tileCode = 999;
        TestWorld.EnterRun(1, 1);
        using var sink = new MemoryLogSink();

        var bs = world.LoadBattle();

        Assert.Contains(" TO NULL 999", sink.Infos);
        Assert.Equal(4, bs.summonPlan.Count);
    }

    [Fact]
    public void Scene_start_warms_the_pools()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        TestWorld.AllSummonsCertain();
        TestWorld.EnterRun(1, 1);

        var bs = world.LoadBattle();
        var pool = bs.pool!;

        // PoolCount gives the objects the pool holds and, second, how many of them are active.
        // Warmed objects lie switched off, hence 80 and 0 for the missiles.
        Assert.Equal((80, 0), TestWorld.PoolCount(pool, "Prefebs/Missile"));
        Assert.Equal((20, 0), TestWorld.PoolCount(pool, "Prefebs/InGameText"));
        Assert.Equal((100, 0), TestWorld.PoolCount(pool, "Prefebs/Fx/die_puff"));
        // four plan mobs waiting, plus the warm-up mob put back
        Assert.Equal((5, 4), TestWorld.PoolCount(pool, "Prefebs/MobUnit"));
        Assert.Equal((1, 1), TestWorld.PoolCount(pool, "Prefebs/BG/forest"));
        Assert.Equal((1, 0), TestWorld.PoolCount(pool, "Prefebs/HeroUnit"));
        // The first floor's load leaves the summon circles unmade; they are warmed when the next
        // floor is reset.
        Assert.Equal((0, 0), TestWorld.PoolCount(pool, "Prefebs/Fx/summon_circle"));
    }

    [Fact]
    public void Next_floor_warms_only_the_summon_effects()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        TestWorld.AllSummonsCertain();
        TestWorld.EnterRun(1, 1);
        var bs = world.LoadBattle();
        var pool = bs.pool!;

        PlayData.Instance.StageLevel = 2;
        bs.ResetForNextStage();

        // The second floor's plan has seven mobs and seven circles are made for them, while the
        // missile and puff pools keep the sizes they got at scene start.
        Assert.Equal((7, 0), TestWorld.PoolCount(pool, "Prefebs/Fx/summon_circle"));
        Assert.Equal((80, 0), TestWorld.PoolCount(pool, "Prefebs/Missile"));
        Assert.Equal((100, 0), TestWorld.PoolCount(pool, "Prefebs/Fx/die_puff"));
        // Only the active count is compared, so the test does not depend on how many mob objects
        // were made in total.
        Assert.Equal(7, TestWorld.PoolCount(pool, "Prefebs/MobUnit").active);
        Assert.Equal(7, bs.mobs.Count);
    }

    // The next floor's reset puts a plan mob not yet placed (its component off) back in the pool; whatever
    // summons that object next gets a mob that acts.
    [Fact]
    public void A_mob_object_left_waiting_by_a_plan_acts_when_summoned_again()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        TestWorld.EnterRun(1, 1);
        var bs = world.LoadBattle();
        // Switching the object off puts it back in the pool with its component still disabled,
        // which is the state the next summon has to undo. Plan and mob list are emptied too, so
        // that nothing else refers to the waiting mobs.
        foreach (var e in bs.summonPlan) e.mob!.GameObject.SetActive(false);
        bs.summonPlan.Clear();
        bs.mobs.Clear();

        var mob = bs.SummonMob(new Vector2(0, 3), 101)!;

        Assert.True(mob.Enabled);
        Assert.Contains(mob, bs.mobs);
    }

    [Fact]
    public void Boss_warm_up_leaves_the_boss_bar_to_the_plan()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        TestWorld.AllSummonsCertain();
        TestWorld.EnterRun(1, 5);
        using var sink = new MemoryLogSink();

        var bs = world.LoadBattle();

        Assert.Single(bs.summonPlan, e => e.mobInfo!.isBoss);
        // The bar writes one line for each Init. A warm-up mob that reached the bar as well would
        // add a second line and fail this check.
        Assert.Single(sink.Infos, l => l.StartsWith("UI_BossSystem.Init", StringComparison.Ordinal));
    }

    [Fact]
    public void Mobs_at_the_cap_are_refused_not_doubled()
    {
        var world = TestWorld.Create(o => o.BattleScene().Floor());
        var bs = world.Battle;
        // The cap leaves room for two more mobs, so of the five calls below two return a mob and
        // three return null. Callers have to expect that null.
        bs.MaxMobCount = bs.mobs.Count + 2;
        using var sink = new MemoryLogSink();

        var summoned = Enumerable.Range(0, 5).Select(_ => bs.SummonMob(Vector2.Zero, 101)).ToList();

        Assert.Equal(3, summoned.Count(m => m == null));
        Assert.Equal(bs.mobs.Count, bs.mobs.Distinct().Count());
        Assert.Contains(sink.Infos, l => l.StartsWith("SummonMob:", StringComparison.Ordinal));
    }

    [Fact]
    public void Summoned_mobs_are_named_in_order_and_carry_the_heros_bonuses()
    {
        var world = TestWorld.Create(o => o.BattleScene().Floor());
        var bs = world.Battle;
        bs.heroUnit!.props.Set("HeartGainRate", 0.25);

        var a = bs.SummonMob(new Vector2(1, 2), 102)!;
        var b = bs.SummonMob(new Vector2(-1, 3), 102)!;

        // Names are m_ and a running number, so cutting two characters leaves the number. Its
        // value depends on earlier summons, which is why the two are compared with each other and
        // not with a constant.
        int na = int.Parse(a.GameObject.Name[2..], CultureInfo.InvariantCulture), nb = int.Parse(b.GameObject.Name[2..], CultureInfo.InvariantCulture);
        Assert.Equal(na + 1, nb);
        Assert.StartsWith("m_", a.GameObject.Name);
        Assert.Equal(0.25, a.props.Get("HeartGainRate"));
        Assert.Equal(new Vector2(1, 2), a.Transform.Position2);
        // The depth goes with the height: y 2 gives z 0.02.
        Assert.Equal(0.02f, a.Transform.Position.Z, 5);
        Assert.Same(bs.mobs[^1], b);
    }

    [Fact]
    public void A_pooled_mob_is_named_by_its_latest_summon_however_late_the_name_is_read()
    {
        var world = TestWorld.Create(o => o.BattleScene().Floor());
        var bs = world.Battle;
        var a = bs.SummonMob(new Vector2(1, 2), 102)!;
        int n = int.Parse(a.GameObject.Name[2..], CultureInfo.InvariantCulture);

        // back to the pool and out again twice, its name not read in between
        a.GameObject.SetActive(false);
        var b = bs.SummonMob(new Vector2(1, 2), 102)!;
        b.GameObject.SetActive(false);
        var c = bs.SummonMob(new Vector2(1, 2), 102)!;
        Assert.Same(a, b);
        Assert.Same(a, c);
        // The number rises with each summon, whether or not the name is read: a got n, b got n + 1
        // and c got n + 2, all on the same object.
        Assert.Equal("m_" + (n + 2).ToString(CultureInfo.InvariantCulture), c.GameObject.Name);

        // a name given by hand stands until the next summon
        c.GameObject.Name = "picked";
        Assert.Equal("picked", c.GameObject.Name);
        c.GameObject.SetActive(false);
        var d = bs.SummonMob(new Vector2(1, 2), 102)!;
        // The hand-given name used up no number, so the fourth summon gets n + 3.
        Assert.Equal("m_" + (n + 3).ToString(CultureInfo.InvariantCulture), d.GameObject.Name);
    }

    [Fact]
    public void Skill_lists_have_five_slots_then_the_death_skill_and_are_shared()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        var data = GameData.Instance!;
        // Row 101 is cut down to a single skill, which makes slots two to five empty. Empty slots
        // stay in the list as null, so a skill's index keeps matching its column.
        var plainRow = data.MobInfo.First(m => m.code == 101);
        plainRow.skill1 = 1001;
        plainRow.skill2 = plainRow.skill3 = plainRow.skill4 = plainRow.skill5 = 0;
        TestWorld.EnterRun(1, 1);
        var bs = world.LoadBattle();

        var plain = bs.SummonMob(Vector2.Zero, 101)!;
        Assert.False(plain.props.Has("DieSkillCode"));
        var plainList = bs.GetSkillList(plain);
        Assert.Equal(5, plainList.Count);
        Assert.Equal(1001, plainList[0]!.skillInfoCode);
        Assert.All(plainList.Skip(1), Assert.Null);

        // a mob kind of the shipped document with a death skill
        MobUnit? dying = null;
        // Kinds are summoned in table order until one carries DieSkillCode, so the test names no
        // mob code that a change of the tables could make wrong.
        foreach (var row in data.MobInfo.Where(m => m.code != 101))
        {
            var m = bs.SummonMob(Vector2.Zero, row.code)!;
            if (m.props.Has("DieSkillCode")) { dying = m; break; }
        }
        Assert.NotNull(dying);
        var info = dying!.mobInfo!;
        var list = bs.GetSkillList(dying);
        Assert.Equal(6, list.Count);
        // A skill code of 0 in the row is turned into null before the comparison, because the list
        // holds null for an empty slot.
        Assert.Equal(info.Skills.Select(c => c == 0 ? (int?)null : c), list.Take(5).Select(s => s?.skillInfoCode));
        // Slots count from 0 but the props from 1: list[0] takes its level from sk1.lv1. Empty
        // slots have no level to compare.
        for (int i = 0; i < 5; i++)
            if (list[i] is { } sk) Assert.Equal((int)dying.props.Get($"sk{i + 1}.lv1"), sk.lv1);
        var die = Assert.IsType<BasicSkill>(list[5]);
        Assert.Equal(((int)dying.props.Get("DieSkillCode"), 1, 1, 1), (die.skillInfoCode, die.lv1, die.lv2, die.lv3));

        // A second mob of the same kind gets the very same list object, so changing the list
        // through one mob would change it for the other.
        var again = bs.SummonMob(Vector2.Zero, info.code)!;
        Assert.Same(list, bs.GetSkillList(again));
    }

    /// <summary>
    /// Rounding to three decimals lets positions worked out in floats equal the literals of the
    /// tests, such as 4.7.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
