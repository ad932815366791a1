/*
 * Finds the graphics under a screen point by plain recursion, as a reference to compare with the
 * event system's raycast. RaycastAll converts the point for each root canvas and hands it to
 * RayNode, which tests an object's own graphics before its children. One running order number is
 * shared by all canvases, and the hits are sorted topmost first at the end.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Tests.UI;

/// <summary>
/// The raycast as a walk of every root canvas in drawing order, visiting every object: what the event system's
/// raycast must match, hit for hit and field for field.
/// </summary>
internal static class WalkRaycast
{
    public static List<RaycastResult> RaycastAll(Vector2 screen)
    {
        var results = new List<RaycastResult>();
        int order = 0;
        var canvases = UISystem.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Nested canvases are skipped here because the walk reaches them through their root,
            // and they would otherwise be hit twice.
            if (c.IsDestroyed || !c.IsRootCanvas) continue;
            c.DriveRoot();
            if (!c.ScreenToCanvas(screen, out var p)) continue;
            RayNode(c.Transform, CanvasWalker.RootState(c), c, screen, p, results, ref order, true);
        }
        if (results.Count > 1) results.Sort(CanvasWalker.CompareTopmostFirst);
        return results;
    }

    /// <summary>
    /// The state is passed by value, so what an object changes reaches its descendants but not its
    /// siblings. The order is passed by reference and keeps counting across the whole walk.
    /// </summary>
    private static void RayNode(Transform t, UIWalkState s, Canvas canvas, Vector2 screen, Vector2 p, List<RaycastResult> results, ref int order, bool isRoot)
    {
        var go = t.GameObject;
        // An inactive object ends its branch, so descendants need no check of their ancestors.
        if (go.IsDestroyed || !go.ActiveSelf) return;
        var rt = t as RectTransform;
        // Layout must be current before the hit test and the clip test read the rect.
        rt?.EnsureLayout();
        bool clips = CanvasWalker.ApplyObject(go, ref s, isRoot, out _);

        foreach (var c in go.ComponentList)
        {
            if (c is not Graphic g || !CanvasWalker.IsOn(g)) continue;
            // Counted before the hit tests, so a graphic that is switched on takes a number even
            // when it is missed or blocks no rays.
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
        // Clipping applies to children only, so it is tested after the object's own graphics have
        // had their chance to be hit.
        if (clips && rt != null && !rt.ContainsWorldPoint(p)) return;
        for (int i = 0; i < t.ChildCount; i++) RayNode(t.GetChild(i), s, canvas, screen, p, results, ref order, false);
    }
}
