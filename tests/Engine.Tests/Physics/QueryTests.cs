/*
 * Checks the answers of Physics2D queries (collider, circle and point overlaps, and raycasts)
 * against shapes whose geometry can be worked out by hand. Each test calls Host first, directly or
 * through CircleAndPointScene, then places its shapes and queries them at once, with no simulation
 * step in between. Many inputs come in pairs that lie just inside and just outside an edge, so a
 * test on bounding boxes alone would fail. The last tests cover how polygon paths are filled and
 * how bad paths are reported.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using static Spellstroke.Engine.Tests.Physics.PhysicsFixture;

namespace Spellstroke.Engine.Tests.Physics;

public class QueryTests
{
    // The right triangle (0,0) (4,0) (0,3), built as (0,0) (2,0) (0,1.5) scaled by 2.
    // Its long side lies on 3x + 4y = 12, with outward normal (0.6, 0.8).
    private static GameObject Triangle() =>
        Polygon("Tri", Vector2.Zero, new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, 1.5f) }, scale: new Vector2(2, 2));

    /// <summary>
    /// The midpoint of the long side, from (4,0) to (0,3); it satisfies 3 * 2 + 4 * 1.5 = 12.
    /// </summary>
    private static readonly Vector2 OnLongSide = new(2, 1.5f);
    private static readonly Vector2 LongSideNormal = new(0.6f, 0.8f);
    /// <summary>
    /// Points away from the corner (4,0) at 45 degrees below the x axis. That lies between the
    /// normals of the two sides meeting there, (0,-1) and (0.6,0.8), so for a centre in this
    /// direction the corner itself is the nearest point of the triangle.
    /// </summary>
    private static readonly Vector2 PastCorner = Vector2.Normalize(new Vector2(1, -1));
    /// <summary>
    /// Half the diagonal of a unit square, sqrt(2) / 2: how far its tip reaches from the centre
    /// once it is turned by 45 degrees.
    /// </summary>
    private const float HalfDiagonal = 0.70710678f;
    /// <summary>
    /// How far a probe is pushed over or held back from an edge; it must stay above the engine's
    /// rounding error for the paired cases to differ.
    /// </summary>
    private const float Gap = 0.01f;

    /// <summary>
    /// Each probe is a function because the object must be created after the test has called Host,
    /// not while the test data is listed. In the case marked "boxes overlap" the centre is near
    /// (4.36,-0.36), so the circle's bounding box starts at x = 3.86 and reaches y = 0.14, inside
    /// the triangle's box, yet the corner is 0.51 away from a radius of 0.5.
    /// </summary>
    public static TheoryData<string, Func<GameObject>, bool> Probes => new()
    {
        { "circle just inside the long side", () => Circle("P", OnLongSide + LongSideNormal * (0.5f - Gap), 0.5f), true },
        { "circle just outside the long side", () => Circle("P", OnLongSide + LongSideNormal * (0.5f + Gap), 0.5f), false },
        { "circle just reaching past the corner", () => Circle("P", new Vector2(4, 0) + PastCorner * (0.5f - Gap), 0.5f), true },
        { "circle just short of the corner (boxes overlap)", () => Circle("P", new Vector2(4, 0) + PastCorner * (0.5f + Gap), 0.5f), false },
        { "small circle wholly inside", () => Circle("P", new Vector2(1, 1), 0.2f), true },
        { "big circle around it", () => Circle("P", new Vector2(1.5f, 1), 10f), true },
        { "box corner just across the long side", () => Box("P", OnLongSide - LongSideNormal * Gap + new Vector2(0.5f), Vector2.One), true },
        { "box corner just short of the long side", () => Box("P", OnLongSide + LongSideNormal * Gap + new Vector2(0.5f), Vector2.One), false },
        { "box just across the bottom", () => Box("P", new Vector2(2, -0.5f + Gap), Vector2.One), true },
        { "box just below the bottom", () => Box("P", new Vector2(2, -0.5f - Gap), Vector2.One), false },
        { "turned box tip just across the left side", () => Box("P", new Vector2(-(HalfDiagonal - Gap), 1), Vector2.One, rotation: 45), true },
        { "turned box tip just short of the left side", () => Box("P", new Vector2(-(HalfDiagonal + Gap), 1), Vector2.One, rotation: 45), false },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void Polygon_overlap_is_exact(string what, Func<GameObject> probe, bool overlaps)
    {
        Host();
        var tri = Triangle().GetComponent<Collider2D>()!;
        var other = probe().GetComponent<Collider2D>()!;
        var results = new List<Collider2D>();

        // Assert.True is used in place of Assert.Equal so that a failure prints the name of the
        // case.
        Assert.True((overlaps ? 1 : 0) == Physics2D.OverlapCollider(tri, ContactFilter2D.NoFilter(), results), what);
        Assert.Equal(overlaps ? new[] { other } : Array.Empty<Collider2D>(), results);
        // Overlap must be symmetric, so the probe asks about the triangle too. The list is reused,
        // and a count of 1 is only right if the earlier result is not counted again.
        Assert.True(overlaps == (other.OverlapCollider(ContactFilter2D.NoFilter(), results) == 1), what + " (asked the other way)");
    }

    /// <summary>
    /// The probe lies wholly inside the triangle, so the geometry always matches and the filter
    /// alone decides the count. A null mask leaves the layer mask unset, and the comma-separated
    /// form lets one mask hold several layers.
    /// </summary>
    [Theory]
    [InlineData("Mob", false, "Mob", false, true)]
    [InlineData("Mob", false, "Block", false, false)]
    [InlineData("Mob", false, null, false, true)]
    [InlineData("Mob", true, "Mob", false, false)]
    [InlineData("Mob", true, "Mob", true, true)]
    [InlineData("AirMob", false, "Mob,AirMob,AirMob2", false, true)]
    public void Overlap_filter_takes_layers_and_triggers(string probeLayer, bool probeTrigger, string? maskLayers, bool useTriggers, bool found)
    {
        Host();
        var tri = Triangle().GetComponent<Collider2D>()!;
        Circle("P", new Vector2(1, 1), 0.2f, trigger: probeTrigger, layer: probeLayer);
        var filter = new ContactFilter2D { UseTriggers = useTriggers };
        if (maskLayers != null) filter.SetLayerMask(Layers.GetMask(maskLayers.Split(',')));
        Assert.Equal(found ? 1 : 0, Physics2D.OverlapCollider(tri, filter, new List<Collider2D>()));
    }

    [Fact]
    public void Overlap_leaves_out_colliders_of_the_same_rigidbody_and_disabled_queries()
    {
        Host();
        var body = Circle("Body", Vector2.Zero, 1f, "kinematic");
        var second = body.AddComponent<BoxCollider2D>();
        Circle("Other", new Vector2(0.5f, 0), 0.5f);
        var results = new List<Collider2D>();
        // Body's own circle overlaps the second collider as well, but shares its rigidbody, so
        // only Other may be listed. Walking the returned count checks the count and the list's
        // contents together.
        Assert.Equal(new[] { "Other" }, Enumerable.Range(0, Physics2D.OverlapCollider(second, ContactFilter2D.NoFilter(), results)).Select(i => results[i].Name));
        second.Enabled = false;
        // A disabled collider finds nothing even when it is the one asking.
        Assert.Equal(0, Physics2D.OverlapCollider(second, ContactFilter2D.NoFilter(), results));
    }

    /// <summary>
    /// M spans x from -1 to 1, K spans x from 2 to 4, and the trigger T spans y from 2.5 to 3.5, so
    /// there is an empty gap between M and each of the others for a query to sit in.
    /// </summary>
    private static (Collider2D M, Collider2D K, Collider2D T) CircleAndPointScene()
    {
        Host();
        var m = Circle("M", Vector2.Zero, 1f, layer: "Mob");
        var k = Box("K", new Vector2(3, 0), new Vector2(2, 2), layer: "Block");
        var t = Circle("T", new Vector2(0, 3), 0.5f, trigger: true, layer: "Mob");
        return (m.GetComponent<Collider2D>()!, k.GetComponent<Collider2D>()!, t.GetComponent<Collider2D>()!);
    }

    /// <summary>
    /// The point (1.5,0) is 0.5 from both M and K, so radius 0.6 reaches both and 0.45 neither.
    /// From (0,2) M is 1 away and T 0.5, so radius 1.1 finds both, the trigger included.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 0.6f, null, "M,K")]
    [InlineData(1.5f, 0f, 0.6f, "Mob", "M")]
    [InlineData(1.5f, 0f, 0.6f, "Block", "K")]
    [InlineData(1.5f, 0f, 0.45f, null, "")]
    [InlineData(0f, 2f, 1.1f, null, "M,T")]
    [InlineData(0f, 2f, 1.1f, "Block", "")]
    public void Circle_query_with_mask(float x, float y, float radius, string? layer, string expected)
    {
        CircleAndPointScene();
        int mask = layer == null ? Physics2D.AllLayers : Layers.GetMask(layer);
        var all = Physics2D.OverlapCircleAll(new Vector2(x, y), radius, mask);
        Assert.Equal(expected, string.Join(",", all.Select(c => c.Name)));
        // The single-result query must agree with the first entry of the full list, and both give
        // null when nothing is hit.
        Assert.Equal(all.FirstOrDefault(), Physics2D.OverlapCircle(new Vector2(x, y), radius, mask));
    }

    /// <summary>
    /// On the diagonal, (0.7,0.7) is 0.99 from M's centre and inside its radius of 1, while
    /// (0.8,0.8) is 1.13 away and outside, though still within M's bounding box.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, "Block", true, "K")]
    [InlineData(3f, 0f, "Mob", true, null)]
    [InlineData(0.7f, 0.7f, null, true, "M")]
    [InlineData(0.8f, 0.8f, null, true, null)]
    [InlineData(0f, 3f, "Mob", true, "T")]
    [InlineData(0f, 3f, "Mob", false, null)]
    public void Point_query_with_mask(float x, float y, string? layer, bool hitTriggers, string? expected)
    {
        CircleAndPointScene();
        Physics2D.QueriesHitTriggers = hitTriggers;
        int mask = layer == null ? Physics2D.AllLayers : Layers.GetMask(layer);
        Assert.Equal(expected, Physics2D.OverlapPoint(new Vector2(x, y), mask)?.Name);
    }

    /// <summary>
    /// The direction is normalised by the query: (0,2) with length 10 still reports distance 4, not
    /// 2. In the slanted case the centre (3,4) is 5 away, and taking off the radius 1 gives
    /// distance 4 at (2.4,3.2).
    /// </summary>
    [Theory]
    [InlineData("box face", 0f, 0f, 1f, 0f, 10f, 4f, 0f, -1f, 0f, 4f)]
    [InlineData("circle, direction not unit", 0f, 0f, 0f, 2f, 10f, 0f, 4f, 0f, -1f, 4f)]
    [InlineData("circle, slanted", 0f, 0f, 3f, 4f, 10f, 2.4f, 3.2f, -0.6f, -0.8f, 4f)]
    [InlineData("turned box edge", 0f, -5.5f, 1f, 0f, 10f, 4.5f, -5.5f, -0.70710678f, 0.70710678f, 4.5f)]
    public void Raycast_reports_point_normal_distance_and_fraction(string what, float ox, float oy, float dx, float dy, float length,
        float px, float py, float nx, float ny, float distance)
    {
        Host();
        Box("Box", new Vector2(5, 0), new Vector2(2, 2));
        Circle("Ring", new Vector2(0, 5), 1f);
        Circle("Slant", new Vector2(3, 4), 1f);
        // A side of sqrt(2) turned by 45 degrees puts the tips exactly 1 from the centre, at
        // (4,-6) and (5,-5) on the upper left edge. A ray along y = -5.5 therefore meets that edge
        // halfway, at x = 4.5.
        Box("Diamond", new Vector2(5, -6), new Vector2(1.41421356f, 1.41421356f), rotation: 45);

        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), length);
        Assert.True(hit, what);
        Assert.True(Vector2.Distance(new Vector2(px, py), hit.Point) < 1e-4f, $"{what}: point {hit.Point}");
        Assert.True(Vector2.Distance(new Vector2(nx, ny), hit.Normal) < 1e-4f, $"{what}: normal {hit.Normal}");
        Assert.Equal(distance, hit.Distance, 4);
        // The fraction is measured against the requested length, so distance 4 on a ray of 10
        // gives 0.4.
        Assert.Equal(distance / length, hit.Fraction, 4);
    }

    [Fact]
    public void Raycast_misses_beyond_its_length_and_off_its_mask_and_lists_hits_nearest_first()
    {
        Host();
        Box("Near", new Vector2(3, 0), new Vector2(1, 1), layer: "Block");
        Box("Far", new Vector2(6, 0), new Vector2(1, 1), layer: "Mob");
        // Near's left face is at x = 2.5, so a ray of 2.4 stops 0.1 short of it.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2.4f));
        Assert.Equal("Far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10f, Layers.GetMask("Mob")).Collider!.Name);
        Assert.Equal(new[] { "Near", "Far" }, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 10f).Select(h => h.Collider!.Name));
    }

    /// <summary>
    /// The origin (3.5,0.5) is inside the box, which spans x from 2 to 4. A zero direction or zero
    /// length must still report a hit there, at distance 0, and must not yield NaN from normalising
    /// a zero vector.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 100f)]
    [InlineData(1f, 0f, 100f)]
    public void Raycast_from_inside_hits_at_the_origin(float dx, float dy, float length)
    {
        Host();
        Box("Block", new Vector2(3, 0), new Vector2(2, 2), layer: "Block");
        var hit = Physics2D.Raycast(new Vector2(3.5f, 0.5f), new Vector2(dx, dy), length, Layers.GetMask("Block"));
        Assert.Equal("Block", hit.Collider?.Name);
        Assert.Equal(new Vector2(3.5f, 0.5f), hit.Point);
        Assert.Equal(0f, hit.Distance);
        // The same directions from outside must miss, so a zero-length ray is not simply a hit on
        // everything.
        Assert.False(Physics2D.Raycast(new Vector2(0.5f, 0.5f), new Vector2(dx, dy), 0.1f, Layers.GetMask("Block")));
    }

    /// <summary>
    /// The L has its notch where both x and y exceed 1. The point (1.05,1.05) is just in the notch
    /// and would be hit if the shape were filled as its convex hull.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.5f, true)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(1.5f, 1.5f, false)]
    [InlineData(0.95f, 1.95f, true)]
    [InlineData(1.05f, 1.05f, false)]
    public void Concave_polygon_is_filled_exactly(float x, float y, bool inside)
    {
        Host();
        var l = Polygon("L", Vector2.Zero, new[]
        {
            new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2),
        });
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) != null);
        Assert.Equal(inside, l.GetComponent<Collider2D>()!.OverlapPoint(new Vector2(x, y)));
        // The bounds still cover the notch, so they cannot stand in for the exact test above.
        Assert.Equal(new Rect(0, 0, 2, 2), l.GetComponent<Collider2D>()!.Bounds);
    }

    [Fact]
    public void Many_cornered_and_multi_path_polygons_are_filled()
    {
        Host();
        // Twelve corners on a unit circle, 30 degrees apart, starting at (1,0).
        var ring = Enumerable.Range(0, 12).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 6), MathF.Sin(i * MathF.PI / 6))).ToArray();
        var poly = Polygon("Twelve", Vector2.Zero, ring).GetComponent<PolygonCollider2D>()!;
        // The count is raised before SetPath, because an index the count does not cover is
        // refused.
        poly.PathCount = 2;
        poly.SetPath(1, new[] { new Vector2(5, 0), new Vector2(6, 0), new Vector2(6, 1) });
        foreach (var p in new[] { new Vector2(0.95f, 0), new Vector2(-0.6f, 0.6f), new Vector2(0, -0.95f), new Vector2(5.9f, 0.1f) })
            Assert.True(Physics2D.OverlapPoint(p) != null, $"{p} should be inside");
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.8f, 0.8f)));
        // This point is inside the second path's bounding box but above its slanted side y = x -
        // 5, where only 0.1 would be filled at x = 5.1.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5.1f, 0.9f)));
    }

    [Fact]
    public void A_self_crossing_path_is_left_out_with_one_error_naming_it()
    {
        Host();
        // The sink is opened before the polygon is made, so an error logged during either building
        // or querying is caught.
        using var sink = new MemoryLogSink();
        Polygon("Bowtie", Vector2.Zero, new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 1) });
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0.2f)));
        Assert.Single(sink.Errors, e => e.Contains("Bowtie") && e.Contains("path 0") && e.Contains("crosses itself"));
    }

    [Fact]
    public void Bad_path_arguments_name_the_collider()
    {
        Host();
        var poly = new GameObject("Strip").AddComponent<PolygonCollider2D>();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => poly.SetPath(0, new[] { Vector2.Zero }));
        Assert.Contains("Strip", ex.Message);
        // With room for path 0, the same call gets past the index check and the points themselves
        // are examined. Points are numbered from 0, so the NaN in second place is reported as
        // point 1.
        poly.PathCount = 1;
        var bad = Assert.Throws<ArgumentException>(() => poly.SetPath(0, new[] { Vector2.Zero, new Vector2(float.NaN, 0), Vector2.One }));
        Assert.Contains("point 1 of path 0", bad.Message);
    }
}
