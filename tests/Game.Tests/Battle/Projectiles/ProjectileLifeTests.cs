using System.Numerics;
using Spellstroke.Engine;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle;
using Spellstroke.Game.Data;
using Spellstroke.Game.Tests.Tables;

namespace Spellstroke.Game.Tests.Battle.Projectiles;

[Collection("Global")]
public sealed class ProjectileLifeTests : IDisposable
{
    private readonly ProjectileKit kit = new();

    public void Dispose() => TestData.ResetAll();

    [Fact]
    public void ASkillsCastReachesTheSpawnerThroughItsSeam()
    {
        var s = ProjectileKit.Make(10);
        s.SkillActivate(kit.Hero, 42, new Vector3(1, -4, 0), Quaternion.Identity, null);
        var p = kit.One();
        Assert.Equal(42, p.skillActiveId);
        Assert.Equal(new Vector2(1, -4), p.Transform.Position2);
        Assert.Same(kit.Hero.props, p.hostProerties);
    }

    [Fact]
    public void TheLifetimeEndsTheFlightAndTheColliderLifetimeOnlyTheCollider()
    {
        var s = ProjectileKit.Make(10);
        s.properties.Set("LifeTime", 0.5);
        s.properties.Set("ColliderLifeTime", 0.25);
        kit.Cast(s, Vector3.Zero);
        var p = kit.One();
        var circle = p.GetComponent<CircleCollider2D>()!;
        kit.Step(15);
        Assert.True(circle.Enabled);
        kit.Step(1);
        Assert.False(circle.Enabled);
        Assert.True(p.IsFlying);
        kit.Step(17);
        Assert.False(p.IsFlying);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Null(p.VisualObj);
    }

    [Theory]
    [InlineData(90f, 0f, 0f, 16, 22.5f)]   // 90°/s for 0.25 s
    [InlineData(0f, 30f, 0.1f, 16, 60f)]   // 30° at 0.1 and 0.2 s
    public void SpinAndStepTurnsTurnTheProjectile(float perSec, float step, float interval, int frames, float angle)
    {
        var s = ProjectileKit.Make(10);
        var b = ProjectileKit.Bowl(s);
        (b.rotationPerSec, b.fixedRotationAngle, b.fixedRotationInterval) = (perSec, step, interval);
        kit.Cast(s, Vector3.Zero);
        var p = kit.One();
        kit.Step(frames);
        Assert.Equal(angle, p.Transform.LocalRotation, 3);
    }

    [Fact]
    public void APathWithoutSpacingPlacesOneVisual()
    {
        var s = ProjectileKit.Make(13);
        s.properties.Set("PathOn", 0);
        kit.Cast(s, Vector3.Zero, path: [new(0, 0, 0), new(2, 0, 0)]);
        Assert.Equal(1, kit.Kit.Pool.pool["Prefebs/Bowl/fireball"].list.Count(e => e.obj.ActiveSelf));
    }

    [Fact]
    public void ADirectToHeroSkillHitsTheHeroAtSetUp()
    {
        kit.Hero.props.Set("HP", 100);
        kit.Hero.props.Set("MaxHP", 100);
        var s = ProjectileKit.Make(10);
        s.properties.Set("DirectToHero", 1);
        using var sink = new MemoryLogSink();
        kit.Cast(s, Vector3.Zero);
        Assert.Equal(70, kit.Hero.props.Get("HP"), 3); // the hero's own bag is the attacker's
        Assert.Contains("Direct Dam 30", sink.Infos);
    }

    [Fact]
    public void AReflectionAddsTheSkillsReflectionBonusesAndResizes()
    {
        var s = ProjectileKit.Make(10);
        s.properties.Set("ReflectionCnt", 1);
        s.reflectOrignPropsByObsctacle.Set("ColliderSize", 0.3);
        var b = ProjectileKit.Bowl(s);
        (b.ttVal1, b.ttVal2, b.ReflectTypeByObstacle) = (10f, 0f, ReflectType.Reflect);
        kit.Cast(s, new Vector3(3f, 0f, 0f));
        var p = kit.One();
        Assert.Equal(0.2f, p.size);
        kit.Step(12);
        Assert.Equal(0.3f, p.size, 4); // the bag has no "ColliderSize": the bonus alone
        Assert.Equal(0.3f, p.GetComponent<CircleCollider2D>()!.Radius, 4);
    }
}
