using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.UI;

/// <summary>Conversions between screen pixels and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// A screen point in the rect's local space (relative to its pivot), through the camera of the rect's canvas
    /// (none for screen canvases). False when a world-space canvas has no camera or the rect is squashed flat.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var canvas = CanvasOf(rect);
        if (canvas != null && !canvas.IsScreenSpace)
            return ScreenPointToLocalPointInRectangle(rect, screenPoint, canvas.HitCamera, out localPoint);
        return ScreenPointToLocalPointInRectangle(rect, screenPoint, null, out localPoint);
    }

    /// <summary>As above with an explicit camera; without one the screen point is taken as a world point (overlay canvases).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IWorldCamera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var world = camera?.ScreenToWorldPoint(screenPoint) ?? screenPoint;
        if (!Matrix3x2.Invert(rect.LocalToWorld, out var inv)) { localPoint = default; return false; }
        localPoint = Vector2.Transform(world, inv);
        return true;
    }

    /// <summary>Whether a screen point falls inside the rect.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IWorldCamera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>A world point as a screen point: through the camera, or unchanged without one (overlay canvases).</summary>
    public static Vector2 WorldToScreenPoint(IWorldCamera? camera, Vector3 worldPoint) =>
        camera?.WorldToScreenPoint(new Vector2(worldPoint.X, worldPoint.Y)) ?? new Vector2(worldPoint.X, worldPoint.Y);

    private static Canvas? CanvasOf(RectTransform rect)
    {
        for (Transform? t = rect; t != null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList)
                if (c is Canvas cv && cv.Enabled && !cv.IsDestroyed) return cv;
        return null;
    }
}
