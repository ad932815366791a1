/*
 * Checks how TextLines breaks text into a GlyphLayout and when it reuses one, with no window or
 * real font. FakeGlyphs gives letters fixed widths and hides each character's code in its glyph,
 * and Describe reads those codes back into a short string the tests can compare. Fresh lays text
 * out once from nothing. The reuse tests instead call LayoutFor repeatedly with one TextLayoutSlot
 * and read the layout's Layouts count to see whether the work was done again.
 */
using System.Text;
using Spellstroke.Engine.Desktop.Text;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Spellstroke.Desktop.Tests;

/// <summary>Line breaking and the kept layout of a text item, with a made-up font (no window needed).</summary>
public class TextLayoutTests
{
    /// <summary>Every letter 10 pixels wide and a space 5, times the scale; one glyph a letter, its code in the source rect.</summary>
    private sealed class FakeGlyphs : IGlyphSource
    {
        public FakeGlyphs(object font, float scale) { Font = font; Scale = scale; }

        public object Font { get; }
        public float Scale { get; }
        /// <summary>
        /// Counts calls to Measure, so zero shows that a kept layout was returned without any
        /// measuring.
        /// </summary>
        public int Measured { get; private set; }

        public float Measure(StringBuilder text)
        {
            Measured++;
            float w = 0;
            // "ab c" measures 10 + 10 + 5 + 10 = 35 at scale 1 and 43.75 at scale 1.25.
            for (int i = 0; i < text.Length; i++) w += text[i] == ' ' ? 5 : 10;
            return w * Scale;
        }

        public void Place(StringBuilder text, List<PlacedGlyph> into)
        {
            // Spaces get a glyph too, so that Describe can show them; it reads the codes and their
            // order, not the positions.
            for (int i = 0; i < text.Length; i++)
                into.Add(new PlacedGlyph(null, new XVector2(i * 10 * Scale, 0), new XRectangle(text[i], 0, 1, 1), new XVector2(Scale, Scale)));
        }
    }

    /// <summary>
    /// Plain objects are enough, as a font only has to be told apart from another one.
    /// </summary>
    private static readonly object FontA = new(), FontB = new();
    private static readonly Color Red = Color.Red, Green = Color.Green;

    /// <summary>"text:colour" segments joined by '|', lines by " / ", each line's width in brackets.</summary>
    private static string Describe(GlyphLayout layout, TextRun[] runs)
    {
        var lines = new List<string>();
        foreach (var line in layout.Lines)
        {
            var segs = new List<string>();
            // Lines index into one list of segments and segments into one list of glyphs, both
            // shared by the whole layout. An empty line has no segments and comes out as "[0]".
            for (int s = line.FirstSegment; s < line.FirstSegment + line.SegmentCount; s++)
            {
                var seg = layout.Segments[s];
                var text = new string(Enumerable.Range(seg.FirstGlyph, seg.GlyphCount).Select(g => (char)layout.Glyphs[g].Source!.Value.X).ToArray());
                // The colour comes from the runs passed in, through the segment's run index, and
                // not from the layout. That is why a kept layout can be drawn in new colours.
                var c = runs[seg.Run].Color;
                segs.Add(c == Color.White ? text : $"{text}:{(c == Red ? "red" : c == Green ? "green" : c.ToString())}");
            }
            lines.Add($"{string.Join("|", segs)}[{line.Width}]");
        }
        return string.Join(" / ", lines);
    }

    private static GlyphLayout Fresh(TextRun[] runs, IGlyphSource glyphs, float width, bool wrap)
    {
        var layout = new GlyphLayout();
        // A new TextLines and a new layout each time, so nothing kept from an earlier call can
        // influence the result.
        new TextLines().Lay(runs, glyphs, width, wrap, layout);
        return layout;
    }

    /// <summary>
    /// At width 70, "aaa bbb" takes 30 + 5 + 30 = 65 and fits, while " ccc" would make it 100, so
    /// it moves down and the space is dropped. At 35 a long word is cut after three letters, as a
    /// fourth would need 40. "\r\n" is one break, and an empty line between two breaks is kept.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 70f, true, "aaa bbb[65] / ccc[30]")]
    [InlineData("aaa bbb ccc", 70f, false, "aaa bbb ccc[100]")]
    [InlineData("aaa bbb ccc", 0f, true, "aaa bbb ccc[100]")]              // no width to wrap at
    [InlineData("aaaaaaaa", 35f, true, "aaa[30] / aaa[30] / aa[20]")]      // a word wider than the line
    [InlineData("ab cdefgh", 35f, true, "ab[20] / cde[30] / fgh[30]")]
    [InlineData("ab\r\ncd\n\nef", 0f, false, "ab[20] / cd[20] / [0] / ef[20]")]
    [InlineData("ab   ", 100f, true, "ab[20]")]                            // trailing spaces do not count
    [InlineData("가나 다라", 40f, true, "가나[20] / 다라[20]")]
    public void Lines_break_at_line_breaks_and_at_spaces_when_wrapping(string text, float width, bool wrap, string expected)
    {
        var runs = new[] { new TextRun(text, Color.White) };
        Assert.Equal(expected, Describe(Fresh(runs, new FakeGlyphs(FontA, 1f), width, wrap), runs));
    }

    /// <summary>
    /// Laid out without wrapping, so only a written line break parts lines. Runs join when their
    /// colour is the same and no other visible run or break comes between; the joined "abcd" is one
    /// segment 40 wide.
    /// </summary>
    public static TheoryData<string, TextRun[], string> Joins => new()
    {
        { "one colour joins", new[] { new TextRun("ab", Red), new TextRun("cd", Red) }, "abcd:red[40]" },
        { "an empty run between does not part them", new[] { new TextRun("ab", Red), new TextRun("", Green), new TextRun("cd", Red) }, "abcd:red[40]" },
        { "colours stay apart", new[] { new TextRun("ab", Red), new TextRun("cd", Green), new TextRun("ef", Red) }, "ab:red|cd:green|ef:red[60]" },
        { "a break parts one colour", new[] { new TextRun("ab\n", Red), new TextRun("cd", Red) }, "ab:red[20] / cd:red[20]" },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void Neighbouring_runs_of_one_colour_make_one_segment(string what, TextRun[] runs, string expected) =>
        Assert.True(expected == Describe(Fresh(runs, new FakeGlyphs(FontA, 1f), 0, false), runs), what);

    /// <summary>What a text item is laid out from.</summary>
    public sealed record Input(TextRun[] Runs, object Font, float Scale, float Width, bool Wrap);

    /// <summary>
    /// "HP 120" measures 25 + 30 = 55, well within 200, so it starts as one line; the row with
    /// width 30 forces it onto two.
    /// </summary>
    private static readonly Input Base = new(new[] { new TextRun("HP ", Color.White), new TextRun("120", Red) }, FontA, 1f, 200f, true);

    /// <summary>
    /// The flag says whether the text must be laid out again. A colour matters only when it changes
    /// which runs join: red to green leaves two segments, but red on both makes them one. The row
    /// that writes into the same array can only be noticed if the slot's layout remembers the
    /// contents and not just the array.
    /// </summary>
    public static TheoryData<string, Func<Input, Input>, bool> Changes => new()
    {
        { "nothing", i => i, false },
        { "the same text in new runs", i => i with { Runs = new[] { new TextRun("HP ", Color.White), new TextRun("120", Red) } }, false },
        { "a new number", i => i with { Runs = new[] { new TextRun("HP ", Color.White), new TextRun("119", Red) } }, true },
        { "a new number written into the same runs", i => { i.Runs[1] = new TextRun("118", Red); return i; }, true },
        { "another colour, runs still apart", i => i with { Runs = new[] { new TextRun("HP ", Color.White), new TextRun("120", Green) } }, false },
        { "one colour for both runs", i => i with { Runs = new[] { new TextRun("HP ", Red), new TextRun("120", Red) } }, true },
        { "another font", i => i with { Font = FontB }, true },
        { "another size", i => i with { Scale = 1.25f }, true },
        { "another width while wrapping", i => i with { Width = 30f }, true },
        { "wrapping off", i => i with { Wrap = false }, true },
        { "another width too small to wrap at", i => i with { Width = 0f }, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_layout_is_drawn_again_until_what_it_was_made_from_changes(string what, Func<Input, Input> change, bool layOutAgain)
    {
        var lines = new TextLines();
        var slot = new TextLayoutSlot();
        var scratch = new GlyphLayout();
        // One row writes into its runs, and Base is shared by all rows, so each works on a copy of
        // the array.
        var before = Base with { Runs = (TextRun[])Base.Runs.Clone() };
        var kept = lines.LayoutFor(slot, scratch, before.Runs, new FakeGlyphs(before.Font, before.Scale), before.Width, before.Wrap);
        Assert.Same(kept, slot.Layout);

        var after = change(before);
        // A new source with the row's font and scale: reuse has to go by those two values and not
        // by the source object, and Measured starts from zero.
        var glyphs = new FakeGlyphs(after.Font, after.Scale);
        var drawn = lines.LayoutFor(slot, scratch, after.Runs, glyphs, after.Width, after.Wrap);

        // A changed text is laid out into the same GlyphLayout object, so its count goes from 1 to
        // 2 and the slot keeps its instance.
        Assert.Same(kept, drawn);
        Assert.True((layOutAgain ? 2 : 1) == drawn.Layouts, $"{what}: laid out {drawn.Layouts} times");
        // Must come before the comparison below, where Fresh measures with these same glyphs and
        // raises the count.
        if (!layOutAgain) Assert.True(glyphs.Measured == 0, $"{what}: measured again");
        // what is drawn is what a fresh layout of the item now would draw, colours included
        Assert.Equal(Describe(Fresh(after.Runs, glyphs, after.Width, after.Wrap), after.Runs), Describe(drawn, after.Runs));
    }

    [Fact]
    public void A_width_change_matters_only_while_the_text_wraps()
    {
        var lines = new TextLines();
        var slot = new TextLayoutSlot();
        var runs = new[] { new TextRun("aaa bbb", Color.White) };
        var glyphs = new FakeGlyphs(FontA, 1f);
        // The slot is empty, so this call creates the layout that the later calls are checked
        // against through the same reference.
        var layout = lines.LayoutFor(slot, new GlyphLayout(), runs, glyphs, 100f, wrap: false);
        lines.LayoutFor(slot, new GlyphLayout(), runs, glyphs, 40f, wrap: false);
        Assert.Equal(1, layout.Layouts);
        // Now the width counts: 65 does not fit in 40, so the text breaks at the space and the
        // count rises to 2.
        lines.LayoutFor(slot, new GlyphLayout(), runs, glyphs, 40f, wrap: true);
        Assert.Equal(("aaa[30] / bbb[30]", 2), (Describe(layout, runs), layout.Layouts));
    }

    [Fact]
    public void Without_a_slot_the_text_is_laid_out_again_every_time_and_a_foreign_slot_gets_its_own_layout()
    {
        var lines = new TextLines();
        var scratch = new GlyphLayout();
        var runs = new[] { new TextRun("ab", Color.White) };
        var glyphs = new FakeGlyphs(FontA, 1f);
        // With no slot there is nowhere to remember anything, so the result goes into the caller's
        // scratch layout and lasts only until the next call that uses it.
        Assert.Same(scratch, lines.LayoutFor(null, scratch, runs, glyphs, 0, false));
        Assert.Same(scratch, lines.LayoutFor(null, scratch, runs, glyphs, 0, false));
        Assert.Equal(2, scratch.Layouts);

        // Layout can hold any object. One that is not a GlyphLayout is replaced by a new layout
        // and never by the scratch one, which the next text without a slot would overwrite.
        var slot = new TextLayoutSlot { Layout = "something else" };
        var made = lines.LayoutFor(slot, scratch, runs, glyphs, 0, false);
        Assert.NotSame(scratch, made);
        Assert.Same(made, slot.Layout);
        Assert.Equal("ab[20]", Describe(made, runs));
    }
}
