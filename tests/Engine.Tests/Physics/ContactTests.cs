/*
 * Runs small 2D scenes through the physics step and checks which collision and trigger callbacks
 * arrive, on which object and in what order. A test calls Host() first, since that call also
 * resets the static layer matrix, then builds its circles and boxes and advances the host.
 * Journaled objects write a line per callback, and StepLines returns those of the step it runs, so
 * expected arrays compare content and order together. Nested behaviours replace the journal where
 * a test needs contact details, changes the scene from inside a callback or throws there.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.Physics.PhysicsFixture;

namespace Spellstroke.Engine.Tests.Physics;

public class ContactTests
{
    // A (circle, layer "Mob") jumps onto B (box at the origin, layer "Block"), stays two steps, jumps away.
    [Theory]
    [InlineData("dynamic", false, "none", false, false, "collision")]
    [InlineData("dynamic", false, "dynamic", false, false, "collision")]
    [InlineData("dynamic", false, "kinematic", false, false, "collision")]
    [InlineData("kinematic", false, "none", false, false, "")]
    [InlineData("kinematic", false, "kinematic", false, false, "")]
    [InlineData("kinematic", true, "kinematic", false, false, "trigger")]
    [InlineData("kinematic", true, "none", false, false, "trigger")]
    [InlineData("kinematic", true, "kinematic", true, false, "trigger")]
    [InlineData("none", true, "kinematic", false, false, "trigger")]
    [InlineData("dynamic", true, "none", false, false, "trigger")]
    [InlineData("dynamic", false, "none", true, false, "trigger")]
    [InlineData("none", true, "none", false, false, "")]
    [InlineData("static", true, "kinematic", false, false, "trigger")]
    [InlineData("static", true, "none", false, false, "")]
    [InlineData("dynamic", false, "none", false, true, "")]
    [InlineData("dynamic", false, "kinematic", false, true, "")]
    [InlineData("kinematic", true, "kinematic", false, true, "")]
    [InlineData("kinematic", true, "none", false, true, "")]
    [InlineData("dynamic", false, "none", true, true, "")]
    public void Enter_stay_exit_by_body_kind_and_layer_matrix(string bodyA, bool triggerA, string bodyB, bool triggerB, bool layersIgnore, string kind)
    {
        var host = Host();
        var a = Circle("A", new Vector2(-3, 0), 0.5f, bodyA, triggerA, "Mob", journal: true);
        Box("B", Vector2.Zero, Vector2.One, bodyB, triggerB, "Block", journal: true);
        if (layersIgnore) Physics2D.IgnoreLayerCollision(Layers.Index("Mob"), Layers.Index("Block"));

        // Six steps are recorded: one apart, three overlapping, two apart again. At x = 0.6 the
        // circle of radius 0.5 reaches back to 0.1, well inside the box, whose right edge is at
        // 0.5.
        var steps = new List<string[]> { StepLines(host) };
        MoveTo(a, 0.6f, 0);
        steps.Add(StepLines(host));
        steps.Add(StepLines(host));
        steps.Add(StepLines(host));
        MoveTo(a, -3, 0);
        steps.Add(StepLines(host));
        steps.Add(StepLines(host));

        // A's line comes before B's in each phase, so the comparison also pins the order of
        // delivery. The last step must be empty because an exit is reported once.
        string[] Both(string phase) => new[] { $"A {kind} {phase} B", $"B {kind} {phase} A" };
        var expected = kind == ""
            ? Enumerable.Repeat(Array.Empty<string>(), 6).ToList()
            : new List<string[]> { Array.Empty<string>(), Both("enter"), Both("stay"), Both("stay"), Both("exit"), Array.Empty<string>() };
        Assert.Equal(expected, steps);
    }

    [Theory]
    [InlineData("velocity")]
    [InlineData("transform")]
    public void A_flying_kinematic_trigger_enters_once_stays_and_exits_once(string movedBy)
    {
        var host = Host();
        var shot = Circle("Shot", new Vector2(-2, 0), 0.25f, "kinematic", trigger: true, journal: true);
        // Velocity 6 covers 0.1 a step at 60 steps a second, the same distance the transform case
        // adds by hand, so both cases share one expected list.
        if (movedBy == "velocity") shot.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6, 0);
        Box("Block", Vector2.Zero, Vector2.One);
        var lines = new List<string>();
        // Forty steps of 0.1 take the shot from x = -2 to 2, clear of the block on both sides, so
        // the exit falls inside the loop.
        for (int i = 0; i < 40; i++)
        {
            if (movedBy == "transform") MoveTo(shot, shot.Transform.Position2.X + 0.1f, 0);
            lines.AddRange(StepLines(host));
        }
        // the shot overlaps the block while its centre is within 0.75 of it: x from -0.7 to 0.7 in steps of 0.1
        var expected = new List<string> { "Shot trigger enter Block" };
        // From -0.7 to 0.7 there are 15 overlapping positions: the first gives the enter, the
        // other 14 the stays.
        expected.AddRange(Enumerable.Repeat("Shot trigger stay Block", 14));
        expected.Add("Shot trigger exit Block");
        Assert.Equal(expected, lines);
    }

    [Fact]
    public void Callbacks_also_reach_the_object_owning_the_rigidbody()
    {
        var host = Host();
        var parent = new GameObject("P");
        parent.AddComponent<ContactJournal>().Label = "P";
        var child = new GameObject("C", parent: parent.Transform);
        child.AddComponent<ContactJournal>().Label = "C";
        child.AddComponent<CircleCollider2D>().IsTrigger = true;
        // The body is added after the child's collider exists, so the collider has to pick up a
        // rigidbody that appears above it later; the last assertion checks that link.
        parent.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        Box("B", Vector2.Zero, Vector2.One);

        // The collider's own object hears first, then the rigidbody's object. B has no journal, so
        // its side leaves no line.
        Assert.Equal(new[] { "C trigger enter B", "P trigger enter B" }, StepLines(host));
        Assert.Same(parent.GetComponent<Rigidbody2D>(), child.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
    }

    /// <summary>
    /// Each entry holds a case name, the change made to B and the lines of the step after it. A
    /// disabled collider leaves B's object active, so B still hears the exit; a deactivated or
    /// destroyed B does not. Becoming a trigger ends nothing, because A already made this a trigger
    /// pair, so the contact goes on as a stay.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, string[]> Removals => new()
    {
        { "collider disabled", b => b.GetComponent<BoxCollider2D>()!.Enabled = false, new[] { "A trigger exit B", "B trigger exit A" } },
        { "object deactivated", b => b.SetActive(false), new[] { "A trigger exit B" } },
        { "object destroyed", b => GameObject.DestroyImmediate(b), new[] { "A trigger exit B" } },
        { "disabled and enabled again", b => { var c = b.GetComponent<BoxCollider2D>()!; c.Enabled = false; c.Enabled = true; },
            new[] { "A trigger exit B", "B trigger exit A", "A trigger enter B", "B trigger enter A" } },
        { "layer collision turned off", b => Physics2D.IgnoreLayerCollision(0, 0), new[] { "A trigger exit B", "B trigger exit A" } },
        { "moved to a layer that ignores the other", b => { b.LayerName = "Ghost"; Physics2D.IgnoreLayerCollision(0, Layers.Index("Ghost")); },
            new[] { "A trigger exit B", "B trigger exit A" } },
        { "became a trigger", b => b.GetComponent<BoxCollider2D>()!.IsTrigger = true, new[] { "A trigger stay B", "B trigger stay A" } },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_contact_ends_when_a_side_leaves(string what, Action<GameObject> act, string[] expected)
    {
        var host = Host();
        Circle("A", Vector2.Zero, 0.5f, "kinematic", trigger: true, journal: true);
        var b = Box("B", new Vector2(0.5f, 0), Vector2.One, journal: true);
        // The first step produces the enter and the second a stay, so the change hits an
        // established contact. Their lines are not part of what StepLines returns below.
        host.Step();
        host.Step();
        act(b);
        // Comparing by hand lets a failure carry the case name.
        Assert.True(expected.SequenceEqual(StepLines(host)), what);
    }

    [Fact]
    public void Switching_a_solid_collider_to_trigger_swaps_collision_for_trigger_contact()
    {
        var host = Host();
        var a = Circle("A", new Vector2(0.9f, 0), 0.5f, "dynamic", journal: true);
        Box("B", Vector2.Zero, Vector2.One, journal: true);
        Assert.Equal(new[] { "A collision enter B", "B collision enter A" }, StepLines(host));
        a.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        MoveTo(a, 0.8f, 0); // the solver has pushed it out to the surface
        // Both exits of the old kind come before both enters of the new kind, all within one step.
        Assert.Equal(new[] { "A collision exit B", "B collision exit A", "A trigger enter B", "B trigger enter A" }, StepLines(host));
    }

    [Fact]
    public void A_layer_change_at_run_time_ends_a_solid_contact()
    {
        var host = Host();
        Circle("A", new Vector2(0.9f, 0), 0.5f, "dynamic", journal: true);
        var b = Box("B", Vector2.Zero, Vector2.One, journal: true);
        // The ignored pair is set while B is still on layer 0, so the first step collides normally
        // and only the later layer change can end the contact.
        Physics2D.IgnoreLayerCollision(0, Layers.Index("Ghost"));
        Assert.Equal(new[] { "A collision enter B", "B collision enter A" }, StepLines(host));
        b.LayerName = "Ghost";
        Assert.Equal(new[] { "A collision exit B", "B collision exit A" }, StepLines(host));
    }

    [Fact]
    public void Layer_matrix_is_symmetric_checks_its_layers_and_resets_with_the_engine()
    {
        Host();
        Physics2D.IgnoreLayerCollision(8, 9);
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));
        Assert.False(Physics2D.GetIgnoreLayerCollision(8, 8));
        // The mask has a bit set for each layer that layer 8 collides with, so ignoring layer 9
        // clears bit 9 alone.
        Assert.Equal(~(1 << 9), Physics2D.GetLayerCollisionMask(8));
        // Restored with the arguments swapped, to show that either order addresses the same pair.
        Physics2D.IgnoreLayerCollision(9, 8, false);
        Assert.False(Physics2D.GetIgnoreLayerCollision(8, 9));
        Physics2D.IgnoreLayerCollision(3, 31);
        // A second host must start with a clean matrix. The pair (3, 31) also uses the highest
        // valid index; 32 is the first one rejected.
        Host();
        Assert.False(Physics2D.GetIgnoreLayerCollision(3, 31));
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.IgnoreLayerCollision(32, 0));
        Assert.Contains("layer1", ex.Message);
    }

    [Fact]
    public void Collision_reports_contact_points_with_normals_towards_the_receiver()
    {
        var host = Host();
        var seen = new List<(string, Vector2)>();
        // The circle's left edge is at 0.45 and the box's right edge at 0.5, an overlap of 0.05
        // along x. That makes the normal (1, 0) for A and (-1, 0) for B.
        var a = Circle("A", new Vector2(0.95f, 0), 0.5f, "dynamic");
        a.AddComponent<CollisionProbe>().Seen = seen;
        var b = Box("B", Vector2.Zero, Vector2.One);
        b.AddComponent<CollisionProbe>().Seen = seen;
        host.Step();
        Assert.Equal(2, seen.Count);
        Assert.Equal("A", seen[0].Item1);
        Assert.True(Vector2.Distance(new Vector2(1, 0), seen[0].Item2) < 1e-3f, $"normal seen by A: {seen[0].Item2}");
        Assert.True(Vector2.Distance(new Vector2(-1, 0), seen[1].Item2) < 1e-3f, $"normal seen by B: {seen[1].Item2}");
    }

    /// <summary>
    /// Records collisions from the receiver's view: OtherCollider is its own collider and Collider
    /// the one it touched.
    /// </summary>
    private sealed class CollisionRecorder : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnCollisionEnter2D(Collision2D c) =>
            Seen.Add($"{c.OtherCollider.Name} hits {c.Collider.Name} at {c.ContactCount} point(s), normal {c.GetContact(0).Normal.X:0}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the ended pair comes back as a trigger pair in between
    public void A_contact_after_an_ended_one_reports_only_its_own_collider_and_points(bool triggerBetween)
    {
        var host = Host();
        var mover = Circle("A", new Vector2(0.95f, 0), 0.5f, "dynamic");
        var seen = mover.AddComponent<CollisionRecorder>().Seen;
        Box("B", Vector2.Zero, Vector2.One);
        Box("C", new Vector2(10, 0), Vector2.One);
        if (triggerBetween) Box("T", new Vector2(5, 0), Vector2.One, trigger: true, journal: true);
        host.Step();
        // Leaves B for x = 5, which is empty space or the trigger T, and runs two frames there so
        // the first pair has ended before C is touched.
        MoveTo(mover, 5, 0);
        host.RunFrames(2);
        // The circle now meets C from the left, its right edge at 9.55 against C's edge at 9.5, so
        // the normal flips to -1. Details left over from B would show in the name, point count or
        // sign.
        MoveTo(mover, 9.05f, 0);
        host.Step();
        Assert.Equal(new[] { "A hits B at 1 point(s), normal 1", "A hits C at 1 point(s), normal -1" }, seen);
        if (triggerBetween) Assert.Contains("T trigger enter A", ContactJournal.Lines);
    }

    private sealed class CollisionProbe : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first step; a test hands the same list to both sides to see
        /// their order.
        /// </summary>
        public List<(string, Vector2)> Seen = null!;
        protected override void OnCollisionEnter2D(Collision2D c)
        {
            // Exceptions in callbacks are logged and not passed on, so a failure here shows as a
            // missing entry in Seen.
            Assert.Same(GameObject, c.OtherCollider.GameObject);
            Seen.Add((Name, c.GetContact(0).Normal));
        }
    }

    /// <summary>On touching B: destroys B and spawns a static circle on itself.</summary>
    private sealed class Spawner : Behaviour
    {
        public GameObject? Spawned;
        /// <summary>
        /// What a point query found right after the spawn, still inside the callback; the test
        /// expects null.
        /// </summary>
        public Collider2D? SeenInsideCallback;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            // Acts once and only for B, so touching C or the spawned circle changes nothing.
            if (Spawned != null || other.Name != "B") return;
            GameObject.DestroyImmediate(other.GameObject);
            // The circle gets a layer of its own so that the masked query can't return A or C,
            // which cover the same point.
            Spawned = Circle("S", Transform.Position2, 0.25f, layer: "Spawned", journal: true);
            SeenInsideCallback = Physics2D.OverlapPoint(Transform.Position2, Layers.GetMask("Spawned"));
        }
    }

    [Fact]
    public void Colliders_added_and_removed_in_a_callback_take_effect_after_the_step()
    {
        var host = Host();
        using var sink = new MemoryLogSink();
        var a = Circle("A", Vector2.Zero, 0.5f, "kinematic", trigger: true, journal: true);
        var spawner = a.AddComponent<Spawner>();
        Box("B", new Vector2(0.5f, 0), Vector2.One, journal: true);
        Box("C", new Vector2(-0.5f, 0), Vector2.One, journal: true);

        var first = StepLines(host);
        Assert.NotNull(spawner.Spawned);
        Assert.Null(spawner.SeenInsideCallback);
        Assert.Contains("A trigger enter B", first);
        // B is destroyed during A's callback, before its own turn, so its enter is never sent.
        Assert.DoesNotContain("B trigger enter A", first);
        Assert.Same(spawner.Spawned!.GetComponent<Collider2D>(), Physics2D.OverlapPoint(Vector2.Zero, Layers.GetMask("Spawned")));

        var second = StepLines(host);
        // The spawned circle makes contact only in this step, while the destroyed B yields an exit
        // for A alone.
        Assert.Equal(new[] { "A trigger exit B", "A trigger stay C", "C trigger stay A", "A trigger enter S", "S trigger enter A" },
            second.OrderBy(Order).ToArray());
        Assert.Empty(sink.Errors);

        // Sorts lines into exits, pairs with C, then the rest. OrderBy is stable, so the order
        // inside a group is still checked but the order between pairs is not.
        static int Order(string line) => line.Contains("exit") ? 0 : line.Contains(" C") || line.StartsWith('C') ? 1 : 2;
    }

    private sealed class Thrower : Behaviour
    {
        protected override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_others_still_run()
    {
        var host = Host();
        using var sink = new MemoryLogSink();
        var a = Circle("A", Vector2.Zero, 0.5f, "kinematic", trigger: true);
        // Added before the journal, so the exception comes first and A's journal proves that later
        // receivers on the same object still run.
        a.AddComponent<Thrower>();
        a.AddComponent<ContactJournal>().Label = "A";
        Box("B", Vector2.Zero, Vector2.One, journal: true);
        Assert.Equal(new[] { "A trigger enter B", "B trigger enter A" }, StepLines(host));
        Assert.Contains(sink.Errors, e => e.Contains("OnTriggerEnter2D") && e.Contains("boom"));
    }

    [Fact]
    public void A_paused_frame_runs_no_step_and_no_callbacks()
    {
        var host = Host();
        Circle("A", Vector2.Zero, 0.5f, "kinematic", trigger: true, journal: true);
        Box("B", Vector2.Zero, Vector2.One);
        Time.TimeScale = 0;
        Assert.Empty(StepLines(host));
        Time.TimeScale = 1;
        // The overlap existed during the paused frame, yet its enter arrives with the first step
        // that runs, so the pause delays it without losing it.
        Assert.Equal(new[] { "A trigger enter B" }, StepLines(host));
    }
}
