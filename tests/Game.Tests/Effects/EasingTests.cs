/*
 * Checks that CustomEffects and EasingFuncs give the same values for the same curve names. The
 * arguments are time, start value, change and duration, and the theories look a curve up by name
 * in a shared table and run both versions against one expected number. Times past the end must
 * give the exact end value, while times before the start are not clamped.
 */
using Spellstroke.Game.Effects;

namespace Spellstroke.Game.Tests.Effects;

/// <summary>The five easing curves, in both places they are offered.</summary>
public class EasingTests
{
    private static readonly Dictionary<string, (CustomEffects.EasingFunc Effects, CustomEffects.EasingFunc Funcs)> Curves = new()
    {
        ["liner"] = (CustomEffects.liner, EasingFuncs.liner),
        ["outQubic"] = (CustomEffects.outQubic, EasingFuncs.outQubic),
        ["inoutQuintic"] = (CustomEffects.inoutQuintic, EasingFuncs.inoutQuintic),
        ["elastic"] = (CustomEffects.elastic, EasingFuncs.elastic),
        ["outQartic"] = (CustomEffects.outQartic, EasingFuncs.outQartic),
    };

    /// <summary>
    /// The middle values follow from the polynomials: outQubic gives 1 + (0.5 - 1)^3 = 0.875 and
    /// outQartic 1 - (0.5 - 1)^4 = 0.9375. In the call with a duration of 2, time 1 is the middle,
    /// so outQubic must give 10 + 4 * 0.875 = 13.5.
    /// </summary>
    [Theory]
    [InlineData("liner", 0f, 0.5f, 1f)]
    [InlineData("outQubic", 0f, 0.875f, 1f)]
    [InlineData("inoutQuintic", 0f, 0.5f, 1f)]
    [InlineData("elastic", 0f, 0.831015625f, 1f)]
    [InlineData("outQartic", 0f, 0.9375f, 1f)]
    public void Curves_at_the_start_middle_and_end(string name, float at0, float atHalf, float at1)
    {
        foreach (var f in new[] { Curves[name].Effects, Curves[name].Funcs })
        {
            Assert.Equal(at0, f(0f, 0f, 1f, 1f), 5);
            Assert.Equal(atHalf, f(0.5f, 0f, 1f, 1f), 5);
            Assert.Equal(at1, f(1f, 0f, 1f, 1f), 5);
            // start value and change, over a duration of 2
            Assert.Equal(10f + 4f * atHalf, f(1f, 10f, 4f, 2f), 4);
            // past the end: exactly the end value
            Assert.Equal(14f, f(3f, 10f, 4f, 2f));
        }
    }

    /// <summary>
    /// At time -1, outQubic gives 1 + (-2)^3 = -7 and outQartic 1 - (-2)^4 = -15.
    /// </summary>
    [Theory]
    [InlineData("liner", -1f)]
    [InlineData("outQubic", -7f)]
    [InlineData("outQartic", -15f)]
    public void Times_before_the_start_use_the_polynomial(string name, float atMinusOne)
    {
        Assert.Equal(atMinusOne, Curves[name].Effects(-1f, 0f, 1f, 1f), 4);
        Assert.Equal(atMinusOne, Curves[name].Funcs(-1f, 0f, 1f, 1f), 4);
    }

    [Fact]
    public void Elastic_overshoots_to_about_1_2_before_settling()
    {
        Assert.Equal(1.201f, CustomEffects.elastic(0.779f, 0f, 1f, 1f), 3);
        Assert.Equal(1f, CustomEffects.elastic(2f, 0f, 1f, 1f));
        Assert.Equal(1f, CustomEffects.outQartic(1f, 0f, 1f, 1f));
    }
}
