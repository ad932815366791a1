/*
 * Checks the composition of palette sprites, where an index texture picks colours from a palette
 * strip and the main texture supplies alpha. PaletteComposer.Compose keeps its result per set of
 * inputs and refreshes it in place when one of them changes. The last test follows the same path
 * from a sprite's material to its draw item. Tiny supplies new textures on each call, so one
 * test's pixel changes cannot affect another.
 */
using System.Numerics;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using static Spellstroke.Engine.Tests.Rendering.RenderKit;

namespace Spellstroke.Engine.Tests.Rendering;

public class PaletteTests
{
    private static readonly Color P0 = Color.FromBytes(10, 20, 30), P1 = Color.FromBytes(200, 0, 0), P2 = Color.FromBytes(0, 0, 250);

    /// <summary>A 2 x 2 main texture (alphas 255, 128, 0, 64), an index texture (0, 1, 2, 255) and a 3 x 1 palette.</summary>
    private static (Texture Main, Texture Index, Texture Palette) Tiny()
    {
        // The colour 9, 9, 9 appears in no expected result, so a composition that took more than
        // alpha from here would fail.
        var main = new Texture("alpha", 2, 2);
        main.SetPixel(0, 0, Color.FromBytes(9, 9, 9, 255));
        main.SetPixel(1, 0, Color.FromBytes(9, 9, 9, 128));
        main.SetPixel(0, 1, Color.FromBytes(9, 9, 9, 0));
        main.SetPixel(1, 1, Color.FromBytes(9, 9, 9, 64));
        var index = new Texture("index", 2, 2);
        // Only red holds the index. Green and blue are 77, past the three palette entries, so
        // reading either would give the last colour instead of P0 or P1.
        index.SetPixel(0, 0, Color.FromBytes(0, 77, 77));
        index.SetPixel(1, 0, Color.FromBytes(1, 77, 77));
        index.SetPixel(0, 1, Color.FromBytes(2, 77, 77));
        index.SetPixel(1, 1, Color.FromBytes(255, 77, 77)); // past the palette's end: its last colour
        var palette = new Texture("pal", 3, 1);
        palette.SetPixel(0, 0, P0);
        palette.SetPixel(1, 0, P1);
        palette.SetPixel(2, 0, P2);
        return (main, index, palette);
    }

    [Fact]
    public void Each_pixel_takes_the_palette_colour_at_its_index_and_the_main_alpha()
    {
        new HeadlessHost();
        var (main, index, palette) = Tiny();
        var t = PaletteComposer.Compose(main, index, palette);
        Assert.Equal((2, 2), (t.Width, t.Height));
        Assert.Equal(P0 with { A = 1f }, t.GetPixel(0, 0));
        Assert.Equal(P1 with { A = 128 / 255f }, t.GetPixel(1, 0));
        // A fully transparent pixel still gets its palette colour.
        Assert.Equal(P2 with { A = 0f }, t.GetPixel(0, 1));
        // Index 255 is held to the last entry, 2, hence P2.
        Assert.Equal(P2 with { A = 64 / 255f }, t.GetPixel(1, 1));
    }

    [Fact]
    public void A_composition_is_made_once_and_made_again_into_the_same_texture_when_an_input_changes()
    {
        new HeadlessHost();
        var (main, index, palette) = Tiny();
        var first = PaletteComposer.Compose(main, index, palette);
        int version = first.Version;
        Assert.Same(first, PaletteComposer.Compose(main, index, palette));
        // An unchanged version shows that the second call did not write the pixels again.
        Assert.Equal(version, first.Version);

        // Changing a pixel of an input is enough for the next Compose to notice; nothing has to be
        // invalidated by hand.
        palette.SetPixel(0, 0, Color.Green);
        var again = PaletteComposer.Compose(main, index, palette);
        Assert.Same(first, again);
        Assert.True(again.Version > version, "the backend must see a new version to upload it again");
        Assert.Equal(Color.Green, again.GetPixel(0, 0));

        // Another palette texture gets a composition of its own, so sprites sharing main and index
        // textures can show different palettes side by side.
        var (_, _, other) = Tiny();
        Assert.NotSame(first, PaletteComposer.Compose(main, index, other));
    }

    [Fact]
    public void A_sprite_with_the_palette_material_draws_the_composition_of_its_own_texture()
    {
        new HeadlessHost();
        var (main, index, palette) = Tiny();
        // The frame is the right-hand column of the 2 x 2 texture.
        var sprite = new Sprite("frame", main, new Rect(1, 0, 1, 2), new Vector2(0.5f, 0.5f));
        var r = SpriteAt("unit", Vector3.Zero, sprite: sprite);
        var mat = new Material("Sprites/Pallette");
        mat.SetTexture("_MainTex", main);
        mat.SetTexture("_IndexTex", index);
        mat.SetTexture("_PalletteTex", palette);
        r.Material = mat;
        var item = Assert.Single(Items());
        // Calling Compose again returns the stored texture, so this compares with the very
        // instance the renderer used.
        Assert.Same(PaletteComposer.Compose(main, index, palette), item.Texture);
        // The coordinates are two corners, (0.5, 0) and (1, 1), and still fit because the
        // composition has the main texture's size.
        Assert.Equal(new Vector4(0.5f, 0, 1, 1), item.Uv);

        // Without a palette there is nothing to compose, and the sprite falls back to its plain
        // texture.
        mat.SetTexture("_PalletteTex", null);
        Assert.Same(main, Assert.Single(Items()).Texture);
    }
}
