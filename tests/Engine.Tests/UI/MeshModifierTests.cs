/*
 * Checks that a mesh effect on a widget changes what the widget draws. TopRed stands in for such
 * an effect: the widget passes it a vertex list, it recolours the list in place, and Draw returns
 * the result as a mesh for an image or as corner colours for a label. The tests also cover group
 * alpha and an effect that throws.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class MeshModifierTests
{
    /// <summary>Colours vertices above the widget's middle red and the rest blue; counts its calls.</summary>
    private sealed class TopRed : BaseMeshEffect
    {
        public int Calls;
        public bool Throw;

        public override void ModifyMesh(List<UIVertex> verts)
        {
            Calls++;
            if (Throw) throw new InvalidOperationException("bad effect");
            for (int i = 0; i < verts.Count; i++)
            {
                var v = verts[i];
                // Positions are relative to the widget's pivot, so the split at zero is the middle
                // when the pivot is centred. A vertex at exactly zero turns blue.
                v.Color = v.Position.Y > 0 ? Color.Red : Color.Blue;
                verts[i] = v;
            }
        }
    }

    [Fact]
    public void An_effect_recolours_the_vertex_stream_and_the_widget_draws_it_as_a_mesh()
    {
        Host();
        var canvas = ScreenCanvas();
        var img = Widget<Image>(canvas.Transform, "img", 0, 0, 100, 40);
        // The centred pivot makes local y run from -20 to 20, so both colours appear. The position
        // (50, 20) then moves the corner (-50, -20) to (0, 0) in the drawn mesh.
        img.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        img.RectTransform.AnchoredPosition = new Vector2(50, 20);
        var fx = img.GameObject.AddComponent<TopRed>();
        Assert.Same(img, fx.Graphic);

        var stream = img.BuildVertexStream();
        // A quad is two triangles of three vertices, with two corners repeated.
        Assert.Equal(6, stream.Count);
        Assert.Equal(new[] { new Vector2(-50, -20), new Vector2(-50, 20), new Vector2(50, 20) }, stream.Take(3).Select(v => v.Position));

        var item = Draw().Single();
        Assert.Equal(DrawKind.Mesh, item.Kind);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 40), new Vector2(100, 40), new Vector2(100, 40), new Vector2(100, 0), new Vector2(0, 0) }, item.Vertices);
        Assert.Equal(new[] { Color.Blue, Color.Red, Color.Red, Color.Red, Color.Blue, Color.Blue }, item.Colors);
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0) }, item.Uvs!.Take(3));

        fx.Enabled = false;
        Assert.Equal(DrawKind.Quad, Draw().Single().Kind);
        Assert.Equal(2, fx.Calls); // one stream built by the test, one draw
    }

    [Fact]
    public void Effect_colours_go_under_group_alpha_and_a_failing_effect_is_logged()
    {
        Host();
        var canvas = ScreenCanvas();
        canvas.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = Widget<Image>(canvas.Transform, "img", 0, 0, 10, 10);
        var fx = img.GameObject.AddComponent<TopRed>();
        Assert.All(Draw().Single().Colors!, c => Assert.Equal(0.5f, c.A));

        fx.Throw = true;
        // The sink has to be listening before the draw that throws. The image must still yield its
        // one item, with the error logged instead of reaching the caller.
        using var sink = new MemoryLogSink();
        Assert.Single(Draw());
        Assert.Contains(sink.Errors, e => e.Contains("bad effect"));
    }

    [Fact]
    public void An_effect_on_a_label_gives_the_text_its_corner_colours()
    {
        Host();
        var canvas = ScreenCanvas();
        var label = Widget<Label>(canvas.Transform, "title", 0, 0, 200, 50);
        label.Text = "3층";
        Assert.Null(Draw().Single().Colors);
        label.GameObject.AddComponent<TopRed>();
        var item = Draw().Single();
        Assert.Equal(DrawKind.Text, item.Kind);
        // Text takes four corner colours, not six vertices: bottom, top, top, bottom.
        Assert.Equal(new[] { Color.Blue, Color.Red, Color.Red, Color.Blue }, item.Colors);
    }
}
