/*
 * Checks what canvases hand to the renderer: each test builds a small scene after Host(), calls
 * Draw() and compares the draw items' space, order, corners, texture rectangle, vertices or clip
 * with numbers worked out by hand. Several tests change a property and call Draw() again, so one
 * scene covers more than one state. Widgets are placed by their lower left corner within the
 * parent, and Sheet() supplies the sprite that the texture checks rely on.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class CanvasDrawTests
{
    /// <summary>
    /// The texture rectangle runs from 16/64 to 48/64 and from 8/32 to 24/32, so 0.25 to 0.75 on
    /// both axes. The border's x and z are the widths of the side borders and its y and w the
    /// heights of the other two, in texture pixels.
    /// </summary>
    private static Sprite Sheet(Vector4 border = default)
    {
        // a 32 x 16 sprite at (16, 8) of a 64 x 32 texture
        var tex = new Texture("sheet", 64, 32);
        return new Sprite("part", tex, new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f), 100, border);
    }

    [Fact]
    public void A_screen_canvas_draws_parents_before_children_siblings_in_order_and_by_canvas_group()
    {
        Host();
        var top = ScreenCanvas("top", sortingOrder: 3);
        var canvas = ScreenCanvas("main", sortingOrder: 1);
        var a = Widget<Image>(canvas.Transform, "a", 10, 20, 100, 50);
        a.Color = Color.Red;
        Widget<Image>(a.Transform, "a1", 5, 5, 10, 10);
        Widget<Image>(canvas.Transform, "b", 0, 0, 720, 10);
        Widget<Image>(top.Transform, "over", 0, 0, 1, 1);
        var off = Widget<Image>(canvas.Transform, "off", 0, 0, 5, 5);
        off.GameObject.SetActive(false);

        // Four items, as the inactive image gives none. The order is a, a1, b and then over, whose
        // canvas was created first but sorts at 3.
        var items = Draw();
        Assert.All(items, i => Assert.Equal(RenderSpace.Screen, i.Space));
        Assert.Equal(new[] { 1, 1, 1, 3 }, items.Select(i => i.Group));
        Assert.Equal(new[] { new Vector2(10, 20), new Vector2(15, 25), new Vector2(0, 0), new Vector2(0, 0) }, items.Select(i => i.Corners[0]));
        // Corners run from lower left to upper left, upper right and lower right; other tests read
        // 0 and 2 as the two extremes.
        Assert.Equal(new[] { new Vector2(10, 20), new Vector2(10, 70), new Vector2(110, 70), new Vector2(110, 20) }, items[0].Corners);
        Assert.Equal(Color.Red, items[0].Color);
        Assert.All(items, i => Assert.Equal(DrawKind.Quad, i.Kind));

        canvas.Enabled = false;
        Assert.Single(Draw());
    }

    [Fact]
    public void A_world_canvas_draws_in_world_units_at_its_depth_and_sorting_order()
    {
        Host();
        var rt = new RectTransform();
        var go = new GameObject("world canvas", transform: rt);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = 15;
        // 400 x 200 at a scale of 0.01 is 4 x 2 units around (3, 1), so the canvas starts at (1,
        // 0) and the 100 pixel image covers one unit from there.
        rt.SizeDelta = new Vector2(400, 200);
        rt.LocalScale = new Vector3(0.01f, 0.01f, 1);
        rt.Position = new Vector3(3, 1, -2);
        var img = Widget<Image>(rt, "img", 0, 0, 100, 100);

        var item = Draw().Single();
        Assert.Equal(RenderSpace.World, item.Space);
        Assert.Equal((0, 15, -2f), (item.Group, item.SortingOrder, item.Depth));
        Assert.Equal(new[] { new Vector2(1, 0), new Vector2(1, 1), new Vector2(2, 1), new Vector2(2, 0) }, item.Corners.Select(R));

        // hits on a world canvas go through its camera
        var hits = new List<RaycastResult>();
        // With no WorldCamera set nothing is hit. With 100 pixels per unit, (150, 50) becomes
        // (1.5, 0.5), inside the image.
        EventSystem.Current.RaycastAll(new Vector2(150, 50), hits);
        Assert.Empty(hits);
        canvas.WorldCamera = new ScaleCamera(100);
        EventSystem.Current.RaycastAll(new Vector2(150, 50), hits);
        Assert.Equal(img.GameObject, hits.Single().GameObject);
    }

    /// <summary>Screen pixels are world units times a factor.</summary>
    private sealed class ScaleCamera(float pixelsPerUnit) : IWorldCamera
    {
        public Vector2 ScreenToWorldPoint(Vector2 s) => s / pixelsPerUnit;
        public Vector2 WorldToScreenPoint(Vector2 w) => w * pixelsPerUnit;
    }

    [Fact]
    public void Images_take_their_sprite_texture_rectangle_and_native_size()
    {
        Host();
        var canvas = ScreenCanvas();
        var img = Widget<Image>(canvas.Transform, "img", 0, 0, 10, 10);
        img.Sprite = Sheet();
        img.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), img.RectTransform.SizeDelta);
        var item = Draw().Single();
        Assert.Same(img.Sprite.Texture, item.Texture);
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.75f, 0.75f), item.Uv);
        Assert.Equal(new Vector2(32, 16), item.Corners[2]);

        img.RectTransform.SizeDelta = new Vector2(64, 64);
        img.PreserveAspect = true;
        // The sprite is twice as wide as high, so its width limits it in a 64 x 64 rect: it shows
        // at 64 x 32, in the lower left corner.
        var kept = Draw().Single();
        Assert.Equal(new Vector2(0, 0), kept.Corners[0]);
        Assert.Equal(new Vector2(64, 32), kept.Corners[2]);
    }

    /// <summary>
    /// A quarter of the 100 x 20 rect is 25 wide or 5 high, and a quarter of the 0.5 texture span
    /// is 0.125. Origin 0 fills from the left or bottom, 1 from the right or top. The texture's
    /// vertical axis runs downwards, so a fill from the bottom keeps its high end, 0.625 to 0.75.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, 0f, 25f, 20f, 0.25f, 0.25f, 0.375f, 0.75f)]
    [InlineData(FillMethod.Horizontal, 1, 75f, 0f, 100f, 20f, 0.625f, 0.25f, 0.75f, 0.75f)]
    [InlineData(FillMethod.Vertical, 0, 0f, 0f, 100f, 5f, 0.25f, 0.625f, 0.75f, 0.75f)]
    [InlineData(FillMethod.Vertical, 1, 0f, 15f, 100f, 20f, 0.25f, 0.25f, 0.75f, 0.375f)]
    public void Linear_fills_cut_the_quad_and_its_texture_rectangle(FillMethod method, int origin, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Host();
        var canvas = ScreenCanvas();
        var img = Widget<Image>(canvas.Transform, "img", 0, 0, 100, 20);
        img.Sprite = Sheet();
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;
        var item = Draw().Single();
        Assert.Equal(DrawKind.Quad, item.Kind);
        Assert.Equal(new Vector2(x0, y0), R(item.Corners[0]));
        Assert.Equal(new Vector2(x1, y1), R(item.Corners[2]));
        Assert.Equal(new Vector4(u0, v0, u1, v1), item.Uv);
        img.FillAmount = 0;
        Assert.Empty(Draw());
    }

    [Fact]
    public void A_radial_fill_is_a_fan_covering_its_share_of_the_rect()
    {
        Host();
        var canvas = ScreenCanvas();
        var img = Widget<Image>(canvas.Transform, "img", 0, 0, 100, 100);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 2; // from the top, clockwise
        // The amounts are multiples of an eighth of a turn, for which a square's sectors from the
        // top have areas in the same proportion; for 0.1 of a turn that would not hold.
        foreach (var (amount, area) in new[] { (0.25f, 2500f), (0.125f, 1250f), (0.625f, 6250f), (1f, 10000f) })
        {
            img.FillAmount = amount;
            var item = Draw().Single();
            // An item may come without vertices, as a plain quad; its corners are then split into
            // triangles 0-1-2 and 2-3-0 so that the same sum serves both.
            var v = item.Vertices ?? new[] { item.Corners[0], item.Corners[1], item.Corners[2], item.Corners[2], item.Corners[3], item.Corners[0] };
            float total = 0;
            // Half the absolute cross product is a triangle's area whichever way it winds;
            // overlapping triangles would count twice and push the total over.
            for (int i = 0; i + 2 < v.Length; i += 3)
                total += MathF.Abs((v[i + 1].X - v[i].X) * (v[i + 2].Y - v[i].Y) - (v[i + 2].X - v[i].X) * (v[i + 1].Y - v[i].Y)) / 2;
            Assert.Equal(area, total, 1);
        }
        img.FillAmount = 0.25f;
        var quarter = Draw().Single();
        // clockwise from the top: the upper-right quarter
        Assert.All(quarter.Vertices!, p => Assert.True(p.X >= 50 - 1e-3 && p.Y >= 50 - 1e-3, $"{p}"));
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        Host();
        var canvas = ScreenCanvas();
        var img = Widget<Image>(canvas.Transform, "panel", 0, 0, 200, 100);
        img.Sprite = Sheet(border: new Vector4(4, 2, 4, 2));
        img.Type = ImageType.Sliced;
        var item = Draw().Single();
        Assert.Equal(DrawKind.Mesh, item.Kind);
        // Nine cells of two triangles with no shared vertices make 54, which is why the indices
        // simply count from 0 to 53.
        Assert.Equal(9 * 6, item.Vertices!.Length);
        var xs = item.Vertices.Select(v => v.X).Distinct().Order().ToArray();
        var ys = item.Vertices.Select(v => v.Y).Distinct().Order().ToArray();
        Assert.Equal(new float[] { 0, 4, 196, 200 }, xs);
        Assert.Equal(new float[] { 0, 2, 98, 100 }, ys);
        var us = item.Uvs!.Select(v => v.X).Distinct().Order().ToArray();
        // A 4 pixel border is 4/64 = 0.0625 of the texture, so the cuts are at 0.25 + 0.0625 and
        // 0.75 - 0.0625.
        Assert.Equal(new[] { 0.25f, 0.3125f, 0.6875f, 0.75f }, us);
        Assert.Equal(Enumerable.Range(0, 54), item.Indices!);

        img.FillCenter = false;
        Assert.Equal(8 * 6, Draw().Single().Vertices!.Length);
        img.RectTransform.SizeDelta = new Vector2(4, 100); // narrower than both borders: they shrink to fit
        // The borders need 4 + 4 in a width of 4, so each is halved to 2 and the middle column has
        // no width left.
        Assert.Equal(new float[] { 0, 2, 4 }, Draw().Single().Vertices!.Select(v => v.X).Distinct().Order());
    }

    [Fact]
    public void Labels_draw_runs_in_their_rect_with_sizes_scaled_and_group_alpha_applied()
    {
        Host();
        var canvas = ScreenCanvas();
        var panel = Rect(canvas.Transform, "panel", 0, 0, 720, 1280);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var label = Widget<Label>(panel, "label", 10, 10, 200, 40);
        label.Text = "HP <color=red>3</color>";
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleCenter;
        label.OutlineWidth = 2;
        label.RectTransform.LocalScale = new Vector3(2, 2, 1);

        var item = Draw().Single();
        Assert.Equal(DrawKind.Text, item.Kind);
        // The group's alpha goes into each run's colour and the outline's, while the scale of 2
        // turns size 20 into 40 and outline 2 into 4.
        Assert.Equal(new[] { new TextRun("HP ", new Color(1, 1, 1, 0.5f)), new TextRun("3", new Color(1, 0, 0, 0.5f)) }, item.Runs);
        Assert.Equal((40f, 4f), (item.FontSize, item.TextOutlineWidth));
        Assert.Equal(new Color(0, 0, 0, 0.5f), item.TextOutline);
        Assert.Equal(TextAnchor.MiddleCenter, item.Alignment);
        Assert.Equal(new Vector2(410, 90), item.Corners[2]);

        group.Alpha = 0;
        Assert.Empty(Draw());
    }

    [Fact]
    public void Masks_clip_their_children_and_nested_clips_intersect()
    {
        Host();
        var canvas = ScreenCanvas();
        var outer = Widget<Image>(canvas.Transform, "outer", 0, 0, 100, 100);
        var mask = outer.GameObject.AddComponent<Mask>();
        var inner = Widget<Image>(outer.Transform, "inner", 50, 50, 100, 100);
        inner.GameObject.AddComponent<RectMask2D>();
        Widget<Image>(inner.Transform, "leaf", 10, 10, 30, 30);
        Widget<Image>(inner.Transform, "gone", 60, 60, 10, 10); // inside inner, outside outer

        var items = Draw();
        // The outer image is not clipped by its own mask. The leaf's clip is the overlap of (0, 0)
        // to (100, 100) and (50, 50) to (150, 150); gone starts at (110, 110), outside that, and
        // gives no item.
        Assert.Equal(new Rect?[] { null, new Rect(0, 0, 100, 100), new Rect(50, 50, 50, 50) }, items.Select(i => i.Clip));
        mask.ShowMaskGraphic = false;
        // Hiding the mask's graphic removes its item but not its clip, or gone would appear as a
        // third.
        Assert.Equal(2, Draw().Count);
    }

    [Fact]
    public void A_nested_canvas_can_draw_under_its_own_sorting_order()
    {
        Host();
        var canvas = ScreenCanvas("root", sortingOrder: 0);
        var popup = Widget<Image>(canvas.Transform, "popup", 0, 0, 10, 10);
        var nested = popup.GameObject.AddComponent<Canvas>();
        Widget<Image>(canvas.Transform, "after", 0, 0, 10, 10);
        Assert.Equal(new[] { 0, 0 }, Draw().Select(i => i.Group));
        Assert.False(nested.IsRootCanvas);
        nested.OverrideSorting = true;
        nested.SortingOrder = 7;
        var items = Draw();
        // At order 7 the popup leaves its place in the root's group and comes last, although it is
        // the first child.
        Assert.Equal(new[] { 0, 7 }, items.Select(i => i.Group));
        Assert.Equal(new Vector2(10, 10), items[0].Corners[2]);
    }
}
