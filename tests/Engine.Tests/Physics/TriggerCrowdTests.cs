using System.Numerics;
using static Spellstroke.Engine.Tests.Physics.PhysicsFixture;

namespace Spellstroke.Engine.Tests.Physics;

public class TriggerCrowdTests
{
    // A crowd of kinematic trigger circles among static circles, with what stretches the trigger pass's grid:
    // a wall longer than many cells through the crowd, a shape far away, triggers of mixed sizes. Every pair the
    // geometry says overlaps enters once, and no other.
    [Theory]
    [InlineData("crowd")]
    [InlineData("wall")]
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
        if (layout == "wall") Box("Wall", Vector2.Zero, new Vector2(40, 0.5f));
        if (layout == "far") Circle("Far", new Vector2(5000, -3000), 0.3f);

        var expected = new List<string>();
        foreach (var t in circles)
        {
            foreach (var o in circles)
                if (o.Name != t.Name && Vector2.Distance(t.At, o.At) <= t.R + o.R) expected.Add($"{t.Name} trigger enter {o.Name}");
            foreach (var o in solids)
                if (Vector2.Distance(t.At, o.At) <= t.R + o.R) expected.Add($"{t.Name} trigger enter {o.Name}");
            if (layout == "wall" && MathF.Abs(t.At.Y) <= 0.25f + t.R) expected.Add($"{t.Name} trigger enter Wall");
        }
        var got = StepLines(host);
        Assert.Equal(expected.Order(), got.Order());
        Assert.DoesNotContain(StepLines(host), l => l.Contains("enter", StringComparison.Ordinal));
    }
}
