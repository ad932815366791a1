using Spellstroke.Game.Tests.World;
using Spellstroke.Soak;

namespace Spellstroke.Game.Tests.Reliability;

/// <summary>
/// The short soak of every build: seeded runs by the headless player over the three stages, each from the save
/// the last one left, with every check on. The long soak is the command (README, "Reliability").
/// </summary>
public sealed class SoakTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    [Theory]
    [InlineData(7, 3)]
    [InlineData(11, 3)]
    [InlineData(23, 3)]
    public void Seeded_runs_over_the_three_stages_find_no_fault(int seed, int runs)
    {
        var result = new SoakRun(new SoakOptions { Seed = seed, Runs = runs, Stages = [1, 2, 3] }).Play();

        Assert.True(result.Faults.Count == 0, string.Join("\n", result.Faults));
        Assert.Equal(runs, result.Runs);
        Assert.True(result.Floors >= runs, $"{result.Floors} floors in {runs} runs");
        Assert.True(result.Saves >= runs, $"{result.Saves} saves checked in {runs} runs");
    }

    /// <summary>A few of the kills the command makes a hundred of: each restart loads and holds the last save.</summary>
    [Fact]
    public void A_soak_killed_at_random_moments_loses_nothing_saved()
    {
        var output = new StringWriter();
        int status = KillTest.Run(new SoakOptions { Seed = 5, Kills = 4, Quiet = true }, output);
        Assert.True(status == 0, output.ToString());
        Assert.Contains("| 4 | 4 |", output.ToString(), StringComparison.Ordinal);
    }

    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--runs"], "--runs needs a value" },
        { ["--runs", ""], "--runs needs a whole number from 1" },
        { ["--runs", "0"], "--runs needs a whole number from 1" },
        { ["--runs", "99999999999999999999"], "--runs needs a whole number from 1" },
        { ["--seed", "-3"], "--seed needs a whole number from 0" },
        { ["--seed", "x\n\ty"], "got 'x??y'" },
        { ["--stages", "1,,2"], "--stages needs stage numbers" },
        { ["--stages", "--quiet"], "--stages needs a value" },
        { ["--data-dir", " "], "--data-dir needs a folder" },
        { ["--data-dir", "a\0b"], "--data-dir holds a NUL character" },
        { ["--kills", "100000"], "--kills needs a whole number from 1 to 10000" },
        { ["--bogus"], "unknown option '--bogus'" },
        { [new string('x', 5000)], "..." },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_gives_one_clear_line_naming_it(string[] args, string says)
    {
        var ex = Assert.Throws<ArgumentException>(() => SoakOptions.Parse(args));
        Assert.Contains(says, ex.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.True(ex.Message.Length < 200, ex.Message);
    }

    [Fact]
    public void Good_options_read_as_given()
    {
        var o = SoakOptions.Parse(["--runs", "1000", "--seed", "7", "--stages", "2, 3", "--data-dir", "soak-data", "--quiet"]);
        Assert.Equal((1000, 7, true), (o.Runs, o.Seed, o.Quiet));
        Assert.Equal([2, 3], o.Stages);
        Assert.Equal(Path.GetFullPath("soak-data"), o.DataDir);
    }
}
