using System.Globalization;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;

namespace Spellstroke.Game.Tests.Battle.Units;

/// <summary>A colour name means one colour whether a hit-effect row or a label's colour tag gives it.</summary>
public class ColorNameTests
{
    // the names the two parsers used to read differently, with their HTML values
    [Theory]
    [InlineData("green", "008000FF")]
    [InlineData("yellow", "FFFF00FF")]
    [InlineData("orange", "FFA500FF")]
    [InlineData("purple", "800080FF")]
    [InlineData("gray", "808080FF")]
    [InlineData("Grey", "808080FF")]
    [InlineData("ORANGE", "FFA500FF")]
    public void A_colour_name_reads_the_same_in_a_hit_effect_row_and_a_rich_text_tag(string name, string rgba)
    {
        var expected = Color.FromRgba32(uint.Parse(rgba, NumberStyles.HexNumber, CultureInfo.InvariantCulture));

        Assert.True(MobUnit.TryParseHtmlColor(name, out var hit), $"the hit-effect parser did not know \"{name}\"");
        var runs = RichText.Parse($"a<color={name}>b</color>", Color.White);

        Assert.Equal(expected, hit);
        Assert.Equal(2, runs.Length);
        Assert.Equal(("b", expected), (runs[1].Text, runs[1].Color));
    }
}
