using System.Numerics;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.UI;

/// <summary>Builders for widget triangle streams.</summary>
internal static class UIMesh
{
    /// <summary>
    /// Adds a quad as two triangles (bottom-left, top-left, top-right; top-right, bottom-right, bottom-left).
    /// <paramref name="uvMin"/> is the texture coordinate at the bottom-left corner, <paramref name="uvMax"/> at the top-right.
    /// </summary>
    public static void AddQuad(List<UIVertex> verts, Vector2 min, Vector2 max, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        var bl = new UIVertex(min, color, uvMin);
        var tl = new UIVertex(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMax.Y));
        var tr = new UIVertex(max, color, uvMax);
        var br = new UIVertex(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMin.Y));
        verts.Add(bl); verts.Add(tl); verts.Add(tr);
        verts.Add(tr); verts.Add(br); verts.Add(bl);
    }

    /// <summary>
    /// A radial fill over the rect as a fan from its centre. Angles are taken in the rect's normalised square,
    /// so an eighth of a turn always reaches a corner.
    /// </summary>
    public static void AddRadial360(List<UIVertex> verts, Rect r, float amount, int origin, bool clockwise, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        if (amount <= 0) return;
        if (amount >= 1) { AddQuad(verts, r.Min, r.Max, color, uvMin, uvMax); return; }
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f * (clockwise ? -1f : 1f);
        float end = start + sweep;

        Span<Vector2> pts = stackalloc Vector2[7];
        int n = 0;
        pts[n++] = SquarePoint(start);
        if (clockwise)
        {
            float c = MathF.Floor((start - 45f) / 90f) * 90f + 45f;
            if (c >= start - 1e-4f) c -= 90f;
            for (; c > end + 1e-4f; c -= 90f) pts[n++] = SquarePoint(c);
        }
        else
        {
            float c = MathF.Ceiling((start - 45f) / 90f) * 90f + 45f;
            if (c <= start + 1e-4f) c += 90f;
            for (; c < end - 1e-4f; c += 90f) pts[n++] = SquarePoint(c);
        }
        pts[n++] = SquarePoint(end);

        var centre = Map(Vector2.Zero, r, color, uvMin, uvMax);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = Map(pts[i], r, color, uvMin, uvMax);
            var b = Map(pts[i + 1], r, color, uvMin, uvMax);
            // keep every triangle turning the same way as the quads
            if (clockwise) { verts.Add(centre); verts.Add(a); verts.Add(b); }
            else { verts.Add(centre); verts.Add(b); verts.Add(a); }
        }
    }

    private static Vector2 SquarePoint(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float x = MathF.Cos(a), y = MathF.Sin(a);
        float s = 1f / MathF.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(Math.Clamp(x * s, -1f, 1f), Math.Clamp(y * s, -1f, 1f));
    }

    private static UIVertex Map(Vector2 n, Rect r, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        var t = (n + Vector2.One) * 0.5f;
        return new UIVertex(r.Min + t * r.Size, color, uvMin + t * (uvMax - uvMin));
    }
}
