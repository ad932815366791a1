/*
 * Turns stored outlines into the convex ShapePiece objects a collider is built from. PathCount,
 * Points and SetPath alter _paths and call ShapeChanged; the pieces themselves are made in
 * BuildLocalPieces. There each path is welded, tested for self-crossing and area, and wound one
 * way, then goes to AddConvex whole or as the parts of a split. The order matters, since each test
 * relies on the ones before it. The point buffer and the pieces are shared by successive builds,
 * so a new build overwrites the pieces of the last one.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Spellstroke.Engine.Logging;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// One or more closed outlines in local space (offset added), set at run time. Each path is filled on its
/// own; a concave path is split into convex parts, a path that crosses itself is left out with an error line.
/// A new collider has no paths.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    /// <summary>
    /// Points no farther apart than this count as one corner; the comparisons use its square to
    /// avoid a root.
    /// </summary>
    private const float WeldDistance = 1e-6f;
    private readonly List<Vector2[]> _paths = new();
    // kept between rebuilds of the pieces (a beam sets its path every frame)
    private readonly List<Vector2> _pts = new();
    private readonly List<ShapePiece> _made = new();
    /// <summary>
    /// How many entries of _made the current build has handed out; the rest are free to refill.
    /// </summary>
    private int _madeUsed;

    /// <summary>
    /// Growing adds empty paths, which yield no pieces until they are set; shrinking drops paths
    /// from the end. Setting the same count does not mark the shape as changed.
    /// </summary>
    public int PathCount
    {
        get => _paths.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: path count cannot be negative");
            if (value == _paths.Count) return;
            while (_paths.Count < value) _paths.Add(Array.Empty<Vector2>());
            if (_paths.Count > value) _paths.RemoveRange(value, _paths.Count - value);
            ShapeChanged();
        }
    }

    /// <summary>The first path; setting it replaces path 0 (making one when there is none).</summary>
    public Vector2[] Points
    {
        get => _paths.Count > 0 ? GetPath(0) : Array.Empty<Vector2>();
        set { if (_paths.Count == 0) PathCount = 1; SetPath(0, value); }
    }

    /// <summary>
    /// Returns a copy, so editing the result does not alter the collider until it is passed to
    /// SetPath.
    /// </summary>
    public Vector2[] GetPath(int index)
    {
        CheckIndex(index);
        return (Vector2[])_paths[index].Clone();
    }

    /// <summary>
    /// Every check runs before the first write, so a rejected array leaves the old path whole. The
    /// points are copied, and later edits to the caller's array have no effect.
    /// </summary>
    public void SetPath(int index, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        CheckIndex(index);
        for (int i = 0; i < points.Length; i++)
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y))
                throw new ArgumentException($"{this}: point {i} of path {index} is not finite ({points[i]})", nameof(points));
        // the path's own array is never handed out, so one of the same length is written over
        if (_paths[index].Length == points.Length && points.Length > 0) points.CopyTo(_paths[index], 0);
        else _paths[index] = (Vector2[])points.Clone();
        ShapeChanged();
    }

    /// <summary>
    /// Counts points as they were set, before welding drops any.
    /// </summary>
    public int GetTotalPointCount()
    {
        int n = 0;
        foreach (var p in _paths) n += p.Length;
        return n;
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= _paths.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{this}: path {index} does not exist (path count {_paths.Count})");
    }

    /// <summary>
    /// Appends to the list without clearing it. Offset is added to the points here, which is why
    /// AddConvex passes an identity matrix.
    /// </summary>
    internal override void BuildLocalPieces(List<ShapePiece> pieces)
    {
        _madeUsed = 0;
        var pts = _pts;
        for (int i = 0; i < _paths.Count; i++)
        {
            pts.Clear();
            foreach (var p in _paths[i])
            {
                var q = p + Offset;
                if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], q) > WeldDistance * WeldDistance) pts.Add(q);
            }
            while (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= WeldDistance * WeldDistance) pts.RemoveAt(pts.Count - 1);
            // The loop above drops a closing point that repeats the first: a square given as five
            // points keeps four. Paths left with under three corners, empty ones included, are
            // skipped without an error.
            if (pts.Count < 3) continue;
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pts);
            if (!IsSimple(span))
            {
                Log.Error($"{this}: path {i} crosses itself; it is left out of the collider");
                continue;
            }
            float area = ShapePiece.SignedArea(span);
            if (MathF.Abs(area) < 1e-9f) continue;
            // IsConvex accepts left turns only, so a clockwise outline must be reversed first;
            // otherwise a plain clockwise square would count as concave.
            if (area < 0) { pts.Reverse(); span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pts); }
            if (IsConvex(span)) { AddConvex(span, pieces); continue; }
            List<Vertices> parts;
            try
            {
                var verts = new Vertices(pts.Count);
                foreach (var p in pts) verts.Add(new AVec(p.X, p.Y));
                // Bayazit expects a simple, counter-clockwise outline, which the steps above have
                // prepared. If it throws, only this path is lost.
                parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
            }
            catch (Exception ex)
            {
                Log.Error($"{this}: path {i} could not be split into convex parts ({ex.Message}); it is left out of the collider");
                continue;
            }
            var part = new List<Vector2>();
            foreach (var v in parts)
            {
                part.Clear();
                foreach (var p in v) part.Add(new Vector2(p.X, p.Y));
                var ps = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(part);
                // The split can leave slivers, so parts face the same area limit as whole paths.
                if (part.Count >= 3 && MathF.Abs(ShapePiece.SignedArea(ps)) >= 1e-9f) AddConvex(ps, pieces);
            }
        }
    }

    // A piece to fill: the ones made for earlier builds are used again (the pieces list holds only this build's).
    private ShapePiece NextPiece()
    {
        if (_madeUsed == _made.Count) _made.Add(new ShapePiece());
        return _made[_madeUsed++];
    }

    // Convex outlines with more corners than a piece holds are cut into fans sharing the first corner.
    private void AddConvex(ReadOnlySpan<Vector2> pts, List<ShapePiece> pieces)
    {
        if (pts.Length <= ShapePiece.MaxVertices)
        {
            var p = NextPiece();
            p.SetPolygon(pts, Matrix3x2.Identity);
            pieces.Add(p);
            return;
        }
        Span<Vector2> fan = stackalloc Vector2[ShapePiece.MaxVertices];
        // Each fan starts at the last corner of the one before, so they meet along a shared
        // diagonal without a gap. With a limit of 8, twelve corners would give 0,1-7 and 0,7-11.
        for (int start = 1; start < pts.Length - 1; start += ShapePiece.MaxVertices - 2)
        {
            int n = Math.Min(ShapePiece.MaxVertices - 1, pts.Length - start);
            fan[0] = pts[0];
            for (int k = 0; k < n; k++) fan[k + 1] = pts[start + k];
            if (n + 1 < 3) break;
            var p = NextPiece();
            p.SetPolygon(fan[..(n + 1)], Matrix3x2.Identity);
            pieces.Add(p);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Straight corners pass, as the small negative tolerance absorbs rounding. A star that crosses
    /// itself can also turn left throughout, so IsSimple has to run first.
    /// </summary>
    private static bool IsConvex(ReadOnlySpan<Vector2> p)
    {
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Length]; var c = p[(i + 2) % p.Length];
            if (Cross(b - a, c - b) < -1e-7f) return false;
        }
        return true;
    }

    private static bool IsSimple(ReadOnlySpan<Vector2> p)
    {
        int n = p.Length;
        for (int i = 0; i < n; i++)
        {
            var a1 = p[i]; var a2 = p[(i + 1) % n];
            for (int j = i + 1; j < n; j++)
            {
                // Neighbouring edges share a corner and are skipped; a square leaves two pairs to
                // test, a triangle none.
                if (j == i || (j + 1) % n == i || (i + 1) % n == j) continue;
                if (SegmentsCross(a1, a2, p[j], p[(j + 1) % n])) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Each segment's ends must lie strictly on opposite sides of the other, so touching or
    /// overlapping in line is no crossing. For (0,0)-(1,1) and (1,0)-(0,1) the values are -1, 1, 1,
    /// -1: they cross.
    /// </summary>
    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a);
        float d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }
}
