/*
 * Checks the geometry and colours that MakeBeam, AffineUVFix and GradientFx produce, by comparing
 * mesh arrays and vertex lists with values worked out by hand. The two mesh components are driven
 * through a host: the test sets their fields, steps a frame and reads the mesh from the
 * MeshFilter. The gradient tests skip the frame loop and call ModifyVertices, ModifyMesh or
 * BuildVertexStream directly. They share the Start and End colours, the Named table of blends
 * between them, and NewGradient, which builds a widget carrying the effect.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Tests.World.TestParts;

namespace Spellstroke.Game.Tests.Effects;

/// <summary>The beam quad, the per-frame quad with its texture channels, and the UI vertex gradient.</summary>
public class MeshEffectTests
{
    /// <summary>
    /// The far end comes first in the vertex order, at half of endWidth (0.25), and the near end
    /// last, at half of startWidth (1). The second channel pairs the beam's length with the width
    /// at that vertex's end, so it is (-10, -0.5) at the far end and (-10, -2) at the near one.
    /// </summary>
    [Fact]
    public void MakeBeam_builds_a_tapering_quad_along_x_with_both_texture_channels()
    {
        var host = TestWorld.Create().Host;
        var go = new GameObject("beam");
        var filter = go.AddComponent<MeshFilter>();
        var beam = go.AddComponent<MakeBeam>();
        beam.startWidth = 2f;
        beam.endWidth = 0.5f;
        beam.length = 10f;
        host.Step();

        var mesh = filter.Mesh;
        Assert.Equal(new[] { new Vector3(10, 0.25f, 0), new Vector3(10, -0.25f, 0), new Vector3(0, -1, 0), new Vector3(0, 1, 0) }, mesh.Vertices);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, -0.5f), new Vector2(-10, -2), new Vector2(-10, 0) }, mesh.Uv);
        Assert.Equal(new[] { new Vector2(-10, -0.5f), new Vector2(-10, -0.5f), new Vector2(-10, -2), new Vector2(-10, -2) }, mesh.Uv2);

        // Widening the end has no effect on a later frame, because the fields are read only when
        // the beam is built. Init then refills the same Mesh object, which is why the reference
        // taken earlier shows 4 / 2 = 2.
        beam.endWidth = 4f;
        host.Step();
        Assert.Equal(0.25f, mesh.Vertices[0].Y);   // built once...
        beam.Init();
        Assert.Equal(2f, mesh.Vertices[0].Y);      // ...until asked again
    }

    /// <summary>
    /// The corners run A, B, C, D with unequal bottom and top edges (6 and 4), so a mix-up of the
    /// two shows in the result. The second channel takes its x from the edge the vertex lies on: 6
    /// for A and D, 4 for B and C.
    /// </summary>
    [Fact]
    public void AffineUVFix_follows_its_vertices_every_frame()
    {
        var host = TestWorld.Create().Host;
        var go = new GameObject("quad");
        var filter = go.AddComponent<MeshFilter>();
        var fix = go.AddComponent<AffineUVFix>();
        fix.vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 4, 0), new Vector3(5, 4, 0), new Vector3(6, 0, 0) };
        host.Step();

        var mesh = filter.Mesh;
        Assert.Equal(fix.vertices, mesh.Vertices);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles);
        // uv: (0,0), (0, B.y-A.y), (C.x-B.x, C.y-D.y), (D.x-A.x, 0); q from their extents
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 4), new Vector2(4, 4), new Vector2(6, 0) }, mesh.Uv);
        Assert.Equal(new[] { new Vector2(6, 4), new Vector2(4, 4), new Vector2(4, 4), new Vector2(6, 4) }, mesh.Uv2);

        // One element is changed in place and the array itself is not reassigned, so the component
        // has to reread the contents and cannot rely on a new reference. D.x - A.x becomes 8,
        // which moves the texture coordinate along with the vertex.
        fix.vertices[3] = new Vector3(8, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(8, 0, 0), mesh.Vertices[3]);
        Assert.Equal(new Vector2(8, 0), mesh.Uv[3]);
    }

    /// <summary>
    /// The sink has to exist before the frames run, or the message would be missed. Three frames
    /// with three vertices must give a single matching error, so a broken quad does not flood the
    /// log, and the message names the object.
    /// </summary>
    [Fact]
    public void AffineUVFix_reports_a_wrong_vertex_count_once()
    {
        var host = TestWorld.Create().Host;
        using var sink = new Spellstroke.Engine.Logging.MemoryLogSink();
        var go = new GameObject("quad");
        go.AddComponent<MeshFilter>();
        var fix = go.AddComponent<AffineUVFix>();
        fix.vertices = new Vector3[3];
        host.RunFrames(3);
        Assert.Single(sink.Errors, e => e.Contains("'quad'") && e.Contains("4 vertices"));
    }

    // gradient: colours named S (start), E (end), M (midpoint), A (a quarter from S), B (a quarter from E)
    private static readonly Rgba32 Start = new(200, 100, 50, 255);
    private static readonly Rgba32 End = new(10, 20, 31, 128);

    /// <summary>
    /// Blends are worked out per channel and the fraction is cut off. For A, red is 200 - 190 / 4 =
    /// 152.5, stored as 152. For B, blue is 31 + 19 / 4 = 35.75, stored as 35, where rounding would
    /// give 36.
    /// </summary>
    private static readonly Dictionary<char, Rgba32> Named = new()
    {
        ['S'] = Start,
        ['E'] = End,
        ['M'] = new(105, 60, 40, 191),   // halves truncated: 40.5 -> 40, 191.5 -> 191
        ['A'] = new(152, 80, 45, 223),
        ['B'] = new(57, 40, 35, 159),
    };

    /// <summary>
    /// The Image is added before the effect so that the widget has a vertex stream to recolour.
    /// Start and End differ in all four channels, alpha included, so a channel that is skipped
    /// shows up.
    /// </summary>
    private static GradientFx NewGradient(GradientFx.Type type, float offset)
    {
        var go = NewUiObject("widget");
        go.AddComponent<Image>();
        var fx = go.AddComponent<GradientFx>();
        fx.GradientType = type;
        fx.Offset = offset;
        fx.StartColor = Start;
        fx.EndColor = End;
        return fx;
    }

    // five vertices at -10, -5, 0, 5, 10 along the gradient's axis
    [Theory]
    [InlineData(GradientFx.Type.Vertical, 0f, "EBMAS")]
    [InlineData(GradientFx.Type.Vertical, -0.5f, "MASSS")]
    [InlineData(GradientFx.Type.Horizontal, 0f, "SAMBE")]
    [InlineData(GradientFx.Type.Horizontal, 0.5f, "SSSAM")]
    public void GradientFx_colours_each_vertex_by_its_place_along_the_axis(GradientFx.Type type, float offset, string expected)
    {
        // The place along the axis runs from 0 to 1 over the vertices' own extent, the offset is
        // subtracted and the result is clamped. Vertical blends from End at the bottom to Start at
        // the top, horizontal from Start at the left to End. With vertical and -0.5, the lowest
        // vertex lands at 0.5 (M) and the middle one at 1 (S).
        TestWorld.Create();
        var fx = NewGradient(type, offset);
        float[] at = { -10, -5, 0, 5, 10 };
        // The other coordinate also varies, by 3 a vertex, so reading the wrong axis gives
        // different colours. The distinct Uv values show that only the colour is rewritten.
        var verts = at.Select((c, i) => new UIVertex(
            type == GradientFx.Type.Vertical ? new Vector2(i * 3, c) : new Vector2(c, -i * 3),
            Color.Red, new Vector2(i, i))).ToList();

        fx.ModifyVertices(verts);

        Assert.Equal(expected.Select(ch => Named[ch].ToColor()), verts.Select(v => v.Color));
        Assert.Equal(at.Select((_, i) => new Vector2(i, i)), verts.Select(v => v.Uv));
    }

    [Fact]
    public void GradientFx_recolours_the_widget_stream_only_while_it_is_on()
    {
        TestWorld.Create();
        var fx = NewGradient(GradientFx.Type.Vertical, 0f);
        var img = fx.GetComponent<Image>()!;
        img.RectTransform.SizeDelta = new Vector2(20, 20);

        var stream = img.BuildVertexStream();
        Assert.Equal(6, stream.Count);
        Assert.All(stream, v => Assert.Equal(v.Position.Y > 0 ? Start.ToColor() : End.ToColor(), v.Color));

        // Switching the effect off must hold on both routes: the widget's rebuilt stream goes back
        // to white, and a direct call to ModifyVertices leaves the red list alone.
        fx.Enabled = false;
        Assert.All(img.BuildVertexStream(), v => Assert.Equal(Color.White, v.Color));
        var list = new List<UIVertex> { new(new Vector2(0, 5), Color.Red, default), new(new Vector2(0, -5), Color.Red, default) };
        fx.ModifyVertices(list);
        Assert.All(list, v => Assert.Equal(Color.Red, v.Color));
    }

    /// <summary>
    /// Both vertices have y = 2, so the extent to divide by is zero. The rule is that such a span
    /// counts as the low end, which for a vertical gradient is End.
    /// </summary>
    [Fact]
    public void GradientFx_gives_a_flat_span_the_colour_of_its_low_end()
    {
        TestWorld.Create();
        var fx = NewGradient(GradientFx.Type.Vertical, 0f);
        var list = new List<UIVertex> { new(new Vector2(-3, 2), Color.Red, default), new(new Vector2(3, 2), Color.Red, default) };
        fx.ModifyVertices(list);
        Assert.All(list, v => Assert.Equal(End.ToColor(), v.Color));
    }

    /// <summary>
    /// Shared corners are unrolled in triangle order, so four vertices become six and the indices
    /// become 0 to 5. Corners 0 and 2 appear twice, giving 9, 8, 7, 7, 6, 9 in the second channel.
    /// Colours follow x: 0 gives S and 4 gives E. The depth of 7 must survive the trip through the
    /// two-dimensional vertex form.
    /// </summary>
    [Fact]
    public void GradientFx_on_a_plain_mesh_splits_it_into_coloured_triangles_keeping_the_rest()
    {
        TestWorld.Create();
        var fx = NewGradient(GradientFx.Type.Horizontal, 0f);
        var mesh = new Mesh("quad")
        {
            Vertices = new[] { new Vector3(0, 0, 7), new Vector3(0, 1, 7), new Vector3(4, 1, 7), new Vector3(4, 0, 7) },
            Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) },
            Uv2 = new[] { new Vector2(9, 9), new Vector2(8, 8), new Vector2(7, 7), new Vector2(6, 6) },
        };
        mesh.Triangles = new[] { 0, 1, 2, 2, 3, 0 };

        fx.ModifyMesh(mesh);

        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(Enumerable.Range(0, 6), mesh.Triangles);
        Assert.All(mesh.Vertices, v => Assert.Equal(7f, v.Z));
        Assert.Equal(new[] { 9f, 8, 7, 7, 6, 9 }, mesh.Uv2.Select(q => q.X));
        Assert.Equal(new[] { 'S', 'S', 'E', 'E', 'E', 'S' }.Select(ch => Named[ch].ToColor()), mesh.Colors);
    }
}
