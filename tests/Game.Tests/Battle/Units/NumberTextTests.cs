/*
 * Checks that NumberText.Whole and HeroUnit.Num give exactly the text of ToString under the
 * invariant culture, asking twice for a number in the theories so that a repeated request must
 * agree with the first.
 */
using System.Globalization;
using Spellstroke.Game.Battle.Units;

namespace Spellstroke.Game.Tests.Battle.Units;

public class NumberTextTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(9_999L)]
    [InlineData(10_000L)]
    [InlineData(-1L)]
    [InlineData(-12_345L)]
    [InlineData(123_456_789_012L)]
    [InlineData(long.MinValue)]
    public void A_number_text_reads_as_the_invariant_decimal_every_time(long n)
    {
        string expected = n.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, NumberText.Whole(n));
        Assert.Equal(expected, NumberText.Whole(n));
    }

    [Fact]
    public void Numbers_past_the_kept_ones_still_read_right()
    {
        // The range holds MaxKept + 50 different numbers, so it runs 50 past the limit whatever
        // that limit is.
        for (long n = 1_000_000; n < 1_000_000 + NumberText.MaxKept + 50; n++)
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), NumberText.Whole(n));
    }

    // the hero's texts of doubles share the whole ones and must still read as the double's own text
    [Theory]
    [InlineData(-0.0)]
    [InlineData(1023.0)]
    [InlineData(1024.0)]
    [InlineData(98_765.0)]
    [InlineData(999_999_999_999_999.0)]
    [InlineData(1e15)]
    [InlineData(2.5)]
    [InlineData(-3.0)]
    [InlineData(double.NaN)]
    public void A_hero_number_text_reads_as_the_doubles_invariant_text(double v)
    {
        // Taken from the double itself, since a cast to long would drop the sign of -0.0 and has
        // no value for NaN.
        string expected = v.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, HeroUnit.Num(v));
        Assert.Equal(expected, HeroUnit.Num(v));
    }
}
