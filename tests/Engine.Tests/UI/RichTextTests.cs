/*
 * Checks how RichText splits tagged text into coloured runs and how it strips the tags. Show
 * flattens the runs into one string, so each case compares text, colour and run borders at once.
 */
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written as text|RRGGBBAA, joined by " + ".</summary>
    private static string Show(TextRun[] runs) => string.Join(" + ", runs.Select(r => $"{r.Text}|{r.Color.ToRgba32():X8}"));

    /// <summary>
    /// Colours nest, so a closing tag returns to the enclosing colour, and a colour left open lasts
    /// to the end. A closing tag with nothing to close is dropped without splitting the run. A
    /// colour tag that cannot be read stays in the text, yet its closing tag still vanishes. Empty
    /// text gives no runs at all, not one empty run.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text|FFFFFFFF")]
    [InlineData("", "")]
    [InlineData("a <color=#FF0000>red</color> b", "a |FFFFFFFF + red|FF0000FF +  b|FFFFFFFF")]
    [InlineData("<color=#00FF0080>half</color>", "half|00FF0080")]
    [InlineData("<color=red>r</color>", "r|FF0000FF")]
    [InlineData("<COLOR=Green>g</Color>", "g|008000FF")]
    [InlineData("3 <color='green'>▶</color> 4", "3 |FFFFFFFF + ▶|008000FF +  4|FFFFFFFF")]
    [InlineData("<color ='green'>7</color>", "7|008000FF")]
    [InlineData("<color = \"blue\" >x</color>", "x|0000FFFF")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>d", "a|FF0000FF + b|0000FFFF + c|FF0000FF + d|FFFFFFFF")]
    [InlineData("<color=red>no end", "no end|FF0000FF")]
    [InlineData("x</color>y", "xy|FFFFFFFF")]
    [InlineData("<b>bold</b> <i>it</i> <size=40>big</size>", "bold|FFFFFFFF +  it big|FFFFFFFF")] // bold ends a run
    [InlineData("<color=nope>x</color>", "<color=nope>x|FFFFFFFF")]
    [InlineData("<color=#12345>x", "<color=#12345>x|FFFFFFFF")]
    [InlineData("<color='green>x", "<color='green>x|FFFFFFFF")]
    [InlineData("<color=>x", "<color=>x|FFFFFFFF")]
    [InlineData("a < b <color=red>c</color>", "a < b |FFFFFFFF + c|FF0000FF")]
    [InlineData("<unknown>tag", "<unknown>tag|FFFFFFFF")]
    [InlineData("open <", "open <|FFFFFFFF")]
    public void Tags_become_coloured_runs(string text, string expected)
    {
        Assert.Equal(expected, Show(RichText.Parse(text, Color.White)));
    }

    [Fact]
    public void Tag_colours_take_the_base_alpha_and_stripping_keeps_the_shown_text()
    {
        var runs = RichText.Parse("a<color=#FF000080>b</color>", new Color(0, 0, 1, 0.5f));
        // The tag's alpha is multiplied by the base alpha: 0x80 is about 0.5, and 0.5 * 0.5 gives
        // 0x40.
        Assert.Equal("a|0000FF80 + b|FF000040", Show(runs));
        // Tags that are not recognised count as shown text, so stripping leaves them in.
        Assert.Equal("3 ▶ 4 <oops>", RichText.StripTags("<b>3</b> <color='green'>▶</color> 4 <oops>"));
    }
}
