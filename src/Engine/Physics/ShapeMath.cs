/*
 * Answers overlap, point and ray questions about circles and convex polygons, keeping no state
 * between calls. Both pieces, or the piece and the point or ray, must be in the same space. The
 * polygon tests rely on counter-clockwise corners, so that each stored normal points outward and a
 * positive dot product means outside that edge. Overlap rejects by bounding box first, then picks
 * a test by shape; the list versions stop at the first hit.
 */
using System.Numerics;

namespace Spellstroke.Engine.Physics;

/// <summary>Exact overlap, containment and ray tests between convex pieces (no skin, no margins).</summary>
internal static class ShapeMath
{
    public static bool BoundsOverlap(ShapePiece a, ShapePiece b) =>
        a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;

    /// <summary>True when the two pieces share at least one point (touching counts).</summary>
    public static bool Overlap(ShapePiece a, ShapePiece b)
    {
        if (a.Empty || b.Empty || !BoundsOverlap(a, b)) return false;
        if (a.IsCircle && b.IsCircle)
        {
            // Squared distances avoid a square root; the <= makes circles that just touch overlap.
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle) return PolygonCircle(b, a.Center, a.Radius);
        if (b.IsCircle) return PolygonCircle(a, b.Center, b.Radius);
        // Both directions are needed, since the separating edge may belong to either polygon.
        return !Separates(a, b) && !Separates(b, a);
    }

    /// <summary>True when any piece of one list overlaps any piece of the other.</summary>
    public static bool Overlap(List<ShapePiece> a, List<ShapePiece> b)
    {
        foreach (var pa in a)
            foreach (var pb in b)
                if (Overlap(pa, pb)) return true;
        return false;
    }

    public static bool Contains(ShapePiece p, Vector2 point)
    {
        if (p.Empty) return false;
        if (p.IsCircle) return Vector2.DistanceSquared(p.Center, point) <= p.Radius * p.Radius;
        // A collapsed edge has a zero normal, so its dot product is 0 and it rejects nothing.
        for (int i = 0; i < p.Count; i++)
            if (Vector2.Dot(p.Normals[i], point - p.Points[i]) > 0) return false;
        return true;
    }

    public static bool Contains(List<ShapePiece> pieces, Vector2 point)
    {
        foreach (var p in pieces) if (Contains(p, point)) return true;
        return false;
    }

    // An edge normal of a that has every corner of b strictly outside it.
    private static bool Separates(ShapePiece a, ShapePiece b)
    {
        for (int i = 0; i < a.Count; i++)
        {
            var n = a.Normals[i];
            // A zero normal gives no direction to separate along.
            if (n == Vector2.Zero) continue;
            var v = a.Points[i];
            float min = float.MaxValue;
            for (int j = 0; j < b.Count; j++) min = MathF.Min(min, Vector2.Dot(n, b.Points[j] - v));
            // Strictly greater, so a shared edge or corner still counts as contact.
            if (min > 0) return true;
        }
        return false;
    }

    private static bool PolygonCircle(ShapePiece poly, Vector2 c, float r)
    {
        bool inside = true;
        for (int i = 0; i < poly.Count; i++)
        {
            float s = Vector2.Dot(poly.Normals[i], c - poly.Points[i]);
            // Passing this for each edge does not prove contact near a corner. With a square from
            // -1 to 1 and a circle at (2, 2) of radius 1.2, s is at most 1, yet the corner's
            // squared distance 2 exceeds 1.44, so the edge distances below decide.
            if (s > r) return false;
            if (s > 0) inside = false;
        }
        if (inside) return true;
        float best = float.MaxValue;
        for (int i = 0; i < poly.Count; i++)
            best = MathF.Min(best, SegmentDistanceSquared(c, poly.Points[i], poly.Points[(i + 1) % poly.Count]));
        return best <= r * r;
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment; a zero-length one is treated as point
        // a, avoiding a division by zero.
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>
    /// Where a ray (unit direction d, up to maxT) first meets the piece. A ray that starts inside
    /// hits at t = 0 with the normal facing back along the ray.
    /// </summary>
    public static bool Raycast(ShapePiece p, Vector2 o, Vector2 d, float maxT, out float t, out Vector2 normal)
    {
        t = 0; normal = -d;
        if (p.Empty) return false;
        if (p.IsCircle)
        {
            var m = o - p.Center;
            float c = m.LengthSquared() - p.Radius * p.Radius;
            if (c <= 0) return true;
            float b = Vector2.Dot(m, d);
            if (b > 0) return false;
            float disc = b * b - c;
            if (disc < 0) return false;
            // The nearer root of t² + 2bt + c = 0, which needs d to be unit length. From (-3, 0)
            // along (1, 0) to a unit circle at the origin, b = -3, c = 8, disc = 1 and t = 2.
            t = -b - MathF.Sqrt(disc);
            if (t > maxT) return false;
            normal = Vector2.Normalize(o + d * t - p.Center);
            return true;
        }
        // Each edge narrows the stretch of ray inside the polygon; starting at 0 and maxT rules
        // out hits behind the origin or too far away.
        float enter = 0, exit = maxT;
        bool entered = false;
        for (int i = 0; i < p.Count; i++)
        {
            var n = p.Normals[i];
            if (n == Vector2.Zero) continue;
            float num = Vector2.Dot(n, p.Points[i] - o);
            float den = Vector2.Dot(n, d);
            if (den == 0)
            {
                // Parallel to this edge: a start outside it can never get in.
                if (num < 0) return false;
                continue;
            }
            float s = num / den;
            if (den < 0)
            {
                if (s > enter) { enter = s; normal = n; entered = true; }
            }
            else if (s < exit) exit = s;
            if (enter > exit) return false;
        }
        t = enter;
        // No edge was crossed after t = 0, so the ray began inside or on the boundary.
        if (!entered) normal = -d;
        return true;
    }
}
