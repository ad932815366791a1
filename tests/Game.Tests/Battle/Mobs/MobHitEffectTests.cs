/*
 * Checks what a hit effect does to a mob: first the rolls that can drop it, then the outcome of
 * each effect kind. A test builds a mob field, takes a still mob from Dummy, and usually compiles
 * an effect with TestParts.Fx and applies it through TestParts.Hit, or through ApplyHitFx where
 * the hit point matters. Results are read from the mob's property bag and from the texts and
 * pooled objects now showing. GameRandom, BattleReach.SummonMissile and the skill id counter are
 * static, so a test that depends on one sets it before the hit.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Data.Tables.SkillHitEffect;

namespace Spellstroke.Game.Tests.Battle.Mobs;

public class MobHitEffectTests
{
    /// <summary>
    /// The effect's code 1234 picks the key "IgnoreHitFxRate1234" in the target's bag. A roll below
    /// the rate drops the hit: 0.2 against 0.3 is ignored, 0.3 against 0.3 lands, and a rate of 0
    /// drops nothing even at a roll of 0.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0.2, false)]
    [InlineData(0.3, 0.3, true)]
    [InlineData(0, 0, true)]
    public void A_hit_is_ignored_by_the_mobs_rate_for_its_code(double rate, double roll, bool lands)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        mob.props.Set("IgnoreHitFxRate1234", rate);
        // Installed after the summon, so the first scripted value goes to the ignore roll. A
        // landed hit costs Atk 10 × mul 1, taking HP from 10000 to 9990.
        GameRandom.Use(new ScriptedRandom(roll, 1, 1));
        TestParts.Hit(mob, TestParts.Fx(1234, EffectType.Atk, "mul = 1"), TestParts.Caster(atk: 10));
        Assert.Equal(lands ? 9990 : 10000, mob.props.Get("HP"));
    }

    /// <summary>
    /// FailRate is a formula that reads "fr" from the skill's parameter set for this effect. With a
    /// rate of 0.5, a roll of 0.4 fails the hit and 0.6 lets it land.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.4, false)]
    [InlineData(0.5, 0.6, true)]
    public void A_hit_fails_by_its_FailRate(double failRate, double roll, bool lands)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        // The fail roll is the second one drawn, so the leading 1 must first carry the hit past
        // the ignore roll.
        GameRandom.Use(new ScriptedRandom(1, roll, 1));
        var h = TestParts.Fx(5, EffectType.Atk, "mul = 1", "FailRate = fr");
        TestParts.Hit(mob, h, TestParts.Caster(atk: 10), TestParts.SkillWith([("fr", failRate)]));
        Assert.Equal(lands ? 9990 : 10000, mob.props.Get("HP"));
    }

    [Fact]
    public void The_hit_effect_object_shows_at_the_hit_point_for_a_second()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        var h = TestParts.Fx(5, EffectType.Atk, "mul = 1");
        h.hitPrefeb = "Prefebs/Fx/hit_fire";
        mob.ApplyHitFx(h, Vector3.Zero, TestParts.Caster(), TestParts.SkillWith(), 0, null, new Vector3(1, 2, 0));
        var fx = Assert.Single(k.Active("Prefebs/Fx/hit_fire"));
        Assert.Equal(new Vector3(1, 2, 0), fx.Transform.Position);
        k.RunSeconds(1.05f);
        Assert.Empty(k.Active("Prefebs/Fx/hit_fire"));
    }

    /// <summary>
    /// One heal gives 200 × 0.25 = 50 HP and 5 MP, each with its own text on a different template.
    /// </summary>
    [Fact]
    public void Heal_uses_the_targets_own_maximum_and_never_passes_it()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 200);
        mob.props.Set("HP", 100);
        mob.props.Set("MaxMP", 10);
        mob.props.Set("MP", 2);
        var heal = TestParts.Fx(20, EffectType.Heal, "HP = MaxHP * 0.25", "MP = 5");

        TestParts.Hit(mob, heal, TestParts.Caster());
        Assert.Equal(150, mob.props.Get("HP"));
        Assert.Equal(7, mob.props.Get("MP"));
        Assert.Contains("50", k.Texts());
        Assert.Contains("5", k.Texts(TemplatePaths.InGameText));

        // The second heal reaches exactly 200 HP, and the third would make 250 without the cap. MP
        // would go 7, 12, 17 but stops at MaxMP 10.
        TestParts.Hit(mob, heal, TestParts.Caster());
        TestParts.Hit(mob, heal, TestParts.Caster());
        Assert.Equal(200, mob.props.Get("HP"));
        Assert.Equal(10, mob.props.Get("MP"));
    }

    /// <summary>
    /// No frame runs after HP is set, so the mob has not died yet: the zero HP alone must block the
    /// heal and its text.
    /// </summary>
    [Fact]
    public void Heal_does_nothing_for_a_mob_at_zero()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 200);
        mob.props.Set("HP", 0);
        mob.Heal(50);
        Assert.Equal(0, mob.props.Get("HP"));
        Assert.Empty(k.Texts());
    }

    /// <summary>
    /// Atk adds (5 + 3 = 8), while Def goes from 1 to 0.5, where a sum would give 1.5. The HP loss
    /// of 7.4 is stored in full but shown as "7".
    /// </summary>
    [Fact]
    public void ChangeValue_moves_keys_by_their_fold_and_shows_HP_changes()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 200);
        mob.props.Set("HP", 100);
        var cv = TestParts.Fx(21, EffectType.ChangeValue, "Atk = 3", "Def = 0.5", "HP = -7.4");

        TestParts.Hit(mob, cv, TestParts.Caster());
        Assert.Equal(8, mob.props.Get("Atk"));
        Assert.Equal(0.5, mob.props.Get("Def"), 6);
        Assert.Equal(92.6, mob.props.Get("HP"), 6);
        Assert.Equal(["7"], k.Texts(TemplatePaths.InGameText));

        TestParts.Hit(mob, TestParts.Fx(22, EffectType.ChangeValue, "HP = 500"), TestParts.Caster());
        // not clamped to MaxHP
        Assert.Equal(592.6, mob.props.Get("HP"), 6);
        Assert.Contains("500", k.Texts());
    }

    [Fact]
    public void SetValue_stores_each_formula()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        TestParts.Hit(mob, TestParts.Fx(23, EffectType.SetValue, "MoveSpeed = s", "Rage = 4"), TestParts.Caster(), TestParts.SkillWith([("s", 0.25)]));
        Assert.Equal(0.25, mob.props.Get("MoveSpeed"));
        Assert.Equal(4, mob.props.Get("Rage"));
    }

    /// <summary>
    /// The effect only empties HP and shows the text; the mob's own frame update notices the zero
    /// and starts the death.
    /// </summary>
    [Fact]
    public void Death_shows_99999_and_the_mob_dies_on_its_next_frame()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        TestParts.Hit(mob, TestParts.Fx(24, EffectType.Death), TestParts.Caster());
        Assert.Equal(0, mob.props.Get("HP"));
        var text = Assert.Single(k.TextLabels());
        Assert.Equal("99999", text.Text);
        Assert.Equal(k.Store.deathFont.color, text.Color);
        Assert.False(mob.NowDie);
        k.Step();
        Assert.True(mob.NowDie);
    }

    /// <summary>
    /// The cast must come from the battle's hero, although the hit itself carries a separate caster
    /// bag.
    /// </summary>
    [Fact]
    public void A_Skill_effect_casts_its_basic_skill_from_the_hero_at_the_hit_point()
    {
        var k = TestWorld.Create(o => o.MobField());
        var hero = k.AddHero();
        var casts = new List<MissileRequest>();
        BattleReach.SummonMissile = casts.Add;
        int basic = k.Data.BasicSkillInfo.First().code;
        var mob = k.Dummy();
        var h = TestParts.Fx(25, EffectType.Skill, $"SkillCode = {basic}");
        // Restarting the id counter makes the next cast number 1, which the SkillActiveId check
        // relies on.
        Skill.ResetSkillId();

        mob.ApplyHitFx(h, Vector3.Zero, TestParts.Caster(), TestParts.SkillWith(), 0, null, new Vector3(1, 2, 0));

        var cast = Assert.Single(casts);
        Assert.Same(hero, cast.Caster);
        Assert.Same(h.skill, cast.Skill);
        Assert.Equal(basic, cast.Skill.skillInfoCode);
        Assert.Equal(1, cast.SkillActiveId);
        Assert.Equal(new Vector3(1, 2, 0), cast.HostPos);
        Assert.Null(cast.Path);
    }

    /// <summary>
    /// The share is of the caster's MaxHP, not of the damage: the hero gains 0.1 × 200 = 20 and the
    /// healer 0.1 × 1000 = 100. Only a bag is passed to the hit, so the unit to heal has to be
    /// found from it.
    /// </summary>
    [Fact]
    public void Life_steal_heals_the_caster_by_a_share_of_its_own_maximum()
    {
        var k = TestWorld.Create(o => o.MobField());
        var hero = k.AddHero();
        hero.props.Set("MaxHP", 200);
        hero.props.Set("HP", 50);
        var healer = k.Dummy(hp: 1000, x: -2);
        healer.props.Set("HP", 500);
        var mob = k.Dummy(x: 2);
        var h = TestParts.Fx(26, EffectType.Atk, "mul = 1", "BloodSuckingRate = 0.1");

        TestParts.Hit(mob, h, hero.props);
        TestParts.Hit(mob, h, healer.props);

        Assert.Equal(70, hero.props.Get("HP"));
        Assert.Equal(600, healer.props.Get("HP"));
    }

    /// <summary>
    /// An effect type with no known handling must leave HP alone and log no error.
    /// </summary>
    [Fact]
    public void An_unknown_kind_does_nothing_after_the_rolls()
    {
        using var sink = new MemoryLogSink();
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        TestParts.Hit(mob, TestParts.Fx(27, (EffectType)42, "HP = 1"), TestParts.Caster());
        Assert.Equal(10000, mob.props.Get("HP"));
        Assert.Empty(sink.Errors);
    }
}
