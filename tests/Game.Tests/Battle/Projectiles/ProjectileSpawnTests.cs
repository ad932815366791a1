/*
 * Checks how a cast becomes a projectile: where it appears, what it aims at, whether it is
 * refused, and what the new object carries. The early tests call the static position and target
 * helpers directly; the later ones cast through SummonMissile, either in the plain form behind
 * world.Cast or in the longer form that also takes an input point. The two forms differ in their
 * fail rolls and in how they treat the use limit. Spawned objects come from a pool, so several
 * tests look at what is left in it or carried over by reuse.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using CT = Spellstroke.Game.Data.Tables.SkillBowl.CollisionTarget;
using SP = Spellstroke.Game.Data.Tables.SkillBowl.SummonPosType;
using TT = Spellstroke.Game.Data.Tables.SkillBowl.TargetType;

namespace Spellstroke.Game.Tests.Battle.Projectiles;

public sealed class ProjectileSpawnTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.ProjectileField());

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The path is 3 units long with a corner at (1, 0): one unit to the right, then two up.
    /// </summary>
    private static readonly List<Vector3> Bent = [new(0, 0, 0), new(1, 0, 0), new(1, 2, 0)];

    /// <summary>
    /// The third row walks 1 unit to the corner and 0.5 up the second leg, which gives (1, 0.5).
    /// The fourth asks for 9 on a path of 3 and is held at the last point.
    /// </summary>
    [Theory]
    [InlineData(SP.Host, 0f, 1f, 2f, 3f)]          // caster + offset
    [InlineData(SP.WorldPos, 0f, 0.5f, -1.5f, 4.5f)] // WorldX, WorldY + offset
    [InlineData(SP.Path, 1.5f, 0.5f, 1f, 0.5f)]     // 1.5 along the bent path (offset not added)
    [InlineData(SP.Path, 9f, 0.5f, 1f, 2f)]         // beyond its end: the last point
    [InlineData(SP.StartPath, 0f, 0.5f, 0f, 0f)]
    [InlineData(SP.EndPath, 0f, 0.5f, 1f, 2f)]
    [InlineData((SP)9, 0f, 0.5f, 0.5f, 0.5f)]      // unknown type: the offset alone
    public void Summon_positions_follow_the_summon_type(SP type, float pathOn, float off, float x, float y)
    {
        // The bag holds the values of all the summon types at once, so each row also shows that
        // its type leaves the others' values alone.
        var bag = new PropertiesData();
        bag.Set("summonOffsetX", off);
        bag.Set("summonOffsetY", off);
        bag.Set("WorldX", -2);
        bag.Set("WorldY", 4);
        bag.Set("PathOn", pathOn);
        var p = Projectile.GetSummonPos(bag, type, new Vector3(1f, 2f, 0f), Bent);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    /// <summary>
    /// Distances are measured from the origin: the mobs at (0, 1), (1, 2) and (-2, 4) are 1, about
    /// 2.24 and about 4.47 away, which gives places 0, 1 and 2. Angles start at straight up and
    /// grow counter-clockwise, so 90 degrees at length 2 is (-2, 0). Farest yields only a point,
    /// while NthCloestOne on the mob side also yields the mob's transform.
    /// </summary>
    public static TheoryData<TT, CT, float, float, float, float, int> Targets => new()
    {
        // type, side, ttVal1, ttVal2, expected x, y, target (0 none, 1 a mob, 2 the caster, -1 abandoned)
        { TT.RelativeAnglePos, CT.Mob, 0f, 5f, 0f, 5f, 0 },   // straight up
        { TT.RelativeAnglePos, CT.Mob, 90f, 2f, -2f, 0f, 0 },
        { TT.RelativePos, CT.Mob, 1f, 2f, 1f, 2f, 0 },
        { TT.WorldPos, CT.Mob, 3f, 4f, 3f, 4f, 0 },
        { TT.NthCloestOne, CT.Mob, 0f, 0f, 0f, 1f, 1 },       // the nearest
        { TT.NthCloestOne, CT.Mob, 1f, 0f, 1f, 2f, 1 },
        { TT.NthCloestOne, CT.Mob, 2f, 0f, -2f, 4f, 1 },
        { TT.NthCloestOne, CT.Mob, 3f, 0f, 0f, 0f, -1 },      // only three mobs
        { TT.NthCloestOne, CT.Mob, 7f, 0f, 0f, 0f, -1 },      // outside the five slots
        { TT.NthCloestOne, CT.Hero, 0f, 0f, 0f, -5f, 0 },
        { TT.Farest, CT.Mob, 0f, 0f, -2f, 4f, 0 },
        { TT.Farest, CT.Hero, 0f, 0f, 0f, -5f, 0 },            // a mob skill aims at the hero
        { TT.Host, CT.Mob, 0f, 0f, 0f, -5f, 2 },
    };

    /// <summary>
    /// The mobs must stand before the search runs. An index from 5 up is logged as outside the
    /// slots, whereas index 3 with only three mobs is abandoned without that message. An abandoned
    /// search promises no point or target, so the test returns before looking at them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void Target_types_choose_their_point_and_target(TT type, CT side, float a, float r, float x, float y, int target)
    {
        var s = TestParts.MakeSkill(10);
        var bowl = TestParts.BowlOf(s);
        (bowl.targetType, bowl.ttVal1, bowl.ttVal2) = (type, a, r);
        var near = world.TargetMob(0, 1);
        var mid = world.TargetMob(1, 2);
        world.TargetMob(-2, 4);
        using var sink = new MemoryLogSink();
        var p = Projectile.foundTargetPos(world.Hero.Transform, Vector3.Zero, Quaternion.Identity, s, side, out var t, out bool none);
        Assert.Equal(target == -1, none);
        Assert.Equal(type == TT.NthCloestOne && a >= 5f, sink.Infos.Any(l => l.Contains("outside 0..4")));
        if (none) return;
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        if (target == 0) Assert.Null(t);
        if (target == 2) Assert.Same(world.Hero.Transform, t);
        if (target == 1) Assert.Equal(new Vector2(x, y), t!.Position2);
        _ = (near, mid);
    }

    /// <summary>
    /// Mobs are added from the farthest to the nearest, so keeping the first five found would give
    /// 7 to 3. The result is left in the static tempUnitArr, nearest first, and mobs 6 and 7 drop
    /// out.
    /// </summary>
    [Fact]
    public void The_nearest_choice_ranks_more_than_five_mobs_by_distance()
    {
        for (int i = 7; i >= 1; i--) world.TargetMob(i, 0);
        Projectile.FillCloesetPos(0, Vector3.Zero);
        Assert.Equal([1f, 2f, 3f, 4f, 5f], Projectile.tempUnitArr.Select(m => m!.Transform.Position.X));
    }

    /// <summary>
    /// The cost is paid before the fail roll is made: the hook receives 3 once, though no missile
    /// comes of the cast.
    /// </summary>
    [Fact]
    public void A_set_up_failed_by_its_roll_has_still_paid_its_drag_cost()
    {
        var paid = new List<float>();
        Projectile.PayDragLengthCost = paid.Add;
        var s = TestParts.MakeSkill(10);
        s.properties.Set("DragLengthCost", 3);
        s.properties.Set("FailRate", 2); // always above the roll
        world.Cast(s, Vector3.Zero);
        Assert.Equal([3f], paid);
        Assert.Empty(world.LiveProjectiles());
    }

    /// <summary>
    /// Each roll passes half the time, so the plain form yields 0.5 and the input form 0.5 x 0.5 =
    /// 0.25. With 2000 casts the standard deviation is about 0.011, so the margin of 0.04 is more
    /// than three of them, and the fixed seed makes the outcome repeatable.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5)] // the plain spawn rolls once
    [InlineData(true, 0.25)] // the cast state's form rolls twice
    public void Fail_rate_rolls_once_per_form_and_once_in_the_set_up(bool inputForm, double expected)
    {
        GameRandom.Seed(7);
        var s = TestParts.MakeSkill(10);
        s.properties.Set("FailRate", 0.5);
        const int n = 2000;
        int spawned = 0;
        for (int i = 0; i < n; i++)
        {
            if (inputForm)
                Projectile.SummonMissile(world.Hero.Transform, world.Hero.props, Vector3.Zero, Quaternion.Identity, new Vector3(360, 640, 0), s, i, null, null);
            else world.Cast(s, Vector3.Zero, i);
            // Destroying the missiles in each round keeps them from being counted again in the
            // next.
            foreach (var p in world.LiveProjectiles()) { spawned++; p.destroyThis(); }
        }
        Assert.InRange(spawned / (double)n, expected - 0.04, expected + 0.04);
    }

    /// <summary>
    /// The counter holds the uses that are left. The first cast creates the entry at 3 - 1 = 2, and
    /// the second input cast neither reads nor lowers it. Of three plain casts two use up the rest,
    /// so 2 + 2 = 4 missiles fly, and resetting for the stage allows a fifth.
    /// </summary>
    [Fact]
    public void Usable_count_limits_plain_spawns_but_not_the_cast_states_form()
    {
        var s = TestParts.MakeSkill(10);
        s.properties.Set("UsableCountForEachLevel", 3);
        Projectile.SummonMissile(world.Hero.Transform, world.Hero.props, Vector3.Zero, Quaternion.Identity, new Vector3(360, 640, 0), s, 1, null, null);
        Assert.Equal(2, PlayData.Instance.skilActiveCount[10]); // the first use made the entry
        Projectile.SummonMissile(world.Hero.Transform, world.Hero.props, Vector3.Zero, Quaternion.Identity, new Vector3(360, 640, 0), s, 2, null, null);
        Assert.Equal(2, PlayData.Instance.skilActiveCount[10]); // not consulted by that form
        for (int i = 0; i < 3; i++) world.Cast(s, Vector3.Zero, 10 + i);
        Assert.Equal(4, world.LiveProjectiles().Count); // two plain spawns allowed, the third refused
        PlayData.Instance.ResetForEachStage();
        world.Cast(s, Vector3.Zero, 20);
        Assert.Equal(5, world.LiveProjectiles().Count);
    }

    /// <summary>
    /// The bowl's colTarget names the side to be hit, while the tag names the side that attacks, so
    /// Hero gives "MobAttack". The object's name joins the skill code and the cast id, and the
    /// sub-skill id must differ from the cast's own.
    /// </summary>
    [Theory]
    [InlineData(CT.Hero, "MobAttack", "Mob'sAttack")]
    [InlineData(CT.Mob, "User'sAttack", "User'sAttack")]
    [InlineData(CT.All, "All", "ProjAll")]
    public void Tag_and_layer_follow_the_target_side(CT side, string tag, string layer)
    {
        var s = TestParts.MakeSkill(10);
        TestParts.BowlOf(s).colTarget = side;
        world.Cast(s, Vector3.Zero, 5);
        var p = world.OneProjectile();
        Assert.Equal(tag, p.GameObject.Tag);
        Assert.Equal(layer, p.GameObject.LayerName);
        Assert.Equal("mi_10_5", p.GameObject.Name);
        Assert.Equal(5, p.skillActiveId);
        Assert.NotEqual(5, p.subSkillActiveId);
    }

    // The name is made when first read: it must be the latest cast's however the reads fall between casts.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_pooled_missile_is_named_after_its_latest_cast_whenever_the_name_is_read(bool readBetween, bool renamedBetween)
    {
        // One pooled object serves both casts. Destroying it leaves the name as it was, a new cast
        // replaces even a name set by hand, and a cast that takes another object does not touch
        // it.
        var s = TestParts.MakeSkill(10);
        world.Cast(s, Vector3.Zero, 5);
        var p = world.OneProjectile();
        if (readBetween) Assert.Equal("mi_10_5", p.GameObject.Name);
        if (renamedBetween) p.GameObject.Name = "renamed";
        p.destroyThis();
        Assert.Equal(renamedBetween ? "renamed" : "mi_10_5", p.GameObject.Name);

        world.Cast(s, Vector3.Zero, 123);
        var again = world.OneProjectile();
        Assert.Same(p, again);
        Assert.Equal("mi_10_123", again.GameObject.Name);
        again.GameObject.Name = "set by hand";
        world.Cast(TestParts.MakeSkill(10), Vector3.Zero, 7); // another object: this one keeps its name
        Assert.Equal("set by hand", again.GameObject.Name);
    }

    /// <summary>
    /// Setting "CollideAmongSkillCode" is enough to switch the template; the skill and its bowl
    /// stay the same.
    /// </summary>
    [Fact]
    public void Colliding_skills_take_the_bodied_template()
    {
        var s = TestParts.MakeSkill(10);
        s.properties.Set("CollideAmongSkillCode", 1);
        world.Cast(s, Vector3.Zero);
        Assert.Equal("Prefebs/MissileRB", Templates.PathOf(world.OneProjectile().GameObject));
    }

    /// <summary>
    /// Hit effects are checked before an object is taken. The pool may therefore have no entry for
    /// the template or an empty one, and both count as untouched.
    /// </summary>
    [Fact]
    public void A_set_up_that_fails_takes_nothing_from_the_pool()
    {
        var s = TestParts.MakeSkill(10);
        s.HitFx[0] = null!; // a lost hit-effect entry
        using var sink = new MemoryLogSink();
        world.Cast(s, Vector3.Zero);
        Assert.Contains("hitFx is NUll", sink.Infos);
        Assert.Empty(world.LiveProjectiles());
        Assert.False(world.Pool.pool.TryGetValue(TemplatePaths.Missile, out var data) && data.list.Count > 0);
    }

    /// <summary>
    /// The bag's values act in different ways: "HitCount" 2 is added to a base of 1 and gives 3,
    /// while "ColliderSize" 0.5 is the size itself. From the extra values only those marked
    /// "toSub_" are passed on, without the mark, so "Other" is dropped. SkillGet then sums both
    /// sources: 4 from the extra bag and 1 from the skill make 5.
    /// </summary>
    [Fact]
    public void Set_up_reads_the_bag_and_passes_marked_values_down()
    {
        var s = TestParts.MakeSkill(10);
        s.properties.Set("HitCount", 2);
        s.properties.Set("ReflectionCnt", 1);
        s.properties.Set("ColliderSize", 0.5);
        var extra = new PropertiesData();
        extra.Set("toSub_Dam", 4);
        extra.Set("Other", 1);
        world.Cast(s, Vector3.Zero, extra: extra);
        var p = world.OneProjectile();
        Assert.Equal(3, p.hitCount);
        Assert.Equal(1, p.reflectionCnt);
        Assert.Equal(0.5f, p.size);
        Assert.Equal(0.5f, p.GetComponent<CircleCollider2D>()!.Radius);
        Assert.Equal(4, p.extraProps.Get("Dam"));
        Assert.False(p.extraProps.Has("Other"));
        Assert.Equal(5f, p.SkillGet("Dam"));
        Assert.NotNull(p.VisualObj);
    }
}
