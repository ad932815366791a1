using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using static Spellstroke.Engine.Tests.Physics.PhysicsFixture;

namespace Spellstroke.Engine.Tests.Physics;

/// <summary>
/// What the physics layer keeps from step to step (each object's contact receivers, each collider's body and
/// place on it, a trigger's fixtures) goes stale with the scene: these change the scene under it.
/// </summary>
public class KeptStateTests
{
    /// <summary>Writes to the journal like <see cref="ContactJournal"/> and runs a change once, at its first stay.</summary>
    public sealed class Changer : Behaviour
    {
        public string Label = "X";
        public Action<Changer>? AtFirstStay;

        protected override void OnTriggerStay2D(Collider2D other)
        {
            ContactJournal.Lines.Add($"{Label} trigger stay {other.Name}");
            var act = AtFirstStay;
            AtFirstStay = null;
            act?.Invoke(this);
        }
    }

    private static ContactJournal Journal(GameObject go, string label)
    {
        var j = go.AddComponent<ContactJournal>();
        j.Label = label;
        return j;
    }

    public static TheoryData<string, Action<Changer>, string[], string[]> ReceiverChanges => new()
    {
        // what the change does, then the next two steps' lines of the changed object
        { "a journal added: it hears from the next step", c => Journal(c.GameObject, "J"),
            new[] { "X trigger stay B", "J trigger stay B" }, new[] { "X trigger stay B", "J trigger stay B" } },
        { "the changer destroyed: it is gone after the frame", c => GameObject.Destroy(c),
            Array.Empty<string>(), Array.Empty<string>() },
        { "the changer disabled: callbacks still reach it", c => c.Enabled = false,
            new[] { "X trigger stay B" }, new[] { "X trigger stay B" } },
        { "a journal added and destroyed at once: never heard", c => GameObject.Destroy(Journal(c.GameObject, "J")),
            new[] { "X trigger stay B" }, new[] { "X trigger stay B" } },
        { "a journal added to the rigidbody's object above", c => Journal(c.Transform.Parent!.GameObject, "P"),
            new[] { "X trigger stay B", "P trigger stay B" }, new[] { "X trigger stay B", "P trigger stay B" } },
    };

    [Theory]
    [MemberData(nameof(ReceiverChanges))]
    public void Receivers_changed_inside_a_callback_hear_from_the_next_step(string what, Action<Changer> change, string[] next, string[] after)
    {
        var host = Host();
        var parent = new GameObject("P");
        parent.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var child = new GameObject("C", parent: parent.Transform);
        var changer = child.AddComponent<Changer>();
        child.AddComponent<CircleCollider2D>().IsTrigger = true;
        Box("B", Vector2.Zero, Vector2.One);
        host.Step();
        changer.AtFirstStay = change;

        // the step of the change: only what was there when it began hears it
        Assert.Equal(new[] { "X trigger stay B" }, StepLines(host));
        Assert.True(next.SequenceEqual(StepLines(host)), what);
        Assert.True(after.SequenceEqual(StepLines(host)), what);
    }

    /// <summary>Writes to the journal like <see cref="ContactJournal"/> and runs a change at its first enter.</summary>
    public sealed class EnterChanger : Behaviour
    {
        public Action? AtEnter;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            ContactJournal.Lines.Add($"A trigger enter {other.Name}");
            var act = AtEnter;
            AtEnter = null;
            act?.Invoke();
        }
    }

    public static TheoryData<string, Action<GameObject>, bool> OtherSideChanges => new()
    {
        // what A's enter callback does to B (below its parent P), and whether B still hears that enter
        { "B switched off", b => b.SetActive(false), false },
        { "B's parent switched off", b => b.Transform.Parent!.GameObject.SetActive(false), false },
        { "B moved below a switched-off object", b => b.Transform.SetParent(Off()), false },
        { "B's collider disabled, B still active", b => b.GetComponent<Collider2D>()!.Enabled = false, true },
        { "B destroyed at the frame's end", b => GameObject.Destroy(b), true },
        { "B's collider destroyed at the frame's end", b => GameObject.Destroy(b.GetComponent<Collider2D>()!), true },
    };

    private static Transform Off()
    {
        var off = new GameObject("Off");
        off.SetActive(false);
        return off.Transform;
    }

    [Theory]
    [MemberData(nameof(OtherSideChanges))]
    public void What_one_side_does_to_the_other_in_a_callback_decides_the_other_sides_send(string what, Action<GameObject> change, bool heard)
    {
        var host = Host();
        var a = Circle("A", Vector2.Zero, 0.5f, "kinematic", trigger: true);
        var changer = a.AddComponent<EnterChanger>();
        var parent = new GameObject("P");
        var b = new GameObject("B", parent: parent.Transform);
        b.AddComponent<BoxCollider2D>();
        Journal(b, "B");
        changer.AtEnter = () => change(b);
        var expected = heard ? new[] { "A trigger enter B", "B trigger enter A" } : new[] { "A trigger enter B" };
        Assert.True(expected.SequenceEqual(StepLines(host)), what);
    }

    [Fact]
    public void A_receiver_removed_and_a_new_one_added_keep_the_component_order()
    {
        var host = Host();
        var a = Circle("A", Vector2.Zero, 0.5f, "kinematic", trigger: true);
        var first = Journal(a, "1");
        Journal(a, "2");
        Box("B", Vector2.Zero, Vector2.One);
        Assert.Equal(new[] { "1 trigger enter B", "2 trigger enter B" }, StepLines(host));
        GameObject.Destroy(first);
        host.Step();
        Journal(a, "3");
        Assert.Equal(new[] { "2 trigger stay B", "3 trigger stay B" }, StepLines(host));
    }

    // receivers on the collider's object, then on its rigidbody's object above (the sends hold up to 64 an object
    // in a mask and take a list beyond)
    public static TheoryData<int, int> ReceiverCounts => new() { { 1, 0 }, { 0, 1 }, { 3, 2 }, { 64, 0 }, { 65, 1 }, { 2, 70 } };

    [Theory]
    [MemberData(nameof(ReceiverCounts))]
    public void Every_receiver_on_both_objects_hears_in_order_and_a_destroy_counts_from_the_next_step(int onCollider, int onBody)
    {
        var host = Host();
        var parent = new GameObject("P");
        parent.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var child = new GameObject("C", parent: parent.Transform);
        child.AddComponent<CircleCollider2D>().IsTrigger = true;
        var all = new List<Changer>();
        for (int i = 0; i < onCollider; i++) all.Add(Changing(child, $"c{i}"));
        for (int i = 0; i < onBody; i++) all.Add(Changing(parent, $"p{i}"));
        Box("B", Vector2.Zero, Vector2.One);
        host.Step();
        // the first one destroys the last one during the send: it still hears this step
        all[0].AtFirstStay = _ => GameObject.Destroy(all[^1]);

        Assert.Equal(all.Select(c => $"{c.Label} trigger stay B"), StepLines(host));
        Assert.Equal(all.SkipLast(1).Select(c => $"{c.Label} trigger stay B"), StepLines(host));
    }

    private static Changer Changing(GameObject go, string label)
    {
        var c = go.AddComponent<Changer>();
        c.Label = label;
        return c;
    }

    // A body holding a child collider one unit to its right.
    private static (GameObject Body, GameObject Child, CircleCollider2D Collider) BodyWithChild(string name, Vector2 at, Transform? under = null)
    {
        var body = new GameObject(name, parent: under);
        body.Transform.Position2 = at;
        body.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var child = new GameObject(name + "Shape", parent: body.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var c = child.AddComponent<CircleCollider2D>();
        c.Radius = 0.25f;
        return (body, child, c);
    }

    private static Collider2D? At(float x, float y) => Physics2D.OverlapPoint(new Vector2(x, y));

    // Queries and triggers test the transform's shape; solid contacts see the body's fixtures. Both must agree.
    private static void FixturesMatch(Collider2D c, string what)
    {
        Physics2D.SyncTransforms();
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var f in c.Fixtures)
        {
            f.Body.GetTransform(out var xf);
            f.Shape.ComputeAABB(out var box, ref xf, 0);
            min = Vector2.Min(min, new Vector2(box.LowerBound.X, box.LowerBound.Y));
            max = Vector2.Max(max, new Vector2(box.UpperBound.X, box.UpperBound.Y));
        }
        var bounds = c.Bounds;
        const float skin = 0.02f;
        Assert.True(Vector2.Distance(min, bounds.Min) < skin && Vector2.Distance(max, bounds.Max) < skin,
            $"{what}: fixtures span {min} to {max}, the shape {bounds.Min} to {bounds.Max}");
    }

    public static TheoryData<string, Action<GameObject, GameObject, GameObject>, Vector2> PlaceChanges => new()
    {
        // (container, body, child) changed after steps; where the shape is then
        { "the child moved on its body", (_, _, c) => c.Transform.LocalPosition = new Vector3(0, 2, 0), new Vector2(0, 2) },
        { "the child scaled", (_, _, c) => c.Transform.LocalScale = new Vector3(4, 4, 1), new Vector2(1.9f, 0) },
        { "the body scaled", (_, b, _) => b.Transform.LocalScale = new Vector3(3, 3, 1), new Vector2(3, 0) },
        { "the container scaled", (k, _, _) => k.Transform.LocalScale = new Vector3(2, 2, 1), new Vector2(2, 0) },
        { "the container turned", (k, _, _) => k.Transform.LocalRotation = 90, new Vector2(0, 1) },
        { "a new object put between the child and its body", (_, b, c) =>
            {
                var mid = new GameObject("Mid", parent: b.Transform);
                mid.Transform.LocalPosition = new Vector3(0, 3, 0);
                c.Transform.SetParent(mid.Transform, false);
            }, new Vector2(1, 3) },
    };

    [Theory]
    [MemberData(nameof(PlaceChanges))]
    public void A_child_collider_follows_changes_between_it_and_its_body(string what, Action<GameObject, GameObject, GameObject> change, Vector2 now)
    {
        var host = Host();
        var container = new GameObject("Container");
        var (body, child, collider) = BodyWithChild("Body", Vector2.Zero, container.Transform);
        host.Step();
        host.Step();
        Assert.Same(collider, At(1, 0));

        change(container, body, child);
        host.Step();
        Assert.True(At(now.X, now.Y) == collider, $"{what}: not at {now}");
        FixturesMatch(collider, what);
        if (Vector2.Distance(now, new Vector2(1, 0)) > 1.5f) Assert.True(At(1, 0) == null, $"{what}: still at (1, 0)");

        // the body moving on keeps the new place
        body.Transform.Position2 += new Vector2(10, 0);
        host.Step();
        var moved = child.Transform.Position2;
        Assert.True(At(moved.X, moved.Y) == collider, $"{what}: lost after the body moved");
        FixturesMatch(collider, what + ", moved on");
    }

    [Fact]
    public void A_body_turning_under_an_unevenly_scaled_parent_reshapes_its_child()
    {
        var host = Host();
        var container = new GameObject("Container");
        container.Transform.LocalScale = new Vector3(2, 1, 1);
        var body = new GameObject("Body", parent: container.Transform);
        body.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var child = new GameObject("Bar", parent: body.Transform);
        var bar = child.AddComponent<BoxCollider2D>();
        bar.Size = new Vector2(2, 0.2f);
        host.Step();
        Assert.Same(bar, At(1.9f, 0));

        // turned a quarter, the bar stands along y, stretched along x by the parent
        body.Transform.LocalRotation = 90;
        host.Step();
        Assert.Null(At(1.9f, 0));
        Assert.Same(bar, At(0, 0.9f));
        FixturesMatch(bar, "turned");
    }

    public static TheoryData<string, Func<GameObject, GameObject, GameObject, Rigidbody2D?>> BodyChanges => new()
    {
        // (first body, second body, child) changed; the rigidbody the child then belongs to
        { "moved under the other body", (_, b, c) => { c.Transform.SetParent(b.Transform); return b.GetComponent<Rigidbody2D>(); } },
        { "moved to the root", (_, _, c) => { c.Transform.SetParent(null); return null; } },
        { "given a rigidbody of its own", (_, _, c) => c.AddComponent<Rigidbody2D>() },
        { "its body's rigidbody destroyed", (a, _, _) => { GameObject.Destroy(a.GetComponent<Rigidbody2D>()); return null; } },
        { "its body moved under the other", (a, b, _) => { a.Transform.SetParent(b.Transform); return a.GetComponent<Rigidbody2D>(); } },
    };

    [Theory]
    [MemberData(nameof(BodyChanges))]
    public void A_collider_changes_body_when_the_objects_above_it_change(string what, Func<GameObject, GameObject, GameObject, Rigidbody2D?> change)
    {
        var host = Host();
        var (first, child, collider) = BodyWithChild("First", Vector2.Zero);
        var (second, _, _) = BodyWithChild("Second", new Vector2(0, 5));
        host.Step();
        Assert.Same(first.GetComponent<Rigidbody2D>(), collider.AttachedRigidbody);

        var expected = change(first, second, child);
        host.Step();
        Assert.True(expected == collider.AttachedRigidbody, what);
        Assert.True(expected == collider.BoundRigidbody, $"{what}: fixtures on another body");
        var at = child.Transform.Position2;
        Assert.True(At(at.X, at.Y) == collider, $"{what}: not found where it stands");

        // and it moves with that body from now on
        if (expected == null) return;
        expected.Transform.Position2 += new Vector2(0, -3);
        host.Step();
        at = child.Transform.Position2;
        Assert.True(At(at.X, at.Y) == collider, $"{what}: left behind by its body");
        FixturesMatch(collider, what + ", moved on");
    }

    // A kinematic body with a child trigger strip, reshaped every frame as a beam is.
    private static PolygonCollider2D Beam(float length, float turn, Transform child)
    {
        child.LocalRotation = turn;
        var strip = child.GameObject.GetComponent<PolygonCollider2D>()!;
        strip.SetPath(0, [new(0, -0.1f), new(length, -0.1f), new(length, 0.1f), new(0, 0.1f)]);
        return strip;
    }

    // A one-piece trigger strip of length 1 on a child of the shooter (kinematic when onBody), journaled as "S".
    private static (GameObject Child, PolygonCollider2D Strip) Strip(bool onBody)
    {
        var shooter = new GameObject("Shooter");
        if (onBody) shooter.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var child = new GameObject("Strip", parent: shooter.Transform);
        Journal(child, "S");
        var strip = child.AddComponent<PolygonCollider2D>();
        strip.PathCount = 1;
        strip.IsTrigger = true;
        Beam(1, 0, child.Transform);
        return (child, strip);
    }

    [Fact]
    public void A_trigger_reshaped_every_frame_keeps_its_fixtures_and_reaches_what_it_covers()
    {
        var host = Host();
        var (child, strip) = Strip(onBody: true);
        Circle("Near", new Vector2(2, 0), 0.2f);
        Circle("Far", new Vector2(0, 4), 0.2f);
        host.Step();
        var fixtures = strip.Fixtures.ToArray();
        Assert.Single(fixtures);

        var lines = new List<string>();
        foreach (var (length, turn) in new[] { (2.5f, 0f), (2.5f, 0f), (5f, 90f), (1f, 90f) })
        {
            Beam(length, turn, child.Transform);
            // the tree's boxes moved with the shape before any step: a query finds its far end and not past it
            var end = child.Transform.TransformPoint(new Vector2(length - 0.05f, 0));
            Assert.Same(strip, Physics2D.OverlapPoint(end));
            Assert.Null(Physics2D.OverlapPoint(child.Transform.TransformPoint(new Vector2(length + 0.3f, 0))));
            Assert.Equal(fixtures, strip.Fixtures);
            FixturesMatch(strip, $"length {length}, turn {turn}");
            lines.AddRange(StepLines(host));
        }
        Assert.Equal(new[] { "S trigger enter Near", "S trigger stay Near", "S trigger exit Near", "S trigger enter Far", "S trigger exit Far" }, lines);

        // a strip that gains a piece is made again
        strip.PathCount = 2;
        strip.SetPath(1, [new(0, 1), new(1, 1), new(1, 2), new(0, 2)]);
        host.Step();
        Assert.Equal(2, strip.Fixtures.Count);
    }

    public static TheoryData<bool, bool> StripSwitches => new() { { true, false }, { true, true }, { false, false }, { false, true } };

    // A beam's strip is switched off when its cast is set up and on again at its first flight step, reshaped between.
    [Theory]
    [MemberData(nameof(StripSwitches))]
    public void A_trigger_switched_off_reshaped_and_on_again_keeps_its_fixtures(bool onBody, bool wholeObject)
    {
        var host = Host();
        var (child, strip) = Strip(onBody);
        Circle("Near", new Vector2(2, 0), 0.2f, body: "kinematic");
        Circle("Far", new Vector2(0, 4), 0.2f, body: "kinematic");
        host.Step();
        var fixtures = strip.Fixtures.ToArray();
        Assert.Single(fixtures);
        void Switch(bool on)
        {
            if (wholeObject) child.SetActive(on);
            else strip.Enabled = on;
        }

        var lines = new List<string>();
        foreach (var (length, turn) in new[] { (2.5f, 0f), (2.5f, 0f), (1f, 90f), (5f, 90f) })
        {
            Switch(false);
            Beam(length, turn, child.Transform);
            Switch(true);
            var what = $"length {length}, turn {turn}";
            Assert.True(fixtures.SequenceEqual(strip.Fixtures), $"{what}: fixtures made again");
            Assert.All(strip.Fixtures, f => Assert.True(f.IsSensor && f.Body != null, what));
            FixturesMatch(strip, what);
            var end = child.Transform.TransformPoint(new Vector2(length - 0.05f, 0));
            Assert.Same(strip, Physics2D.OverlapPoint(end));
            Assert.Null(Physics2D.OverlapPoint(child.Transform.TransformPoint(new Vector2(length + 0.3f, 0))));
            lines.AddRange(StepLines(host));
        }
        // off and on is a new contact each time (exit, then enter), as before
        Assert.Equal(new[] { "S trigger enter Near", "S trigger exit Near", "S trigger enter Near", "S trigger exit Near", "S trigger enter Far" }, lines);

        // a strip that gains a piece while off is made again, and still matches its shape
        Switch(false);
        strip.PathCount = 2;
        strip.SetPath(1, [new(0, 1), new(1, 1), new(1, 2), new(0, 2)]);
        Switch(true);
        Assert.Equal(2, strip.Fixtures.Count);
        FixturesMatch(strip, "two pieces");
        Assert.Same(strip, Physics2D.OverlapPoint(child.Transform.TransformPoint(new Vector2(0.5f, 1.5f))));
    }
}
