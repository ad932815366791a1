/*
 * Compares the event system's raycast with a plain walk of the hierarchy, which serves as the
 * reference. RandomUi builds a world from a seed and then alters it, and AssertSameHits sends the
 * same point through both and compares the ordered results. A second random test compares which
 * rects the two leave laid out, and a table of single named changes checks that a raycast shows a
 * change made just before it. Building, changes and points draw from one random generator, so the
 * order of those draws decides what a seed produces.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

/// <summary>
/// The event system's raycast against <see cref="WalkRaycast"/> on random canvases: nesting, groups that block or
/// not, clipping rects, inactive branches, widgets with and without raycast target, nested canvases with their
/// own sorting, screen camera canvases, and the hierarchy changed between raycasts without a frame passing.
/// </summary>
public class RaycastWalkMatchTests
{
    private sealed class ShiftedCamera : IWorldCamera
    {
        /// <summary>
        /// The two methods undo each other: screen (300, 600) becomes world (100, 200) and goes
        /// back to (300, 600). The offset and scale make a result wrong if a raycast skips the
        /// conversion.
        /// </summary>
        public Vector2 ScreenToWorldPoint(Vector2 s) => (s - new Vector2(100, 200)) / 2f;
        public Vector2 WorldToScreenPoint(Vector2 w) => w * 2f + new Vector2(100, 200);
    }

    /// <summary>A random UI world; the same seed builds the same world.</summary>
    private sealed class RandomUi
    {
        /// <summary>
        /// Shared by building, changing and picking points. One draw added or moved anywhere shifts
        /// those after it and gives the seed a different world.
        /// </summary>
        public readonly System.Random Rng;
        /// <summary>
        /// May hold destroyed transforms until AnyLive next removes them, so other readers have to
        /// filter.
        /// </summary>
        public readonly List<Transform> Nodes = new();
        /// <summary>
        /// Counts up and is not reused, so a name in a failure message points to one node below the
        /// roots.
        /// </summary>
        private int _names;

        public RandomUi(int seed, int roots = 3, int maxDepth = 5)
        {
            Rng = new System.Random(seed);
            for (int i = 0; i < roots; i++)
            {
                var go = new GameObject($"root{i}", transform: new RectTransform());
                if (Rng.Next(4) == 0) go.Transform.LocalPosition = new Vector3(0, 0, Rng.Next(-3, 4));
                var c = go.AddComponent<Canvas>();
                c.SortingOrder = Rng.Next(3);
                // The third root is placed in world space behind a camera whatever the seed. The
                // second is seen through a camera for odd seeds and left in its default mode for
                // even ones, so the seeds cover both.
                if (i == 2)
                {
                    c.RenderMode = CanvasRenderMode.WorldSpace;
                    c.WorldCamera = new ShiftedCamera();
                    var rt = (RectTransform)go.Transform;
                    rt.SizeDelta = new Vector2(300, 500);
                    rt.LocalPosition = new Vector3(150, 250, Rng.Next(-2, 3));
                }
                else if (i == 1 && seed % 2 == 1)
                {
                    // laid out over the screen, seen through the camera (its z as placed)
                    c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
                    c.WorldCamera = new ShiftedCamera();
                }
                Nodes.Add(go.Transform);
                Grow(go.Transform, maxDepth);
            }
        }

        private void Grow(Transform parent, int depth)
        {
            if (depth == 0) return;
            // The top levels get two to four children and the lower ones none to three. With a
            // depth of 5 this keeps a world from ending right under its roots, while branches
            // further down differ in length.
            int n = depth >= 4 ? Rng.Next(2, 5) : Rng.Next(4);
            for (int i = 0; i < n; i++) Grow(AddNode(parent), depth - 1);
        }

        public Transform AddNode(Transform parent)
        {
            string name = $"n{_names++}";
            // About one node in twelve has a plain transform with no rect, so the raycast has to
            // cope with a gap in the chain of rects, at times with a mask on it.
            if (Rng.Next(12) == 0)
            {
                var plain = new GameObject(name, parent: parent);
                if (Rng.Next(3) == 0) plain.AddComponent<Mask>();
                plain.Transform.LocalPosition = new Vector3(Rng.Next(-20, 20), Rng.Next(-20, 20), 0);
                Nodes.Add(plain.Transform);
                return plain.Transform;
            }
            var rt = new RectTransform();
            var go = new GameObject(name, transform: rt, parent: parent);
            if (Rng.Next(5) != 0) // else left as made: not laid out until something reaches it
            {
                var a = new Vector2(Rng.NextSingle(), Rng.NextSingle());
                rt.AnchorMin = a;
                // One time in three the anchors span an area. The random addition is not negative
                // and the sum is capped at 1, so the maximum does not fall below the minimum.
                rt.AnchorMax = Rng.Next(3) == 0 ? Vector2.Min(Vector2.One, a + new Vector2(Rng.NextSingle(), Rng.NextSingle())) : a;
                rt.Pivot = new Vector2(Rng.NextSingle(), Rng.NextSingle());
                rt.SizeDelta = new Vector2(Rng.Next(20, 400), Rng.Next(20, 600));
                rt.AnchoredPosition = new Vector2(Rng.Next(-150, 150), Rng.Next(-200, 200));
                if (Rng.Next(8) == 0) rt.LocalRotation = Rng.Next(-40, 40);
                if (Rng.Next(8) == 0) rt.LocalScale = new Vector3(0.5f + Rng.NextSingle(), 0.5f + Rng.NextSingle(), 1);
            }
            int k = Rng.Next(7);
            for (int j = 0; j < k; j++) AddPart(go);
            // Comes after the parts are added, so an inactive node still has widgets that must not
            // be hit.
            if (Rng.Next(10) == 0) go.SetActive(false);
            Nodes.Add(rt);
            return rt;
        }

        private void AddPart(GameObject go)
        {
            // Three of nine values give an image, which makes hits common enough to compare. The
            // default raises the clip count with no mask component behind it; its cast holds
            // because AddNode calls this for nodes with a RectTransform.
            switch (Rng.Next(9))
            {
                case 0:
                case 1:
                case 2:
                    var img = go.AddComponent<Image>();
                    img.RaycastTarget = Rng.Next(10) < 7;
                    if (Rng.Next(7) == 0) img.Enabled = false;
                    break;
                case 3:
                    var label = go.AddComponent<Label>();
                    label.RaycastTarget = Rng.Next(10) < 3;
                    break;
                case 4:
                    var g = go.AddComponent<CanvasGroup>();
                    g.BlocksRaycasts = Rng.Next(10) < 7;
                    g.IgnoreParentGroups = Rng.Next(5) == 0;
                    g.Enabled = Rng.Next(5) != 0;
                    break;
                case 5:
                    go.AddComponent<Mask>().Enabled = Rng.Next(5) != 0;
                    break;
                case 6:
                    go.AddComponent<RectMask2D>().Enabled = Rng.Next(5) != 0;
                    break;
                case 7:
                    var c = go.AddComponent<Canvas>();
                    c.OverrideSorting = Rng.Next(2) == 0;
                    c.SortingOrder = Rng.Next(-2, 5);
                    c.Enabled = Rng.Next(5) != 0;
                    break;
                default:
                    ((RectTransform)go.Transform).ClipRequests++;
                    break;
            }
        }

        /// <summary>
        /// Drops destroyed nodes before picking, so callers get a live transform, or null when none
        /// are left.
        /// </summary>
        public Transform? AnyLive()
        {
            Nodes.RemoveAll(n => n.IsDestroyed);
            return Nodes.Count == 0 ? null : Nodes[Rng.Next(Nodes.Count)];
        }

        /// <summary>
        /// Tries up to 20 random nodes and gives null if none has such a part. Callers then make no
        /// change that time.
        /// </summary>
        private T? AnyPart<T>() where T : Component
        {
            for (int tries = 0; tries < 20; tries++)
            {
                var parts = AnyLive()?.GameObject.GetComponents<T>();
                if (parts is { Length: > 0 }) return parts[Rng.Next(parts.Length)];
            }
            return null;
        }

        /// <summary>One random change of the kind a frame's code makes.</summary>
        public void Change()
        {
            var t = AnyLive();
            if (t == null) return;
            switch (Rng.Next(13))
            {
                case 0:
                    if (AnyPart<Graphic>() is { } g) g.RaycastTarget = !g.RaycastTarget;
                    break;
                case 1:
                    t.GameObject.SetActive(!t.GameObject.ActiveSelf);
                    break;
                case 2:
                    // A root canvas is left enabled, as switching it off would take a whole tree
                    // out of the comparison.
                    if (AnyPart<Behaviour>() is { } b and not Canvas { Transform.Parent: null }) b.Enabled = !b.Enabled;
                    break;
                case 3:
                case 4:
                    var to = AnyLive()!;
                    // Moving a node under its own descendant would close a loop, so that draw does
                    // nothing. Roots stay roots.
                    if (!to.IsChildOf(t) && t.Parent != null) t.SetParent(to, Rng.Next(2) == 0);
                    break;
                case 5:
                    // Destroys nodes with fewer than three direct children. A root or a wider node
                    // gains a child instead, which keeps the world from shrinking away over many
                    // rounds.
                    if (t.Parent != null && t.ChildCount < 3) GameObject.DestroyImmediate(t.GameObject);
                    else AddNode(t);
                    break;
                case 6:
                    if (t.Parent != null) t.SetSiblingIndex(Rng.Next(t.Parent.ChildCount));
                    break;
                case 7:
                    // The count does not drop below zero: from 0 it goes to 1, and from 2 it goes
                    // to 1 or 3 with equal chance.
                    if (t is RectTransform rt) rt.ClipRequests = rt.ClipRequests > 0 && Rng.Next(2) == 0 ? rt.ClipRequests - 1 : rt.ClipRequests + 1;
                    break;
                case 8:
                    AddNode(t);
                    break;
                case 9:
                    if (AnyPart<CanvasGroup>() is { } cg) { cg.BlocksRaycasts = !cg.BlocksRaycasts; cg.IgnoreParentGroups = Rng.Next(3) == 0; }
                    break;
                case 10:
                    if (AnyPart<Canvas>() is { } cv) { cv.OverrideSorting = !cv.OverrideSorting; cv.SortingOrder = Rng.Next(-2, 5); }
                    break;
                case 11:
                    if (t is RectTransform moved) moved.AnchoredPosition += new Vector2(Rng.Next(-50, 50), Rng.Next(-50, 50));
                    break;
                default:
                    // Transforms and root canvases are spared, since the rest of the world hangs
                    // on them.
                    if (AnyPart<Component>() is { } part and not Transform and not Canvas { Transform.Parent: null }) GameObject.Destroy(part);
                    break;
            }
        }

        public Vector2 AnyPoint() => new(Rng.Next(-20, 740), Rng.Next(-20, 1300));
    }

    private static string Show(List<RaycastResult> hits) => string.Join("\n", hits.Select(h =>
        $"{h.GameObject.Name}/{h.Graphic.GetType().Name} on {h.Canvas.Name}: sorting {h.SortingOrder}, depth {h.Depth}, " +
        $"screen {h.IsScreenSpace}, canvas depth {h.CanvasDepth}, at {h.WorldPosition}"));

    private static int AssertSameHits(Vector2 p, string when)
    {
        var expected = WalkRaycast.RaycastAll(p);
        var actual = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(p, actual);
        // The comparison covers order as well as content, so the same hits sorted differently
        // fail. Show lists both sides for the message.
        Assert.True(expected.SequenceEqual(actual), $"{when} at {p}:\nwalk:\n{Show(expected)}\nraycast:\n{Show(actual)}");
        var any = new List<RaycastResult>();
        CanvasWalker.Raycast(UISystem.Canvases, p, any, anyOnly: true);
        // With anyOnly the walker is asked just whether something is hit, so the test compares
        // presence and not which result came back.
        Assert.True(expected.Count > 0 == any.Count > 0, $"{when} at {p}: any hit");
        return expected.Count;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Hits_match_the_walk_on_random_canvases_as_they_change(int seed)
    {
        var h = Host();
        var ui = new RandomUi(seed);
        int hits = 0;
        for (int round = 0; round < 40; round++)
        {
            for (int i = 0; i < 6; i++) hits += AssertSameHits(ui.AnyPoint(), $"seed {seed}, round {round}");
            int changes = ui.Rng.Next(1, 6);
            for (int i = 0; i < changes; i++) ui.Change();
            // A frame passes after every fifth round. In the rounds between, raycasts see changes
            // that no frame has processed, which is where remembered state could go stale.
            if (round % 5 == 4) h.Step();
        }
        Console.WriteLine($"seed {seed}: {hits} hits, {ui.Nodes.Count} nodes");
        // Two empty lists also match, so a seed must yield over 100 hits across its 240 points for
        // the agreement to mean something.
        Assert.True(hits > 100, $"seed {seed}: only {hits} hits, too few to compare");
    }

    /// <summary>
    /// Records each live node's position, version and, for rects, its layout state, as text that
    /// two separately built worlds can be compared by.
    /// </summary>
    private static List<string> Layouts(RandomUi ui) => ui.Nodes.Where(n => !n.IsDestroyed).Select(n =>
        $"{n.Name}: {n.LocalPosition} v{n.Version}" + (n is RectTransform rt ? $" laid out {rt.LaidOut}" : "")).ToList();

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    public void A_raycast_lays_out_the_rects_the_walk_reached_and_no_others(int seed)
    {
        // A raycast lays out rects as it goes, so running both on one world would let the first
        // hide what the second does. Each gets its own world from the same seed, with the same
        // eight changes and the same point.
        List<string> After(bool walk)
        {
            Host();
            var ui = new RandomUi(seed);
            for (int i = 0; i < 8; i++) ui.Change();
            var p = ui.AnyPoint();
            if (walk) WalkRaycast.RaycastAll(p);
            else EventSystem.Current.RaycastAll(p, new List<RaycastResult>());
            return Layouts(ui);
        }
        var expected = After(walk: true);
        var actual = After(walk: false);
        // At least one rect must be left untouched by the walk; otherwise a raycast that laid out
        // everything would pass too.
        Assert.Contains(expected, l => l.EndsWith("laid out False", StringComparison.Ordinal));
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The second column names the hits from front to back at (50, 50). That point lies in top, b1
    /// and panel but not in b2, which starts at 200. The row "nothing" matches no case in the
    /// switch and gives the unchanged order.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "nothing", "top b1 panel" },
        { "target off", "top panel" },
        { "branch off", "top" },
        { "to the other canvas", "b1 top panel" },
        { "destroyed now", "top panel" },
        { "widget disabled", "top panel" },
        { "group stops blocking", "top" },
        { "clipped away", "top panel" },
        { "sorting of its own", "b1 top panel" },
        { "top canvas off", "b1 panel" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_just_before_the_raycast_shows_in_it(string change, string expected)
    {
        Host();
        var low = ScreenCanvas("low", sortingOrder: 0);
        var high = ScreenCanvas("high", sortingOrder: 1);
        var panel = Widget<Image>(low.Transform, "panel", 0, 0, 400, 400);
        var b1 = Widget<Image>(panel.Transform, "b1", 10, 10, 100, 100);
        Widget<Image>(panel.Transform, "b2", 200, 200, 100, 100);
        Widget<Image>(high.Transform, "top", 0, 0, 200, 200);
        var p = new Vector2(50, 50);
        var hits = new List<RaycastResult>();
        // This first raycast gives the event system a chance to remember the old hierarchy before
        // the change is made.
        EventSystem.Current.RaycastAll(p, hits);

        switch (change)
        {
            case "target off": b1.RaycastTarget = false; break;
            case "branch off": panel.GameObject.SetActive(false); break;
            case "to the other canvas": b1.Transform.SetParent(high.Transform); break;
            case "destroyed now": GameObject.DestroyImmediate(b1.GameObject); break;
            case "widget disabled": b1.Enabled = false; break;
            // The group sits on panel, so it silences b1 below it as well and leaves just top.
            case "group stops blocking": panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "clipped away": ((RectTransform)b1.Transform).AnchoredPosition = new Vector2(450, 10); panel.GameObject.AddComponent<RectMask2D>(); break;
            case "sorting of its own":
                var own = b1.GameObject.AddComponent<Canvas>();
                own.OverrideSorting = true;
                // An order of 5 beats the high canvas's 1, so b1 comes ahead of top while panel
                // stays last.
                own.SortingOrder = 5;
                break;
            case "top canvas off": high.Enabled = false; break;
        }
        // The list still holds the first raycast's hits, so the call has to replace them and not
        // append, or the names below would not match.
        EventSystem.Current.RaycastAll(p, hits);
        Assert.Equal(expected, string.Join(" ", hits.Select(h => h.GameObject.Name)));
        Assert.Equal(WalkRaycast.RaycastAll(p), hits);
    }
}
