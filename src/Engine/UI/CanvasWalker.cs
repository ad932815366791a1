using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.UI;

/// <summary>
/// Walks a canvas's hierarchy in drawing order (parents before children, siblings in order) for drawing and
/// for pointer hits, carrying group alpha, raycast blocking, clipping and nested-canvas sorting down.
/// </summary>
internal static class CanvasWalker
{
    private static UIWalkState RootState(Canvas canvas)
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

    private static bool IsOn(Behaviour b) => b.EnableCalled && !b.IsDestroyed;

    /// <summary>Applies the object's groups, nested canvas and masks; true when it clips its children.</summary>
    private static bool ApplyObject(GameObject go, ref UIWalkState s, bool isRoot, out bool hideGraphics)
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

    /// <summary>Adds every raycast target of the canvas under the screen point; <paramref name="order"/> counts drawing order.</summary>
    public static void Raycast(Canvas canvas, Vector2 screen, List<RaycastResult> results, ref int order)
    {
        if (!canvas.ScreenToCanvas(screen, out var p)) return;
        var s = RootState(canvas);
        RayNode(canvas.Transform, s, canvas, screen, p, results, ref order, true);
    }

    private static void RayNode(Transform t, UIWalkState s, Canvas canvas, Vector2 screen, Vector2 p, List<RaycastResult> results, ref int order, bool isRoot)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveSelf) return;
        var rt = t as RectTransform;
        rt?.EnsureLayout();
        bool clips = ApplyObject(go, ref s, isRoot, out _);

        foreach (var c in go.ComponentList)
        {
            if (c is not Graphic g || !IsOn(g)) continue;
            order++;
            if (!s.BlocksRaycasts || !g.RaycastTarget || !g.Raycast(p)) continue;
            bool screenSpace = s.Space == RenderSpace.Screen;
            results.Add(new RaycastResult(go, g, canvas, screenSpace ? s.Group : s.SortingOrder, order, screen, p)
            {
                IsScreenSpace = screenSpace,
                CanvasDepth = s.Depth,
            });
        }

        if (t.ChildCount == 0) return;
        if (clips && rt != null && !rt.ContainsWorldPoint(p)) return;
        for (int i = 0; i < t.ChildCount; i++) RayNode(t.GetChild(i), s, canvas, screen, p, results, ref order, false);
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
