/*
 * Checks how labels measure their text and what they hand to the renderer. Measuring goes through
 * the static TextMetrics.Current, which one test swaps for FaceMeasurer to tell the regular and
 * bold faces apart. The drawing tests change a label, call Draw from the shared kit and compare
 * the text runs, font and layout slot of the items it returns.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class LabelTests
{
    // the headless measurer: 0.55 em for narrow letters, 1 em for Hangul, lines 1.2 em high
    [Theory]
    [InlineData("abcd", 10f, true, 22f, 12f)]
    [InlineData("ab\nabcd", 10f, true, 22f, 24f)]
    [InlineData("<color=red>ab</color>cd", 10f, true, 22f, 12f)]
    [InlineData("한글", 20f, true, 40f, 24f)]
    [InlineData("aaaa aaaa aaaa", 10f, true, 77f, 36f)]     // wraps at the 40-unit rect into three lines
    [InlineData("aaaa aaaa aaaa", 10f, false, 77f, 12f)]
    [InlineData("aaaaaaaaaaaa", 10f, true, 66f, 24f)]       // one long word breaks between letters
    [InlineData("", 10f, true, 0f, 12f)]
    public void Preferred_sizes_measure_the_shown_text(string text, float size, bool wrap, float width, float height)
    {
        Host();
        var canvas = ScreenCanvas();
        var label = Widget<Label>(canvas.Transform, "l", 0, 0, 40, 10);
        label.Text = text;
        label.FontSize = size;
        label.Wrap = wrap;
        // Width is that of the widest line before wrapping: "aaaa aaaa aaaa" is 14 characters at
        // 5.5, so 77 with wrap on or off. Height does follow wrapping: two words need 49.5 units
        // and the rect has 40, so three lines of 12 give 36. Twelve letters without a space fit
        // seven to a line (38.5), so two lines give 24. Empty text keeps one line's height.
        Assert.Equal(width, label.PreferredWidth, 3);
        Assert.Equal(height, label.PreferredHeight, 3);
    }

    // a measurer whose bold face is wider and taller, so a size shows which face it was measured in
    private sealed class FaceMeasurer : ITextMeasurer
    {
        public List<FontFace> Asked { get; } = new();

        public System.Numerics.Vector2 MeasureLine(string text, float fontSize, FontFace face = FontFace.Regular)
        {
            Asked.Add(face);
            // At size 10, "abcd" is 20 wide in regular and 30 in bold, so a label measured in the
            // wrong face fails on its width.
            return new(text.Length * fontSize * (face == FontFace.Bold ? 0.75f : 0.5f), LineHeight(fontSize, face));
        }

        public float LineHeight(float fontSize, FontFace face = FontFace.Regular) => fontSize * (face == FontFace.Bold ? 1.5f : 1.2f);
    }

    [Theory]
    [InlineData(FontFace.Regular, "abcd", 20f, 12f)]
    [InlineData(FontFace.Bold, "abcd", 30f, 15f)]
    [InlineData(FontFace.Bold, "ab\nab", 15f, 30f)]
    public void A_label_draws_and_measures_in_its_font(FontFace font, string text, float width, float height)
    {
        Host();
        var saved = TextMetrics.Current;
        var measurer = new FaceMeasurer();
        // The measurer is shared static state, so it is set before the label exists and put back
        // in the finally block; otherwise a failed assert would leave it in place for later tests.
        TextMetrics.Current = measurer;
        try
        {
            var canvas = ScreenCanvas();
            var label = Widget<Label>(canvas.Transform, "l", 0, 0, 100, 10);
            label.Text = text;
            label.FontSize = 10f;
            label.Font = font;
            Assert.Equal(font == FontFace.Bold, label.Bold);
            Assert.Equal(width, label.PreferredWidth, 3);
            Assert.Equal(height, label.PreferredHeight, 3);
            Assert.NotEmpty(measurer.Asked);
            Assert.Equal(font, Draw().Single().Font);
        }
        finally { TextMetrics.Current = saved; }
    }

    [Fact]
    public void Plain_labels_show_tags_as_text_and_empty_labels_draw_nothing()
    {
        Host();
        var canvas = ScreenCanvas();
        var label = Widget<Label>(canvas.Transform, "l", 0, 0, 50, 10);
        Assert.Empty(Draw());
        label.Text = "<b>x</b>";
        Assert.Equal(FontFace.Bold, Draw().Single().Font);
        // Turning rich text off must undo both effects of the tags: they show up as characters
        // again, and the bold face they gave the item goes back to regular.
        label.SupportRichText = false;
        var item = Draw().Single();
        Assert.Equal("<b>x</b>", item.Runs!.Single().Text);
        Assert.Equal(FontFace.Regular, item.Font);
    }

    [Fact]
    public void A_label_changed_between_frames_draws_what_it_holds_now_with_its_own_layout_slot()
    {
        Host();
        var canvas = ScreenCanvas();
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var label = Widget<Label>(canvas.Transform, "hp", 0, 0, 100, 20);
        var other = Widget<Label>(canvas.Transform, "other", 0, 40, 100, 20);
        other.Text = "x";
        label.Text = "HP 10";
        var slot = Draw()[0].LayoutSlot;
        Assert.NotNull(slot);

        var green = Color.FromBytes(0, 255, 0);
        // The steps build on each other, so their order matters: the red set in the third and the
        // alpha of 0.5 set in the fourth still show in the last. A colour tag replaces the label's
        // red but not the group's alpha.
        var steps = new (Action Change, TextRun[] Runs)[]
        {
            (() => label.Text = "HP 9", new[] { new TextRun("HP 9", Color.White) }),
            (() => label.Text = "HP 8", new[] { new TextRun("HP 8", Color.White) }),
            (() => label.Color = Color.Red, new[] { new TextRun("HP 8", Color.Red) }),
            (() => group.Alpha = 0.5f, new[] { new TextRun("HP 8", Color.Red.WithAlpha(0.5f)) }),
            (() => label.Text = "<color=#00ff00>7</color> HP", new[] { new TextRun("7", green.WithAlpha(0.5f)), new TextRun(" HP", Color.Red.WithAlpha(0.5f)) }),
            (() => label.Text = "6", new[] { new TextRun("6", Color.Red.WithAlpha(0.5f)) }),
        };
        foreach (var (change, runs) in steps)
        {
            change();
            var items = Draw();
            Assert.Equal(runs, items[0].Runs);
            // The slot belongs to the label, not to its text, so it must stay the same object
            // through each change and differ from the other label's.
            Assert.Same(slot, items[0].LayoutSlot);
            Assert.NotSame(slot, items[1].LayoutSlot);
        }
    }
}
