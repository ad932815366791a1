using System.Numerics;
using static Spellstroke.Engine.Tests.Physics.PhysicsFixture;

namespace Spellstroke.Engine.Tests.Physics;

public class TriggerCrowdTests
{
    // A crowd of kinematic trigger circles among static circles, with what stretches the trigger pass's grid:
    // a wall longer than many cells through the crowd, walls framing it (kept aside from the cells, offered to
    // the triggers near them), a long slanted wall whose box covers most of the crowd, a shape far away, triggers
    // of mixed sizes. Every pair the geometry says overlaps enters once, and no other.
    [Theory]
    [InlineData("crowd")]
    [InlineData("wall")]
    [InlineData("frame")]
    [InlineData("slanted")]
    [InlineData("far")]
    [InlineData("mixed")]
    public void Every_overlapping_pair_in_a_crowd_enters_once_and_no_other(string layout)
    {
        var host = Host();
        var random = new System.Random(7);
        var circles = new List<(string Name, Vector2 At, float R)>();
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector2((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4);
            float r = layout == "mixed" && i % 7 == 0 ? 1.5f : 0.25f;
            Circle("T" + i, at, r, "kinematic", trigger: true, journal: true);
            circles.Add(("T" + i, at, r));
        }
        var solids = new List<(string Name, Vector2 At, float R)>();
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector2((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4);
            Circle("S" + i, at, 0.3f);
            solids.Add(("S" + i, at, 0.3f));
        }
        var walls = new List<(string Name, Vector2 At, Vector2 Size, float Turn)>();
        if (layout == "wall") walls.Add(("Wall", Vector2.Zero, new Vector2(40, 0.5f), 0f));
        if (layout == "frame")
        {
            walls.Add(("Left", new Vector2(-4.2f, 0), new Vector2(0.5f, 9), 0f));
            walls.Add(("Right", new Vector2(4.2f, 0), new Vector2(0.5f, 9), 0f));
            walls.Add(("Bottom", new Vector2(0, -4.2f), new Vector2(9, 0.5f), 0f));
            walls.Add(("Top", new Vector2(0, 4.2f), new Vector2(9, 0.5f), 0f));
        }
        if (layout == "slanted") walls.Add(("Slant", new Vector2(0.5f, -0.5f), new Vector2(12, 0.3f), 35f));
        foreach (var w in walls) Box(w.Name, w.At, w.Size, rotation: w.Turn);
        if (layout == "far") Circle("Far", new Vector2(5000, -3000), 0.3f);

        var expected = new List<string>();
        foreach (var t in circles)
        {
            foreach (var o in circles)
                if (o.Name != t.Name && Vector2.Distance(t.At, o.At) <= t.R + o.R) expected.Add($"{t.Name} trigger enter {o.Name}");
            foreach (var o in solids)
                if (Vector2.Distance(t.At, o.At) <= t.R + o.R) expected.Add($"{t.Name} trigger enter {o.Name}");
            foreach (var w in walls)
            {
                // the circle's centre in the wall's own frame, against its half size
                float a = -w.Turn * MathF.PI / 180f;
                var d = t.At - w.At;
                var local = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
                var nearest = Vector2.Clamp(local, -w.Size / 2, w.Size / 2);
                if (Vector2.Distance(local, nearest) <= t.R) expected.Add($"{t.Name} trigger enter {w.Name}");
            }
        }
        var got = StepLines(host);
        Assert.Equal(expected.Order(), got.Order());
        Assert.DoesNotContain(StepLines(host), l => l.Contains("enter", StringComparison.Ordinal));
    }
}
