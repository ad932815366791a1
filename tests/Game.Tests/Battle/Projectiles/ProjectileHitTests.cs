/*
 * Checks what a projectile does on contact: damage and hit counts on mobs, the hero's shield,
 * other projectiles, and the sub-skills it sets off by hit or by time. Contacts are made by
 * calling the trigger methods directly, so the results do not hang on flight or colliders; the
 * world is stepped where time matters. The usual hit is skill 10: (5 + 10) x 1 x 2 = 30, which
 * takes a mob from 100 HP to 70. Casts with the same id count as one cast for a mob's hit record,
 * so tests that want separate hits give different ids.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using CT = Spellstroke.Game.Data.Tables.SkillBowl.CollisionTarget;
using TT = Spellstroke.Game.Data.Tables.SkillBowl.TargetType;

namespace Spellstroke.Game.Tests.Battle.Projectiles;

public sealed class ProjectileHitTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.ProjectileField());

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The live projectiles are noted before the cast, so the new one is found even while others
    /// fly. Single throws if the cast makes none or more than one, which limits this helper to
    /// skills that fire one projectile.
    /// </summary>
    private Projectile Fire(Skill s, int id = 1, Vector3 from = default)
    {
        var before = world.LiveProjectiles();
        world.Cast(s, from, id);
        return world.LiveProjectiles().Except(before).Single();
    }

    /// <summary>
    /// Counts what is alive at the moment of the call: a sub-projectile that has already ended is
    /// not in the list.
    /// </summary>
    private List<Projectile> Spawned(int code) => world.LiveProjectiles().Where(p => p.skill?.skillInfoCode == code).ToList();

    [Fact]
    public void A_bowl_hit_count_of_two_passes_one_mob_and_ends_on_the_second()
    {
        var s = TestParts.MakeSkill(10);
        TestParts.BowlOf(s).hitCount = 2;
        var p = Fire(s);
        var a = world.TargetMob(0, 1);
        var b = world.TargetMob(0, 2);
        p.TriggeredByMob(a);
        // One of two hits is spent, so the missile lives on; the second mob takes the last one and
        // ends it.
        Assert.True(p.IsFlying);
        p.TriggeredByMob(b);
        Assert.False(p.IsFlying);
        Assert.Equal(70, a.props.Get("HP")); // (5 + 10) x 1 x 2
        Assert.Equal(70, b.props.Get("HP"));
    }

    [Fact]
    public void A_beam_hits_every_mob_it_touches_and_is_never_used_up()
    {
        var p = Fire(TestParts.MakeSkill(12));
        // ToList fixes the five mobs. The bare query would run again in Assert.All and spawn
        // fresh, unhurt mobs.
        var mobs = Enumerable.Range(0, 5).Select(i => world.TargetMob(0, i)).ToList();
        foreach (var m in mobs) p.TriggeredByMob(m);
        Assert.True(p.IsFlying);
        Assert.All(mobs, m => Assert.Equal(70, m.props.Get("HP")));
    }

    [Fact]
    public void One_cast_lands_once_per_window_on_a_mob()
    {
        var s = TestParts.MakeSkill(10);
        s.properties.Set("HitIgnoreTime", 0.5);
        // Enough hits are given that the projectile cannot end from being used up, so an ignored
        // hit must come from the window.
        s.properties.Set("HitCount", 5);
        var first = Fire(s, 3);
        var second = Fire(s, 3);
        var m = world.TargetMob(0, 1);
        first.TriggeredByMob(m);
        second.TriggeredByMob(m); // the same cast: the mob's record ignores it
        first.TriggeredByMob(m);  // and the projectile's own list
        Assert.Equal(70, m.props.Get("HP"));
        // The window belongs to the cast and not to the mob: id 4 lands at once, within the window
        // of id 3, and takes 70 down to 40.
        Fire(s, 4).TriggeredByMob(m); // another cast lands
        Assert.Equal(40, m.props.Get("HP"));
        // Forty frames are 0.625 s, longer than the 0.5 s window, so the list of units already hit
        // must have been emptied.
        world.Step(40); // past the projectile's own window
        Assert.Empty(first.hitUnits);
    }

    [Fact]
    public void A_target_only_missile_records_but_spares_a_grazed_mob()
    {
        var target = world.TargetMob(0, 3);
        var grazed = world.TargetMob(0, 1);
        var s = TestParts.MakeSkill(10);
        s.properties.Set("HitIgnoreTime", 0.5);
        var b = TestParts.BowlOf(s);
        (b.targetType, b.hitType) = (TT.NthCloestOne, SkillBowl.HitType.TargetOnly);
        // The index counts from 0 by distance, so 1 passes over the mob at (0, 1). Both mobs are
        // placed before the cast because the target is picked from them.
        b.ttVal1 = 1; // the second nearest: the mob at (0, 3)
        var p = Fire(s, 4);
        Assert.Same(target.Transform, p.Target);
        p.TriggeredByMob(grazed);
        Assert.Equal(100, grazed.props.Get("HP"));
        Assert.True(grazed.NeedIgnroeHitRecordAndCheck(4, 0.5f)); // the cast was recorded on it
        // The grazed mob cost the missile nothing, so its hit is still there for the real target.
        p.TriggeredByMob(target);
        Assert.Equal(70, target.props.Get("HP"));
    }

    [Fact]
    public void A_killing_effect_skips_the_rest_of_the_hit()
    {
        var m = world.TargetMob(0, 1, hp: 1);
        Fire(TestParts.MakeSkill(11)).TriggeredByMob(m); // damage, then a buff
        // The effects run in order, and 1 HP does not outlast the damage, so the buff that follows
        // must not be put on a dead mob.
        Assert.True(m.props.Get("HP") <= 0);
        Assert.Empty(m.BuffState);
    }

    [Theory]
    [InlineData(10, true)]  // a missile of one hit, on a mob that died
    [InlineData(12, true)]  // a beam
    [InlineData(10, false)] // on a mob killed this frame, before its life step
    [InlineData(12, false)]
    public void A_dying_mob_takes_no_more_hits_and_costs_the_projectile_none(int code, bool died)
    {
        var m = world.TargetMob(0, 1, hp: 1);
        // The killing shot has id 1 and the later one id 2, so the later hit cannot be refused by
        // the record of the same cast.
        Fire(TestParts.MakeSkill(10), 1).TriggeredByMob(m);
        if (died) m.die(); // as its life step does at no HP
        // Having no HP left is enough to count as dying, also in the rows where die has not run
        // yet.
        Assert.True(m.IsDying);
        double hp = m.props.Get("HP");
        int texts = world.Texts().Count;

        var p = Fire(TestParts.MakeSkill(code), 2);
        p.TriggeredByMob(m);
        // A missile with one hit would have ended on a normal contact; still flying, it has kept
        // that hit for another mob.
        Assert.True(p.IsFlying);
        Assert.Equal(hp, m.props.Get("HP"));
        Assert.Equal(texts, world.Texts().Count);
        Assert.DoesNotContain(m.GameObject, p.hitUnits);
    }

    [Fact]
    public void A_mob_that_cannot_die_is_still_hit_at_no_HP()
    {
        var m = world.TargetMob(0, 1, hp: 1);
        // With this property set, a mob at no HP does not count as dying, so the rule that shields
        // dying mobs leaves it open to hits and its HP goes on falling.
        m.props.Set("NotDie", 1);
        Fire(TestParts.MakeSkill(10), 1).TriggeredByMob(m);
        Assert.False(m.IsDying);
        double hp = m.props.Get("HP");
        Fire(TestParts.MakeSkill(10), 2).TriggeredByMob(m);
        Assert.True(m.props.Get("HP") < hp);
    }

    [Fact]
    public void Sub_skills_on_hit_share_their_parents_activation()
    {
        var s = TestParts.MakeSkill(16);
        // Three hits keep the parent alive through both contacts, and each contact spawns one
        // sub-projectile.
        TestParts.BowlOf(s).hitCount = 3;
        var p = Fire(s, 8);
        p.TriggeredByMob(world.TargetMob(0, 1));
        p.TriggeredByMob(world.TargetMob(0, 2));
        var subs = Spawned(30);
        Assert.Equal(2, subs.Count);
        // Both sub-projectiles carry the one id held by the parent, not a new one for each hit,
        // and the id is also part of the object's name.
        Assert.All(subs, c => Assert.Equal(p.subSkillActiveId, c.skillActiveId));
        Assert.All(subs, c => Assert.Equal("mi_30_" + p.subSkillActiveId, c.GameObject.Name));
    }

    /// <summary>
    /// A frame of 1/64 s adds up without rounding error, so 32 frames are exactly 0.5 s. There the
    /// Interval already fires, while the Delay waits for the next frame. After 97 frames (about
    /// 1.52 s) three intervals have passed; after 200 (3.125 s) six have, and the single Delay
    /// makes 7.
    /// </summary>
    [Theory]
    [InlineData(17, 33, 1)]  // the record's Delay 0.5: once, in the frame that passes 0.5 s
    [InlineData(17, 32, 0)]
    [InlineData(18, 32, 1)]  // the record's Interval 0.5: at 0.5, 1.0, 1.5 s
    [InlineData(18, 97, 3)]
    [InlineData(19, 97, 4)]  // entries: Delay 0.5 once and Interval 0.5 three times
    [InlineData(19, 200, 7)]
    public void Timed_sub_skills_spawn_on_their_clock(int code, int frames, int expected)
    {
        var p = Fire(TestParts.MakeSkill(code), 2);
        world.Step(frames);
        var subs = Spawned(30);
        Assert.Equal(expected, subs.Count);
        Assert.All(subs, c => Assert.Equal(p.subSkillActiveId, c.skillActiveId));
    }

    /// <summary>
    /// Two conditions must hold: the sides differ, and the codes are equal once their fractions are
    /// cut off. So 1.7 and 1.2 meet as 1 and 1, and 0.3 and 0.9 as 0 and 0, but -1 and 0 do not.
    /// </summary>
    [Theory]
    [InlineData(CT.Hero, 0.0, 0.0, true)]   // zeros meet too
    [InlineData(CT.Hero, 0.3, 0.9, true)]   // whole parts 0
    [InlineData(CT.Hero, 1.0, 1.0, true)]
    [InlineData(CT.Hero, 1.7, 1.2, true)]   // whole parts equal
    [InlineData(CT.All, 1.0, 1.0, true)]
    [InlineData(CT.Mob, 1.0, 1.0, false)]   // the same tag
    [InlineData(CT.Mob, 0.0, 0.0, false)]
    [InlineData(CT.Hero, 1.0, 2.0, false)]
    [InlineData(CT.Hero, -1.0, 0.0, false)] // a code of its own passes the uncoded
    public void Projectiles_meet_only_across_sides_with_the_same_collide_code(CT otherSide, double mine, double theirs, bool meet)
    {
        var a = TestParts.MakeSkill(10);
        a.properties.Set("CollideAmongSkillCode", mine);
        TestParts.BowlOf(a).EffectWhenCollideToSkill = "Prefebs/Fx/proj_collide";
        var b = TestParts.MakeSkill(30);
        b.properties.Set("CollideAmongSkillCode", theirs);
        TestParts.BowlOf(b).colTarget = otherSide;
        var pa = Fire(a, 1);
        var pb = Fire(b, 2);
        // The contact is reported from both sides before anything is checked, so the asserts show
        // the joint result and not which call ended which projectile.
        pa.CollisionProcess(pb.GameObject, false);
        pb.CollisionProcess(pa.GameObject, false);
        Assert.Equal(!meet, pa.IsFlying);
        Assert.Equal(!meet, pb.IsFlying);
        Assert.Equal(meet, world.Pool.pool.ContainsKey("Prefebs/Fx/proj_collide"));
    }

    [Fact]
    public void A_lasting_contact_between_projectiles_does_nothing()
    {
        var a = TestParts.MakeSkill(10);
        a.properties.Set("CollideAmongSkillCode", 1);
        var b = TestParts.MakeSkill(30);
        b.properties.Set("CollideAmongSkillCode", 1);
        TestParts.BowlOf(b).colTarget = CT.Hero;
        var pa = Fire(a, 1);
        var pb = Fire(b, 2);
        // Sides and codes are those of a pair that meets, so the true flag, for a contact that
        // lasts, is the one reason left for nothing to happen.
        pa.CollisionProcess(pb.GameObject, true);
        Assert.True(pa.IsFlying);
    }

    public static TheoryData<int, double, double, double> HeroSide => new()
    {
        // skill, mob "Atk", hero "HP" after, mob "HP" after (from 50 of 100)
        { 10, 10, 70, 50 },  // (5 + 10) x "Def" 1 x 2
        { 14, 20, 80, 60 },  // 20 taken, half of it heals the caster
        { 15, 10, 56, 50 },  // a cleanse is no buff or heal: it hits for the least, 1; the heal adds 7
    };

    [Theory]
    [MemberData(nameof(HeroSide))]
    public void A_mob_projectile_on_the_shield_follows_the_hero_side_rule(int code, double atk, double heroHp, double mobHp)
    {
        var mob = world.TargetMob(0, 3, hp: 100);
        mob.props.Set("HP", 50);
        mob.props.Set("Atk", atk);
        // The cleanse row starts at 50 so that its heal has room below MaxHP: 50 - 1 + 7 = 56. The
        // other rows start full.
        world.Hero.props.Set("HP", code == 15 ? 50 : 100);
        world.Hero.props.Set("MaxHP", 100);
        var s = TestParts.MakeSkill(code);
        TestParts.BowlOf(s).colTarget = CT.Hero;
        // The missile is summoned from the mob and with the mob's properties, so its Atk sets the
        // damage and the heal of skill 14 goes back to it: half of 20 lifts 50 to 60.
        Projectile.SummonMissile(mob.Transform, mob.props, mob.Transform.Position, Quaternion.Identity, s, 5, null, null);
        var p = world.OneProjectile();
        Assert.Equal("MobAttack", p.GameObject.Tag);
        p.TriggeredByShield(world.Hero);
        Assert.Equal(heroHp, world.Hero.props.Get("HP"), 3);
        Assert.Equal(mobHp, mob.props.Get("HP"), 3);
        Assert.False(p.IsFlying);
    }

    /// <summary>
    /// The kinds are read from the enum, so a newly added one is tested too, and is expected to hit
    /// as damage unless the test below excepts it.
    /// </summary>
    public static TheoryData<SkillHitEffect.EffectType, bool> KindsOnTheHero()
    {
        var data = new TheoryData<SkillHitEffect.EffectType, bool>();
        foreach (var kind in Enum.GetValues<SkillHitEffect.EffectType>())
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsOnTheHero))]
    public void On_the_hero_every_kind_but_buff_and_heal_hits_by_the_hero_side_rule(SkillHitEffect.EffectType kind, bool onShield)
    {
        // skill 10's one effect: "mul" 2 and "ExtraAtk" 5; as a hit (5 + 10) x "Def" 1 x 2 = 30
        GameData.Instance!.SkillHitEffect.First(h => h.code == 1).effectType = kind;
        var mob = world.TargetMob(0, 3);
        mob.props.Set("Atk", 10);
        world.Hero.props.Set("HP", 100);
        world.Hero.props.Set("MaxHP", 100);
        var s = TestParts.MakeSkill(10);
        // The kind was changed in the shared table before the skill was made; this makes sure that
        // the skill really carries it, or the rows would all test the same effect.
        Assert.Equal(kind, s.HitFx.Single().effectType);
        using var sink = new MemoryLogSink();
        if (onShield)
        {
            TestParts.BowlOf(s).colTarget = CT.Hero;
            Projectile.SummonMissile(mob.Transform, mob.props, mob.Transform.Position, Quaternion.Identity, s, 5, null, null);
            var p = world.OneProjectile();
            p.TriggeredByShield(world.Hero);
            Assert.False(p.IsFlying); // the shield hit ran to its end
        }
        else Projectile.DirectAttackToHero(s, world.Hero, mob);

        // A buff or heal leaves the hero at 100, which is also MaxHP, so a heal shows no change
        // here; the other kinds take 30.
        bool hits = kind is not (SkillHitEffect.EffectType.Buff or SkillHitEffect.EffectType.Heal);
        Assert.Equal(hits ? 70 : 100, world.Hero.props.Get("HP"), 3);
        // The log line belongs to the direct attack, so a hit on the shield must not write it.
        Assert.Equal(hits && !onShield, sink.Infos.Contains("Direct Dam 30"));
        if (kind == SkillHitEffect.EffectType.Buff) Assert.True(world.Hero.BuffState.ContainsKey(1));
    }

    [Fact]
    public void A_direct_cast_on_the_hero_uses_the_attackers_bag()
    {
        var mob = world.TargetMob(0, 3);
        mob.props.Set("Atk", 10);
        world.Hero.props.Set("HP", 100);
        world.Hero.props.Set("MaxHP", 100);
        using var sink = new MemoryLogSink();
        Projectile.DirectAttackToHero(TestParts.MakeSkill(10), world.Hero, mob);
        // The 70 depends on the mob's Atk of 10: the extra 5 alone would do 5 x 1 x 2 = 10 and
        // leave 90.
        Assert.Equal(70, world.Hero.props.Get("HP"), 3);
        Assert.Contains("Direct Dam 30", sink.Infos);
    }

    [Fact]
    public void A_full_record_table_gives_way_at_the_record_nearest_its_end()
    {
        var p = Fire(TestParts.MakeSkill(10));
        // The check also writes: an unknown id gives false and is recorded with its time. The loop
        // thus fills the table with times 1, 2, 3 and so on, id 0 having the lowest.
        for (int i = 0; i < Projectile.HitRecordCapacity; i++) Assert.False(p.NeedIgnroeHitRecordAndCheck(i, 1f + i));
        Assert.True(p.NeedIgnroeHitRecordAndCheck(7, 1f));
        Assert.False(p.NeedIgnroeHitRecordAndCheck(1000, 5f));
        // This check records id 0 again and pushes out another record, so the count below is still
        // the capacity.
        Assert.False(p.NeedIgnroeHitRecordAndCheck(0, 1f)); // its record (the lowest time) went to the new cast
        Assert.Equal(Projectile.HitRecordCapacity, p.hitRecordCnt);
    }
}
