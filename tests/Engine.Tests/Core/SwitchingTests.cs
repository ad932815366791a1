/*
 * Checks that the engine's walks stay correct when the code they call switches, moves, adds or
 * destroys objects under them. Each row of WalkCases builds Scripted behaviours whose hooks
 * interfere from inside a moment, and Objects_switched_during_a_walk compares the journal with the
 * expected entries. Other tests cover throwing moments, behaviours left over from an earlier
 * world, the cached facts about what a type overrides, and SelfAndDescendants while the tree
 * changes. J is the same static list MomentRecorder writes to, so tests that read it clear it
 * after making their host.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Scenes;

namespace Spellstroke.Engine.Tests.Core;

/// <summary>
/// Objects switched on and off while the engine walks them: the frame walks' run flags, the activation walk over
/// components and children, and the per-type facts read at attach.
/// </summary>
public class SwitchingTests
{
    private static readonly List<string> J = MomentRecorder.Journal;

    // Journals its moments; each moment can run a step of the case's script.
    private sealed class Scripted : Behaviour
    {
        public string Label = "?";
        public Action<Scripted>? OnAwake, OnEnabled, OnUpdated;
        public int Updates;

        /// <summary>
        /// The entry is written before the hook runs, so whatever the hook causes is journaled
        /// after the moment that caused it.
        /// </summary>
        protected override void Awake() { J.Add($"{Label}:awake"); OnAwake?.Invoke(this); }
        protected override void OnEnable() { J.Add($"{Label}:enable"); OnEnabled?.Invoke(this); }
        protected override void Start() => J.Add($"{Label}:start");
        /// <summary>
        /// The count rises before the hook runs, so a hook that tests for Updates == 2 acts within
        /// the second update.
        /// </summary>
        protected override void Update() { J.Add($"{Label}:update"); Updates++; OnUpdated?.Invoke(this); }
        protected override void LateUpdate() => J.Add($"{Label}:late");
        protected override void OnDisable() => J.Add($"{Label}:disable");
        protected override void OnDestroy() => J.Add($"{Label}:destroy");
    }

    /// <summary>
    /// The label is set only after AddComponent returns. On an active object outside a build, awake
    /// and enable have run by then and wrote "?".
    /// </summary>
    private static Scripted Add(GameObject go, string label)
    {
        var s = go.AddComponent<Scripted>();
        s.Label = label;
        return s;
    }

    // One object with one scripted behaviour, woken when the build ends (after its label and hooks are set).
    private static Scripted Made(string label, Action<Scripted>? setUp = null, Transform? parent = null, bool active = true) =>
        Templates.Build(() =>
        {
            var go = new GameObject(label, parent: parent);
            var s = Add(go, label);
            setUp?.Invoke(s);
            go.SetActive(active);
            return s;
        });

    public static TheoryData<string, Action<HeadlessHost>, string[]> WalkCases => new()
    {
        { "switched off by an earlier update: not called that walk, called again once back on", h =>
            {
                // The hook captures b before it exists, which works because it first touches b in
                // the second update. Frame 2 writes "b:disable" and no b update or late. In frame
                // 3 b is enabled while the walk is still at a, so its update follows in the same
                // frame, with no second start.
                Scripted? b = null;
                Made("a", s => s.OnUpdated = self =>
                {
                    if (self.Updates == 2) b!.Enabled = false;
                    if (self.Updates == 3) b!.Enabled = true;
                });
                b = Made("b");
                h.Step(); J.Add("|"); h.Step(); J.Add("|"); h.Step();
            },
            new[]
            {
                "a:awake", "a:enable", "b:awake", "b:enable", "a:start", "b:start", "a:update", "b:update", "a:late", "b:late", "|",
                "a:update", "b:disable", "a:late", "|",
                "a:update", "b:enable", "b:update", "a:late", "b:late",
            } },
        { "destroyed at once by an earlier update: neither update nor late update", h =>
            {
                Scripted? b = null;
                // DestroyImmediate writes b's disable and destroy inside a's update, before
                // "a:late", instead of waiting for the frame's end.
                Made("a", s => s.OnUpdated = self => { if (self.Updates == 2) GameObject.DestroyImmediate(b!.GameObject); });
                b = Made("b");
                h.Step(); J.Clear(); h.Step(); h.Step();
            },
            new[] { "a:update", "b:disable", "b:destroy", "a:late", "a:update", "a:late" } },
        { "first enabled during the walk: its start comes first, the next frame", h =>
            {
                Scripted? c = null;
                // The starts of frame 1 have already run when c is enabled, so c gets neither
                // update nor late update in that frame. Frame 2 opens with "c:start", ahead of a's
                // update.
                Made("a", s => s.OnUpdated = self => { if (self.Updates == 1) c!.Enabled = true; });
                c = Made("c", s => s.Enabled = false);
                h.Step(); J.Add("|"); h.Step();
            },
            new[]
            {
                "a:awake", "a:enable", "c:awake", "a:start", "a:update", "c:enable", "a:late", "|",
                "c:start", "a:update", "c:update", "a:late", "c:late",
            } },
        { "an object that switches itself off in its own enable", h =>
            {
                var go = Templates.Build(() =>
                {
                    var g = new GameObject("x");
                    // p's enable switches the object off while it is still being activated, so p
                    // is disabled again at once and the walk stops before q, which never wakes.
                    Add(g, "p").OnEnabled = self => self.GameObject.SetActive(false);
                    Add(g, "q");
                    g.SetActive(false);
                    return g;
                });
                go.SetActive(true); J.Add("|"); h.Step();
            },
            new[] { "p:awake", "p:enable", "p:disable", "|" } },
        { "an object that switches itself off in its first awake", h =>
            {
                var go = Templates.Build(() =>
                {
                    var g = new GameObject("x");
                    // Switching off during awake keeps p from being enabled and q from waking. On
                    // the second activation p is already awake, so it only gets its enable, while
                    // q gets both moments; the hook does not fire again because awake runs once.
                    Add(g, "p").OnAwake = self => self.GameObject.SetActive(false);
                    Add(g, "q");
                    g.SetActive(false);
                    return g;
                });
                go.SetActive(true); J.Add("|"); go.SetActive(true); h.Step();
            },
            new[] { "p:awake", "|", "p:enable", "q:awake", "q:enable", "p:start", "q:start", "p:update", "q:update", "p:late", "q:late" } },
        { "children moved during the walk are walked as they stood after the parent's moments", h =>
            {
                var p = Made("p", active: false).GameObject;
                var c3 = Made("c3", parent: p.Transform);
                // The sibling calls leave the order c1, c2, c3. When c1 is enabled it moves c3 to
                // the front, but the walk keeps the order it took after p's own moments, so c3
                // still wakes last and nobody is woken twice or missed.
                Made("c1", s => s.OnEnabled = _ => c3.Transform.SetAsFirstSibling(), parent: p.Transform).Transform.SetAsFirstSibling();
                Made("c2", parent: p.Transform).Transform.SetSiblingIndex(1);
                J.Clear();
                p.SetActive(true);
            },
            new[] { "p:awake", "p:enable", "c1:awake", "c1:enable", "c2:awake", "c2:enable", "c3:awake", "c3:enable" } },
        { "a child moved under a switched-off holder by an earlier sibling stays asleep", h =>
            {
                var holder = Made("holder", active: false).GameObject;
                var p = Made("p", active: false).GameObject;
                Scripted? c2 = null;
                // c2 was among p's children when the walk began, yet it does not wake: its parent
                // is now the inactive holder, so being on the walk's list is not enough.
                Made("c1", s => s.OnEnabled = _ => c2!.Transform.SetParent(holder.Transform), parent: p.Transform);
                c2 = Made("c2", parent: p.Transform);
                J.Clear();
                p.SetActive(true);
            },
            new[] { "p:awake", "p:enable", "c1:awake", "c1:enable" } },
        { "a component destroyed during the walk over its object's components is skipped, the rest still walked", h =>
            {
                Scripted? b = null;
                var go = Templates.Build(() =>
                {
                    var g = new GameObject("x");
                    // ProcessDestroys carries out the queued destroy in the middle of the walk
                    // instead of at the frame's end. b had not woken yet, so it leaves no disable
                    // or destroy entry.
                    Add(g, "a").OnEnabled = _ => { GameObject.Destroy(b); World.ProcessDestroys(0); };
                    b = Add(g, "b");
                    Add(g, "c");
                    g.SetActive(false);
                    return g;
                });
                go.SetActive(true);
                J.Add($"{go.Components.Count} components");
            },
            new[] { "a:awake", "a:enable", "c:awake", "c:enable", "3 components" } },
        { "a component added during the walk wakes once, inside its add", h =>
            {
                var go = Templates.Build(() =>
                {
                    var g = new GameObject("x");
                    // The object is already active here, so d wakes inside AddComponent, before
                    // its label is set, and the running walk must not wake it again. Clearing the
                    // hook first keeps the second activation from adding another component.
                    Add(g, "a").OnEnabled = self => { self.OnEnabled = null; Add(self.GameObject, "d").Label = "d"; };
                    Add(g, "b");
                    g.SetActive(false);
                    return g;
                });
                go.SetActive(true); J.Add("|"); go.SetActive(false); go.SetActive(true);
            },
            new[]
            {
                "a:awake", "a:enable", "?:awake", "?:enable", "b:awake", "b:enable", "|",
                "a:disable", "b:disable", "d:disable", "a:enable", "b:enable", "d:enable",
            } },
        { "a pooled object switched off and on each frame runs its update only while on", h =>
            {
                var a = Made("a");
                var pooled = Made("p");
                Made("z");
                h.Step();
                J.Clear();
                for (int i = 0; i < 3; i++)
                {
                    // Only i = 1 switches p on, so the three frames run off, on, off. In the
                    // middle one p updates between a and z, its old place in creation order, and
                    // gets no new start.
                    pooled.GameObject.SetActive(i % 2 == 1);
                    h.Step();
                }
            },
            new[]
            {
                "p:disable", "a:update", "z:update", "a:late", "z:late",
                "p:enable", "a:update", "p:update", "z:update", "a:late", "p:late", "z:late",
                "p:disable", "a:update", "z:update", "a:late", "z:late",
            } },
    };

    [Theory]
    [MemberData(nameof(WalkCases))]
    public void Objects_switched_during_a_walk(string name, Action<HeadlessHost> script, string[] expected)
    {
        var host = new HeadlessHost();
        J.Clear();
        script(host);
        Assert.True(expected.SequenceEqual(J), $"{name}: got [{string.Join(", ", J)}]");
    }

    // Throws from the moment named, in the frames named.
    private sealed class Thrower : Behaviour
    {
        public string Label = "?";
        public bool InUpdate, InLate;
        protected override void Update()
        {
            // Journaled before the throw, so the entry proves the call was made even when it
            // fails.
            J.Add($"{Label}:update");
            if (InUpdate) throw new InvalidOperationException($"{Label} update");
        }
        protected override void LateUpdate()
        {
            J.Add($"{Label}:late");
            if (InLate) throw new InvalidOperationException($"{Label} late");
        }
    }

    [Fact]
    public void A_throw_in_a_frame_walk_ends_only_that_call_and_names_it()
    {
        var host = new HeadlessHost();
        J.Clear();
        using var sink = new Spellstroke.Engine.Logging.MemoryLogSink();
        GameObject Throwing(string label, bool update, bool late) => Templates.Build(() =>
        {
            var go = new GameObject(label);
            var t = go.AddComponent<Thrower>();
            (t.Label, t.InUpdate, t.InLate) = (label, update, late);
            return go;
        });
        Throwing("first", update: true, late: false);
        Throwing("mid", update: false, late: true);
        Throwing("both", update: true, late: true);
        Throwing("last", update: false, late: false);
        host.Step();
        host.Step();
        var frame = new[] { "first:update", "mid:update", "both:update", "last:update", "first:late", "mid:late", "both:late", "last:late" };
        // The full frame appears twice: a throw neither cuts the walk short nor drops the
        // behaviour from later frames.
        Assert.Equal(frame.Concat(frame), J);
        var errors = sink.Errors.ToList();
        // Four calls throw in a frame, the updates of first and both and the late updates of mid
        // and both, so two steps log eight errors, two for each name below.
        Assert.Equal(8, errors.Count);
        foreach (var named in new[] { "first (Thrower).Update", "both (Thrower).Update", "mid (Thrower).LateUpdate", "both (Thrower).LateUpdate" })
            Assert.Equal(2, errors.Count(e => e.Contains(named)));
    }

    [Fact]
    public void A_behaviour_of_a_world_before_a_reset_does_not_reach_the_new_walks()
    {
        var host = new HeadlessHost();
        var old = Made("old");
        host.Step();
        // A second host is what resets the world. The old behaviour outlives it only through this
        // test's reference.
        host = new HeadlessHost();
        var fresh = Made("new");
        host.Step();
        // the old behaviour's switch-off must not touch whatever now sits where it sat
        old.Enabled = false;
        old.Enabled = true;
        old.Enabled = false;
        host.Step();
        Assert.Equal(2, fresh.Updates);
    }

    // Types for the per-type facts, each fresh to the cache where a case needs it.
    private sealed class Plain : Behaviour { }
    /// <summary>
    /// InheritsUpdate declares no Update of its own, so its expected true depends on overrides
    /// found in base classes counting too.
    /// </summary>
    private abstract class UpdatingBase : Behaviour { protected override void Update() { } }
    private sealed class InheritsUpdate : UpdatingBase { }
    private sealed class LateAndTrigger : Behaviour
    {
        protected override void LateUpdate() { }
        protected override void OnTriggerStay2D(Collider2D other) { }
    }
    private sealed class CollisionExitOnly : Behaviour { protected override void OnCollisionExit2D(Collision2D c) { } }

    /// <summary>
    /// The flags stand for Update, LateUpdate and contact moments, in that order; a single trigger
    /// or collision override is enough for the last.
    /// </summary>
    public static TheoryData<Type, bool, bool, bool> TraitCases => new()
    {
        { typeof(Plain), false, false, false },
        { typeof(InheritsUpdate), true, false, false },
        { typeof(LateAndTrigger), false, true, true },
        { typeof(CollisionExitOnly), false, false, true },
        { typeof(MomentRecorder), true, true, false },
    };

    [Theory]
    [MemberData(nameof(TraitCases))]
    public void What_a_type_overrides_is_found_once_and_read_by_every_instance(Type type, bool update, bool late, bool contacts)
    {
        // Neither instance is attached to an object, so the traits must be readable from
        // construction on.
        var a = (Behaviour)Activator.CreateInstance(type, nonPublic: true)!;
        var b = (Behaviour)Activator.CreateInstance(type, nonPublic: true)!;
        Assert.Same(a.Traits, b.Traits);
        Assert.Equal((update, late, contacts), (a.HasUpdate, a.HasLateUpdate, a.HandlesContacts));
    }

    // Seen for the first time on worker threads, all at once.
    private sealed class FirstSeenOnWorkers : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
        protected override void OnTriggerEnter2D(Collider2D other) { }
    }

    [Fact]
    public void A_type_first_seen_on_other_threads_gets_one_answer_and_runs_on_the_main_thread()
    {
        var host = new HeadlessHost();
        using var go = new Barrier(8);
        var made = new FirstSeenOnWorkers[8];
        // The barrier releases the eight constructors together, so they race to be the first to
        // look the type up. This works only while nothing else creates FirstSeenOnWorkers earlier.
        // Each thread fills its own slot, and the joins finish before the array is read.
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() => { go.SignalAndWait(); made[i] = new FirstSeenOnWorkers(); })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(made, m => Assert.Same(made[0].Traits, m.Traits));
        Assert.True(made[0].HasUpdate && made[0].HandlesContacts && !made[0].HasLateUpdate);
        var obj = new GameObject("w");
        obj.AddComponent(made[3]);
        host.Step();
        host.Step();
        Assert.Equal(2, made[3].Updates);
    }

    /// <summary>
    /// A parent's children are read after the parent is handed out. With b moved under a, a's list
    /// becomes a1, b while the root's older list still holds a, b, so b and b1 come twice. With a1
    /// moved to the root, a's list is empty and the root's was taken without it, so a1 is never
    /// seen.
    /// </summary>
    public static TheoryData<string, string[]> DescendantCases => new()
    {
        // the root's children are taken once r is handed out; the move comes when a is
        { "none", new[] { "r", "a", "a1", "b", "b1" } },
        { "b under a", new[] { "r", "a", "a1", "b", "b1", "b", "b1" } },
        { "a1 to the root's end", new[] { "r", "a", "b", "b1" } },
    };

    [Theory]
    [MemberData(nameof(DescendantCases))]
    public void Descendants_are_taken_as_they_stand_when_the_walk_reaches_them(string move, string[] expected)
    {
        new HeadlessHost();
        var r = new GameObject("r");
        var a = new GameObject("a", parent: r.Transform);
        var a1 = new GameObject("a1", parent: a.Transform);
        var b = new GameObject("b", parent: r.Transform);
        new GameObject("b1", parent: b.Transform);
        var seen = new List<string>();
        foreach (var o in r.SelfAndDescendants())
        {
            seen.Add(o.Name);
            // The move happens while the walk is paused on a, before a's children are read and
            // after the root's were.
            if (o != a) continue;
            if (move == "b under a") b.Transform.SetParent(a.Transform);
            if (move == "a1 to the root's end") a1.Transform.SetParent(r.Transform);
        }
        Assert.Equal(expected, seen);
    }
}
