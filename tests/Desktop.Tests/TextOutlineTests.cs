/*
 * Checks text outlines by drawing the same looks in different ways and comparing the captured
 * pixels. Each test runs its frames on the window thread through SharedHost.Run: Frame registers a
 * Source, whose Add puts the panel and texts in the render list, steps the host once and cuts the
 * panel's pixels out of the capture. Differences then measures the pictures for the assertions.
 * The drawer and its atlases belong to the one host the window tests share, so whatever a test
 * switches or replaces there must be put back before it returns.
 */
using System.Numerics;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Text;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// Text outlines drawn as one atlas image a glyph against the reference picture, the eight glyph copies
/// drawn from the font's atlas, on a grey panel over the demo scene.
/// </summary>
public class TextOutlineTests
{
    private sealed class Source : IRenderSource
    {
        public Action<RenderList> Add = _ => { };
        public void Collect(RenderList list) => Add(list);
    }

    /// <summary>One text item: its runs, size and outline (width in virtual pixels).</summary>
    public sealed record Look(string Text, Color Color, float Size, Color Outline, float Width, bool Bold = false, string Tail = "", Color? TailColor = null)
    {
        /// <summary>
        /// An empty Tail gives one run. Otherwise the tail is a second run in TailColor, or in the
        /// first run's colour when that is null: "경험치 " with Tail "+35" is a white run followed by
        /// a green one.
        /// </summary>
        public TextRun[] Runs => Tail.Length == 0
            ? new[] { new TextRun(Text, Color) }
            : new[] { new TextRun(Text, Color), new TextRun(Tail, TailColor ?? Color) };

        public override string ToString() => $"{Text}{Tail} {Size}px outline {Width}";
    }

    // the panel, in virtual pixels
    private const float X0 = 40, X1 = 680, Y0 = 440, Y1 = 840;

    private static readonly Texture Opaque = Solid();

    private static Texture Solid()
    {
        var t = new Texture("outline-panel", 4, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, Color.White);
        return t;
    }

    private static void Add(RenderList list, IReadOnlyList<Look> looks, TextLayoutSlot[] slots)
    {
        // The panel is opaque and lies under the texts, so the demo scene cannot show through and
        // change the picture between two frames that are compared.
        var panel = list.Add(DrawKind.Quad, RenderSpace.Screen);
        panel.Group = 1000;
        panel.Corners[0] = new Vector2(X0, Y0); panel.Corners[1] = new Vector2(X0, Y1);
        panel.Corners[2] = new Vector2(X1, Y1); panel.Corners[3] = new Vector2(X1, Y0);
        panel.Color = new Color(0.45f, 0.5f, 0.55f, 1f);
        panel.Texture = Opaque;
        // Rows share the panel's 400 virtual pixels from the top down: with two looks each is 200
        // high, the first from 840 to 640, the second from 640 to 440.
        float rowHeight = (Y1 - Y0) / looks.Count;
        for (int i = 0; i < looks.Count; i++)
        {
            var look = looks[i];
            float top = Y1 - i * rowHeight, bottom = top - rowHeight;
            var text = list.Add(DrawKind.Text, RenderSpace.Screen);
            text.Group = 1000;
            text.Corners[0] = new Vector2(X0 + 10, bottom); text.Corners[1] = new Vector2(X0 + 10, top);
            text.Corners[2] = new Vector2(X1 - 10, top); text.Corners[3] = new Vector2(X1 - 10, bottom);
            text.Runs = look.Runs;
            text.Color = Color.White;
            text.FontSize = look.Size;
            text.Font = look.Bold ? FontFace.Bold : FontFace.Regular;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Wrap = true;
            text.TextOutline = look.Outline;
            text.TextOutlineWidth = look.Width;
            // Drawing leaves the text's layout in this slot, so a caller that passes the same slot
            // again can see what was kept. Each look needs a slot of its own index.
            text.LayoutSlot = slots[i];
        }
    }

    /// <summary>The panel's pixels in one drawn frame, the outlines drawn as copies or from the atlas, the texts as images or glyph by glyph.</summary>
    private static Color[] Frame(DesktopHost host, IReadOnlyList<Look> looks, TextLayoutSlot[] slots, bool copies, bool images = true)
    {
        var src = new Source { Add = l => Add(l, looks, slots) };
        var drawer = host.Drawer!;
        RenderList.Register(src);
        bool wasImages = drawer.WholeTextImages;
        drawer.OutlineCopies = copies;
        drawer.WholeTextImages = images;
        FrameCapture frame;
        try { frame = host.StepAndCapture(); }
        finally
        {
            // Runs even if the capture throws: a source left registered would draw the panel into
            // later frames of the shared host.
            drawer.OutlineCopies = false;
            drawer.WholeTextImages = wasImages;
            RenderList.Unregister(src);
        }
        // Window y points down, so the panel's top Y1 gives the smaller y and a is the top-left
        // corner. In a 540 by 960 window, where the scale is 0.75, a is (30, 330) and b is (510,
        // 630).
        var a = host.VirtualToWindow(new Vector2(X0, Y1));
        var b = host.VirtualToWindow(new Vector2(X1, Y0));
        var pixels = new List<Color>();
        // Rounding the start up and the end down leaves out pixels the panel covers only in part,
        // where the scene would mix in. The row-by-row order makes an index mean the same pixel in
        // each frame, as Differences needs.
        for (int y = (int)MathF.Ceiling(a.Y); y < (int)b.Y; y++)
            for (int x = (int)MathF.Ceiling(a.X); x < (int)b.X; x++)
                pixels.Add(frame.GetPixel(x, y));
        return pixels.ToArray();
    }

    /// <summary>Largest channel difference of each pixel, in 8-bit steps.</summary>
    private static int[] Differences(Color[] a, Color[] b) =>
        a.Zip(b, (p, q) => (int)MathF.Round(255 * MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B))))).ToArray();

    private static readonly Color Navy = Color.FromBytes(40, 60, 200), Ink = Color.FromBytes(20, 12, 30);

    public static TheoryData<string, Look[]> Texts => new()
    {
        { "Latin, large, thick outline over close letters", [new("HP 1234 WMW", Color.White, 60, Navy, 3), new("iiil//", Color.White, 72, Ink, 6)] },
        { "Korean, two sizes", [new("공격력 상승! 체력", Color.FromBytes(255, 220, 60), 33, Ink, 2), new("보물 상자 열기", Color.White, 48, Navy, 2.5f, Bold: true)] },
        { "small, the one-pixel floor", [new("Miss 987 치명타", Color.FromBytes(255, 80, 60), 21, Ink, 1), new("x2 콤보", Color.White, 16, Ink, 0.5f)] },
        { "half-transparent text and outline", [new("반투명 Half 50%", new Color(1f, 1f, 1f, 0.5f), 40, Ink, 1.5f),
            new("테두리 140/255", Color.White, 40, Color.FromBytes(12, 10, 24, 140), 2)] },
        { "a size between whole pixels, a radius between steps", [new("Gold +1,250", Color.FromBytes(255, 200, 40), 37.3f, Ink, 2.7f),
            new("경험치 ", Color.White, 29.6f, Navy, 1.9f, Tail: "+35", TailColor: Color.FromBytes(120, 255, 120))] },
    };

    // the atlas image is the eight copies' union made once: its edges are filtered a second time when the
    // glyph lands between pixels, and its radius is kept in quarter texels; elsewhere it is the same picture
    private const int Tolerance = 40;
    /// <summary>
    /// The share of pixels that may differ by more than Tolerance: a panel of 480 by 300 pixels may
    /// have 72 of its 144000.
    /// </summary>
    private const double SharePastTolerance = 0.0005;

    [WindowTheory]
    [MemberData(nameof(Texts))]
    public void Outlines_from_the_atlas_and_whole_text_images_draw_the_picture_of_the_eight_copies(string what, Look[] looks)
    {
        var (reference, glyphs, image, again, made, images, imagesKept) = SharedHost.Run(host =>
        {
            var drawer = host.Drawer!;
            var slots = looks.Select(_ => new TextLayoutSlot()).ToArray();
            var reference = Frame(host, looks, slots, copies: true);
            // Baselines of the counters, taken after the reference frame so that it does not
            // count. In the end made covers the glyph-by-glyph frame alone, while images covers
            // that frame and the next.
            int made = drawer.Glyphs.Made, images = drawer.Images.Made;
            var glyphs = Frame(host, looks, slots, copies: false, images: false);
            made = drawer.Glyphs.Made - made;
            var image = Frame(host, looks, slots, copies: false);
            images = drawer.Images.Made - images;
            // Read before the next frame, for comparison with what the same slots hold after it.
            // The generation is compared too, so an equal image from another generation does not
            // count as kept.
            var kept = slots.Select(k => (((GlyphLayout)k.Layout!).Image, ((GlyphLayout)k.Layout!).ImageGeneration)).ToArray();
            var again = Frame(host, looks, slots, copies: false);
            var keptAgain = slots.Select(k => (((GlyphLayout)k.Layout!).Image, ((GlyphLayout)k.Layout!).ImageGeneration)).ToArray();
            return (reference, glyphs, image, again, made, images, kept.All(k => !k.Image.IsEmpty) && kept.SequenceEqual(keptAgain));
        });
        // Counts pixels as dark as an outline. Navy, about 0.16 red and 0.24 green, passes; the
        // panel, at 0.45 and 0.5, does not. Even the outline of alpha 140, blended once over the
        // panel, comes to about 0.23 and 0.25. Without this check two pictures with no outlines at
        // all would agree.
        int outlined = reference.Count(c => c.R < 0.3f && c.G < 0.35f);
        Assert.True(outlined > 200, $"{what}: the outlines show ({outlined} dark pixels)");
        Assert.True(made > 0, $"{what}: the glyph atlas was used");
        Assert.True(images >= looks.Length, $"{what}: {images} text images made, the scene's own texts among them");
        foreach (var (frame, which) in new[] { (glyphs, "glyph by glyph"), (image, "whole-text images") })
        {
            var d = Differences(reference, frame);
            int past = d.Count(v => v > Tolerance);
            Assert.True(past <= d.Length * SharePastTolerance,
                $"{what}, {which}: {past} of {d.Length} pixels differ by more than {Tolerance}/255 (largest {d.Max()}, mean {d.Average():F3})");
            // The mean catches a small shift spread over many pixels, which the count of large
            // differences lets through.
            Assert.True(d.Average() < 0.25, $"{what}, {which}: mean difference {d.Average():F3}/255");
        }
        // Both pictures are built from the atlas's glyph images, so the limit here is 2 steps and
        // not the 40 allowed against the copies.
        Assert.True(Differences(glyphs, image).Max() <= 2, $"{what}: a text's image is its glyphs' picture");
        Assert.True(imagesKept, $"{what}: the texts keep their images for the next frame");
        Assert.True(Differences(image, again).All(v => v == 0), $"{what}: the next frame draws the same from the kept image");
    }

    [WindowFact]
    public void Glyphs_and_texts_full_textures_cannot_take_draw_the_old_way_and_the_glyph_atlas_starts_over_the_next_frame()
    {
        Look[] looks = [new("공격력 상승! HP 1234", Color.White, 48, Navy, 3), new("보물 상자 열기 987", Color.FromBytes(255, 220, 60), 33, Ink, 2)];
        var (reference, full, wasFull, imagesFull, after, resets) = SharedHost.Run(host =>
        {
            var drawer = host.Drawer!;
            var device = host.GraphicsDevice;
            // room for a few glyphs and for neither text's image
            drawer.Glyphs = new GlyphAtlas(device, 128);
            drawer.Images = new TextImages(device, 64);
            try
            {
                // New slots for each frame, so no layout or image carries over from the frame
                // before.
                var reference = Frame(host, looks, [new(), new()], copies: true);
                var full = Frame(host, looks, [new(), new()], copies: false);
                // Read before the next frame, in which the atlas starts over.
                bool wasFull = drawer.Glyphs.Full, imagesFull = drawer.Images.Full;
                var after = Frame(host, looks, [new(), new()], copies: false);
                return (reference, full, wasFull, imagesFull, after, drawer.Glyphs.Resets);
            }
            finally
            {
                // Default-size textures go back even after a failure, or later tests would draw
                // with the tiny ones.
                drawer.Glyphs = new GlyphAtlas(device);
                drawer.Images = new TextImages(device);
            }
        });
        Assert.True(wasFull, "the small atlas ran out of room");
        Assert.True(imagesFull, "the small image texture ran out of room");
        Assert.True(resets >= 1, "the atlas started over");
        foreach (var (frame, which) in new[] { (full, "the frame it filled up"), (after, "the frame after") })
        {
            var d = Differences(reference, frame);
            Assert.True(d.Count(v => v > Tolerance) <= d.Length * SharePastTolerance, $"{which}: largest difference {d.Max()}/255");
        }
    }
    [WindowFact]
    public void A_glyph_atlas_that_grows_as_its_places_reach_down_draws_as_one_made_at_full_height()
    {
        // the second frame's glyphs are new: the atlas grows again with the first frame's images in it
        Look[][] frames =
        [
            [new("공격력 상승! HP 1234", Color.White, 48, Navy, 3), new("Miss 987 치명타", Color.FromBytes(255, 80, 60), 21, Ink, 1)],
            [new("보물 상자 열기 WMW", Color.FromBytes(255, 220, 60), 110, Ink, 2.5f, Bold: true), new("반투명 테두리 Gold", Color.White, 90, Color.FromBytes(12, 10, 24, 140), 2)],
        ];
        var (full, grown, heights) = SharedHost.Run(host =>
        {
            var drawer = host.Drawer!;
            var device = host.GraphicsDevice;
            // Index 0 holds the pictures from the full-height atlas, index 1 those from the one
            // that grows. Each list has four in the same order: both frames glyph by glyph, then
            // both as whole-text images.
            var pictures = new List<Color[]>[2];
            var heights = new List<int>();
            try
            {
                for (int k = 0; k < 2; k++)
                {
                    pictures[k] = new List<Color[]>();
                    foreach (bool images in new[] { false, true })
                    {
                        // Made anew for each drawing mode, so the second mode also starts at a
                        // height of 16. Both frames of a mode share the atlas, which is what puts
                        // the first frame's images through the later growth.
                        var atlas = k == 0 ? new GlyphAtlas(device, GlyphAtlas.DefaultSize, GlyphAtlas.DefaultSize) : new GlyphAtlas(device, GlyphAtlas.DefaultSize, 16);
                        drawer.Glyphs = atlas;
                        drawer.Images = new TextImages(device);
                        foreach (var looks in frames)
                        {
                            pictures[k].Add(Frame(host, looks, [new(), new()], copies: false, images));
                            if (k == 1) heights.Add(atlas.Height);
                        }
                    }
                }
                return (pictures[0], pictures[1], heights);
            }
            finally
            {
                drawer.Glyphs = new GlyphAtlas(device);
                drawer.Images = new TextImages(device);
            }
        });
        // These two heights come from the glyph-by-glyph pass, one after each frame. Had the atlas
        // not grown, the comparison below would say nothing about growing.
        Assert.True(heights[0] > 16 && heights[1] > heights[0], $"the atlas grew in both frames: {string.Join(", ", heights)}");
        for (int i = 0; i < full.Count; i++)
            Assert.True(Differences(full[i], grown[i]).All(v => v == 0), $"picture {i} is the same from the grown atlas");
    }

    [WindowFact]
    public void A_glyph_atlas_prepared_ahead_is_transparent_and_draws_outlines_as_a_fresh_one()
    {
        Look[] looks = [new("공격력 상승! HP 1234", Color.White, 48, Navy, 3), new("Miss 987 치명타", Color.FromBytes(255, 80, 60), 21, Ink, 1)];
        var (fresh, prepared, texels) = SharedHost.Run(host =>
        {
            var drawer = host.Drawer!;
            var device = host.GraphicsDevice;
            try
            {
                drawer.Glyphs = new GlyphAtlas(device);
                var fresh = Frame(host, looks, [new(), new()], copies: false, images: false);
                var atlas = new GlyphAtlas(device);
                atlas.Prepare(new Microsoft.Xna.Framework.Graphics.SpriteBatch(device), GpuTexture.For(Texture.WhitePixel, device).Image);
                var texels = new Microsoft.Xna.Framework.Color[atlas.Size * atlas.Height];
                // The texels are read before the atlas is handed to the drawer, since the frame
                // below would put glyph images in it.
                atlas.Texture.GetData(texels);
                drawer.Glyphs = atlas;
                var prepared = Frame(host, looks, [new(), new()], copies: false, images: false);
                return (fresh, prepared, texels);
            }
            finally { drawer.Glyphs = new GlyphAtlas(device); }
        });
        // A packed value of 0 means red, green, blue and alpha are all 0; a texel with alpha 0 but
        // some colour left would fail.
        Assert.All(texels, t => Assert.Equal(0u, t.PackedValue));
        Assert.True(Differences(fresh, prepared).All(v => v == 0), "the prepared atlas draws the same outlines");
    }
}
