/*
 * Checks the mesh a LineRenderer hands to drawing: vertex positions, triangle order, colours and
 * texture coordinates. Line builds a renderer from points, and Items collects what would be drawn
 * at that moment, so properties must be set before it is called. Expected values are worked out by
 * hand from the line's length, since width, colour and stretched u all depend on how far along it
 * a point lies.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using static Spellstroke.Engine.Tests.Rendering.RenderKit;

namespace Spellstroke.Engine.Tests.Rendering;

public class LineRendererTests
{
    private static LineRenderer Line(params Vector2[] points)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    [Fact]
    public void A_line_is_a_strip_of_two_vertices_per_point_with_width_and_colour_running_along_its_length()
    {
        new HeadlessHost();
        // an L: 3 units right, then 1 unit up
        var line = Line(new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 1));
        line.StartWidth = 0.4f;
        line.EndWidth = 0.0f;
        line.StartColor = Color.Black;
        line.EndColor = Color.White;
        line.SortingOrder = 7;

        var item = Assert.Single(Items());
        Assert.Equal((DrawKind.Mesh, 7), (item.Kind, item.SortingOrder));
        var v = item.Vertices!;
        Assert.Equal(6, v.Length);
        // The line starts rightwards, so its left side is up, half of the start width 0.4 away.
        Near(new Vector2(0, 0.2f), v[0]);                // left of the first point
        Near(new Vector2(0, -0.2f), v[1]);
        // the corner is three quarters along: half-width 0.05, mitred along the diagonal
        Near(new Vector2(3 - 0.05f, 0.05f), v[2]);
        // Width here is 0.4 * (1 - 3/4) = 0.1. Moving 0.05 on both axes keeps each edge 0.05 from
        // its segment, which puts the mitred vertex 0.05 * sqrt(2) from the corner point.
        Near(new Vector2(3 + 0.05f, -0.05f), v[3]);
        Near(new Vector2(3, 1), v[4]);                   // zero width at the end
        // Each segment adds two triangles over its four vertices, and the second segment starts at
        // vertex 2, sharing the corner pair with the first.
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5 }, item.Indices);
        Assert.Equal(Color.Lerp(Color.Black, Color.White, 0.75f), item.Colors![2]);
        // stretched: u is the fraction of the length, v 0 on the left side and 1 on the right
        Assert.Equal(new[] { 0f, 0f, 0.75f, 0.75f, 1f, 1f }, item.Uvs!.Select(u => u.X));
        Assert.Equal(new[] { 0f, 1f, 0f, 1f, 0f, 1f }, item.Uvs!.Select(u => u.Y));
    }

    [Fact]
    public void Tiling_repeats_per_unit_and_MainTex_ST_offsets_the_texture()
    {
        new HeadlessHost();
        var line = Line(new Vector2(0, 0), new Vector2(2.5f, 0));
        line.TextureMode = LineTextureMode.Tile;
        var block = new MaterialPropertyBlock();
        // The vector holds the scale in x and y, then the offset in z and w.
        block.SetVector("_MainTex_ST", new Vector4(2, 0.25f, 0.1f, 0.5f));
        line.SetPropertyBlock(block);
        var uv = Assert.Single(Items()).Uvs!;
        Near(new Vector2(0.1f, 0.25f), uv[0]);   // u = 0 * 2 + 0.1; v up 1 -> 1 * 0.25 + 0.5 = 0.75 from the bottom
        Near(new Vector2(0.1f, 0.5f), uv[1]);
        // Tiled u counts units of length rather than a fraction: 2.5 * 2 + 0.1 = 5.1.
        Near(new Vector2(5.1f, 0.25f), uv[2]);
    }

    [Fact]
    public void Local_points_follow_the_transform_and_lines_without_length_draw_nothing()
    {
        new HeadlessHost();
        var line = Line(new Vector2(0, 0), new Vector2(1, 0));
        line.UseWorldSpace = false;
        line.Transform.LocalPosition = new Vector3(5, 5, 2);
        var item = Assert.Single(Items());
        // The point moves to (5, 5), and the extra 0.05 is half of the width a new line has when
        // none is set.
        Near(new Vector2(5, 5.05f), item.Vertices![0]);
        Assert.Equal(2f, item.Depth);

        // Two equal points leave no direction to widen the line across; a single point, tried
        // next, has no segment at all.
        line.SetPositions(new[] { new Vector2(1, 1), new Vector2(1, 1) });
        Assert.Empty(Items());
        line.PositionCount = 1;
        Assert.Empty(Items());
    }
}
