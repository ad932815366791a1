/*
 * Draws small sets of items through the desktop window's renderer and compares pixels of the
 * captured frame with expected colours. Draw registers a Source for a single frame, At turns a
 * virtual-screen point into a pixel of that frame, and Close compares two colours with some
 * tolerance. The theory takes its items and probes from Cases; the last test changes a texture
 * between two frames. Work on the host runs inside SharedHost.Run, which returns plain colours to
 * assert on afterwards.
 */
using System.Numerics;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Desktop.Tests;

/// <summary>Draw items handed straight to the window's drawer, read back from the frame it draws.</summary>
public class BackendDrawingTests
{
    /// <summary>
    /// Lets a lambda act as a render source; Add starts as a no-op, so Collect works before it is
    /// set.
    /// </summary>
    private sealed class Source : IRenderSource
    {
        public Action<RenderList> Add = _ => { };
        public void Collect(RenderList list) => Add(list);
    }

    /// <summary>
    /// Plain white, so an item's own colour comes through unchanged, as the probes expect.
    /// </summary>
    private static readonly Texture Opaque = Solid(8, 8, Color.White, "opaque");

    private static Texture Solid(int w, int h, Color c, string name)
    {
        var t = new Texture(name, w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>A screen quad over virtual pixels x0..x1, y0..y1 (origin bottom-left).</summary>
    private static DrawItem Quad(RenderList list, float x0, float y0, float x1, float y1, Color color, Texture? tex = null)
    {
        var item = list.Add(DrawKind.Quad, RenderSpace.Screen);
        // Items of a case share one group, which leaves their order of adding to decide what
        // covers what.
        item.Group = 1000;
        // The corners run bottom-left, top-left, top-right, bottom-right.
        item.Corners[0] = new Vector2(x0, y0); item.Corners[1] = new Vector2(x0, y1);
        item.Corners[2] = new Vector2(x1, y1); item.Corners[3] = new Vector2(x1, y0);
        item.Color = color;
        item.Texture = tex ?? Opaque;
        return item;
    }

    private static FrameCapture Draw(DesktopHost host, Action<RenderList> add)
    {
        var src = new Source { Add = add };
        RenderList.Register(src);
        // The finally takes the source out even when the step throws; otherwise its items would
        // turn up in later frames of the shared host.
        try { return host.StepAndCapture(); }
        finally { RenderList.Unregister(src); }
    }

    private static Color At(DesktopHost host, FrameCapture frame, float vx, float vy)
    {
        var w = host.VirtualToWindow(new Vector2(vx, vy));
        return frame.GetPixel((int)w.X, (int)w.Y);
    }

    private static void Close(Color expected, Color actual, string what)
    {
        // The largest difference of a colour channel counts, and alpha is ignored. A limit of 0.08
        // is about 20 steps of 255, enough for 8-bit rounding of a half blend but far too little
        // to confuse two of the colours used.
        float d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(d < 0.08f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>Items to draw and the colours expected at virtual-screen points.</summary>
    public sealed record DrawCase(string What, Action<RenderList> Add, (float X, float Y, Color Color)[] Probes)
    {
        /// <summary>
        /// Gives the case a readable name in the test list, where a record would otherwise print
        /// its delegate and array types.
        /// </summary>
        public override string ToString() => What;
    }

    /// <summary>
    /// Probes keep clear of edges, where a pixel could fall on either side. In the outline case a
    /// spread of 8 around 100..200 reaches from 92 to 208, so 96 and 204 are yellow while 214 shows
    /// the black quad laid underneath to give a known background.
    /// </summary>
    public static TheoryData<DrawCase> Cases => new()
    {
        new DrawCase("a screen quad in its colour", l => Quad(l, 100, 100, 200, 200, Color.Blue),
            new[] { (150f, 150f, Color.Blue), (110f, 190f, Color.Blue) }),
        new DrawCase("full fill phase shows the fill colour", l => { var q = Quad(l, 100, 100, 200, 200, Color.Blue); q.FillPhase = 1; q.FillColor = Color.Red; },
            new[] { (150f, 150f, Color.Red) }),
        new DrawCase("half fill phase mixes", l => { var q = Quad(l, 100, 100, 200, 200, Color.Blue); q.FillPhase = 0.5f; q.FillColor = Color.Red; },
            new[] { (150f, 150f, new Color(0.5f, 0, 0.5f)) }),
        new DrawCase("a later item covers an earlier one", l => { Quad(l, 100, 100, 200, 200, Color.Blue); Quad(l, 150, 100, 200, 200, Color.Green); },
            new[] { (120f, 150f, Color.Blue), (180f, 150f, Color.Green) }),
        new DrawCase("half alpha blends over what is below", l => { Quad(l, 100, 100, 200, 200, Color.Blue); Quad(l, 100, 100, 200, 200, Color.Red.WithAlpha(0.5f)); },
            new[] { (150f, 150f, new Color(0.5f, 0, 0.5f)) }),
        new DrawCase("a clip rectangle cuts the quad", l => { Quad(l, 100, 100, 200, 200, Color.Black); var q = Quad(l, 100, 100, 200, 200, Color.Green); q.Clip = Rect.MinMax(100, 100, 150, 200); },
            new[] { (120f, 150f, Color.Green), (180f, 150f, Color.Black) }),
        new DrawCase("an outline surrounds the silhouette", l => { Quad(l, 80, 80, 220, 220, Color.Black); var q = Quad(l, 100, 100, 200, 200, Color.Blue); q.OutlineSpread = 8; q.OutlineColor = Color.Yellow; },
            new[] { (150f, 150f, Color.Blue), (96f, 150f, Color.Yellow), (150f, 204f, Color.Yellow), (150f, 214f, Color.Black) }),
        new DrawCase("a mesh in its vertex colours", l =>
            {
                var m = l.Add(DrawKind.Mesh, RenderSpace.Screen);
                m.Group = 1000;
                m.Texture = Opaque;
                m.Vertices = new[] { new Vector2(100, 100), new Vector2(100, 300), new Vector2(300, 300), new Vector2(300, 100) };
                // All zero, so each vertex samples the same texel; the texture has a single
                // colour, so only the vertex colours show.
                m.Uvs = new Vector2[4];
                // The two left vertices are red and the two right ones green, so the colour
                // changes along X only. The probe at 105 lies 5 / 200 = 2.5% of the way across,
                // within the tolerance of Close.
                m.Colors = new[] { Color.Red, Color.Red, Color.Green, Color.Green };
                m.Indices = new[] { 0, 1, 2, 0, 2, 3 };
            },
            new[] { (105f, 200f, Color.Red), (295f, 200f, Color.Green) }),
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Draw_items_reach_the_back_buffer(DrawCase c)
    {
        var probes = c.Probes;
        var seen = SharedHost.Run(host =>
        {
            var frame = Draw(host, c.Add);
            // ToArray reads the pixels here, while the host is in hand; a lazy Select would run
            // only after Run had returned.
            return probes.Select(p => At(host, frame, p.X, p.Y)).ToArray();
        });
        for (int i = 0; i < probes.Length; i++) Close(probes[i].Color, seen[i], $"{c.What} at ({probes[i].X}, {probes[i].Y})");
    }

    [WindowFact]
    public void A_texture_changed_on_the_CPU_is_uploaded_again()
    {
        var tex = Solid(4, 4, Color.Green, "changing");
        var (before, after) = SharedHost.Run(host =>
        {
            var a = At(host, Draw(host, l => Quad(l, 300, 300, 400, 400, Color.White, tex)), 350, 350);
            // The same Texture object is repainted after a frame has already drawn it, so a drawer
            // that kept its first upload would still show green in the second frame.
            for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) tex.SetPixel(x, y, Color.Red);
            var b = At(host, Draw(host, l => Quad(l, 300, 300, 400, 400, Color.White, tex)), 350, 350);
            return (a, b);
        });
        Close(Color.Green, before, "first upload");
        Close(Color.Red, after, "after the change");
    }
}
