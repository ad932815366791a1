/*
 * Checks the texture atlas by the pictures it gives, the draw calls it saves and the places it
 * hands out. Build collects a scene's items into a RenderList, Render draws that list into an
 * offscreen target and reads it back, and Compare counts the pixels that differ. DrawBoth runs one
 * list through the host's drawer with the atlas off and then on. The window tests share that
 * drawer through SharedHost, so a test that switches or replaces its atlas restores a usable one
 * in a finally block. The pattern textures are shared too, so a test that edits pixels makes its
 * own.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Texture = Spellstroke.Engine.Rendering.Texture;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// Quads drawn from atlas pages look as they do drawn from their own textures: the same items drawn by a drawer
/// with atlases and one without, into a render target, compared pixel by pixel.
/// </summary>
public class AtlasDrawingTests
{
    /// <summary>
    /// The side of the virtual screen in pixels, and of the render target except where a test
    /// shrinks it.
    /// </summary>
    private const int Size = 256;

    /// <summary>
    /// Lets a test's delegate act as a registered render source, which is how Build gets items into
    /// a list.
    /// </summary>
    private sealed class Source : IRenderSource
    {
        public Action<RenderList> Add = _ => { };
        public void Collect(RenderList list) => Add(list);
    }

    /// <summary>Every pixel its own colour and alpha, the edges different from their neighbours inside.</summary>
    private static Texture Pattern(string name, int w, int h, int seed)
    {
        var t = new Texture(name, w, h);
        // A fixed seed gives the same pixels on every run, so a failing picture can be repeated.
        var rnd = new Random(seed);
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = (byte)rnd.Next(256);
            t.Pixels[i + 1] = (byte)rnd.Next(256);
            t.Pixels[i + 2] = (byte)rnd.Next(256);
            // i / 4 is the pixel's index: pixels 0, 5, 10 and so on are fully transparent, the
            // others have an alpha from 128 to 255.
            t.Pixels[i + 3] = (byte)(i / 4 % 5 == 0 ? 0 : rnd.Next(128, 256));
        }
        t.MarkChanged();
        return t;
    }

    private static readonly Texture Small = Pattern("small", 3, 5, 1);
    private static readonly Texture Square = Pattern("square", 8, 8, 2);
    private static readonly Texture Strip = Pattern("strip", 16, 4, 3);
    private static readonly Texture Sheet = Pattern("sheet", 32, 32, 4);
    /// <summary>Wider than an atlas takes: drawn from its own texture.</summary>
    private static readonly Texture Wide = Pattern("wide", 1100, 6, 5);

    /// <summary>A screen quad: centre, half size, turn (radians), texture rectangle.</summary>
    private static DrawItem Quad(RenderList list, Texture? tex, float cx, float cy, float hw, float hh, float turn = 0,
        Vector4? uv = null, Color? color = null)
    {
        var item = list.Add(DrawKind.Quad, RenderSpace.Screen);
        item.Group = 1000;
        // Each corner is turned about the centre. Without a turn, centre (50, 50) and half size 40
        // give (10, 10), (10, 90), (90, 90) and (90, 10), in that order.
        var (s, c) = MathF.SinCos(turn);
        Vector2 At(float x, float y) => new(cx + x * c - y * s, cy + x * s + y * c);
        item.Corners[0] = At(-hw, -hh); item.Corners[1] = At(-hw, hh);
        item.Corners[2] = At(hw, hh); item.Corners[3] = At(hw, -hh);
        item.Texture = tex;
        item.Uv = uv ?? new Vector4(0, 0, 1, 1);
        item.Color = color ?? Color.White;
        return item;
    }

    /// <summary>
    /// An upright rectangle made of two triangles that share the diagonal from corner 0 to corner
    /// 2. The texture's v runs from 1 at y0 to 0 at y1.
    /// </summary>
    private static void Mesh(RenderList list, Texture tex, float x0, float y0, float x1, float y1)
    {
        var item = list.Add(DrawKind.Mesh, RenderSpace.Screen);
        item.Group = 1000;
        item.Texture = tex;
        item.Vertices = [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)];
        item.Uvs = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)];
        item.Indices = [0, 1, 2, 0, 2, 3];
    }

    /// <summary>Items to draw; <c>Batches</c>: whether the atlas joins some of them into fewer draw calls.</summary>
    public sealed record Scene(string What, Action<RenderList> Add, bool Batches = true)
    {
        public override string ToString() => What;
    }

    /// <summary>
    /// Scenes step through this array by index, so that neighbouring quads use different textures
    /// and cannot share a draw call without an atlas.
    /// </summary>
    private static readonly Texture[] Mixed = [Small, Square, Strip, Sheet, Texture.WhitePixel];

    private static readonly Scene[] Scenes =
    [
        new Scene("magnified: the edges under linear filtering", l =>
        {
            // Four quads to a row: i = 9 lands in column 1 of row 2, at (90, 200). The 3 by 5
            // texture is stretched to 56 by 72 pixels, which makes any colour bleeding in at its
            // edges easy to see.
            for (int i = 0; i < 10; i++) Quad(l, Mixed[i % Mixed.Length], 30 + i % 4 * 60, 40 + i / 4 * 80, 28, 36);
        }),
        new Scene("flipped, rotated and tinted, textures interleaved", l =>
        {
            for (int i = 0; i < 12; i++)
            {
                // Swapped ends of the texture rectangle flip the image: left to right, top to
                // bottom, then both.
                var uv = (i % 3) switch { 0 => new Vector4(1, 0, 0, 1), 1 => new Vector4(0, 1, 1, 0), _ => new Vector4(1, 1, 0, 0) };
                Quad(l, Mixed[i % Mixed.Length], 40 + i % 4 * 58, 40 + i / 4 * 80, 24, 30, turn: i * 0.45f, uv: uv,
                    color: new Color(1 - i * 0.05f, 0.5f + i * 0.04f, 0.8f, 1 - i * 0.06f));
            }
        }),
        new Scene("sub-rectangles of a sheet, inside and at its edges", l =>
        {
            // On the 32 pixel sheet, 0.25 to 0.5 covers texels 8 to 16, so this quad has other
            // parts of the same image around it. The next two touch the sheet's border.
            Quad(l, Sheet, 50, 50, 40, 40, uv: new Vector4(0.25f, 0.25f, 0.5f, 0.5f));
            Quad(l, Sheet, 150, 50, 40, 40, uv: new Vector4(0.75f, 0.75f, 1, 1));
            Quad(l, Sheet, 50, 150, 40, 40, uv: new Vector4(0, 0.5f, 0.25f, 1));
            // Part of the strip flipped both ways: u runs from 1 down to 0.5 and v from 0.5 down
            // to 0.
            Quad(l, Strip, 150, 150, 40, 30, uv: new Vector4(1, 0.5f, 0.5f, 0));
            Quad(l, Sheet, 210, 210, 30, 30, uv: new Vector4(1, 0, 0.75f, 0.25f), turn: 1.1f);
        }),
        new Scene("minified, between pixels", l =>
        {
            // Half widths grow from 1.7 to 15.2, and the fractional centres keep the edges off
            // whole pixels.
            for (int i = 0; i < 16; i++) Quad(l, Mixed[i % Mixed.Length], 20.3f + i % 8 * 29.7f, 30.6f + i / 8 * 60.2f, 1.7f + i * 0.9f, 2.1f + i * 0.7f, turn: i * 0.2f);
        }),
        new Scene("outlines and flashes from the silhouettes", l =>
        {
            for (int i = 0; i < 8; i++)
            {
                // Index i % 4 leaves out the white pixel, the last entry of Mixed.
                var q = Quad(l, Mixed[i % 4], 40 + i % 4 * 58, 60 + i / 4 * 110, 22, 30, turn: i * 0.3f, uv: i % 2 == 0 ? null : new Vector4(1, 0, 0, 1));
                q.OutlineSpread = 2 + i;
                q.OutlineColor = new Color(0.2f, 0.9f, 0.4f, 0.9f);
                // Quads 0, 3 and 6 get an outline alone; the others get a red fill as well, up to
                // a phase of 0.9.
                if (i % 3 != 0) { q.FillPhase = 0.2f + i * 0.1f; q.FillColor = Color.Red; }
            }
        }),
        new Scene("tiled, meshes and too wide: their own textures, between atlas quads", l =>
        {
            // Texture coordinates outside 0 to 1 repeat the image: -0.5 to 1.5 shows it twice
            // across. On a page they would run into neighbouring images, so such a quad needs its
            // own texture. Here those items separate the atlas quads, so no two of them can be
            // joined.
            Quad(l, Square, 50, 50, 40, 40, uv: new Vector4(-0.5f, 0, 1.5f, 2));
            Quad(l, Small, 150, 50, 40, 40);
            Mesh(l, Strip, 10, 110, 120, 180);
            Quad(l, Sheet, 190, 150, 40, 40);
            Quad(l, Wide, 128, 220, 120, 20);
            Quad(l, Square, 60, 220, 30, 30, uv: new Vector4(0.5f, 0.5f, 1.2f, 1));
        }, Batches: false),
    ];

    /// <summary><paramref name="list"/> drawn by <paramref name="drawer"/> into a fresh target, read back.</summary>
    private static XColor[] Render(DesktopHost host, RenderListDrawer drawer, RenderList list, Letterbox box)
    {
        var device = host.GraphicsDevice;
        using var target = new RenderTarget2D(device, box.WindowWidth, box.WindowHeight);
        device.SetRenderTarget(target);
        // The target is unset even when drawing throws, because the device is shared with the
        // other tests, and it has to be unset before its pixels are read.
        try { drawer.Draw(list, null, box); }
        finally { device.SetRenderTarget(null); }
        var pixels = new XColor[box.WindowWidth * box.WindowHeight];
        target.GetData(pixels);
        return pixels;
    }

    private static RenderList Build(Action<RenderList> add)
    {
        var src = new Source { Add = add };
        var list = new RenderList();
        // The source is registered just for the one Build, so its items do not turn up in lists
        // built by later tests.
        RenderList.Register(src);
        try { list.Build(); }
        finally { RenderList.Unregister(src); }
        return list;
    }

    private sealed record Drawn(XColor[] Own, XColor[] Atlas, int OwnCalls, int AtlasCalls);

    /// <summary>The window's drawer, its atlas off and then on (one atlas a texture: the window's).</summary>
    private static Drawn DrawBoth(DesktopHost host, Action<RenderList> add, Letterbox box)
    {
        // One list serves both passes, so a difference comes from the drawing and not from the
        // items.
        var list = Build(add);
        var drawer = host.Drawer!;
        // earlier tests may have filled the pages: these start from empty ones
        drawer.Atlas.EmptyAtNextFrame();
        try
        {
            drawer.UseAtlas = false;
            var a = Render(host, drawer, list, box);
            // Read before the second Render, which starts its own count.
            int ownCalls = drawer.DrawCalls;
            drawer.UseAtlas = true;
            var b = Render(host, drawer, list, box);
            return new Drawn(a, b, ownCalls, drawer.DrawCalls);
        }
        finally { drawer.UseAtlas = true; }
    }

    private static (int Differing, int Largest) Compare(XColor[] a, XColor[] b)
    {
        int differing = 0, largest = 0;
        for (int i = 0; i < a.Length; i++)
        {
            // A pixel's difference is that of its worst channel: (10, 20, 30, 255) against (11,
            // 20, 27, 255) gives 3.
            int d = Math.Max(Math.Max(Math.Abs(a[i].R - b[i].R), Math.Abs(a[i].G - b[i].G)), Math.Max(Math.Abs(a[i].B - b[i].B), Math.Abs(a[i].A - b[i].A)));
            if (d > 0) differing++;
            largest = Math.Max(largest, d);
        }
        return (differing, largest);
    }

    /// <summary>
    /// Each scene runs twice, at full size and at a third, as separate test cases.
    /// </summary>
    public static TheoryData<Scene, int> ScenesAtScales()
    {
        var data = new TheoryData<Scene, int>();
        foreach (var scene in Scenes)
        {
            data.Add(scene, 1);
            data.Add(scene, 3);
        }
        return data;
    }

    [WindowTheory]
    [MemberData(nameof(ScenesAtScales))]
    public void Atlas_pages_draw_the_same_picture_as_own_textures(Scene scene, int scale)
    {
        // the virtual screen drawn at its size, and shrunk to a third (every quad minified)
        var box = new Letterbox(Size / scale, Size / scale, Size, Size);
        var drawn = SharedHost.Run(host => DrawBoth(host, scene.Add, box));
        // The number of pixels allowed to differ follows the target's size: 65536 / 200 = 327 at
        // scale 1, and 85 * 85 / 200 = 36 at scale 3.
        var (differing, largest) = Compare(drawn.Own, drawn.Atlas);
        // the same texel offset in a larger page: the filter's weights may round a level or two apart on a few
        // pixels; a bleeding edge or a wrong rectangle is off by tens of levels on thousands
        Assert.True(largest <= 2 && differing <= box.WindowWidth * box.WindowHeight / 200,
            $"{scene.What}: {differing} pixels differ, by up to {largest} of 255");
        string calls = $"{scene.What}: {drawn.AtlasCalls} draw calls with atlases, {drawn.OwnCalls} without";
        // A batching scene must need fewer calls with the atlas. The other must need exactly as
        // many, which shows that its items were not joined.
        Assert.True(scene.Batches ? drawn.AtlasCalls < drawn.OwnCalls : drawn.AtlasCalls == drawn.OwnCalls, calls);
    }

    [WindowFact]
    public void A_page_that_grows_as_its_places_reach_down_draws_as_one_made_at_full_height()
    {
        var box = new Letterbox(Size, Size, Size, Size);
        var drawn = SharedHost.Run(host =>
        {
            var drawer = host.Drawer!;
            var device = host.GraphicsDevice;
            var found = new List<(string What, XColor[] Full, XColor[] Grown, int Height)>();
            try
            {
                foreach (var scene in Scenes)
                {
                    var list = Build(scene.Add);
                    // The reference picture comes from an atlas whose pages have their full height
                    // from the start.
                    drawer.Atlas = new TextureAtlas(device, firstHeight: TextureAtlas.DefaultPageSize);
                    var full = Render(host, drawer, list, box);
                    // four rows at first: the page grows several times within the frame, quads of the old one queued
                    var grown = new TextureAtlas(device, firstHeight: 4);
                    drawer.Atlas = grown;
                    // The page height is noted here, while this atlas is at hand; 0 stands for an
                    // atlas that made no page.
                    found.Add((scene.What, full, Render(host, drawer, list, box), grown.PageCount == 0 ? 0 : grown.PageHeight(0)));
                }
            }
            finally { drawer.Atlas = new TextureAtlas(device); }
            return found;
        });
        // At least one page must have grown from 4 rows to 32 or more, otherwise the comparisons
        // below would not have tested growth.
        Assert.Contains(drawn, d => d.Height >= 32);
        foreach (var (what, full, grown, height) in drawn)
        {
            // Both pictures come from atlas pages, so no rounding is allowed for and every pixel
            // must match.
            var (differing, largest) = Compare(full, grown);
            Assert.True(differing == 0, $"{what}: {differing} pixels differ by up to {largest} (the page grew to {height} rows)");
        }
    }

    [WindowFact]
    public void Interleaved_textures_draw_in_one_call_from_a_page()
    {
        var drawn = SharedHost.Run(host => DrawBoth(host, l =>
        {
            // Forty quads step through five textures, so each differs from the one before: 40
            // calls from their own textures, and a single one when all five lie on one page.
            for (int i = 0; i < 40; i++) Quad(l, Mixed[i % Mixed.Length], 10 + i % 8 * 30, 20 + i / 8 * 45, 12, 18);
        }, new Letterbox(Size, Size, Size, Size)));
        Assert.Equal(0, Compare(drawn.Own, drawn.Atlas).Differing);
        Assert.Equal(40, drawn.OwnCalls);
        Assert.Equal(1, drawn.AtlasCalls);
    }

    [WindowFact]
    public void A_texture_changed_after_it_went_in_leaves_the_atlas()
    {
        // This test edits the pixels, so it uses a texture of its own and leaves the shared
        // patterns alone.
        var tex = Pattern("changing", 6, 6, 9);
        var box = new Letterbox(Size, Size, Size, Size);
        void Add(RenderList l) { Quad(l, tex, 128, 128, 100, 100); Quad(l, Square, 40, 40, 30, 30); }
        var (placedBefore, leftAfter, first, second, changed) = SharedHost.Run(host =>
        {
            var before = DrawBoth(host, Add, box);
            var gpu = GpuTexture.For(tex, host.GraphicsDevice);
            // Noted before the edit, because the same gpu object is read again afterwards to see
            // that it left.
            bool placed = ReferenceEquals(gpu.Atlas, host.Drawer!.Atlas) && gpu.ImagePlace != null;
            // Only red is inverted, 200 becoming 55, and alpha keeps its value. MarkChanged must
            // follow so that the next draw takes up the new pixels.
            for (int i = 0; i < tex.Pixels.Length; i += 4) tex.Pixels[i] = (byte)(255 - tex.Pixels[i]);
            tex.MarkChanged();
            var after = DrawBoth(host, Add, box);
            bool left = gpu.Atlas == null && gpu.AtlasRefused;
            return (placed, left, Compare(before.Own, before.Atlas), Compare(after.Own, after.Atlas), Compare(before.Own, after.Own).Differing);
        });
        Assert.True(placedBefore, "the texture went into the atlas at its first draw");
        Assert.True(leftAfter, "the changed texture left the atlas");
        Assert.Equal(0, first.Largest);
        Assert.Equal(0, second.Largest);
        // Without this check, two passes that both drew the old pixels would agree and pass. The
        // quad covers about 200 by 200 pixels, so a real change exceeds 1000 easily.
        Assert.True(changed > 1000, "the change shows");
    }

    [WindowFact]
    public void A_texture_too_large_for_the_atlas_draws_from_its_own()
    {
        var gpu = SharedHost.Run(host =>
        {
            // The small texture in the same list is the control: it gets a place, so the wide
            // one's refusal is not due to an atlas that was off.
            Render(host, host.Drawer!, Build(l => { Quad(l, Wide, 128, 128, 120, 20); Quad(l, Small, 20, 20, 10, 10); }), new Letterbox(Size, Size, Size, Size));
            return (Wide: GpuTexture.For(Wide, host.GraphicsDevice), Small: GpuTexture.For(Small, host.GraphicsDevice));
        });
        Assert.Null(gpu.Wide.ImagePlace);
        Assert.True(gpu.Wide.AtlasRefused);
        Assert.NotNull(gpu.Small.ImagePlace);
    }

    [WindowFact]
    public void Images_still_encoded_are_decoded_ahead_once_each_and_draw_as_decoded_ones()
    {
        // deferred copies of the patterns: each decode counted; one drawn twice, one by a mesh, one read before
        var decodes = new int[5];
        // Stands in for an image that is decoded on first need. The count is raised with
        // Interlocked because worker threads may decode, and the clone keeps the copy's pixels
        // apart from the pattern's.
        Texture Deferred(Texture of, int i) => Texture.Deferred(of.Name + "-deferred", of.Width, of.Height, () =>
        {
            Interlocked.Increment(ref decodes[i]);
            Thread.Sleep(5); // long enough for the drawing to reach one a worker is still decoding
            return (byte[])of.Pixels.Clone();
        });
        var late = new[] { Deferred(Square, 0), Deferred(Strip, 1), Deferred(Sheet, 2), Deferred(Small, 3), Deferred(Wide, 4) };
        // Reading Pixels decodes this one right away and leaves the drawer nothing to do ahead for
        // it.
        _ = late[3].Pixels;
        void Add(RenderList l, Texture[] t)
        {
            Quad(l, t[0], 40, 40, 30, 30);
            Quad(l, t[1], 150, 50, 40, 20);
            Quad(l, t[0], 60, 200, 20, 20, turn: 0.5f);
            Mesh(l, t[2], 10, 110, 120, 180);
            Quad(l, t[3], 200, 200, 20, 30);
            // too wide for the atlas: premultiplied on the worker too
            Quad(l, t[4], 128, 240, 120, 10);
        }
        var box = new Letterbox(Size, Size, Size, Size);
        var (eager, deferred, ahead) = SharedHost.Run(host =>
        {
            var drawer = host.Drawer!;
            // The textures already decoded give the reference picture for the deferred ones.
            var a = Render(host, drawer, Build(l => Add(l, [Square, Strip, Sheet, Small, Wide])), box);
            var b = Render(host, drawer, Build(l => Add(l, late)), box);
            return (a, b, drawer.DecodedAhead);
        });
        Assert.Equal(0, Compare(eager, deferred).Differing);
        // Five deferred textures less the one read beforehand.
        Assert.Equal(4, ahead);
        // Index 0 is drawn by two quads and still decoded once, and drawing does not decode index
        // 3 again.
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, decodes);
    }

    /// <summary>The premultiplied pixels of <paramref name="tex"/> as the page holds them at its place.</summary>
    private static bool Holds(TextureAtlas atlas, GpuTexture gpu, Texture tex)
    {
        // The texture must have a place on a page; without one, Value throws.
        var p = gpu.ImagePlace!.Value;
        var got = new XColor[p.Width * p.Height];
        atlas.Page(p.Page).GetData(0, new Microsoft.Xna.Framework.Rectangle(p.X, p.Y, p.Width, p.Height), got, 0, got.Length);
        for (int i = 0; i < got.Length; i++)
        {
            int a = tex.Pixels[i * 4 + 3];
            // The page holds colours multiplied by alpha and rounded: red 200 at alpha 128 gives
            // (25600 + 127) / 255 = 100. Only red and alpha are compared.
            if (got[i].A != a || got[i].R != (tex.Pixels[i * 4] * a + 127) / 255) return false;
        }
        return true;
    }

    [WindowFact]
    public void Full_pages_are_emptied_at_a_later_frame_and_textures_go_in_again()
    {
        // one 64 px page holds four 28 px images (32 px with their padding)
        var tex = Enumerable.Range(0, 6).Select(i => Pattern($"filler{i}", 28, 28, 20 + i)).ToArray();
        var seen = SharedHost.Run(host =>
        {
            // A private atlas with a single small page, so that it fills after four images without
            // touching the drawer's own.
            using var atlas = new TextureAtlas(host.GraphicsDevice, pageSize: 64, maxSide: 32, maxArea: 32 * 32, padding: 2, maxPages: 1, framesBetweenClears: 3);
            var gpu = tex.Select(t => GpuTexture.For(t, host.GraphicsDevice)).ToArray();
            // True when the image has a place on the page. The rectangle is passed by reference,
            // so each request starts with a fresh one.
            bool Map(int i) { var uv = new Vector4(0, 0, 1, 1); return atlas.TryMap(gpu[i], false, ref uv, out _); }
            var log = new List<string>();
            atlas.NextFrame();
            // Images 0 to 3 fill the page and image 4 is refused, which gives "++++-".
            log.Add(string.Concat(Enumerable.Range(0, 5).Select(i => Map(i) ? "+" : "-")));
            atlas.NextFrame(); // the full page is emptied here
            // Image 4 now asks first and gets in, and image 3 is the one left out.
            log.Add($"generation {atlas.Generation}: " + string.Concat(new[] { 4, 0, 1, 2, 3 }.Select(i => Map(i) ? "+" : "-")));
            // The pixels are checked as well, since image 0 had to be written again after the
            // emptying.
            log.Add(Holds(atlas, gpu[4], tex[4]) && Holds(atlas, gpu[0], tex[0]) ? "held" : "lost");
            atlas.NextFrame(); // too soon after the last emptying
            log.Add($"generation {atlas.Generation}: " + (Map(3) ? "+" : "-"));
            atlas.NextFrame();
            atlas.NextFrame();
            log.Add($"generation {atlas.Generation}: " + (Map(3) ? "+" : "-"));
            atlas.NextFrame();
            // The second emptying shows at the sixth NextFrame, four after the first. Image 3,
            // refused until now, and image 5, not asked for before, both fit.
            log.Add($"generation {atlas.Generation}: " + (Map(3) ? "+" : "-") + (Map(5) ? "+" : "-"));
            return log;
        });
        Assert.Equal(new[] { "++++-", "generation 1: ++++-", "held", "generation 1: -", "generation 1: -", "generation 2: ++" }, seen);
    }
}
