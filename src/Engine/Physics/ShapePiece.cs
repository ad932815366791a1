using System.Numerics;
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// One convex part of a collider's shape: a circle or a convex polygon (counter-clockwise, at most
/// <see cref="MaxVertices"/> corners), in whatever space it was built in (collider-local, body-local or world).
/// </summary>
internal sealed class ShapePiece
{
    public const int MaxVertices = 8;
    private const float MinArea = 1e-9f;

    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    public Vector2[] Points = new Vector2[MaxVertices];
    public Vector2[] Normals = new Vector2[MaxVertices];
    public int Count;
    public Vector2 Min, Max;

    /// <summary>A polygon too thin to have an inside (a zero scale, a collapsed path): it touches nothing.</summary>
    public bool Empty;

    public void SetCircle(Vector2 center, float radius)
    {
        IsCircle = true; Count = 0;
        Center = center; Radius = radius;
        Empty = false;
        Min = center - new Vector2(radius); Max = center + new Vector2(radius);
    }

    /// <summary>Copies a convex outline (either winding), mapped through m, and makes it counter-clockwise.</summary>
    public void SetPolygon(ReadOnlySpan<Vector2> points, in Matrix3x2 m)
    {
        IsCircle = false; Radius = 0;
        int n = Math.Min(points.Length, MaxVertices);
        for (int i = 0; i < n; i++) Points[i] = Vector2.Transform(points[i], m);
        Count = n;
        float area = SignedArea(Points.AsSpan(0, n));
        if (area < 0) Array.Reverse(Points, 0, n);
        Empty = n < 3 || MathF.Abs(area) < MinArea;
        Min = new Vector2(float.MaxValue); Max = new Vector2(float.MinValue);
        Vector2 sum = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = Points[i];
            Min = Vector2.Min(Min, p); Max = Vector2.Max(Max, p);
            sum += p;
            var e = Points[(i + 1) % n] - p;
            float len = e.Length();
            Normals[i] = len > 1e-12f ? new Vector2(e.Y, -e.X) / len : Vector2.Zero;
        }
        Center = n > 0 ? sum / n : Vector2.Zero;
    }

    /// <summary>This piece mapped through m (circles grow by the larger axis scale).</summary>
    public void SetTransformed(ShapePiece local, in Matrix3x2 m)
    {
        if (local.IsCircle)
        {
            MapCircle(local.Center, local.Radius, m, out var center, out float radius);
            SetCircle(center, radius);
        }
        else SetPolygon(local.Points.AsSpan(0, local.Count), m);
    }

    /// <summary>A circle mapped through m: the centre moved, the radius grown by the larger axis scale.</summary>
    public static void MapCircle(Vector2 localCenter, float localRadius, in Matrix3x2 m, out Vector2 center, out float radius)
    {
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        center = Vector2.Transform(localCenter, m);
        radius = localRadius * MathF.Max(sx, sy);
    }

    public static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a * 0.5f;
    }
}
