using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.UI;

/// <summary>
/// Walks a canvas's hierarchy in drawing order (parents before children, siblings in order) for drawing,
/// carrying group alpha, raycast blocking, clipping and nested-canvas sorting down. Pointer hits give the same
/// answers without the walk: they try only the live widgets that take hits, each along its own path.
/// </summary>
internal static class CanvasWalker
{
    internal static UIWalkState RootState(Canvas canvas)
    {
        bool screen = canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay;
        return new UIWalkState
        {
            Space = screen ? RenderSpace.Screen : RenderSpace.World,
            Group = screen ? canvas.SortingOrder : 0,
            SortingOrder = screen ? 0 : canvas.SortingOrder,
            Depth = screen ? 0 : canvas.Transform.Position.Z,
            Alpha = 1f,
            BlocksRaycasts = true,
        };
    }

    internal static bool IsOn(Behaviour b) => b.EnableCalled && !b.IsDestroyed;

    /// <summary>Applies the object's groups, nested canvas and masks; true when it clips its children.</summary>
    internal static bool ApplyObject(GameObject go, ref UIWalkState s, bool isRoot, out bool hideGraphics)
    {
        bool clips = go.Transform is RectTransform { ClipRequests: > 0 };
        hideGraphics = false;
        foreach (var c in go.ComponentList)
        {
            switch (c)
            {
                case CanvasGroup g when IsOn(g):
                    if (g.IgnoreParentGroups) { s.Alpha = g.Alpha; s.BlocksRaycasts = g.BlocksRaycasts; }
                    else { s.Alpha *= g.Alpha; s.BlocksRaycasts &= g.BlocksRaycasts; }
                    break;
                case Canvas cv when !isRoot && IsOn(cv) && cv.OverrideSorting:
                    if (s.Space == RenderSpace.Screen) s.Group = cv.SortingOrder; else s.SortingOrder = cv.SortingOrder;
                    break;
                case Mask m when IsOn(m):
                    clips = true;
                    hideGraphics |= !m.ShowMaskGraphic;
                    break;
                case RectMask2D r when IsOn(r):
                    clips = true;
                    break;
            }
        }
        return clips;
    }

    // drawing ----------------------------------------------------------------------------

    public static void Render(Canvas canvas, RenderList list)
    {
        var s = RootState(canvas);
        RenderNode(canvas.Transform, s, list, true);
    }

    private static void RenderNode(Transform t, UIWalkState s, RenderList list, bool isRoot)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveSelf) return;
        var rt = t as RectTransform;
        rt?.EnsureLayout();
        bool clips = ApplyObject(go, ref s, isRoot, out bool hideGraphics);

        foreach (var c in go.ComponentList)
            if (c is Selectable sel && IsOn(sel)) sel.RefreshTint();
        if (!hideGraphics && s.Alpha > 0)
            foreach (var c in go.ComponentList)
                if (c is Graphic g && IsOn(g)) g.Emit(list, s);

        if (t.ChildCount == 0) return;
        if (clips && rt != null)
        {
            var b = rt.WorldBounds();
            s.Clip = s.HasClip ? s.Clip.Intersect(b) : b;
            s.HasClip = true;
        }
        for (int i = 0; i < t.ChildCount; i++) RenderNode(t.GetChild(i), s, list, false);
    }

    // hits ------------------------------------------------------------------------------------
    //
    // A raycast tries only the live widgets that take hits (UISystem.HitTargets), each from its root canvas down
    // its own path, and gives each hit the place the widget has in a walk of the canvases in drawing order:
    // the live widgets the walk meets before it, counted from the per-subtree counts on the transforms.

    private struct RayRoot
    {
        public Canvas Canvas;
        public Vector2 Point;
        public UIWalkState State;
        public int Before; // live widgets a walk meets on the root canvases before this one (-1: not counted yet)
    }

    private static RayRoot[] _roots = new RayRoot[8];
    private static int _rootCount;
    private static int _stamp;
    private static Transform[] _path = new Transform[32];
    private static int _pathCount;

    /// <summary>
    /// Adds every widget that takes hits under the screen point on the root canvases, in the list's order;
    /// <paramref name="anyOnly"/> stops at the first hit (its depth not counted). Lays out every rect a walk of the
    /// canvases would reach, as the walk did.
    /// </summary>
    public static void Raycast(IReadOnlyList<Canvas> canvases, Vector2 screen, List<RaycastResult> results, bool anyOnly)
    {
        _stamp++;
        _rootCount = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsRootCanvas) continue;
            c.DriveRoot();
            if (!c.ScreenToCanvas(screen, out var p)) continue;
            if (_rootCount == _roots.Length) Array.Resize(ref _roots, _rootCount * 2);
            _roots[_rootCount] = new RayRoot { Canvas = c, Point = p, State = RootState(c), Before = -1 };
            c.RayStamp = _stamp;
            c.RayRootIndex = _rootCount++;
        }
        if (_rootCount == 0) return;
        LayOutReached();

        int first = results.Count;
        var targets = UISystem.HitTargets;
        for (int i = 0; i < targets.Count; i++)
        {
            var g = targets[i];
            if (!Hit(g, screen, out var hit)) continue;
            results.Add(hit);
            if (anyOnly) return;
        }
        for (int i = first; i < results.Count; i++)
        {
            var h = results[i];
            results[i] = h with { Depth = WalkOrder(h.Graphic, h.Canvas.RayRootIndex) };
        }
    }

    /// <summary>The walk's root canvas on this object, if it is one of this raycast's roots; else -1.</summary>
    private static int RootOn(GameObject go)
    {
        foreach (var c in go.ComponentList)
            if (c is Canvas cv && cv.RayStamp == _stamp) return cv.RayRootIndex;
        return -1;
    }

    /// <summary>
    /// Whether the walk reaches the object, with the state it carries there (after the object's own groups,
    /// canvases and masks) and the root's index. With <paramref name="layOut"/>, lays out the rects on the way down
    /// as the walk does. Keeps each rect's answer for the rest of this raycast so shared parents are handled once.
    /// </summary>
    private static bool Reach(Transform n, bool layOut, out UIWalkState s, out int root)
    {
        s = default;
        root = -1;
        _pathCount = 0;
        bool cached = false;
        for (var t = n; ; t = t.Parent)
        {
            if (t == null) { Unreached(_pathCount); return false; }
            if (t is RectTransform c && c.HitStamp == _stamp)
            {
                if (!c.HitReached || (c != n && !c.HitOpen)) { Unreached(_pathCount); return false; }
                s = c.HitState;
                root = c.HitRoot;
                cached = true;
                break;
            }
            if (_pathCount == _path.Length) Array.Resize(ref _path, _pathCount * 2);
            _path[_pathCount++] = t;
            var go = t.GameObject;
            if (go.IsDestroyed || !go.ActiveSelf) { Unreached(_pathCount); return false; }
            root = RootOn(go);
            if (root >= 0) { s = _roots[root].State; break; }
        }
        var p = _roots[root].Point;
        for (int k = _pathCount - 1; k >= 0; k--)
        {
            var t = _path[k];
            var rt = t as RectTransform;
            if (layOut) rt?.EnsureLayout();
            bool clips = ApplyObject(t.GameObject, ref s, !cached && k == _pathCount - 1, out _);
            bool open = !clips || rt == null || t.ChildCount == 0 || rt.ContainsWorldPoint(p);
            if (rt != null)
            {
                rt.HitStamp = _stamp;
                rt.HitReached = true;
                rt.HitOpen = open;
                rt.HitState = s;
                rt.HitRoot = root;
            }
            if (k > 0 && !open) { Unreached(k); return false; }
        }
        return true;
    }

    /// <summary>Marks the first gathered rects of the path (the object and up) as out of this raycast's reach.</summary>
    private static void Unreached(int count)
    {
        for (int k = 0; k < count; k++)
            if (_path[k] is RectTransform rt && rt.HitStamp != _stamp)
            {
                rt.HitStamp = _stamp;
                rt.HitReached = false;
            }
    }

    /// <summary>Lays out the rects not laid out yet that the walk reaches (inside the clipping rects above them).</summary>
    private static void LayOutReached()
    {
        var unlaid = RectTransform.UnlaidRects;
        for (int i = 0; i < unlaid.Count; i++)
        {
            var r = unlaid[i];
            if (!r.LaidOut && !r.IsDestroyed) Reach(r, layOut: true, out _, out _);
        }
        RectTransform.DropLaidOut(unlaid);
    }

    /// <summary>The widget's hit, carrying the walk's state from its root canvas down to it.</summary>
    private static bool Hit(Graphic g, Vector2 screen, out RaycastResult hit)
    {
        hit = default;
        // every rect the walk reaches is laid out by now (LayOutReached): no layout on the way
        if (!Reach(g.Transform, layOut: false, out var s, out int root)) return false;
        var p = _roots[root].Point;
        if (!s.BlocksRaycasts || !g.Raycast(p)) return false;
        bool screenSpace = s.Space == RenderSpace.Screen;
        hit = new RaycastResult(g.GameObject, g, _roots[root].Canvas, screenSpace ? s.Group : s.SortingOrder, 0, screen, p)
        {
            IsScreenSpace = screenSpace,
            CanvasDepth = s.Depth,
        };
        return true;
    }

    /// <summary>
    /// The widget's count in a walk of the root canvases in order, parents before children, each object's
    /// live widgets in component order (the first widget met is 1).
    /// </summary>
    private static int WalkOrder(Graphic g, int root)
    {
        int order = Before(root);
        var p = _roots[root].Point;
        var rootT = _roots[root].Canvas.Transform;
        var t = g.Transform;
        foreach (var c in t.GameObject.ComponentList)
        {
            if (c is not Graphic w || !IsOn(w)) continue;
            order++;
            if (w == g) break;
        }
        for (var child = t; child != rootT;)
        {
            var a = child.Parent!;
            order += OwnWidgets(a.GameObject);
            for (int i = 0; i < a.ChildCount; i++)
            {
                var sib = a.GetChild(i);
                if (sib == child) break;
                order += WalkCount(sib, p);
            }
            child = a;
        }
        return order;
    }

    private static int Before(int root)
    {
        if (_roots[root].Before >= 0) return _roots[root].Before;
        int n = root == 0 ? 0 : Before(root - 1) + WalkCount(_roots[root - 1].Canvas.Transform, _roots[root - 1].Point);
        _roots[root].Before = n;
        return n;
    }

    private static int OwnWidgets(GameObject go)
    {
        int n = 0;
        foreach (var c in go.ComponentList)
            if (c is Graphic w && IsOn(w)) n++;
        return n;
    }

    /// <summary>
    /// The live widgets a walk meets in this subtree: all of them (the subtree's count) unless a clipping rect
    /// inside leaves the point out, when the walk skips what is under it.
    /// </summary>
    private static int WalkCount(Transform t, Vector2 p)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveSelf) return 0;
        if (t.SubtreeClips == 0) return t.SubtreeGraphics;
        int n = OwnWidgets(go);
        if (t.ChildCount == 0) return n;
        if (t is RectTransform { ClipsChildren: true } rt && !rt.ContainsWorldPoint(p)) return n;
        for (int i = 0; i < t.ChildCount; i++) n += WalkCount(t.GetChild(i), p);
        return n;
    }

    /// <summary>Topmost first: screen canvases over world ones, higher sorting first, nearer first, later drawn first.</summary>
    public static int CompareTopmostFirst(RaycastResult a, RaycastResult b)
    {
        if (a.IsScreenSpace != b.IsScreenSpace) return a.IsScreenSpace ? -1 : 1;
        int c = b.SortingOrder.CompareTo(a.SortingOrder);
        if (c != 0) return c;
        if (!a.IsScreenSpace)
        {
            c = a.CanvasDepth.CompareTo(b.CanvasDepth);
            if (c != 0) return c;
        }
        return b.Depth.CompareTo(a.Depth);
    }
}
