using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using NVector2 = System.Numerics.Vector2;
using NVector4 = System.Numerics.Vector4;
using Texture = Spellstroke.Engine.Rendering.Texture;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Spellstroke.Benchmarks;

/// <summary>
/// The draw of one frame of <see cref="BattleScene"/> in a real window: our render list built from the scene
/// and drawn by the window's drawer, against a bare SpriteBatch loop drawing the sprite renderers' quads in
/// the same order with the same textures (palette sprites with their composed texture, outlines and flashes
/// with the silhouette, as the drawer does). The scene is stepped during set-up and then held: every measured
/// frame draws the same state, so the bare loop's quads, taken from the render list once, stay true.
/// The full list also holds items the bare loop leaves out (text, meshes, lines, interface); the
/// "sprites only" cases draw the list with every other source taken out for the time, the same work as the
/// bare loop. "All quads" is the bare loop drawing every quad the drawer draws for the full list (sprites,
/// interface and the texts' glyph quads, captured from one draw), meshes and clips left out. "Frame" cases
/// wait until the frame is rasterised (a one-pixel read of the back buffer), "submit" cases only hand the
/// work to the driver. Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class BattleRenderBenchmarks
{
    /// <summary>Frames per measured operation: the window's thread runs them in one go.</summary>
    public const int FramesPerOp = 8;

    private readonly record struct BareQuad(Texture2D Texture, XVector2 Pos, XRect Src, XColor Color, float Rotation, XVector2 Scale, SpriteEffects Effects);

    private sealed class Stage
    {
        public required DesktopHost Host;
        public required Camera Camera;
        public required SpriteBatch Batch;
        public required XColor Background;
        public required BareQuad[] Bare;
        /// <summary>Every quad the drawer draws for the frame (sprites, interface, glyphs), in its order.</summary>
        public required BareQuad[] BareAll;
        /// <summary>Registered sources that are not sprite renderers, kept at the end of the source list.</summary>
        public required IRenderSource[] Others;
        public required RenderList List;
    }

    private static Stage? _stage;
    private Action? _bareFrame, _bareAllFrame, _oursFrame, _spritesFrame, _bareSubmit, _oursSubmit, _spritesSubmit, _buildOnly;

    [GlobalSetup]
    public void Setup()
    {
        if (_stage == null || BenchWindow.Owner != nameof(BattleRenderBenchmarks))
            _stage = BenchWindow.Claim(nameof(BattleRenderBenchmarks), Build);
        var s = _stage;
        BenchWindow.Call(_ => { Retake(s); Compare(s); return 0; });
        _bareFrame = () => { for (int i = 0; i < FramesPerOp; i++) { Bare(s); BenchWindow.WaitForFrame(s.Host); } };
        _bareAllFrame = () => { for (int i = 0; i < FramesPerOp; i++) { Bare(s, s.BareAll); BenchWindow.WaitForFrame(s.Host); } };
        _oursFrame = () => { for (int i = 0; i < FramesPerOp; i++) { Ours(s); BenchWindow.WaitForFrame(s.Host); } };
        _spritesFrame = () => SpritesOnly(s, () => { for (int i = 0; i < FramesPerOp; i++) { Ours(s); BenchWindow.WaitForFrame(s.Host); } });
        _bareSubmit = () => { for (int i = 0; i < FramesPerOp; i++) Bare(s); };
        _oursSubmit = () => { for (int i = 0; i < FramesPerOp; i++) Ours(s); };
        _spritesSubmit = () => SpritesOnly(s, () => { for (int i = 0; i < FramesPerOp; i++) Ours(s); });
        _buildOnly = () => { for (int i = 0; i < FramesPerOp; i++) s.List.Build(); };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // the scene is not stepped while measured: it still holds what it held after set-up
        if (_stage != null && BenchWindow.Owner == nameof(BattleRenderBenchmarks))
            BenchWindow.Call(_ => { BattleSceneOf().Check("at the end of the draw benchmark"); return 0; });
    }

    private static BattleScene? _scene;
    private static BattleScene BattleSceneOf() => _scene ?? throw new InvalidOperationException("no battle scene");

    private static Stage Build(DesktopHost host)
    {
        _scene = BattleScene.Build();
        var cam = Camera.Main ?? throw new InvalidOperationException("the battle scene has no camera");

        // every source that is not a sprite renderer moves to the end of the source list, keeping its order
        // among the others, so taking them out and putting them back leaves the list as it was
        var others = new List<IRenderSource>();
        foreach (var src in GameObject.FindObjectsOfType<IRenderSource>(includeInactive: true))
        {
            if (src is SpriteRenderer) continue;
            int before = RenderList.SourceCount;
            RenderList.Unregister(src);
            if (RenderList.SourceCount < before) others.Add(src);
        }
        foreach (var src in others) RenderList.Register(src);

        var stage = NewStage(host, cam, others.ToArray());
        // a few draws upload every texture and compose every palette before anything is taken or timed
        for (int i = 0; i < 3; i++) Ours(stage);
        stage.Bare = BareQuads(stage);
        stage.BareAll = AllQuads(stage);
        Describe(stage);
        return stage;
    }

    private static Stage NewStage(DesktopHost host, Camera cam, IRenderSource[] others) => new()
    {
        Host = host, Camera = cam,
        Batch = new SpriteBatch(host.GraphicsDevice),
        Background = Premultiply(cam.BackgroundColor with { A = 1 }),
        Bare = [],
        BareAll = [],
        Others = others,
        List = new RenderList(),
    };

    /// <summary>
    /// The window run's bare loop: the quads of the scene's current frame (the sprite renderers' quads, or every
    /// quad the drawer draws, texts included) taken once and drawn by a bare SpriteBatch every frame after.
    /// </summary>
    internal static Action BareLoop(DesktopHost host, bool allQuads)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("the battle scene has no camera");
        var stage = NewStage(host, cam, []);
        for (int i = 0; i < 3; i++) Ours(stage);
        var quads = allQuads ? AllQuads(stage) : BareQuads(stage);
        if (quads.Length < 500) throw new InvalidOperationException($"the bare loop would draw only {quads.Length} quads: the fight is not on screen");
        Console.WriteLine($"// bare loop: {quads.Length} SpriteBatch draws ({(allQuads ? "every quad the drawer draws" : "the sprite renderers' quads")})");
        return () => Bare(stage, quads);
    }

    /// <summary>
    /// The previous case's clean-up checked the fight, which steps the scene: the bare loop's quads are taken
    /// again from what the scene holds now (after a few draws upload what appeared meanwhile).
    /// </summary>
    private static void Retake(Stage s)
    {
        for (int i = 0; i < 3; i++) Ours(s);
        s.Bare = BareQuads(s);
        s.BareAll = AllQuads(s);
    }

    /// <summary>The sprite renderers' quads of the built list, in its order, as SpriteBatch draws them.</summary>
    private static BareQuad[] BareQuads(Stage s)
    {
        var device = s.Host.GraphicsDevice;
        var box = s.Host.Letterbox;
        var view = s.Camera.ViewRect;
        float toVirtual = box.VirtualHeight / view.Height;
        NVector2 ToVirtual(NVector2 p) => new((p.X - view.X) * toVirtual, (p.Y - view.Y) * toVirtual);

        s.List.Build();
        var quads = new List<BareQuad>();
        var c = new NVector2[4];
        foreach (var item in s.List.Items)
        {
            if (item.Kind != DrawKind.Quad || item.Source is not SpriteRenderer) continue;
            for (int i = 0; i < 4; i++) c[i] = ToVirtual(item.Corners[i]);
            AddItemQuads(quads, item, c, toVirtual, box, device);
        }
        return quads.ToArray();
    }

    /// <summary>
    /// Every quad the drawer draws for the built list, in its order, as SpriteBatch draws: the quad items (sprites
    /// and interface, with outline copies and flashes) and the glyph quads of the texts as the drawer hands them
    /// over (captured from one draw). Meshes are left out, and clips.
    /// </summary>
    private static BareQuad[] AllQuads(Stage s)
    {
        var device = s.Host.GraphicsDevice;
        var box = s.Host.Letterbox;
        var view = s.Camera.ViewRect;
        float toVirtual = box.VirtualHeight / view.Height;
        var glyphs = new List<RenderListDrawer.GlyphQuad>();
        var drawer = s.Host.Drawer!;
        s.List.Build();
        drawer.GlyphCapture = glyphs;
        try { drawer.Draw(s.List, s.Camera, box); }
        finally { drawer.GlyphCapture = null; }

        var quads = new List<BareQuad>();
        var c = new NVector2[4];
        int next = 0;
        foreach (var item in s.List.Items)
        {
            if (item.Kind == DrawKind.Text)
            {
                for (; next < glyphs.Count && ReferenceEquals(glyphs[next].Item, item); next++)
                {
                    var g = glyphs[next];
                    int tw = g.Texture.Width, th = g.Texture.Height;
                    int x0 = (int)MathF.Round(g.TexTopLeft.X * tw), y0 = (int)MathF.Round(g.TexTopLeft.Y * th);
                    var src = new XRect(x0, y0, Math.Max(1, (int)MathF.Round(g.TexBottomRight.X * tw) - x0), Math.Max(1, (int)MathF.Round(g.TexBottomRight.Y * th) - y0));
                    quads.Add(new BareQuad(g.Texture, new XVector2(g.Position.X, g.Position.Y), src, g.Color, 0f,
                        new XVector2(g.Size.X / src.Width, g.Size.Y / src.Height), SpriteEffects.None));
                }
                continue;
            }
            if (item.Kind != DrawKind.Quad) continue;
            float k = item.Space == RenderSpace.World ? toVirtual : 1f;
            for (int i = 0; i < 4; i++)
                c[i] = item.Space == RenderSpace.World ? new NVector2((item.Corners[i].X - view.X) * toVirtual, (item.Corners[i].Y - view.Y) * toVirtual) : item.Corners[i];
            AddItemQuads(quads, item, c, k, box, device);
        }
        if (glyphs.Count == 0 || next != glyphs.Count)
            throw new InvalidOperationException($"the drawer drew {glyphs.Count} glyph quads; {next} of them matched the list's texts");
        return quads.ToArray();
    }

    /// <summary>
    /// A quad item's SpriteBatch draws, as the drawer draws it: the outline's eight silhouette copies, the image,
    /// the flash's silhouette. <paramref name="c"/> are its corners in virtual pixels; <paramref name="toVirtual"/>
    /// turns its outline spread into them.
    /// </summary>
    private static void AddItemQuads(List<BareQuad> quads, DrawItem item, NVector2[] c, float toVirtual, Letterbox box, GraphicsDevice device)
    {
        var gpu = GpuTexture.For(item.Texture ?? Texture.WhitePixel, device);
        float alpha = item.Color.A;
        if (item.OutlineSpread > 0f)
        {
            float d = MathF.Max(item.OutlineSpread * toVirtual, 1f / box.Scale);
            var oc = Premultiply(item.OutlineColor with { A = item.OutlineColor.A * alpha });
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4f;
                var off = new NVector2(MathF.Cos(ang), MathF.Sin(ang)) * d;
                quads.Add(Quad(gpu.Silhouette, box, c[0] + off, c[1] + off, c[2] + off, item.Uv, oc));
            }
        }
        quads.Add(Quad(gpu.Image, box, c[0], c[1], c[2], item.Uv, Premultiply(item.Color)));
        if (item.FillPhase > 0f)
        {
            float f = Math.Clamp(item.FillPhase, 0f, 1f) * item.FillColor.A * alpha;
            quads.Add(Quad(gpu.Silhouette, box, c[0], c[1], c[2], item.Uv, new XColor(item.FillColor.R * f, item.FillColor.G * f, item.FillColor.B * f, f)));
        }
    }

    /// <summary>
    /// A quad given by its bottom-left, top-left and top-right corners (virtual pixels, y up) as a SpriteBatch
    /// draw in viewport pixels (y down): placed at the top-left corner, turned along the top edge, scaled
    /// to the edges' lengths; a mirrored quad starts at its bottom-left corner, flipped vertically.
    /// </summary>
    private static BareQuad Quad(Texture2D tex, Letterbox box, NVector2 bl, NVector2 tl, NVector2 tr, NVector4 uv, XColor color)
    {
        float sc = box.Scale;
        XVector2 Px(NVector2 v) => new(v.X * sc, (box.VirtualHeight - v.Y) * sc);
        XVector2 pbl = Px(bl), ptl = Px(tl), ptr = Px(tr);
        XVector2 w = ptr - ptl, h = pbl - ptl;
        var fx = SpriteEffects.None;
        if (uv.X > uv.Z) fx |= SpriteEffects.FlipHorizontally;
        if (uv.Y > uv.W) fx |= SpriteEffects.FlipVertically;
        var at = ptl;
        if (w.X * h.Y - w.Y * h.X < 0) { at = pbl; fx ^= SpriteEffects.FlipVertically; }
        int x0 = (int)MathF.Round(MathF.Min(uv.X, uv.Z) * tex.Width), x1 = (int)MathF.Round(MathF.Max(uv.X, uv.Z) * tex.Width);
        int y0 = (int)MathF.Round(MathF.Min(uv.Y, uv.W) * tex.Height), y1 = (int)MathF.Round(MathF.Max(uv.Y, uv.W) * tex.Height);
        var src = new XRect(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
        return new BareQuad(tex, at, src, color, MathF.Atan2(w.Y, w.X),
            new XVector2(w.Length() / src.Width, h.Length() / src.Height), fx);
    }

    /// <summary>What the scene's render list holds, and what the bare loop draws of it.</summary>
    private static void Describe(Stage s)
    {
        s.List.Build();
        var items = s.List.Items;
        int sprites = items.Count(i => i.Kind == DrawKind.Quad && i.Source is SpriteRenderer);
        Console.WriteLine($"// render list: {items.Count} items, {sprites} from sprite renderers ({sprites / (double)items.Count:P1})");
        foreach (var g in items.GroupBy(i => $"{i.Kind} {i.Space} from {i.Source?.GetType().Name ?? "nothing"}").OrderByDescending(g => g.Count()))
            Console.WriteLine($"//   {g.Count(),5}  {g.Key}");
        var spriteItems = items.Where(i => i.Kind == DrawKind.Quad && i.Source is SpriteRenderer).ToList();
        Console.WriteLine($"// sprite items: {spriteItems.Count(i => i.OutlineSpread > 0)} outlined, {spriteItems.Count(i => i.FillPhase > 0)} flashing, " +
            $"{spriteItems.Select(i => i.Texture).Distinct().Count()} textures ({spriteItems.Where(i => i.Texture?.Name.Contains('+') == true).Select(i => i.Texture).Distinct().Count()} palette-composed)");
        int switches = 0;
        for (int i = 1; i < s.Bare.Length; i++) if (!ReferenceEquals(s.Bare[i].Texture, s.Bare[i - 1].Texture)) switches++;
        Console.WriteLine($"// bare loop: {s.Bare.Length} SpriteBatch draws, {switches + 1} texture runs");
        int allSwitches = 0;
        for (int i = 1; i < s.BareAll.Length; i++) if (!ReferenceEquals(s.BareAll[i].Texture, s.BareAll[i - 1].Texture)) allSwitches++;
        var glyphAtlas = s.Host.Drawer!.Glyphs;
        int glyphQuads = s.BareAll.Length - items.Where(i => i.Kind == DrawKind.Quad).Sum(i => 1 + (i.OutlineSpread > 0 ? 8 : 0) + (i.FillPhase > 0 ? 1 : 0));
        Console.WriteLine($"// bare loop, all quads: {s.BareAll.Length} SpriteBatch draws ({glyphQuads} of them glyphs), {allSwitches + 1} texture runs");
        Console.WriteLine($"// glyph atlas: {glyphAtlas.Count} images ({glyphAtlas.Made} made, {glyphAtlas.Resets} restarts){(s.Host.Drawer.OutlineCopies ? ", outlines drawn as copies" : "")}");
        Ours(s);
        int full = s.Host.Drawer!.DrawCalls;
        SpritesOnly(s, () => Ours(s));
        Console.WriteLine($"// drawer: {full} draw calls for the full list, {s.Host.Drawer.DrawCalls} for the sprites only");
    }

    /// <summary>
    /// The sprites-only list must look like the bare loop's picture; the full list, which adds text and the
    /// rest on top, is only reported.
    /// </summary>
    private static void Compare(Stage s)
    {
        var device = s.Host.GraphicsDevice;
        var pp = device.PresentationParameters;
        var bare = new XColor[pp.BackBufferWidth * pp.BackBufferHeight];
        var spritesOnly = new XColor[bare.Length];
        var full = new XColor[bare.Length];
        var bareAll = new XColor[bare.Length];
        Bare(s, s.BareAll);
        device.GetBackBufferData(bareAll);
        Bare(s);
        device.GetBackBufferData(bare);
        SpritesOnly(s, () => Ours(s));
        device.GetBackBufferData(spritesOnly);
        Ours(s);
        device.GetBackBufferData(full);
        double a = DifferingShare(bare, spritesOnly), b = DifferingShare(bare, full), all = DifferingShare(bareAll, full);
        Console.WriteLine($"// bare and ours (sprites only) differ on {a:P2} of the pixels; bare and ours (full list) on {b:P2}; " +
            $"bare (all quads) and ours (full list) on {all:P2}");
        // the meshes it leaves out (interface panels, beams) cover about 7 % of the fight's frame
        if (all > 0.10)
            throw new InvalidOperationException($"the bare loop's quads and the drawer's full list draw different pictures: {all:P1} of the pixels differ");
        if (a > 0.01)
            throw new InvalidOperationException($"the bare loop and the drawer draw different sprites: {a:P1} of the pixels differ");
    }

    private static double DifferingShare(XColor[] a, XColor[] b)
    {
        int differ = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - b[i].R) > 40 || Math.Abs(a[i].G - b[i].G) > 40 || Math.Abs(a[i].B - b[i].B) > 40) differ++;
        return differ / (double)a.Length;
    }

    /// <summary>Runs <paramref name="draw"/> with only the sprite renderers registered, then puts the others back.</summary>
    private static void SpritesOnly(Stage s, Action draw)
    {
        foreach (var src in s.Others) RenderList.Unregister(src);
        try { draw(); }
        finally { foreach (var src in s.Others) RenderList.Register(src); }
    }

    private static void Bare(Stage s) => Bare(s, s.Bare);

    private static void Bare(Stage s, BareQuad[] quads)
    {
        var device = s.Host.GraphicsDevice;
        var box = s.Host.Letterbox;
        device.Viewport = new Viewport(0, 0, box.WindowWidth, box.WindowHeight);
        device.Clear(s.Background);
        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        s.Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var q in quads)
            s.Batch.Draw(q.Texture, q.Pos, q.Src, q.Color, q.Rotation, XVector2.Zero, q.Scale, q.Effects, 0f);
        s.Batch.End();
        device.Viewport = new Viewport(0, 0, box.WindowWidth, box.WindowHeight);
    }

    private static void Ours(Stage s)
    {
        s.List.Build();
        s.Host.Drawer!.Draw(s.List, s.Camera, s.Host.Letterbox);
    }

    private static XColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>
    /// <c>--atlas-rounds [rounds] [frames]</c>: the same held scene drawn by the bare loop and by the drawer with
    /// and without its atlas, full list and sprites only, interleaved in one process (each round runs the cases
    /// in the reverse order of the last), a frame each waited for; prints the draw calls of each, what the
    /// atlas left out, the median frame of each case and the spread of the ratios over the rounds.
    /// </summary>
    private static readonly string[] RoundCases =
        ["bare SpriteBatch", "drawer, atlas", "drawer, own textures", "drawer, atlas, sprites only", "drawer, own textures, sprites only"];

    public static int AtlasRounds(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 12;
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 16;
        var s = BenchWindow.Claim(nameof(BattleRenderBenchmarks), Build);
        return BenchWindow.Call(host =>
        {
            var drawer = host.Drawer!;
            var names = RoundCases;
            void Draw(int c)
            {
                switch (c)
                {
                    case 0: Bare(s); break;
                    case 1: drawer.UseAtlas = true; Ours(s); break;
                    case 2: drawer.UseAtlas = false; Ours(s); break;
                    case 3: drawer.UseAtlas = true; SpritesOnly(s, () => Ours(s)); break;
                    default: drawer.UseAtlas = false; SpritesOnly(s, () => Ours(s)); break;
                }
            }
            var calls = new int[names.Length];
            for (int c = 1; c < names.Length; c++) { Draw(c); calls[c] = drawer.DrawCalls; }
            drawer.UseAtlas = true;
            if (calls[1] >= calls[2]) throw new InvalidOperationException($"the atlas saved no draw call ({calls[1]} against {calls[2]})");
            for (int c = 1; c < names.Length; c++) Console.WriteLine($"// {names[c]}: {calls[c]} draw calls");
            LeftOut(s);

            var times = new List<double>[names.Length];
            for (int c = 0; c < names.Length; c++) times[c] = new List<double>();
            var sw = new System.Diagnostics.Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                for (int k = 0; k < names.Length; k++)
                {
                    int c = r % 2 == 0 ? k : names.Length - 1 - k;
                    Draw(c);
                    BenchWindow.WaitForFrame(host);
                    sw.Restart();
                    for (int f = 0; f < frames; f++) { Draw(c); BenchWindow.WaitForFrame(host); }
                    times[c].Add(sw.Elapsed.TotalMilliseconds / frames);
                }
            }
            drawer.UseAtlas = true;
            static double Median(IEnumerable<double> v) { var a = v.OrderBy(x => x).ToArray(); return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2; }
            Console.WriteLine($"atlas rounds: {rounds} rounds of {frames} frames a case, cases reversed every other round (ms a frame)");
            for (int c = 0; c < names.Length; c++)
                Console.WriteLine($"  {names[c],-36} median {Median(times[c]),7:F2}  min {times[c].Min(),7:F2}  max {times[c].Max(),7:F2}");
            void Ratio(string what, int a, int b)
            {
                var q = times[a].Zip(times[b], (x, y) => x / y).ToArray();
                Console.WriteLine($"  {what,-52} median {Median(q):F2}  (rounds {q.Min():F2} .. {q.Max():F2})");
            }
            Ratio("atlas / own textures, full list", 1, 2);
            Ratio("atlas / own textures, sprites only", 3, 4);
            Ratio("atlas full list / bare", 1, 0);
            Ratio("own textures full list / bare", 2, 0);
            Ratio("atlas sprites only / bare", 3, 0);
            Ratio("own textures sprites only / bare", 4, 0);
            return 0;
        });
    }

    /// <summary>The sprite textures the atlas does not hold, and why.</summary>
    private static void LeftOut(Stage s)
    {
        s.List.Build();
        var device = s.Host.GraphicsDevice;
        var seen = new HashSet<Texture>();
        foreach (var item in s.List.Items)
        {
            if (item.Kind != DrawKind.Quad || item.Source is not SpriteRenderer) continue;
            var tex = item.Texture ?? Texture.WhitePixel;
            var gpu = GpuTexture.For(tex, device);
            if (gpu.ImagePlace != null || !seen.Add(tex)) continue;
            var uv = item.Uv;
            string why = gpu.AtlasRefused ? "too large, no room or changed" : $"texture rectangle {uv} beyond the image";
            Console.WriteLine($"// not in the atlas: {tex} ({why})");
        }
        Console.WriteLine($"// atlas: {s.Host.Drawer!.Atlas.PageCount} pages, {s.Host.Drawer.Atlas.Placed} images and silhouettes placed, {seen.Count} sprite textures left out");
    }

    /// <summary>
    /// <c>--draw-rounds [rounds] [frames]</c>: the frame cases of this benchmark interleaved in one process, each
    /// round running every case for a number of frames in turn (the order reversed every other round): the
    /// bare loop (the sprites' quads, and all quads), the drawer on the full list (texts as whole images,
    /// glyph by glyph, and with the outlines as the eight copies from the font's atlas, as before), on the
    /// sprites only, and the list's build. Prints each case's median frame over all rounds with the spread of
    /// its round medians, and the median of each round's ratio to the bare loop with their spread.
    /// </summary>
    public static int RunRounds(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 40;
        var bench = new BattleRenderBenchmarks();
        bench.Setup();
        var s = _stage!;
        var drawer = s.Host.Drawer!;
        (string Name, Action Frame)[] cases =
        [
            ("bare SpriteBatch, frame", () => Bare(s)),
            ("bare SpriteBatch, all quads, frame", () => Bare(s, s.BareAll)),
            ("render list + drawer, frame", () => Ours(s)),
            ("render list + drawer, texts as images, frame", () =>
            {
                drawer.WholeTextImages = true;
                try { Ours(s); }
                finally { drawer.WholeTextImages = false; }
            }),
            ("render list + drawer, outlines as copies, frame", () =>
            {
                drawer.OutlineCopies = true;
                try { Ours(s); }
                finally { drawer.OutlineCopies = false; }
            }),
            ("render list + drawer, sprites only, frame", () => SpritesOnly(s, () => Ours(s))),
            ("render list build only", () => s.List.Build()),
        ];
        var times = cases.Select(_ => new List<double>()).ToArray();
        var roundMedians = cases.Select(_ => new List<double>()).ToArray();
        var clock = new System.Diagnostics.Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            for (int n = 0; n < cases.Length; n++)
            {
                int c = r % 2 == 0 ? n : cases.Length - 1 - n;
                var round = new List<double>();
                BenchWindow.Call(_ =>
                {
                    cases[c].Frame(); // a frame of the case before timing it
                    BenchWindow.WaitForFrame(s.Host);
                    for (int f = 0; f < frames; f++)
                    {
                        clock.Restart();
                        cases[c].Frame();
                        BenchWindow.WaitForFrame(s.Host);
                        round.Add(clock.Elapsed.TotalMilliseconds);
                    }
                    return 0;
                });
                times[c].AddRange(round);
                roundMedians[c].Add(Median(round));
            }
        }
        Console.WriteLine($"draw rounds: {rounds} rounds of {frames} frames a case, interleaved (order reversed every other round)");
        Console.WriteLine($"{"case",-50} {"median ms",10} {"round medians (min..max)",26} {"ratio",7} {"round ratios (min..max)",24}");
        for (int c = 0; c < cases.Length; c++)
        {
            var ratios = roundMedians[c].Zip(roundMedians[0], (a, b) => a / b).ToList();
            Console.WriteLine($"{cases[c].Name,-50} {Median(times[c]),10:F2} {$"{roundMedians[c].Min():F2}..{roundMedians[c].Max():F2}",26} " +
                $"{Median(ratios),7:F2} {$"{ratios.Min():F2}..{ratios.Max():F2}",24}");
        }
        var glyphAtlas = drawer.Glyphs;
        Console.WriteLine($"glyph atlas: {glyphAtlas.Count} images, {glyphAtlas.Made} made, {glyphAtlas.Resets} restarts");
        bench.Cleanup();
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerOp, Description = "bare SpriteBatch, frame")]
    public void BareFrame() => BenchWindow.Run(_bareFrame!);

    [Benchmark(OperationsPerInvoke = FramesPerOp, Description = "bare SpriteBatch, all quads, frame")]
    public void BareAllFrame() => BenchWindow.Run(_bareAllFrame!);

    [Benchmark(OperationsPerInvoke = FramesPerOp, Description = "render list + drawer, frame")]
    public void OursFrame() => BenchWindow.Run(_oursFrame!);

    [Benchmark(OperationsPerInvoke = FramesPerOp, Description = "render list + drawer, sprites only, frame")]
    public void SpritesOnlyFrame() => BenchWindow.Run(_spritesFrame!);

    [Benchmark(OperationsPerInvoke = FramesPerOp, Description = "bare SpriteBatch, submit")]
    public void BareSubmit() => BenchWindow.Run(_bareSubmit!);

    [Benchmark(OperationsPerInvoke = FramesPerOp, Description = "render list + drawer, submit")]
    public void OursSubmit() => BenchWindow.Run(_oursSubmit!);

    [Benchmark(OperationsPerInvoke = FramesPerOp, Description = "render list + drawer, sprites only, submit")]
    public void SpritesOnlySubmit() => BenchWindow.Run(_spritesSubmit!);

    [Benchmark(OperationsPerInvoke = FramesPerOp, Description = "render list build only")]
    public void BuildOnly() => BenchWindow.Run(_buildOnly!);
}
