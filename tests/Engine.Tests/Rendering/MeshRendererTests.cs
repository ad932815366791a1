/*
 * Checks how a MeshFilter's mesh and a MeshRenderer on the same object become one draw item. The
 * mesh is filled through the filter, the renderer supplies material and transform, and Items
 * collects the result. Triangles are validated when assigned, but vertices can be replaced
 * afterwards, so drawing has to check the indices again.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using static Spellstroke.Engine.Tests.Rendering.RenderKit;

namespace Spellstroke.Engine.Tests.Rendering;

public class MeshRendererTests
{
    private static (MeshFilter Filter, MeshRenderer Renderer) MeshObject()
    {
        var go = new GameObject("mesh");
        var filter = go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        return (filter, renderer);
    }

    [Fact]
    public void A_mesh_draws_through_its_transform_with_texture_coordinates_turned_to_v_down()
    {
        new HeadlessHost();
        var (filter, renderer) = MeshObject();
        // No mesh was assigned; reading the property provides one, and edits to it are what gets
        // drawn.
        var mesh = filter.Mesh;
        mesh.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(2, 1, 0), new Vector3(2, 0, 0) };
        mesh.Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        mesh.Colors = new[] { Color.Red, Color.Red, Color.Blue, Color.Blue };
        mesh.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        var tex = Solid(4, 4, Color.White, "beam");
        var mat = new Material(Shader.Default);
        mat.MainTexture = tex;
        renderer.Material = mat;
        renderer.Transform.LocalPosition = new Vector3(1, 1, 0);
        renderer.Transform.LocalScale = new Vector3(2, 2, 1);

        var item = Assert.Single(Items());
        Assert.Equal(DrawKind.Mesh, item.Kind);
        Assert.Same(tex, item.Texture);
        // Scale comes before position: (2, 1) * 2 + (1, 1) = (5, 3).
        Near(new Vector2(5, 3), item.Vertices![2]);
        // Mesh v runs upwards and drawn v downwards, so each v becomes 1 - v.
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) }, item.Uvs);
        // Colours and indices are passed on as the same arrays, without a copy, unlike the
        // vertices and texture coordinates, which are converted.
        Assert.Same(mesh.Colors, item.Colors);
        Assert.Same(mesh.Triangles, item.Indices);
        Assert.Equal(Rect.MinMax(1, 1, 5, 3), renderer.Bounds);
    }

    [Fact]
    public void Bad_triangles_are_refused_and_a_mesh_shrunk_under_its_triangles_is_not_drawn()
    {
        new HeadlessHost();
        using var sink = new MemoryLogSink();
        var (filter, _) = MeshObject();
        var mesh = filter.Mesh;
        mesh.Name = "strip";
        // Only the number of vertices matters to the index check, so all three may sit at zero.
        mesh.Vertices = new Vector3[3];
        // Two indices do not make a whole triangle; in the next case index 3 is one past the last
        // vertex, 2.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
        var ex = Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1, 3 });
        Assert.Contains("mesh 'strip': triangle index 3", ex.Message);

        mesh.Triangles = new[] { 0, 1, 2 };
        Assert.Single(Items());
        // Shrinking the vertices is accepted, but index 2 now points past the end, so the mesh is
        // skipped at drawing.
        mesh.Vertices = new Vector3[2];
        Assert.Empty(Items());
        Assert.Empty(Items());
        // Drawing was tried twice with the broken mesh, yet the error is logged once rather than
        // every frame.
        Assert.Single(sink.Errors, e => e.Contains("mesh 'strip'"));
    }

    [Fact]
    public void Without_a_mesh_filter_nothing_is_drawn()
    {
        new HeadlessHost();
        new GameObject("bare").AddComponent<MeshRenderer>();
        Assert.Empty(Items());
    }
}
