/*
 * Pins down how AppOptions.Parse reads the command line and the exact text of its refusals. One
 * test reads every option at once, and the others expect an ArgumentException whose message names
 * the option and, where one was given, the bad value.
 */
using Spellstroke.App;
using Spellstroke.Engine.Scenes;

namespace Spellstroke.Desktop.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // "-7" starts with a single dash and is taken as a value, while --lint takes none.
        // Comparing whole objects also catches an option stored in the wrong property.
        var o = AppOptions.Parse(new[] { "--scene", "Battle", "--frames", "30", "--screenshot", "/tmp/a.png", "--seed", "-7", "--data-dir", "d", "--lint" });
        Assert.Equal(new AppOptions { Scene = "Battle", Frames = 30, Screenshot = "/tmp/a.png", Seed = -7, DataDir = "d", Lint = true }, o);
    }

    /// <summary>
    /// A null value means the option stands last with nothing after it. Blank values count as
    /// missing, and 99999999999, too large for a 32-bit integer, gets the same message as a word.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames needs a whole number of at least 1, got '0'")]
    [InlineData("--frames", "ten", "--frames needs a whole number of at least 1, got 'ten'")]
    [InlineData("--seed", "1.5", "--seed needs a whole number, got '1.5'")]
    [InlineData("--scene", null, "--scene needs a value")]
    [InlineData("--screenshot", "x.png", "--screenshot needs --frames N (the frame to save)")]
    [InlineData("--fullscreen", null, "unknown option '--fullscreen'")]
    [InlineData("--frames", "99999999999", "--frames needs a whole number of at least 1, got '99999999999'")]
    [InlineData("--frames", "", "--frames needs a value")]
    [InlineData("--data-dir", "", "--data-dir needs a value")]
    [InlineData("--screenshot", " ", "--screenshot needs a value")]
    [InlineData("--scene", "\t", "--scene needs a value")]
    [InlineData("--seed", "0x10", "--seed needs a whole number, got '0x10'")]
    public void A_bad_argument_is_refused_naming_it(string option, string? value, string message)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        var ex = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void A_value_that_looks_like_the_next_option_is_missing()
    {
        var ex = Assert.Throws<ArgumentException>(() => AppOptions.Parse(new[] { "--data-dir", "--lint" }));
        Assert.Equal("--data-dir needs a value", ex.Message);
    }

    [Fact]
    public void A_huge_value_is_quoted_short()
    {
        string huge = new('9', 100_000);
        var ex = Assert.Throws<ArgumentException>(() => AppOptions.Parse(new[] { "--frames", huge }));
        // The quoted value is cut to 57 digits plus three dots, 60 characters in all.
        Assert.Equal("--frames needs a whole number of at least 1, got '" + new string('9', 57) + "...'", ex.Message);
        // An unknown option's name must be shortened as well: this one has 100,002 characters.
        ex = Assert.Throws<ArgumentException>(() => AppOptions.Parse(new[] { "--" + huge }));
        Assert.True(ex.Message.Length < 100, $"a message of {ex.Message.Length} characters");
    }
}
