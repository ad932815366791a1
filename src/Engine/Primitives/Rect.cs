/*
 * Stores a rectangle as its minimum corner and size and computes edges, centre and tests from
 * those on each call, so nothing can go stale. Sizes are not checked, so MinMax with swapped
 * corners gives negative ones.
 */
using System.Numerics;

namespace Spellstroke.Engine.Primitives;

/// <summary>An axis-aligned rectangle: X, Y is the minimum corner.</summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    public readonly float xMin => X;
    public readonly float yMin => Y;
    public readonly float xMax => X + Width;
    public readonly float yMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    public static Rect MinMax(Vector2 min, Vector2 max) => MinMax(min.X, min.Y, max.X, max.Y);

    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap, though Contains
    /// counts that edge as inside both.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;

    public readonly Rect Intersect(Rect o)
    {
        float x0 = System.Math.Max(xMin, o.xMin), y0 = System.Math.Max(yMin, o.yMin);
        float x1 = System.Math.Min(xMax, o.xMax), y1 = System.Math.Min(yMax, o.yMax);
        // No common area gives zero size at the larger minimums: x 0..2 against 5..6 gives X 5,
        // Width 0.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }
}
