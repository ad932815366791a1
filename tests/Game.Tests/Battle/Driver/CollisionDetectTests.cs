/*
 * Checks the segment tests that report where a moving point meets a rectangle, and with which side
 * normals. CheckCollision and lineRect leave their hits in CollisePos and ColliseNormal, two lists
 * read by the same index, with the hit nearest the start first. Each rectangle test replaces the
 * hits of the one before, so a caller must read them before testing again. Name and OnSide turn
 * normals and points into the side letters used in the table.
 */
using System.Numerics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Battle.Field;

namespace Spellstroke.Game.Tests.Battle.Driver;

public class CollisionDetectTests
{
    // The rectangle x 0..2, y 0..2. Normals: L (-1,0), R (1,0), B (0,-1), T (0,1).
    public static TheoryData<string, Vector2, Vector2, string> Segments => new()
    {
        { "corner point, left before top", new(-1, 3), new(1, 1), "L T" },
        { "cuts the top-left corner from the left", new(-0.4f, 1.5f), new(0.6f, 2.5f), "L T" },
        { "cuts the top-left corner from above", new(0.6f, 2.5f), new(-0.4f, 1.5f), "T L" },
        { "through, right to left", new(3, 1), new(-1, 1), "R L" },
        { "through, bottom to top", new(1, -1), new(1, 3), "B T" },
        { "enters through the bottom", new(1, -1), new(1, 1), "B" },
        { "inside", new(0.5f, 0.5f), new(1.5f, 1.5f), "" },
        { "outside", new(3, 3), new(4, 5), "" },
        { "on the left side", new(0, 0.5f), new(0, 1.5f), "" },
        { "along the left side past both corners", new(0, -1), new(0, 3), "B T" },
        { "collinear on the top side", new(0.5f, 2), new(1.5f, 2), "" },
        { "ends on the right side", new(3, 1), new(2, 1), "R" },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Segment_against_rectangle(string why, Vector2 from, Vector2 to, string sides)
    {
        var cd = new CollisionDetect();
        bool hit = cd.CheckCollision(from, to, new Spellstroke.Engine.Primitives.Rect(0, 0, 2, 2));

        // A row without sides expects no hit, so the same assertions cover misses.
        var expected = sides.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(hit == expected.Length > 0, why);
        Assert.Equal(expected.Length, cd.CollisePos.Count);
        Assert.Equal(expected, cd.ColliseNormal.Select(Name).ToArray());
        // For (-0.4, 1.5) to (0.6, 2.5) the line is y = x + 1.9: it meets L at (0, 1.9) and then T
        // at (0.1, 2).
        for (int i = 0; i < expected.Length; i++) Assert.True(OnSide(cd.CollisePos[i], expected[i]), $"{why}: point {i} {cd.CollisePos[i]}");
        // The small tolerance allows ties, as when a segment passes exactly through the corner (0,
        // 2) and hits L and T at one point.
        for (int i = 1; i < cd.CollisePos.Count; i++)
            Assert.True(Vector2.Distance(from, cd.CollisePos[i - 1]) <= Vector2.Distance(from, cd.CollisePos[i]) + 1e-5f, why);
    }

    [Fact]
    public void Second_test_replaces_the_first()
    {
        var cd = new CollisionDetect();
        // The first four numbers are the segment's ends, the last four the rectangle. This one
        // crosses both L and R, leaving two hits to be replaced.
        Assert.True(cd.lineRect(-1, 1, 3, 1, 0, 0, 2, 2));
        Assert.Equal(2, cd.ColliseNormal.Count);

        Assert.True(cd.lineRect(1, 3, 1, 1, 0, 0, 2, 2));
        Assert.Equal(new[] { new Vector2(0, 1) }, cd.ColliseNormal);
        Assert.Equal(new[] { new Vector2(1, 2) }, cd.CollisePos);

        // A miss must empty the lists too, or the last hit would be read as a new one.
        Assert.False(cd.lineRect(5, 5, 6, 6, 0, 0, 2, 2));
        Assert.Empty(cd.CollisePos);
        Assert.Empty(cd.ColliseNormal);
    }

    /// <summary>
    /// A shared end point counts as crossing (second row), while parallel and overlapping collinear
    /// segments do not. In the last row the lines meet at (1, 1), which ends the first segment but
    /// lies before the second one starts at x = 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true)]
    [InlineData(0f, 0f, 1f, 1f, 1f, 1f, 2f, 0f, true)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 1f, 1f, false)]
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 3f, 0f, false)]
    [InlineData(0f, 0f, 1f, 1f, 2f, 0f, 3f, -1f, false)]
    public void Segment_against_segment(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, bool crosses)
    {
        var cd = new CollisionDetect();
        Assert.Equal(crosses, cd.lineLine(x1, y1, x2, y2, x3, y3, x4, y4));
        Assert.Equal(crosses ? 1 : 0, cd.CollisePos.Count);
    }

    /// <summary>
    /// An unexpected normal is shown as its coordinates, so a failed comparison tells what came
    /// back.
    /// </summary>
    private static string Name(Vector2 n) => n switch
    {
        { X: -1, Y: 0 } => "L",
        { X: 1, Y: 0 } => "R",
        { X: 0, Y: -1 } => "B",
        { X: 0, Y: 1 } => "T",
        _ => n.ToString(),
    };

    /// <summary>
    /// Only the coordinate across the side is compared, not whether the point lies between the
    /// corners.
    /// </summary>
    private static bool OnSide(Vector2 p, string side) => side switch
    {
        "L" => MathF.Abs(p.X) < 1e-5f,
        "R" => MathF.Abs(p.X - 2) < 1e-5f,
        "B" => MathF.Abs(p.Y) < 1e-5f,
        _ => MathF.Abs(p.Y - 2) < 1e-5f,
    };
}
