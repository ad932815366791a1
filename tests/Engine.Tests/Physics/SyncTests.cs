/*
 * Checks that transforms, rigidbodies and the physics world stay in step with one another. Changes
 * go both ways: a moved, scaled or switched-off object must show in queries at once, and a
 * simulated body must write its new position back to the transform. The tests make a scene after
 * calling Host, run frames, and compare positions that follow from velocity times time, with 60
 * steps to the second. The pooling tests also look at the underlying bodies and fixtures, to tell
 * reuse from rebuilding.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using static Spellstroke.Engine.Tests.Physics.PhysicsFixture;

namespace Spellstroke.Engine.Tests.Physics;

public class SyncTests
{
    private static void Near(Vector2 expected, Vector2 actual, string what, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// No step runs here, so each query itself must see the latest transform. The point (10.9,0) is
    /// outside the unit box at x = 10, whose edge is at 10.5, then inside once the width is doubled
    /// and the edge is at 11. A quarter turn makes the long side vertical, so (10,0.9) is covered
    /// in its place.
    /// </summary>
    [Fact]
    public void A_static_collider_follows_its_transform_and_scale_without_a_step()
    {
        Host();
        var box = Box("Box", Vector2.Zero, Vector2.One);
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero));
        MoveTo(box, 10, 0);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(10, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10.9f, 0)));
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(10.9f, 0)));
        box.Transform.LocalRotation = 90;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10.9f, 0)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(10, 0.9f)));
    }

    /// <summary>
    /// Thirty frames are half a second, so velocity (2,1) gives (1,0.5). The dynamic row expects
    /// the same as the kinematic one, which holds only if no gravity or damping acts on it. A
    /// static body ignores its velocity.
    /// </summary>
    [Theory]
    [InlineData("dynamic", 1f, 0.5f)]
    [InlineData("kinematic", 1f, 0.5f)]
    [InlineData("static", 0f, 0f)]
    public void Velocity_moves_the_transform(string body, float x, float y)
    {
        var host = Host();
        var go = Circle("Mover", Vector2.Zero, 0.5f, body);
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(2, 1);
        host.RunFrames(30);
        Near(new Vector2(x, y), go.Transform.Position2, body);
        Near(new Vector2(x, y), rb.Position, body + " body");
    }

    // A small ball at 60 units a second covers a unit a step, five times the wall's thickness.
    [Theory]
    [InlineData("static", null, false)]
    [InlineData("kinematic", null, true)]
    [InlineData("kinematic", RigidbodyType2D.Static, false)]
    [InlineData("static", RigidbodyType2D.Kinematic, true)]
    public void A_fast_ball_is_swept_against_a_static_wall_and_not_a_kinematic_one(string wall, RigidbodyType2D? retyped, bool passes)
    {
        var host = Host();
        var w = Box("Wall", Vector2.Zero, new Vector2(0.2f, 4f), wall);
        // The wall goes through one step with its first type, so the retyped cases test a change
        // to a body already in the world.
        host.RunFrames(1);
        if (retyped is { } type) w.GetComponent<Rigidbody2D>()!.BodyType = type;
        // Unhindered, the ball stands at -1.5, -0.5, 0.5 and 1.5 after the four steps. It touches
        // the wall only between x = -0.2 and 0.2, so no step ends in contact and only a sweep
        // along the path can stop it.
        var ball = Circle("Ball", new Vector2(-2.5f, 0), 0.1f, "dynamic");
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(60, 0);
        host.RunFrames(4);
        float x = ball.Transform.Position2.X;
        Assert.True(passes ? x > 0.2f : x < 0f, $"{wall} wall ({retyped}): the ball ended at x = {x}");
    }

    /// <summary>
    /// Sixty frames are one second, so a free axis moves 1 unit and a free rotation turns 90
    /// degrees, while a frozen one stays at 0.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints2D.None, 1f, 1f, 90f)]
    [InlineData(RigidbodyConstraints2D.FreezeRotation, 1f, 1f, 0f)]
    [InlineData(RigidbodyConstraints2D.FreezePositionX, 0f, 1f, 90f)]
    [InlineData(RigidbodyConstraints2D.FreezePositionY, 1f, 0f, 90f)]
    [InlineData(RigidbodyConstraints2D.FreezeAll, 0f, 0f, 0f)]
    public void Constraints_hold_their_axes(RigidbodyConstraints2D constraints, float x, float y, float angle)
    {
        var host = Host();
        var go = Circle("Mover", Vector2.Zero, 0.5f, "dynamic");
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.Constraints = constraints;
        rb.Velocity = new Vector2(1, 1);
        rb.AngularVelocity = 90;
        host.RunFrames(60);
        Near(new Vector2(x, y), go.Transform.Position2, constraints.ToString());
        Assert.Equal(angle, go.Transform.Rotation, 2);
    }

    /// <summary>
    /// After the jump one step adds 6 / 60 = 0.1, hence x = 5.1. Landing at 5 would mean the
    /// velocity was lost, and landing near 1.1 that the simulated position overwrote the jump.
    /// </summary>
    [Fact]
    public void Moving_the_transform_teleports_a_dynamic_body_which_keeps_its_velocity()
    {
        var host = Host();
        var go = Circle("Mover", Vector2.Zero, 0.5f, "dynamic");
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(6, 0);
        host.RunFrames(10);
        MoveTo(go, 5, 5);
        host.Step();
        Near(new Vector2(5.1f, 5), go.Transform.Position2, "after the jump");
        Near(new Vector2(6, 0), rb.Velocity, "velocity");
    }

    [Fact]
    public void MovePosition_arrives_in_one_step_and_keeps_the_velocity()
    {
        var host = Host();
        var go = Circle("Mover", Vector2.Zero, 0.5f, "kinematic");
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.MovePosition(new Vector2(30, 4));
        host.Step();
        // The comparison is exact, with no tolerance: the body must land on the target itself. Its
        // velocity stays zero, so it does not drift on in later steps.
        Assert.Equal(new Vector2(30, 4), go.Transform.Position2);
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    /// <summary>
    /// The parent's scale of 2 applies to the child's offset and radius alike: local x = 1 becomes
    /// 2 and radius 0.25 becomes 0.5. The circle then ends at x = 2.5, between the two points
    /// queried last.
    /// </summary>
    [Fact]
    public void A_child_collider_rides_on_its_parents_body_with_the_parents_scale()
    {
        var host = Host();
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var rb = parent.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var child = new GameObject("Child", parent: parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.AddComponent<CircleCollider2D>().Radius = 0.25f;
        rb.Velocity = new Vector2(0, 3);
        host.RunFrames(60);

        Near(new Vector2(0, 3), parent.Transform.Position2, "parent");
        Near(new Vector2(2, 3), child.Transform.Position2, "child");
        Assert.Equal("Child", Physics2D.OverlapPoint(new Vector2(2.45f, 3))?.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.55f, 3)));
    }

    /// <summary>
    /// Each row holds a way to switch the body off and the matching way to switch it back on.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody2D>, Action<Rigidbody2D>> BodySwitches => new()
    {
        { "rigidbody disabled", rb => rb.Enabled = false, rb => rb.Enabled = true },
        { "not simulated", rb => rb.Simulated = false, rb => rb.Simulated = true },
        { "object deactivated", rb => rb.GameObject.SetActive(false), rb => rb.GameObject.SetActive(true) },
    };

    [Theory]
    [MemberData(nameof(BodySwitches))]
    public void A_body_switched_off_takes_its_colliders_out_of_queries(string what, Action<Rigidbody2D> off, Action<Rigidbody2D> on)
    {
        var host = Host();
        var go = Circle("Mover", Vector2.Zero, 0.5f, "kinematic");
        var rb = go.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(6, 0);
        off(rb);
        // The query comes before any step, so switching off must take effect at once; the same
        // goes for switching on below.
        Assert.True(Physics2D.OverlapPoint(Vector2.Zero) == null, what);
        host.RunFrames(10);
        on(rb);
        Assert.True(Physics2D.OverlapPoint(Vector2.Zero) != null, what + " (back)");
        host.RunFrames(10);
        // Only the ten frames after switching on count, at 0.1 each. Had the body moved while off,
        // it would be at x = 2.
        Near(new Vector2(1, 0), go.Transform.Position2, what + " (moves again, velocity kept)");
    }

    /// <summary>
    /// A collider with a rigidbody uses that rigidbody's body; without one it has a body of its
    /// own. This picks whichever applies, so one test covers both kinds.
    /// </summary>
    private static object? AetherBody(GameObject go) =>
        (object?)go.GetComponent<Rigidbody2D>()?.Body ?? go.GetComponent<Collider2D>()!.OwnBody;

    [Theory]
    [InlineData("dynamic")]
    [InlineData("kinematic")]
    [InlineData("none")]
    public void A_pooled_object_switched_off_and_on_gets_its_body_and_fixtures_back_and_collides_where_it_now_is(string body)
    {
        var host = Host();
        var go = Circle("Pooled", Vector2.Zero, 0.5f, body, journal: true);
        Circle("Other", new Vector2(5, 0), 0.5f, "dynamic", journal: true);
        host.Step();
        // Body and fixtures are noted after a step, to be compared by identity once the object is
        // back.
        var aether = AetherBody(go);
        var fixtures = go.GetComponent<Collider2D>()!.Fixtures.ToArray();

        go.SetActive(false);
        host.Step();
        // The move happens while the object is off, so the reused body must take up the new place
        // on return rather than its old one.
        MoveTo(go, 4.6f, 0);
        go.SetActive(true);

        Assert.Same(aether, AetherBody(go));
        Assert.Equal(fixtures, go.GetComponent<Collider2D>()!.Fixtures);
        // At x = 4.6 Pooled covers 4.1 to 5.1 and Other starts at 4.5, so 4.2 belongs to Pooled
        // alone, while the two overlap enough to collide in the next step.
        Assert.Equal("Pooled", Physics2D.OverlapPoint(new Vector2(4.2f, 0))?.Name);
        var lines = StepLines(host);
        Assert.Contains("Pooled collision enter Other", lines);
        Assert.Contains("Other collision enter Pooled", lines);
    }

    // what changes while the object is off, where it comes back, a point only its new shape covers, the contact
    public static TheoryData<string, Action<GameObject>, float, float, string> ChangesWhileOff => new()
    {
        { "grown", go => go.GetComponent<CircleCollider2D>()!.Radius = 1f, 3.6f, 4.3f, "Pooled collision enter Other" },
        { "rescaled", go => go.Transform.LocalScale = new Vector3(2, 2, 1), 3.6f, 4.3f, "Pooled collision enter Other" },
        { "made a trigger", go => go.GetComponent<Collider2D>()!.IsTrigger = true, 4.3f, 4f, "Pooled trigger enter Other" },
    };

    /// <summary>
    /// The counterpart of the reuse test: fixtures may be kept only while the shape is unchanged.
    /// When grown to radius 1 at x = 3.6, the circle reaches 4.6 and meets Other at 4.5; the old
    /// radius would end at 4.1 and miss both Other and the point 4.3.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesWhileOff))]
    public void A_shape_changed_while_its_object_was_off_is_built_afresh(string what, Action<GameObject> change, float x, float inside, string expected)
    {
        var host = Host();
        var go = Circle("Pooled", Vector2.Zero, 0.5f, "kinematic", journal: true);
        Circle("Other", new Vector2(5, 0), 0.5f, "dynamic", journal: true);
        host.Step();
        var fixtures = go.GetComponent<Collider2D>()!.Fixtures.ToArray();

        go.SetActive(false);
        change(go);
        MoveTo(go, x, 0);
        go.SetActive(true);

        // The old fixture must be gone, since it still describes the shape from before the change.
        Assert.DoesNotContain(fixtures[0], go.GetComponent<Collider2D>()!.Fixtures);
        Assert.True(Physics2D.OverlapPoint(new Vector2(inside, 0))?.Name == "Pooled", what);
        Assert.Contains(expected, StepLines(host));
    }

    /// <summary>
    /// The centres start 0.8 apart with radii adding up to 1, an overlap of 0.2. The limit of 0.98
    /// leaves the solver a little remaining overlap, and a sum of 0 shows that both were pushed
    /// equally far.
    /// </summary>
    [Fact]
    public void Bodies_push_each_other_apart()
    {
        var host = Host();
        var a = Circle("A", new Vector2(-0.4f, 0), 0.5f, "dynamic");
        var b = Circle("B", new Vector2(0.4f, 0), 0.5f, "dynamic");
        host.RunFrames(30);
        float gap = b.Transform.Position2.X - a.Transform.Position2.X;
        Assert.True(gap > 0.98f, $"centres {gap} apart");
        Assert.Equal(0, a.Transform.Position2.X + b.Transform.Position2.X, 3);
    }

    [Fact]
    public void The_physics_system_comes_back_after_an_engine_reset()
    {
        var host = Host();
        var go = Circle("Mover", Vector2.Zero, 0.5f, "kinematic");
        go.GetComponent<Rigidbody2D>()!.Velocity = Vector2.UnitX * 6;
        host.RunFrames(10);
        // The variable is reassigned so that the later RunFrames drives the new engine state and
        // not the old host.
        host = Host();
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        var again = Circle("Again", Vector2.Zero, 0.5f, "kinematic");
        again.GetComponent<Rigidbody2D>()!.Velocity = Vector2.UnitX * 6;
        host.RunFrames(10);
        // Ten frames at 6 units a second give 1 unit, which shows the new world steps its bodies
        // and writes them back as the first did.
        Near(new Vector2(1, 0), again.Transform.Position2, "second world");
    }
}
