/*
 * Checks what happens to a projectile after its cast: how its collider and flight end, how it
 * turns, how a path is dressed, and what a reflection changes. Each test makes a skill, adjusts
 * its property bag or bowl row, casts it into a fresh test world and steps frames before reading
 * the projectile. The adjustments come before the cast because set-up reads them. Some results,
 * such as direct damage, are already there with no frame run.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Projectiles;

public sealed class ProjectileLifeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no two of
    /// them share a world; Dispose then resets it.
    /// </summary>
    private readonly TestWorld world = TestWorld.Create(o => o.ProjectileField());

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Goes through the skill's own SkillActivate instead of world.Cast. Assert.Same shows that the
    /// projectile refers to the hero's own property bag, so later changes to that bag are seen by a
    /// missile in flight.
    /// </summary>
    [Fact]
    public void A_skills_cast_reaches_the_spawner_through_its_seam()
    {
        var s = TestParts.MakeSkill(10);
        s.SkillActivate(world.Hero, 42, new Vector3(1, -4, 0), Quaternion.Identity, null);
        var p = world.OneProjectile();
        Assert.Equal(42, p.skillActiveId);
        Assert.Equal(new Vector2(1, -4), p.Transform.Position2);
        Assert.Same(world.Hero.props, p.hostProerties);
    }

    /// <summary>
    /// Two clocks run from one cast. The collider goes off between frames 15 and 16, at 0.25 s,
    /// while the missile flies on; by frame 33 the 0.5 s are over, the object is inactive and its
    /// visual has been let go.
    /// </summary>
    [Fact]
    public void The_lifetime_ends_the_flight_and_the_collider_lifetime_only_the_collider()
    {
        var s = TestParts.MakeSkill(10);
        s.properties.Set("LifeTime", 0.5);
        s.properties.Set("ColliderLifeTime", 0.25);
        world.Cast(s, Vector3.Zero);
        var p = world.OneProjectile();
        var circle = p.GetComponent<CircleCollider2D>()!;
        world.Step(15);
        Assert.True(circle.Enabled);
        world.Step(1);
        Assert.False(circle.Enabled);
        Assert.True(p.IsFlying);
        world.Step(17);
        Assert.False(p.IsFlying);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Null(p.VisualObj);
    }

    /// <summary>
    /// Both rows run 16 frames. In the second, a third turn would be due only at 0.3 s, so the
    /// angle stops at 2 x 30 = 60.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 0f, 16, 22.5f)]   // 90°/s for 0.25 s
    [InlineData(0f, 30f, 0.1f, 16, 60f)]   // 30° at 0.1 and 0.2 s
    public void Spin_and_step_turns_turn_the_projectile(float perSec, float step, float interval, int frames, float angle)
    {
        var s = TestParts.MakeSkill(10);
        var b = TestParts.BowlOf(s);
        (b.rotationPerSec, b.fixedRotationAngle, b.fixedRotationInterval) = (perSec, step, interval);
        world.Cast(s, Vector3.Zero);
        var p = world.OneProjectile();
        world.Step(frames);
        Assert.Equal(angle, p.Transform.LocalRotation, 3);
    }

    /// <summary>
    /// With "PathOn" at 0 there is no step to lay copies along the two-unit path, so a single
    /// visual is placed. Inactive pool entries are left out of the count.
    /// </summary>
    [Fact]
    public void A_path_without_spacing_places_one_visual()
    {
        var s = TestParts.MakeSkill(13);
        s.properties.Set("PathOn", 0);
        world.Cast(s, Vector3.Zero, path: [new(0, 0, 0), new(2, 0, 0)]);
        Assert.Equal(1, world.Pool.pool["Prefebs/Bowl/fireball"].list.Count(e => e.obj.ActiveSelf));
    }

    /// <summary>
    /// No frame is stepped between the cast and the check, so the damage must fall during set-up:
    /// 100 - 30 = 70, the same 30 that is logged.
    /// </summary>
    [Fact]
    public void A_direct_to_hero_skill_hits_the_hero_at_set_up()
    {
        world.Hero.props.Set("HP", 100);
        world.Hero.props.Set("MaxHP", 100);
        var s = TestParts.MakeSkill(10);
        s.properties.Set("DirectToHero", 1);
        using var sink = new MemoryLogSink();
        world.Cast(s, Vector3.Zero);
        Assert.Equal(70, world.Hero.props.Get("HP"), 3); // the hero's own bag is the attacker's
        Assert.Contains("Direct Dam 30", sink.Infos);
    }

    /// <summary>
    /// The shot starts at x = 3 and aims sideways, so it meets the edge of the field within twelve
    /// frames, and "ReflectionCnt" allows one bounce. The size becomes 0.3, not 0.2 + 0.3 = 0.5,
    /// and the collider's radius must follow it.
    /// </summary>
    [Fact]
    public void A_reflection_adds_the_skills_reflection_bonuses_and_resizes()
    {
        var s = TestParts.MakeSkill(10);
        s.properties.Set("ReflectionCnt", 1);
        s.reflectOrignPropsByObsctacle.Set("ColliderSize", 0.3);
        var b = TestParts.BowlOf(s);
        (b.ttVal1, b.ttVal2, b.ReflectTypeByObstacle) = (10f, 0f, ReflectType.Reflect);
        world.Cast(s, new Vector3(3f, 0f, 0f));
        var p = world.OneProjectile();
        Assert.Equal(0.2f, p.size);
        world.Step(12);
        Assert.Equal(0.3f, p.size, 4); // the bag has no "ColliderSize": the bonus alone
        Assert.Equal(0.3f, p.GetComponent<CircleCollider2D>()!.Radius, 4);
    }
}
