/*
 * Checks the geometry, texture coordinates and effects that a sprite renderer hands to the render
 * list. Tests set properties on a renderer from SpriteAt, then read the resulting draw item, with
 * no frame run in between. Corners go bottom-left, top-left, top-right, bottom-right. Uv holds
 * left u, top v, right u, bottom v, with v growing downwards from the top of the texture.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using static Spellstroke.Engine.Tests.Rendering.RenderKit;

namespace Spellstroke.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    /// <summary>
    /// At 100 pixels per unit the sprite is 1 x 0.5 units. With pivot (0, 0) at (2, 1) it spans x 2
    /// to 3; flipping in x mirrors that to 1 to 2 and swaps u0 and u1, so the corner order stays
    /// the same while the picture turns round.
    /// </summary>
    [Theory]
    // pivot, flipX, flipY -> bottom-left and top-right corners, u0, u1 (a 100 x 50 sprite at 100 px per unit, at (2, 1))
    [InlineData(0.5f, 0.5f, false, false, 1.5f, 0.75f, 2.5f, 1.25f, 0f, 1f)]
    [InlineData(0f, 0f, false, false, 2f, 1f, 3f, 1.5f, 0f, 1f)]
    [InlineData(0f, 0f, true, false, 1f, 1f, 2f, 1.5f, 1f, 0f)]   // mirrored about the pivot
    [InlineData(0f, 0f, false, true, 2f, 0.5f, 3f, 1f, 0f, 1f)]
    public void A_simple_sprite_covers_its_rect_around_the_pivot_and_flips_about_it(
        float px, float py, bool flipX, bool flipY, float x0, float y0, float x1, float y1, float u0, float u1)
    {
        new HeadlessHost();
        var r = SpriteAt("s", new Vector3(2, 1, 0), sprite: Sprite(100, 50, new Vector2(px, py)));
        r.FlipX = flipX;
        r.FlipY = flipY;
        var item = Assert.Single(Items());
        Near(new Vector2(x0, y0), item.Corners[0]);
        Near(new Vector2(x0, y1), item.Corners[1]);
        Near(new Vector2(x1, y1), item.Corners[2]);
        Near(new Vector2(x1, y0), item.Corners[3]);
        Assert.Equal((u0, u1), (item.Uv.X, item.Uv.Z));
        // A vertical flip swaps the two v values and leaves u alone, as u0 and u1 in the data
        // show.
        Assert.Equal(flipY ? (1f, 0f) : (0f, 1f), (item.Uv.Y, item.Uv.W));
        Assert.Equal(Rect.MinMax(x0, y0, x1, y1), r.Bounds);
    }

    [Fact]
    public void Rotation_and_scale_of_the_transform_move_the_corners()
    {
        new HeadlessHost();
        var r = SpriteAt("s", new Vector3(1, 0, 0));
        r.Transform.LocalRotation = 90;
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        var c = Assert.Single(Items()).Corners;
        // local bottom-left (-0.5, -0.5) scaled to (-1, -0.5), turned a quarter to (0.5, -1), moved by (1, 0)
        Near(new Vector2(1.5f, -1f), c[0]);
        // Local top-right (0.5, 0.5) scales to (1, 0.5), turns to (-0.5, 1) and moves to (0.5, 1).
        // Scaling after the turn would give (0, 0.5) instead, so this also fixes the order of the
        // steps.
        Near(new Vector2(0.5f, 1f), c[2]);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_border_and_stretches_the_middle_to_its_size()
    {
        new HeadlessHost();
        // 40 x 40 pixels, border 10 left, 5 bottom, 10 right, 15 top, pivot at the centre
        var sprite = Sprite(40, 40, border: new Vector4(10, 5, 10, 15));
        var r = SpriteAt("panel", Vector3.Zero, sprite: sprite);
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(2, 1);
        var items = Items();
        Assert.Equal(9, items.Count);
        // Borders keep their size in units while the 2 x 1 panel stretches between them: left is
        // -1 + 10/100 = -0.9, bottom is -0.5 + 5/100 = -0.45 and top is 0.5 - 15/100 = 0.35.
        float[] xs = { -1f, -0.9f, 0.9f, 1f }, ys = { -0.5f, -0.45f, 0.35f, 0.5f };
        // Cuts in the texture follow the border's share of 40 pixels: 10/40 = 0.25 from the left,
        // 1 - 5/40 = 0.875 above the bottom border and 15/40 = 0.375 below the top one.
        float[] us = { 0f, 0.25f, 0.75f, 1f }, vs = { 1f, 0.875f, 0.375f, 0f }; // v runs down from the top
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // Pieces come row by row from the bottom, left to right within a row, so index 4
                // is the stretched centre.
                var it = items[row * 3 + col];
                Near(new Vector2(xs[col], ys[row]), it.Corners[0]);
                Near(new Vector2(xs[col + 1], ys[row + 1]), it.Corners[2]);
                Assert.Equal(new Vector4(us[col], vs[row + 1], us[col + 1], vs[row]), it.Uv);
            }
        Assert.Equal(Rect.MinMax(-1, -0.5f, 1, 0.5f), r.Bounds);
    }

    [Fact]
    public void A_sliced_size_smaller_than_the_border_shrinks_the_border_evenly_and_drops_empty_middles()
    {
        new HeadlessHost();
        var r = SpriteAt("small", Vector3.Zero, sprite: Sprite(40, 40, new Vector2(0, 0), new Vector4(10, 10, 10, 10)));
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(0.1f, 0.4f); // narrower than the 0.2 of the side borders
        var items = Items();
        // Three rows by two columns remain, because a piece with no width is left out rather than
        // drawn empty.
        Assert.Equal(6, items.Count); // no middle column
        // The side borders shrink by 0.1 / 0.2, from 0.1 to 0.05 each. The height of 0.4 has room
        // for its 0.2 of borders, so the bottom border stays 0.1: the two axes shrink separately.
        Near(new Vector2(0.05f, 0.1f), items[0].Corners[2]);
        Near(new Vector2(0.1f, 0.4f), items[^1].Corners[2]);
    }

    [Fact]
    public void The_property_block_sets_fill_phase_colour_and_texture_offset_over_the_material()
    {
        new HeadlessHost();
        var r = SpriteAt("s", Vector3.Zero);
        var block = new MaterialPropertyBlock();
        block.SetFloat("_FillPhase", 0.75f);
        block.SetColor("_FillColor", Color.Red);
        // The first two numbers scale the texture coordinates and the last two shift them, so v
        // covers 0.25 of the texture starting at 0.5.
        block.SetVector("_MainTex_ST", new Vector4(1, 0.25f, 0, 0.5f));
        r.SetPropertyBlock(block);
        block.SetFloat("_FillPhase", 0.1f); // the renderer keeps the values it was given

        var item = Assert.Single(Items());
        Assert.Equal(0.75f, item.FillPhase);
        Assert.Equal(Color.Red, item.FillColor);
        // v up: rows 0.5 .. 0.75 of the texture from the bottom, i.e. 0.25 .. 0.5 from the top
        Assert.Equal(new Vector4(0, 0.25f, 1, 0.5f), item.Uv);

        var back = new MaterialPropertyBlock();
        r.GetPropertyBlock(back);
        Assert.Equal(0.75f, back.GetFloat("_FillPhase"));
        // Passing null drops the overrides, and the fill phase falls back to the 0 of the default
        // material.
        r.SetPropertyBlock(null);
        Assert.Equal(0f, Assert.Single(Items()).FillPhase);
    }

    [Fact]
    public void The_flash_material_fills_white_and_the_default_material_does_not()
    {
        new HeadlessHost();
        var r = SpriteAt("s", Vector3.Zero);
        Assert.Equal(0f, Assert.Single(Items()).FillPhase);
        r.Material = Material.FlashWhite;
        var item = Assert.Single(Items());
        Assert.Equal((1f, Color.White), (item.FillPhase, item.FillColor));
        // Null is accepted and means the default material, so reading the property gives that
        // shared instance and not null.
        r.Material = null!;
        Assert.Same(Material.Default, r.Material);
    }

    [Fact]
    public void The_outline_effect_outlines_while_enabled_with_its_spread_in_texture_widths()
    {
        new HeadlessHost();
        // Width and height differ on purpose: a spread measured against the height of 100 would
        // give 0.015 instead of 0.03.
        var r = SpriteAt("s", Vector3.Zero, sprite: Sprite(200, 100));
        r.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var outline = r.GameObject.AddComponent<SpriteOutline>();
        outline.Spread = 0.01f;
        outline.Color = Color.Yellow;
        var item = Assert.Single(Items());
        // 0.01 of 200 texture pixels = 2 pixels = 0.02 units at 100 per unit, times the scale
        Assert.Equal(0.03f, item.OutlineSpread, 5);
        Assert.Equal(Color.Yellow, item.OutlineColor);

        outline.Spread = 0;
        Assert.Equal(0f, Assert.Single(Items()).OutlineSpread);
        outline.Spread = 0.01f;
        outline.Enabled = false;
        Assert.Equal(0f, Assert.Single(Items()).OutlineSpread);
    }

    [Fact]
    public void Nothing_is_drawn_without_a_sprite_or_when_fully_transparent()
    {
        new HeadlessHost();
        var a = SpriteAt("a", Vector3.Zero);
        a.Sprite = null;
        var b = SpriteAt("b", Vector3.Zero);
        // The sprite is still set here, so zero alpha alone must keep it out of the list.
        b.Color = Color.White.WithAlpha(0);
        Assert.Empty(Items());
    }
}
