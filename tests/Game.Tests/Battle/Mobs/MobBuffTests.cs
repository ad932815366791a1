/*
 * Exercises what buff effects do to a mob: the properties they write, the timer that ends them,
 * and the ticks, knockback, freezing, dispels and AI holds that run in between. Each test creates
 * its own world with one mob, lands one or more effects on it and then advances time by explicit
 * steps, so state can be checked just before and just after a boundary. Effects are mostly built
 * from formula strings, whose free names are filled from the parameters of the skill that hits.
 * Running buffs are read from mob.BuffState, keyed by the effect's code.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Battle.AI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Tables.AI;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Data.Tables.SkillHitEffect;

namespace Spellstroke.Game.Tests.Battle.Mobs;

public class MobBuffTests
{
    /// <summary>
    /// Added to an effect's code, this gives the key of the property layer its buff writes, so
    /// effect 30 is looked up as 30 + Layer.
    /// </summary>
    private const int Layer = MobUnit.HitFxLayerOffset;

    /// <summary>
    /// The dummy's own Atk is 5, so a = 5 makes 10. The return to 5 shows that the buff's share
    /// sits in a removable layer and is not added into the base value.
    /// </summary>
    [Fact]
    public void A_buff_writes_its_layer_and_ends_when_its_time_runs_out()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        var h = TestParts.Fx(30, EffectType.Buff, "Duration = d", "Atk = a");
        h.buffPrefeb = "Prefebs/Fx/Buff/buff_atkup";
        h.buffColor = "#FF0000";
        TestParts.Hit(mob, h, TestParts.Caster(), TestParts.SkillWith([("d", 1), ("a", 5)]));

        Assert.Equal(10, mob.props.Get("Atk"));
        Assert.True(mob.props.HasLayer(30 + Layer));
        var visual = Assert.Single(k.Active("Prefebs/Fx/Buff/buff_atkup"));
        Assert.Same(mob.Transform, visual.Transform.Parent);
        Assert.Equal(new Color(1, 0, 0, 1), mob.visual!.mainColor);

        // Stops 0.05 s short of the 1 s duration, and the next run passes it by as much, so a buff
        // that ends too early or too late fails on one side.
        k.RunSeconds(0.95f);
        Assert.True(mob.BuffState.ContainsKey(30));
        k.RunSeconds(0.1f);
        Assert.False(mob.BuffState.ContainsKey(30));
        Assert.Equal(5, mob.props.Get("Atk"));
        Assert.False(mob.props.HasLayer(30 + Layer));
        Assert.Empty(k.Active("Prefebs/Fx/Buff/buff_atkup"));
        Assert.Equal(Color.White, mob.visual.mainColor);
    }

    /// <summary>
    /// Values and time follow different rules on a refresh. After 1 s of a 2 s buff, 1 s is left:
    /// the 0.5 s hit keeps the larger 1, and the 3 s hit raises it to 3. Atk becomes 5 + 7 = 12 and
    /// not 17, because the new value replaces the old one in the layer.
    /// </summary>
    [Fact]
    public void A_refresh_takes_the_new_values_and_keeps_the_longer_time()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        var h = TestParts.Fx(31, EffectType.Buff, "Duration = d", "Atk = a");
        TestParts.Hit(mob, h, TestParts.Caster(), TestParts.SkillWith([("d", 2), ("a", 5)]));
        k.RunSeconds(1f);

        TestParts.Hit(mob, h, TestParts.Caster(), TestParts.SkillWith([("d", 0.5), ("a", 7)]));
        Assert.Single(mob.BuffState);
        Assert.Equal(12, mob.props.Get("Atk"));
        Assert.Equal(1f, mob.BuffState[31].leftTime, 3);

        TestParts.Hit(mob, h, TestParts.Caster(), TestParts.SkillWith([("d", 3), ("a", 7)]));
        Assert.Equal(3f, mob.BuffState[31].leftTime, 3);
    }

    /// <summary>
    /// A buff's parameters hold the skill's values together with the extra ones given to the hit.
    /// The second hit brings only d and a, so b and e must vanish: the set is replaced as a whole,
    /// not merged key by key.
    /// </summary>
    [Fact]
    public void A_refresh_keeps_only_the_latest_hits_parameters_and_extra_values()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        var h = TestParts.Fx(38, EffectType.Buff, "Duration = d", "Atk = a");
        var extra = new PropertiesData();
        extra.Set("e", 2);
        TestParts.Hit(mob, h, TestParts.Caster(), TestParts.SkillWith([("d", 2), ("a", 5), ("b", 1)]), extra);
        Assert.Equal(2, mob.BuffState[38].parameters["e"]);

        TestParts.Hit(mob, h, TestParts.Caster(), TestParts.SkillWith([("d", 1), ("a", 7)]));
        var p = mob.BuffState[38].parameters;
        Assert.Equal(7, p["a"]);
        Assert.False(p.ContainsKey("b"));
        Assert.False(p.ContainsKey("e"));
    }

    /// <summary>
    /// The second effect's formula reads a DamageOnce parameter that its own skill does not supply,
    /// so it must come out as 0. If the 9 from the ended buff were still there, HP would drop from
    /// 100 to 91.
    /// </summary>
    [Fact]
    public void A_buff_started_after_another_ended_carries_nothing_of_the_ended_one()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 100);
        var first = TestParts.Fx(39, EffectType.Buff, "Duration = 0.5", "Atk = a");
        first.buffPrefeb = "Prefebs/Fx/Buff/buff_atkup";
        // Here DamageOnce is only a skill parameter that no formula of the first effect reads, so
        // this hit costs no HP.
        TestParts.Hit(mob, first, TestParts.Caster(), TestParts.SkillWith([("a", 5), ("DamageOnce", 9)]));
        k.RunSeconds(0.6f);
        Assert.Empty(mob.BuffState);

        var second = TestParts.Fx(40, EffectType.Buff, "Duration = 1", "DamageOnce = DamageOnce");
        TestParts.Hit(mob, second, TestParts.Caster(), TestParts.SkillWith([("x", 1)]));
        var buff = mob.BuffState[40];
        Assert.Same(second, buff.hitFix);
        Assert.Null(buff.buffObj);
        Assert.Equal(0f, buff.afterTime);
        Assert.False(buff.parameters.ContainsKey("a"));
        Assert.Equal(0, buff.Get("DamageOnce"));
        Assert.Equal(100, mob.props.Get("HP"));
    }

    /// <summary>
    /// Neither the buff entry nor its Atk may appear: without a running entry, nothing would later
    /// take the property layer off again.
    /// </summary>
    [Fact]
    public void A_buff_without_duration_is_not_applied()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        TestParts.Hit(mob, TestParts.Fx(32, EffectType.Buff, "Duration = 0", "Atk = 5"), TestParts.Caster());
        Assert.Empty(mob.BuffState);
        Assert.Equal(5, mob.props.Get("Atk"));
    }

    /// <summary>
    /// Blue lands after red and shows first, although red has more time left, and the plain buff
    /// that follows does not disturb it. When blue ends, red takes over with 1.9 s left at the
    /// check; after 3.1 s no coloured buff remains and the mob is white.
    /// </summary>
    [Fact]
    public void The_colour_returns_to_the_longest_remaining_coloured_buff()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        var red = TestParts.Fx(33, EffectType.Buff, "Duration = 3");
        red.buffColor = "red";
        var blue = TestParts.Fx(34, EffectType.Buff, "Duration = 1");
        blue.buffColor = "#00F";
        var plain = TestParts.Fx(35, EffectType.Buff, "Duration = 2");
        TestParts.Hit(mob, red, TestParts.Caster());
        TestParts.Hit(mob, blue, TestParts.Caster());
        TestParts.Hit(mob, plain, TestParts.Caster());
        Assert.Equal(new Color(0, 0, 1, 1), mob.visual!.mainColor);

        k.RunSeconds(1.1f);
        Assert.Equal(new Color(1, 0, 0, 1), mob.visual.mainColor);
        k.RunSeconds(2f);
        Assert.Equal(Color.White, mob.visual.mainColor);
    }

    /// <summary>
    /// The damage is due at the hit itself, before any step: 100 × 0.3 = 30 leaves 70. The heal of
    /// 12 waits for the end at 0.5 s and gives 82.
    /// </summary>
    [Fact]
    public void DamageOnce_hits_when_the_buff_starts_and_AfterHeal_when_it_ends()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 100);
        var h = TestParts.Fx(36, EffectType.Buff, "Duration = 0.5", "DamageOnce = MaxHP * 0.3", "AfterHeal = 12");
        TestParts.Hit(mob, h, TestParts.Caster());
        Assert.Equal(70, mob.props.Get("HP"));
        k.RunSeconds(0.6f);
        Assert.Equal(82, mob.props.Get("HP"));
        Assert.Contains("12", k.Texts());
    }

    /// <summary>
    /// Ticks follow elapsed time, not the number of frames: 64 × 1/64 s is 1 s and 4 ticks, 7 ×
    /// 0.125 s is 0.875 s and 3 ticks, and a single 0.3 s frame passes only the boundary at 0.25.
    /// Frames of 1/64 and 0.125 are exact in binary, so their sums meet the boundaries without
    /// rounding drift.
    /// </summary>
    [Theory]
    [InlineData(1f / 64f, 64, 4)]
    [InlineData(0.125f, 7, 3)]
    [InlineData(0.3f, 1, 1)]
    public void Damage_over_time_ticks_at_each_TickSec_boundary(float frame, int frames, int ticks)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 1000);
        TestParts.Hit(mob, TestParts.Fx(37, EffectType.Buff, "Duration = 5", "TickSec = 0.25", "FixDam = 3"), TestParts.Caster());
        for (int i = 0; i < frames; i++) k.Host.Step(frame);
        Assert.Equal(1000 - 3 * ticks, mob.props.Get("HP"));
    }

    /// <summary>
    /// A 0.25 s frame passes the boundaries at 0.1 and 0.2, so 2 × 2 = 4 HP are lost. They show as
    /// one label reading 4, not as two labels reading 2.
    /// </summary>
    [Fact]
    public void A_frame_that_crosses_two_boundaries_takes_both_ticks_at_once()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 1000);
        var h = TestParts.Fx(38, EffectType.Buff, "Duration = 5", "TickSec = 0.1", "FixDam = 2");
        h.damFontColor = "#FF8030";
        h.damFontSize = 0.8f;
        TestParts.Hit(mob, h, TestParts.Caster());
        k.Host.Step(0.25f);
        Assert.Equal(996, mob.props.Get("HP"));
        var text = Assert.Single(k.TextLabels());
        Assert.Equal("4", text.Text);
        Assert.Equal(Color.FromBytes(255, 128, 48), text.Color);
    }

    /// <summary>
    /// At full HP both formulas take 100, so the first tick cannot tell them apart. HP is then set
    /// to 500: a tenth of the current HP is 50 and leaves 450, while a tenth of the maximum 1000 is
    /// 100 and leaves 400.
    /// </summary>
    [Theory]
    [InlineData("RateDamByHP = 0.1", 450)]
    [InlineData("RateDamByMaxHP = 0.1", 400)]
    public void Rate_damage_reads_the_current_or_the_maximum_HP(string formula, double afterSecondTick)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 1000);
        TestParts.Hit(mob, TestParts.Fx(39, EffectType.Buff, "Duration = 5", "TickSec = 0.5", formula), TestParts.Caster());
        k.RunSeconds(0.5f);
        Assert.Equal(900, mob.props.Get("HP"));
        mob.props.Set("HP", 500);
        k.RunSeconds(0.5f);
        Assert.Equal(afterSecondTick, mob.props.Get("HP"));
    }

    /// <summary>
    /// An interval of zero has no boundaries to count, so no tick may come of it. The buff stays on
    /// through all the frames of this second, yet the log may hold just one error about it.
    /// </summary>
    [Fact]
    public void A_TickSec_of_zero_is_reported_once_and_deals_nothing()
    {
        using var sink = new MemoryLogSink();
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 1000);
        TestParts.Hit(mob, TestParts.Fx(40, EffectType.Buff, "Duration = 5", "TickSec = 0", "FixDam = 3"), TestParts.Caster());
        k.RunSeconds(1f);
        Assert.Equal(1000, mob.props.Get("HP"));
        Assert.Single(sink.Errors, e => e.Contains("TickSec"));
    }

    /// <summary>
    /// With ByPos = 0 the push goes straight up the field, so X stays exactly 0.
    /// </summary>
    [Fact]
    public void Knockback_up_the_field_pushes_while_it_lasts_and_the_push_decays_after()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(y: 0);
        TestParts.Hit(mob, TestParts.Fx(41, EffectType.Buff, "Duration = 0.25", "Knockback = 4", "ByPos = 0"), TestParts.Caster());

        k.Step();
        Assert.True(mob.IsHeld);
        Assert.Equal(0f, mob.forceByCol.X);
        Assert.True(mob.forceByCol.Y > 0f);
        // Together with the step above, this runs just past the 0.25 s duration: the hold is over,
        // but some force is left whose decay can be measured.
        k.RunSeconds(0.25f);
        float pushed = mob.Transform.Position.Y;
        Assert.True(pushed > 0.05f);
        Assert.False(mob.IsHeld);

        // after the buff: × (1 − dt × colForceDecreaseArg) a frame, then zero below 0.01
        var before = mob.forceByCol;
        k.Step();
        Assert.Equal(before.Y * (1f - TestWorld.BinaryFrame * k.Store.colForceDecreaseArg), mob.forceByCol.Y, 4);
        // Multiplying alone would only approach zero; the cut below 0.01 is what lets the force
        // and the velocity be compared with exact zero.
        k.RunSeconds(3f);
        Assert.Equal(Vector2.Zero, mob.forceByCol);
        Assert.Equal(Vector2.Zero, mob.rb!.Velocity);
    }

    /// <summary>
    /// With ByPos = 1 the direction runs from the position given to the hit to the mob: (1, 1)
    /// minus (0, 1) is (1, 0), and Knockback = 2 makes it (2, 0).
    /// </summary>
    [Fact]
    public void Knockback_by_position_pushes_away_from_the_caster()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(x: 1, y: 1);
        var h = TestParts.Fx(42, EffectType.Buff, "Duration = 0.5", "Knockback = 2", "ByPos = 1");
        mob.ApplyHitFx(h, new Vector3(0, 1, 0.01f), TestParts.Caster(), TestParts.SkillWith(), 0, null, mob.Transform.Position);
        Assert.Equal(2f, mob.BuffState[42].knockbackVector.X, 3);
        Assert.Equal(0f, mob.BuffState[42].knockbackVector.Y, 3);
        k.RunSeconds(0.5f);
        Assert.True(mob.Transform.Position.X > 1.05f);
    }

    // The shipped lift ("Knockback" straight up) and push (away from the caster), on a still mob and on the
    // stage-2 boss, a kinematic body that never walks back down.
    [Theory]
    [InlineData(TestDocuments.MobRows.Still, 11)]
    [InlineData(TestDocuments.MobRows.Still, 12)]
    [InlineData(902, 11)]
    [InlineData(902, 12)]
    public void Knockback_never_carries_a_mob_out_through_the_top_of_the_field(int mobCode, int hitFxCode)
    {
        var k = TestWorld.Create(o => o.MobField());
        // straight above the hero, so the push away from it points up too
        var mob = k.Summon(mobCode, x: 0f, y: 5f);
        TestParts.EndSpawn(mob);
        // A graph with a single Idle node keeps the mob from moving by its own actions, so its
        // height comes from the pushes.
        TestParts.Run(mob, Graphs.Make(1, [Graphs.Node(1, ActionStateNode.ActionType.Idle, interval: 1f)]));
        var push = Lookup.Row(k.Data.SkillHitEffect, hitFxCode)!;
        var skill = TestParts.SkillWith([("KnockPower", 6)]);
        float top = k.Store.battleRect.yMax;

        // the hero's casts keep landing from below for half a minute
        for (int i = 0; i < 60; i++)
        {
            TestParts.Hit(mob, push, TestParts.Caster(), skill, from: new Vector3(0f, -5.3f, 0f));
            k.RunSeconds(0.5f);
            Assert.True(mob.Transform.Position.Y < top + 0.1f, $"after {i + 1} pushes the mob is at y {mob.Transform.Position.Y}, above the field's top {top}");
        }
        // Without this lower bound the test would also pass for a mob that the pushes did not move
        // at all.
        Assert.True(mob.Transform.Position.Y > top - 0.1f, $"the pushes lift the mob up to the top, it is at y {mob.Transform.Position.Y}");
        Assert.False(mob.NowDie);
        Assert.Contains(mob, k.Battle.mobs);
    }

    /// <summary>
    /// The limit at the top may stop only movement that leads out of the field. From one unit left
    /// and one above, the direction is (1, -1) / √2, so a knockback of 2 is about (1.41, -1.41),
    /// and both parts must still act.
    /// </summary>
    [Fact]
    public void Knockback_at_the_top_of_the_field_still_pushes_sideways_and_down()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(x: 1f, y: k.Store.battleRect.yMax);
        // from above and to the left: the push points right and down
        var h = TestParts.Fx(46, EffectType.Buff, "Duration = 0.5", "Knockback = 2", "ByPos = 1");
        TestParts.Hit(mob, h, TestParts.Caster(), from: new Vector3(0f, mob.Transform.Position.Y + 1f, 0f));
        k.RunSeconds(0.5f);
        Assert.True(mob.Transform.Position.X > 1.05f);
        Assert.True(mob.Transform.Position.Y < k.Store.battleRect.yMax - 0.05f);
    }

    /// <summary>
    /// X and Y are speeds per second: one frame adds each multiplied by the frame time, so X = -3
    /// contributes -3 × BinaryFrame before the decay.
    /// </summary>
    [Fact]
    public void KnockbackXY_pushes_by_its_X_and_Y()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(y: 0);
        TestParts.Hit(mob, TestParts.Fx(43, EffectType.Buff, "Duration = 0.5", "KnockbackXY = 1", "X = -3", "Y = 1"), TestParts.Caster());
        k.Step();
        // this frame's push, already decayed once by the movement step
        float decay = 1f - TestWorld.BinaryFrame * k.Store.colForceDecreaseArg;
        Assert.Equal(-3f * TestWorld.BinaryFrame * decay, mob.forceByCol.X, 5);
        Assert.Equal(1f * TestWorld.BinaryFrame * decay, mob.forceByCol.Y, 5);
    }

    /// <summary>
    /// Two Fix buffs overlap. After about 0.6 s the shorter one has ended, but the other must keep
    /// the body frozen; only when it ends as well do the constraints fall back to FreezeRotation.
    /// </summary>
    [Fact]
    public void Fix_freezes_the_body_until_no_Fix_is_left()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        TestParts.Hit(mob, TestParts.Fx(44, EffectType.Buff, "Duration = 0.5", "Fix = 1"), TestParts.Caster());
        TestParts.Hit(mob, TestParts.Fx(45, EffectType.Buff, "Duration = 1", "Fix = 1"), TestParts.Caster());
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, mob.rb!.Constraints);
        // Gives the body a force that would move it, so the zero velocity after the step is due to
        // the freeze.
        mob.forceByCol = new Vector2(5, 5);
        k.Step();
        Assert.Equal(Vector2.Zero, mob.rb.Velocity);
        k.RunSeconds(0.6f);
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, mob.rb.Constraints);
        k.RunSeconds(0.5f);
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation, mob.rb.Constraints);
    }

    /// <summary>
    /// Each row holds whether debuffs are the target, the count, and the codes expected to go. A
    /// fractional count takes one more buff for its remainder, so 0.3 removes one and 2.5 removes
    /// three; a count of 9 stops at the three debuffs there are. Code 53 is the only buff that is
    /// not a debuff, so debuff dispels skip it.
    /// </summary>
    public static TheoryData<bool, double, int[]> Dispels => new()
    {
        { true, 2, [51, 52] },
        { true, 0.3, [51] },
        { true, 2.5, [51, 52, 54] },
        { true, 9, [51, 52, 54] },
        { false, 1, [53] },
    };

    [Theory]
    [MemberData(nameof(Dispels))]
    public void Dispels_take_buffs_or_debuffs_by_count_in_the_order_applied(bool debuffs, double count, int[] removed)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        foreach (var (code, debuff) in new[] { (51, true), (52, true), (53, false), (54, true) })
        {
            var h = TestParts.Fx(code, EffectType.Buff, "Duration = 5");
            h.isDebuff = debuff;
            TestParts.Hit(mob, h, TestParts.Caster());
        }
        var dispel = TestParts.Fx(55, debuffs ? EffectType.RemoveDebuff : EffectType.RemoveBuff, "Count = c");
        // The debug switch is static and outlives this test, so its value is kept here and put
        // back in the finally block even when the hit throws.
        bool debug = Log.DebugEnabled;
        Log.DebugEnabled = true;
        using (var sink = new MemoryLogSink())
        {
            try { TestParts.Hit(mob, dispel, TestParts.Caster(), TestParts.SkillWith([("c", count)])); }
            finally { Log.DebugEnabled = debug; }
            // the count and each buff taken are told on the debug level
            var told = sink.Lines.Where(l => l.Level == LogLevel.Debug && l.Message.Contains("RemoveBuff")).Select(l => l.Message.Trim()).ToArray();
            // Each message is cut to start at "Remove", which drops whatever precedes it. The
            // count is logged as given and not rounded, for example "RemoveBuffCount 2.5",
            // followed by one line for each removed code in order.
            Assert.Equal(removed.Select(c => $"RemoveBuff {c}").Prepend($"RemoveBuffCount {count.ToString(System.Globalization.CultureInfo.InvariantCulture)}"), told.Select(t => t[t.IndexOf("Remove", StringComparison.Ordinal)..]));
        }

        var left = new[] { 51, 52, 53, 54 }.Except(removed).ToArray();
        Assert.Equal(left, mob.BuffState.Keys.ToArray());
    }

    /// <summary>
    /// The state's clock, afterEnterSec, must stand still while the control buff lasts and run on
    /// once it has ended.
    /// </summary>
    [Fact]
    public void A_control_buff_holds_the_AI_and_SetAfterEnterSec_sets_its_clock()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        k.Step(10);
        float t = mob.StateIter.afterEnterSec;
        TestParts.Hit(mob, TestParts.Fx(46, EffectType.Buff, "Duration = 0.5", "Sturn = 1"), TestParts.Caster());
        k.RunSeconds(0.25f);
        Assert.Equal(t, mob.StateIter.afterEnterSec);
        Assert.True(mob.visual!.blockSpriteChange);

        // Lands while the control buff still has about 0.25 s left. The clock is therefore still
        // held, and after one step it reads exactly 7 with no frame time added.
        TestParts.Hit(mob, TestParts.Fx(47, EffectType.Buff, "Duration = 0.1", "SetAfterEnterSec = 7"), TestParts.Caster());
        k.Step();
        Assert.Equal(7f, mob.StateIter.afterEnterSec);
        k.RunSeconds(0.5f);
        Assert.False(mob.visual.blockSpriteChange);
        Assert.True(mob.StateIter.afterEnterSec > 7f);
    }
}
