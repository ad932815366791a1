using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using static Spellstroke.Engine.Tests.Physics.PhysicsFixture;

namespace Spellstroke.Engine.Tests.Physics;

/// <summary>
/// The trigger pass sees every collider where the step left it: shapes are read before the step and again for
/// the bodies the step moved, so each way a collider can ride on a moving body is tried here. A mover goes right
/// one unit a step carrying a trigger circle of radius 0.25 from x = 0; the target, a circle of radius 0.25 at
/// x = 2.2, is reached in the second step (a shape read before the move would enter a step late).
/// </summary>
public class StepMoveTests
{
    private const float Speed = 60f;

    private static Rigidbody2D Body(GameObject go, RigidbodyType2D type)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        return rb;
    }

    private static void Trigger(GameObject go, Vector2 offset = default)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.25f;
        c.Offset = offset;
        c.IsTrigger = true;
    }

    // Puts the rider on the mover "M" (its dynamic body added here, or after one still step) and returns what is
    // done after that step, if anything; the name is the object whose collider the target meets.
    public static TheoryData<string, string, Func<GameObject, Action?>> Riders => new()
    {
        { "a lone circle on the body's object", "M", m => { Body(m, RigidbodyType2D.Dynamic); Trigger(m); return null; } },
        { "a circle on a child of the body", "C", m =>
            {
                Body(m, RigidbodyType2D.Dynamic);
                Trigger(new GameObject("C", parent: m.Transform));
                return null;
            } },
        { "two circles on the body, the second far off", "M", m =>
            {
                Body(m, RigidbodyType2D.Dynamic);
                Trigger(m);
                Trigger(m, new Vector2(0, 5));
                return null;
            } },
        { "a box on the body", "M", m =>
            {
                Body(m, RigidbodyType2D.Dynamic);
                var box = m.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(0.5f, 0.5f);
                box.IsTrigger = true;
                return null;
            } },
        // the carried body comes first in the world's list: the step's write-back reaches it before the mover's
        { "a kinematic body below it, made before it", "C", m =>
            {
                var carried = new GameObject("C");
                Body(carried, RigidbodyType2D.Kinematic);
                Trigger(carried);
                Body(m, RigidbodyType2D.Dynamic);
                carried.Transform.SetParent(m.Transform);
                return null;
            } },
        { "a kinematic body put below it after a step", "C", m =>
            {
                var carried = new GameObject("C");
                Body(carried, RigidbodyType2D.Kinematic);
                Trigger(carried);
                Body(m, RigidbodyType2D.Dynamic);
                return () => carried.Transform.SetParent(m.Transform);
            } },
        { "a kinematic body below an object that gets its body after a step", "C", m =>
            {
                var carried = new GameObject("C", parent: m.Transform);
                Body(carried, RigidbodyType2D.Kinematic);
                Trigger(carried);
                return () => Body(m, RigidbodyType2D.Dynamic);
            } },
        { "a kinematic body two objects below one that gets its body after a step", "C", m =>
            {
                var arm = new GameObject("Arm", parent: m.Transform);
                var carried = new GameObject("C", parent: arm.Transform);
                Body(carried, RigidbodyType2D.Kinematic);
                Trigger(carried);
                return () => Body(m, RigidbodyType2D.Dynamic);
            } },
    };

    [Theory]
    [MemberData(nameof(Riders))]
    public void A_trigger_riding_a_body_the_step_moves_enters_in_the_step_it_arrives(string rider, string who, Func<GameObject, Action?> build)
    {
        var host = Host();
        var mover = new GameObject("M");
        var after = build(mover);
        Circle("Target", new Vector2(2.2f, 0), 0.25f, journal: true);
        Assert.Empty(StepLines(host));
        after?.Invoke();
        mover.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(Speed, 0);

        Assert.True(StepLines(host).Length == 0, $"{rider}: entered in the first step");
        Assert.True(new[] { $"Target trigger enter {who}" }.SequenceEqual(StepLines(host)), $"{rider}: no enter in the second step");
        Assert.Equal(2f, mover.Transform.Position2.X, 3);
    }

    // A still trigger circle of radius 0.25 at x = 0 on a kinematic body or on none, changed after a step so that it
    // reaches the target: the next step enters, read from the changed shape.
    public static TheoryData<string, string, Action<CircleCollider2D>> ShapeChanges => new()
    {
        { "the radius grown", "kinematic", c => c.Radius = 2f },
        { "the radius grown", "none", c => c.Radius = 2f },
        { "the offset moved", "kinematic", c => c.Offset = new Vector2(2, 0) },
        { "the offset moved", "none", c => c.Offset = new Vector2(2, 0) },
        { "the object scaled", "kinematic", c => c.Transform.LocalScale = new Vector3(8, 8, 1) },
        { "the object scaled", "none", c => c.Transform.LocalScale = new Vector3(8, 8, 1) },
        { "the object moved", "kinematic", c => c.Transform.Position2 = new Vector2(2, 0) },
    };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_changed_trigger_circle_enters_in_the_next_step(string change, string body, Action<CircleCollider2D> apply)
    {
        var host = Host();
        var go = Circle("M", Vector2.Zero, 0.25f, body, trigger: true);
        Circle("Target", new Vector2(2.2f, 0), 0.25f, "kinematic", journal: true);
        Assert.Empty(StepLines(host));
        Assert.Empty(StepLines(host));
        apply(go.GetComponent<CircleCollider2D>()!);
        Assert.True(new[] { "Target trigger enter M" }.SequenceEqual(StepLines(host)), $"{change} ({body})");
    }

    [Fact]
    public void A_circle_the_step_moves_meets_a_box_in_the_step_it_arrives()
    {
        var host = Host();
        var mover = Circle("M", Vector2.Zero, 0.25f, "dynamic", trigger: true);
        Box("Target", new Vector2(2.2f, 0), new Vector2(0.5f, 0.5f), journal: true);
        Assert.Empty(StepLines(host));
        mover.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(Speed, 0);
        Assert.Empty(StepLines(host));
        Assert.Equal(new[] { "Target trigger enter M" }, StepLines(host));
    }
}
