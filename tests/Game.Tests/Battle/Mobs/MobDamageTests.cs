/*
 * Checks how a hit's damage is worked out on a mob: the attack formula, critical levels, rounding,
 * Def, and the NoDamage and NotDie properties. The tests land effects on a dummy in a new world
 * and read the lost HP and the floating text, while the critical level rule is also called
 * directly with many random values. Where one exact result matters, GameRandom is given a script
 * before the hit, because the hit takes its draws from it in a fixed order.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Data.Tables.SkillHitEffect;

namespace Spellstroke.Game.Tests.Battle.Mobs;

/// <summary>
/// A dummy created without an hp argument has 10000 HP, which the expected values here subtract
/// from.
/// </summary>
public class MobDamageTests
{
    /// <summary>
    /// (caster "Atk", the effect's "ExtraAtk" and "mul", the mob's "Def", caster "Critical", mob
    /// "CriticalResistance", caster "CriticalDamage", the critical roll) → critical level, HP lost.
    /// </summary>
    public static TheoryData<double, double, double, double, double, double, double, double, int, double> Hits => new()
    {
        // ordinary hits: (ExtraAtk + Atk) × Def × mul
        { 10, 0, 1, 1, 0, 0, 1.5, 0, 0, 10 },
        { 10, 2, 1.5, 1, 0, 0, 1.5, 0, 0, 18 },
        { 10, 0, 1, 0.5, 0, 0, 1.5, 0, 0, 5 },
        // at least 1, then the nearest whole number with halves to the even neighbour
        { 0.2, 0, 1, 1, 0, 0, 1.5, 0, 0, 1 },
        { 0, 0, 1, 1, 0, 0, 1.5, 0, 0, 1 },
        { 2.5, 0, 1, 1, 0, 0, 1.5, 0, 0, 2 },
        { 3.5, 0, 1, 1, 0, 0, 1.5, 0, 0, 4 },
        { 2.4, 0, 1, 1, 0, 0, 1.5, 0, 0, 2 },
        { 2.6, 0, 1, 1, 0, 0, 1.5, 0, 0, 3 },
        // critical levels: ⌊c⌋, plus 1 when the roll is below c's fraction, within 0..5; × CriticalDamage × 2^(L − 1)
        { 10, 0, 1, 1, 1, 0, 1.5, 0, 1, 15 },
        { 10, 0, 1, 1, 1.25, 0, 1.5, 0.2, 2, 30 },
        { 10, 0, 1, 1, 1.25, 0, 1.5, 0.3, 1, 15 },
        { 10, 0, 1, 1, 0.4, 0, 1.5, 0.39, 1, 15 },
        { 10, 0, 1, 1, 0.4, 0, 1.5, 0.5, 0, 10 },
        { 10, 0, 1, 1, 2, 0.5, 1.5, 0.4, 2, 30 },
        { 10, 0, 1, 1, 2, 0.5, 1.5, 0.6, 1, 15 },
        { 10, 0, 1, 1, 0.5, 1, 1.5, 0, 0, 10 },
        { 10, 0, 1, 1, 4, 0, 1.5, 0, 4, 120 },
        { 10, 0, 1, 1, 7, 0, 1.5, 0, 5, 240 },
        { 10, 0, 1, 1, 4.5, 0, 1.5, 0.1, 5, 240 },
        // a critical damage that lands on a half rounds to even as well
        { 1, 0, 1, 1, 1, 0, 2.5, 0, 1, 2 },
        { 1, 0, 1, 1, 1, 0, 3.5, 0, 1, 4 },
    };

    /// <summary>
    /// The mob's resistance is taken off the caster's Critical before the level is found: 2 - 0.5 =
    /// 1.5, so a roll of 0.4 gives level 2 and 10 × 1.5 × 2 = 30, while 0.6 gives level 1 and 15. A
    /// Critical of 7 is capped at level 5: 10 × 1.5 × 16 = 240.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hits))]
    public void The_damage_rule_takes_critical_levels_and_rounds_halves_to_even(
        double atk, double extraAtk, double mul, double def, double critical, double resistance, double critDamage, double roll,
        int level, double lost)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        mob.props.Set("Def", def);
        mob.props.Set("CriticalResistance", resistance);
        var h = TestParts.Fx(1, EffectType.Atk, "ExtraAtk = ea", "mul = m");
        var skill = TestParts.SkillWith([("ea", extraAtk), ("m", mul)]);
        // the draws of one hit: ignore roll, failure roll, critical roll
        GameRandom.Use(new ScriptedRandom(1, 1, roll));

        TestParts.Hit(mob, h, TestParts.Caster(atk, critical, critDamage), skill);

        Assert.Equal(10000 - lost, mob.props.Get("HP"));
        var text = Assert.Single(k.TextLabels());
        Assert.Equal(lost.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Text);
        // The level itself is not exposed by the hit, so it is recognised by the text's colour.
        // Critical styles start at index 0 for level 1, hence level - 1.
        var style = level == 0 ? k.Store.damageFont : k.Store.criFontInfo[level - 1];
        Assert.Equal(style.color, text.Color);
    }

    /// <summary>
    /// The fraction of c is the chance of the next level: 1.25 gives level 2 in a quarter of the
    /// rolls and level 1 in the rest. Values outside the range collapse onto its ends, so -0.6
    /// gives only level 0 and 7 only level 5.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1, 0.75)]
    [InlineData(1.25f, 2, 0.25)]
    [InlineData(0.4f, 0, 0.6)]
    [InlineData(0.4f, 1, 0.4)]
    [InlineData(-0.6f, 0, 1.0)]
    [InlineData(7.0f, 5, 1.0)]
    public void Critical_levels_come_in_the_share_of_the_fraction(float c, int level, double share)
    {
        // The fixed seed makes the sample repeatable. With 4000 rolls the standard deviation of a
        // share is below 0.008, so the tolerance of 0.03 is wide enough for chance but not for a
        // wrong rule.
        GameRandom.Seed(7);
        const int n = 4000;
        int hits = 0;
        for (int i = 0; i < n; i++)
            if (MobUnit.CriticalLevel(c, GameRandom.Value) == level) hits++;
        Assert.InRange(hits / (double)n, share - 0.03, share + 0.03);
    }

    /// <summary>
    /// Def is the factor that damage is multiplied by, so it starts at 1 and armour lowers it: (1 -
    /// 0.5) × (1 - 0.2) = 0.4. A hit of 20 then costs 8. Adding the two shares would leave 0.3 and
    /// cost 6.
    /// </summary>
    [Fact]
    public void Def_contributions_fold_as_a_product_of_one_minus_each()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        Assert.Equal(1, mob.props.Get("Def"));
        var armour = TestParts.Fx(50, EffectType.Buff, "Duration = 5", "Def = 0.5");
        var more = TestParts.Fx(51, EffectType.Buff, "Duration = 5", "Def = 0.2");
        TestParts.Hit(mob, armour, TestParts.Caster());
        TestParts.Hit(mob, more, TestParts.Caster());
        Assert.Equal(0.4, mob.props.Get("Def"), 6);

        GameRandom.Use(new ScriptedRandom(1, 1, 1));
        TestParts.Hit(mob, TestParts.Fx(1, EffectType.Atk, "mul = 1"), TestParts.Caster(atk: 20));
        Assert.Equal(10000 - 8, mob.props.Get("HP"));
    }

    [Fact]
    public void NoDamage_turns_hits_and_ticks_into_Miss()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 50);
        TestParts.Hit(mob, TestParts.Fx(60, EffectType.Buff, "Duration = 5", "NoDamage = 1"), TestParts.Caster());
        TestParts.Hit(mob, TestParts.Fx(61, EffectType.Buff, "Duration = 5", "TickSec = 0.25", "FixDam = 3"), TestParts.Caster());

        TestParts.Hit(mob, TestParts.Fx(1, EffectType.Atk, "mul = 1"), TestParts.Caster(atk: 30));
        // Half a second at TickSec = 0.25 brings two ticks, which with the hit above make the
        // three texts.
        k.RunSeconds(0.5f);

        Assert.Equal(50, mob.props.Get("HP"));
        var texts = k.TextLabels().Select(t => t.Text).ToList();
        Assert.Equal(3, texts.Count);
        Assert.All(texts, t => Assert.Equal("Miss", t));
        Assert.All(k.TextLabels(), t => Assert.Equal(k.Store.missFont.color, t.Color));
    }

    /// <summary>
    /// The hit itself is not limited: 5 - 20 leaves -15, and the next step raises HP to 1 instead
    /// of letting the mob die. Code that reads HP between the hit and that step can therefore see a
    /// negative value.
    /// </summary>
    [Fact]
    public void NotDie_keeps_the_mob_at_one_HP_until_it_ends()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 5);
        TestParts.Hit(mob, TestParts.Fx(62, EffectType.Buff, "Duration = 1", "NotDie = 1"), TestParts.Caster());
        var hit = TestParts.Fx(1, EffectType.Atk, "mul = 1");

        TestParts.Hit(mob, hit, TestParts.Caster(atk: 20));
        Assert.Equal(-15, mob.props.Get("HP"));
        k.Step();
        Assert.Equal(1, mob.props.Get("HP"));
        Assert.False(mob.NowDie);

        // The end of the protection must not kill by itself, since HP was really set to 1; it
        // takes another hit and a step for the death to be recorded.
        k.RunSeconds(1.1f);
        Assert.Equal(0, mob.props.Get("NotDie"));
        Assert.Empty(k.Deaths);
        TestParts.Hit(mob, hit, TestParts.Caster(atk: 20));
        k.Step();
        Assert.True(mob.NowDie);
        Assert.Single(k.Deaths);
    }
}
