/*
 * Draws text over a black panel in the shared window and compares the captured pixels. Add turns a
 * Look into a panel and a text item, and Frame registers a source for one captured frame and cuts
 * the panel's pixels out of it. The TextLayoutSlot handed to Frame decides what is tested: the
 * same slot again lets the drawer reuse its layout, a new one makes it start afresh.
 */
using System.Numerics;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Text;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Desktop.Tests;

/// <summary>Text items drawn by the window's drawer from a layout kept between frames, read back from the frame.</summary>
public class TextDrawingTests
{
    private sealed class Source : IRenderSource
    {
        public Action<RenderList> Add = _ => { };
        public void Collect(RenderList list) => Add(list);
    }

    /// <summary>A text item as a label would hand it over, over a black panel (virtual pixels 80..640 x 480..880).</summary>
    public sealed record Look(string Text, Color Color, float Size, float Width = 480, bool Wrap = true, string Tail = "", Color? TailColor = null, FontFace Font = FontFace.Regular)
    {
        /// <summary>
        /// Builds a new array at each read, so two frames of one Look hand over different arrays
        /// with equal contents, and reuse cannot depend on the array being the same.
        /// </summary>
        public TextRun[] Runs => Tail.Length == 0
            ? new[] { new TextRun(Text, Color) }
            : new[] { new TextRun(Text, Color), new TextRun(Tail, TailColor ?? Color) };
    }

    private static readonly Texture Opaque = Solid();

    private static Texture Solid()
    {
        var t = new Texture("text-panel", 4, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, Color.White);
        return t;
    }

    private static void Add(RenderList list, Look look, TextLayoutSlot slot)
    {
        var panel = list.Add(DrawKind.Quad, RenderSpace.Screen);
        // Panel and text share a group and the text is added second, as it has to show on top.
        panel.Group = 1000;
        panel.Corners[0] = new Vector2(80, 480); panel.Corners[1] = new Vector2(80, 880);
        panel.Corners[2] = new Vector2(640, 880); panel.Corners[3] = new Vector2(640, 480);
        panel.Color = Color.Black;
        panel.Texture = Opaque;

        var text = list.Add(DrawKind.Text, RenderSpace.Screen);
        text.Group = 1000;
        // The text starts 20 inside the panel's left edge; a width over 540 would run past its
        // right edge at 640, outside what Frame reads.
        text.Corners[0] = new Vector2(100, 500); text.Corners[1] = new Vector2(100, 860);
        text.Corners[2] = new Vector2(100 + look.Width, 860); text.Corners[3] = new Vector2(100 + look.Width, 500);
        text.Runs = look.Runs;
        text.FontSize = look.Size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = look.Wrap;
        // The outline's red is 40 / 255, about 0.16, so the tests that count pixels with red over
        // 0.5 see the white letters and not their outline.
        text.TextOutline = Color.FromBytes(40, 60, 200);
        text.TextOutlineWidth = 3;
        text.Font = look.Font;
        text.LayoutSlot = slot;
    }

    /// <summary>The panel's pixels in one drawn frame.</summary>
    private static Color[] Frame(DesktopHost host, Look look, TextLayoutSlot slot)
    {
        var src = new Source { Add = l => Add(l, look, slot) };
        RenderList.Register(src);
        FrameCapture frame;
        // The host is shared by the window tests, so a source left registered after a failed
        // capture would draw into their frames.
        try { frame = host.StepAndCapture(); }
        finally { RenderList.Unregister(src); }
        // Virtual y grows upwards and window y downwards, so the panel's top, 880, gives the
        // smaller window y and the loops start from there.
        var a = host.VirtualToWindow(new Vector2(80, 880));
        var b = host.VirtualToWindow(new Vector2(640, 480));
        var pixels = new List<Color>();
        // Rounding inwards keeps only pixels that lie wholly in the panel: edges at 10.3 and 100.6
        // give x from 11 to 99. What is behind the panel then cannot enter the comparison.
        for (int y = (int)MathF.Ceiling(a.Y); y < (int)b.Y; y++)
            for (int x = (int)MathF.Ceiling(a.X); x < (int)b.X; x++)
                pixels.Add(frame.GetPixel(x, y));
        return pixels.ToArray();
    }

    /// <summary>
    /// Zip stops at the shorter array; the counts are meaningful because both frames read the same
    /// panel rectangle in the same window.
    /// </summary>
    private static int Differing(Color[] a, Color[] b) => a.Zip(b).Count(p => p.First != p.Second);

    private static readonly Look Hp = new("HP 120", Color.White, 60);

    /// <summary>
    /// Each change must alter more than 50 pixels against Hp, or the test that uses it fails.
    /// </summary>
    public static TheoryData<string, Look> Changes => new()
    {
        { "a new number", Hp with { Text = "HP 119" } },
        { "a new colour", Hp with { Color = Color.Red } },
        { "a new size", Hp with { Size = 72 } },
        { "a narrower rect, wrapping", Hp with { Width = 150 } },
        { "a coloured tail", Hp with { Tail = " +5", TailColor = Color.Green } },
        { "the bold font", Hp with { Font = FontFace.Bold } },
    };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_kept_layout_draws_what_a_fresh_one_draws_and_follows_each_change(string what, Look changed)
    {
        var (first, again, layouts, kept, fresh) = SharedHost.Run(host =>
        {
            var slot = new TextLayoutSlot();
            var first = Frame(host, Hp, slot);
            var again = Frame(host, Hp, slot);
            // Read before the changed look goes through the same slot, so a count of 1 means the
            // second frame reused the first one's layout.
            int layouts = ((GlyphLayout)slot.Layout!).Layouts;
            return (first, again, layouts, Frame(host, changed, slot), Frame(host, changed, new TextLayoutSlot()));
        });
        Assert.True(first.Count(c => c.R > 0.5f) > 100, "the text shows on the panel");
        Assert.True(Differing(first, again) == 0, "the same text drawn again from the kept layout");
        Assert.Equal(1, layouts);
        Assert.True(Differing(first, kept) > 50, $"{what}: the change shows");
        // Exact equality is needed here: a single differing pixel means that something of the old
        // text survived in the slot.
        Assert.True(Differing(kept, fresh) == 0, $"{what}: drawn from the kept slot as from a fresh one");
    }

    [WindowFact]
    public void Bold_text_draws_heavier_strokes_than_regular()
    {
        // the shipped faces share their advances, so the words take the same room and only the strokes differ
        var look = new Look("HP 120 체력", Color.White, 60);
        var (regular, bold) = SharedHost.Run(host =>
            (Frame(host, look, new TextLayoutSlot()), Frame(host, look with { Font = FontFace.Bold }, new TextLayoutSlot())));
        int lit = regular.Count(c => c.R > 0.5f), litBold = bold.Count(c => c.R > 0.5f);
        Assert.True(lit > 100, "the regular text shows on the panel");
        // With 1000 lit pixels in the regular text, the bold has to light more than 1150.
        Assert.True(litBold > lit * 1.15f, $"bold strokes cover more: {litBold} against {lit} pixels");
    }
}
