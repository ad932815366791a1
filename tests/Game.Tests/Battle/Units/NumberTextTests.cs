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
        for (long n = 1_000_000; n < 1_000_000 + NumberText.MaxKept + 50; n++)
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), NumberText.Whole(n));
    }
}
