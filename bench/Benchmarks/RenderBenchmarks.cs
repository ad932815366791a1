using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Texture = Spellstroke.Engine.Rendering.Texture;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Spellstroke.Benchmarks;

/// <summary>
/// One frame of 2,000 sprites (16 frames of one sheet, four sorting orders, scattered depths, turned and
/// scaled, tinted): our render list built from sprite renderers and drawn by the window's drawer, against the
/// same quads in the same order drawn by a bare SpriteBatch loop. "Frame" cases wait until the frame is
/// rasterised (a one-pixel read of the back buffer), "Submit" cases only hand the work to the driver.
/// Needs a display (run under xvfb-run); the window is opened once for the process.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    public const int SpriteCount = 2000;

    private sealed class Stage
    {
        public required DesktopHost Host;
        public required Camera Camera;
        public required Texture2D Sheet;
        public required SpriteBatch Batch;
        public required (XVector2 Pos, XRect Src, XColor Color, float Rotation, XVector2 Origin, float Scale)[] Bare;
        public readonly RenderList List = new();
    }

    /// <summary>Frames per measured operation: the window's thread runs them in one go, so handing it work costs little.</summary>
    public const int FramesPerOp = 16;

    private static Stage? _stage;
    private Action? _bareFrame, _oursFrame, _bareSubmit, _oursSubmit, _buildOnly;

    [GlobalSetup]
    public void Setup()
    {
        // the window is shared with the other drawing benchmarks: build the scene again when one of them took it
        if (_stage == null || BenchWindow.Owner != nameof(RenderBenchmarks))
            _stage = BenchWindow.Claim(nameof(RenderBenchmarks), Build);
        var s = _stage;
        double differ = BenchWindow.Call(_ => DifferingShare(s));
        if (differ > 0.01)
            throw new InvalidOperationException($"the two loops draw different pictures: {differ:P1} of the pixels differ");
        _bareFrame = () => { for (int i = 0; i < FramesPerOp; i++) { Bare(s); BenchWindow.WaitForFrame(s.Host); } };
        _oursFrame = () => { for (int i = 0; i < FramesPerOp; i++) { Ours(s); BenchWindow.WaitForFrame(s.Host); } };
        _bareSubmit = () => { for (int i = 0; i < FramesPerOp; i++) Bare(s); };
        _oursSubmit = () => { for (int i = 0; i < FramesPerOp; i++) Ours(s); };
        _buildOnly = () => { for (int i = 0; i < FramesPerOp; i++) s.List.Build(); };
    }

    private static Stage Build(DesktopHost host)
    {
        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();

        // a 256 x 256 sheet of 16 frames of 64 x 64 pixels, each a disc of its own shade
        var sheet = new Texture("sheet", 256, 256);
        var px = sheet.Pixels;
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                int cell = y / 64 * 4 + x / 64;
                float dx = x % 64 - 31.5f, dy = y % 64 - 31.5f;
                bool inside = dx * dx + dy * dy < 30 * 30;
                int o = (y * 256 + x) * 4;
                px[o] = (byte)(40 + cell * 13); px[o + 1] = (byte)(250 - cell * 11); px[o + 2] = 180;
                px[o + 3] = inside ? (byte)255 : (byte)0;
            }
        sheet.MarkChanged();
        var frames = new Sprite[16];
        for (int i = 0; i < 16; i++)
            frames[i] = new Sprite($"f{i}", sheet, new Rect(i % 4 * 64, i / 4 * 64, 64, 64), new Vector2(0.5f, 0.5f));

        var rng = new System.Random(1234);
        var view = cam.ViewRect;
        for (int i = 0; i < SpriteCount; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.LocalPosition = new Vector3(
                view.X + (float)rng.NextDouble() * view.Width, view.Y + (float)rng.NextDouble() * view.Height, (float)rng.NextDouble());
            go.Transform.LocalRotation = (float)rng.NextDouble() * 360f;
            float s = 0.4f + (float)rng.NextDouble() * 0.6f;
            go.Transform.LocalScale = new Vector3(s, s, 1);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = frames[rng.Next(16)];
            r.SortingOrder = rng.Next(4);
            r.Color = new Color(1, 1, 1, 0.6f + (float)rng.NextDouble() * 0.4f);
        }

        // the same quads for the bare loop, in the render list's order, in viewport pixels (y down)
        var stage = new Stage
        {
            Host = host, Camera = cam,
            Sheet = GpuTexture.For(sheet, host.GraphicsDevice).Image,
            Batch = new SpriteBatch(host.GraphicsDevice),
            Bare = Array.Empty<(XVector2, XRect, XColor, float, XVector2, float)>(),
        };
        stage.List.Build();
        var box = host.Letterbox;
        float pxPerUnit = cam.PixelsPerUnit * box.Scale;
        stage.Bare = stage.List.Items.Select(item =>
        {
            var r = (SpriteRenderer)item.Source!;
            var t = r.Transform;
            var sp = r.Sprite!;
            var p = t.Position;
            var v = cam.WorldToScreenPoint(new Vector2(p.X, p.Y));
            var c = r.Color;
            return (new XVector2(v.X * box.Scale, (box.VirtualHeight - v.Y) * box.Scale),
                new XRect((int)sp.Rect.X, (int)sp.Rect.Y, (int)sp.Rect.Width, (int)sp.Rect.Height),
                new XColor(c.R * c.A, c.G * c.A, c.B * c.A, c.A),
                -t.Rotation * MathF.PI / 180f,
                new XVector2(sp.PivotPixels.X, sp.Rect.Height - sp.PivotPixels.Y),
                t.LossyScale.X * pxPerUnit / sp.PixelsPerUnit);
        }).ToArray();
        return stage;
    }

    /// <summary>Share of back-buffer pixels that differ clearly between the bare loop's frame and ours.</summary>
    private static double DifferingShare(Stage s)
    {
        var device = s.Host.GraphicsDevice;
        var pp = device.PresentationParameters;
        var a = new XColor[pp.BackBufferWidth * pp.BackBufferHeight];
        var b = new XColor[a.Length];
        Bare(s);
        device.GetBackBufferData(a);
        Ours(s);
        device.GetBackBufferData(b);
        int differ = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].R - b[i].R) > 40 || Math.Abs(a[i].G - b[i].G) > 40 || Math.Abs(a[i].B - b[i].B) > 40) differ++;
        Console.WriteLine($"// bare and ours differ on {differ} of {a.Length} pixels");
        return differ / (double)a.Length;
    }

    private static void Bare(Stage s)
    {
        var device = s.Host.GraphicsDevice;
        var box = s.Host.Letterbox;
        device.Viewport = new Viewport(0, 0, box.WindowWidth, box.WindowHeight);
        device.Clear(XColor.Black);
        device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        s.Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var q in s.Bare)
            s.Batch.Draw(s.Sheet, q.Pos, q.Src, q.Color, q.Rotation, q.Origin, q.Scale, SpriteEffects.None, 0f);
        s.Batch.End();
    }

    private static void Ours(Stage s)
    {
        s.List.Build();
        s.Host.Drawer!.Draw(s.List, s.Camera, s.Host.Letterbox);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerOp, Description = "bare SpriteBatch, frame")]
    public void BareFrame() => BenchWindow.Run(_bareFrame!);

    [Benchmark(OperationsPerInvoke = FramesPerOp, Description = "render list + drawer, frame")]
    public void OursFrame() => BenchWindow.Run(_oursFrame!);

    [Benchmark(OperationsPerInvoke = FramesPerOp, Description = "bare SpriteBatch, submit")]
    public void BareSubmit() => BenchWindow.Run(_bareSubmit!);

    [Benchmark(OperationsPerInvoke = FramesPerOp, Description = "render list + drawer, submit")]
    public void OursSubmit() => BenchWindow.Run(_oursSubmit!);

    [Benchmark(OperationsPerInvoke = FramesPerOp, Description = "render list build only")]
    public void BuildOnly() => BenchWindow.Run(_buildOnly!);
}
