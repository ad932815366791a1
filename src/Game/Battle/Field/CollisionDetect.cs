using System.Numerics;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Game.Battle.Field;

/// <summary>
/// Segment tests against a rectangle's four sides: the crossing points and the outward normals of the sides
/// crossed. Only the last test's result is kept; read the lists right after testing.
/// </summary>
public sealed class CollisionDetect
{
    /// <summary>Crossing points of the last test, nearest to the segment's start first.</summary>
    public readonly List<Vector2> CollisePos = new(4);

    /// <summary>Outward unit normal of the side of each point in <see cref="CollisePos"/>.</summary>
    public readonly List<Vector2> ColliseNormal = new(4);

    private readonly List<float> _along = new(4);

    public bool CheckCollision(Vector2 from, Vector2 to, Rect rect) =>
        lineRect(from.X, from.Y, to.X, to.Y, rect.X, rect.Y, rect.Width, rect.Height);

    /// <summary>
    /// The segment (x1, y1)–(x2, y2) against the rectangle with x min rx, y min ry and size rw × rh. Sides are
    /// tested left, right, bottom, top; the hits are then ordered by their distance along the segment (equal
    /// distances keep side order), so the first normal belongs to the side the segment meets first.
    /// </summary>
    public bool lineRect(float x1, float y1, float x2, float y2, float rx, float ry, float rw, float rh)
    {
        CollisePos.Clear();
        ColliseNormal.Clear();
        _along.Clear();

        Side(x1, y1, x2, y2, rx, ry, rx, ry + rh, new Vector2(-1, 0));
        Side(x1, y1, x2, y2, rx + rw, ry, rx + rw, ry + rh, new Vector2(1, 0));
        Side(x1, y1, x2, y2, rx, ry, rx + rw, ry, new Vector2(0, -1));
        Side(x1, y1, x2, y2, rx, ry + rh, rx + rw, ry + rh, new Vector2(0, 1));

        if (CollisePos.Count == 0) return false;
        SortByDistance();
        return true;
    }

    /// <summary>
    /// Segment A = (x1, y1)–(x2, y2) against segment B = (x3, y3)–(x4, y4), end points included; appends the
    /// crossing point to <see cref="CollisePos"/> when they cross. Parallel segments never cross.
    /// </summary>
    public bool lineLine(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4) =>
        SegmentsCross(x1, y1, x2, y2, x3, y3, x4, y4, out _);

    private bool SegmentsCross(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, out float uA)
    {
        float den = (x2 - x1) * (y4 - y3) - (y2 - y1) * (x4 - x3);
        float uB = ((x2 - x1) * (y1 - y3) - (y2 - y1) * (x1 - x3)) / den;
        uA = ((y1 - y3) * (x4 - x3) - (x1 - x3) * (y4 - y3)) / den;
        // With den = 0 the quotients are infinite or NaN and fail these tests.
        if (!(uB >= 0 && uB <= 1) || !(uA >= 0 && uA <= 1)) return false;
        CollisePos.Add(new Vector2(x1 + uA * (x2 - x1), y1 + uA * (y2 - y1)));
        return true;
    }

    private void Side(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, Vector2 normal)
    {
        if (!SegmentsCross(x1, y1, x2, y2, x3, y3, x4, y4, out float uA)) return;
        ColliseNormal.Add(normal);
        _along.Add(uA);
    }

    // Insertion sort: at most four hits, and stable.
    private void SortByDistance()
    {
        for (int i = 1; i < _along.Count; i++)
        {
            for (int j = i; j > 0 && _along[j] < _along[j - 1]; j--)
            {
                (_along[j], _along[j - 1]) = (_along[j - 1], _along[j]);
                (CollisePos[j], CollisePos[j - 1]) = (CollisePos[j - 1], CollisePos[j]);
                (ColliseNormal[j], ColliseNormal[j - 1]) = (ColliseNormal[j - 1], ColliseNormal[j]);
            }
        }
    }
}
