using System.Diagnostics;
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

    /// <summary>
    /// A few of the kills the command makes a hundred of: each child saved before it was killed mid-run, and each
    /// restart loads and holds the last save.
    /// </summary>
    [Fact]
    public void A_soak_killed_at_random_moments_loses_nothing_saved()
    {
        var options = new SoakOptions { Seed = 5, Kills = 4, Quiet = true };
        var result = KillTest.Play(options, args => KillTest.ChildStart(Environment.ProcessPath, typeof(KillTest).Assembly.Location, args));
        Assert.True(result.Fault == null, result.Fault);
        Assert.Equal([1, 2, 3, 4], result.Kills.Select(k => k.Kill));
        Assert.All(result.Kills, k =>
        {
            Assert.True(k.SavesReported >= 1, $"kill {k.Kill}: no save before the kill");
            Assert.True(k.AfterFirstSave >= TimeSpan.FromMilliseconds(KillTest.KillAfterMs), $"kill {k.Kill} came {k.AfterFirstSave} after the first save");
        });
    }

    public static TheoryData<string, string> ChildrenThatEndThemselves => new()
    {
        { "echo starting >&2; exit 3", "exited with status 3 before its first save; it said: starting" },
        { "echo saved 00; exit 0", "exited with status 0 after 1 saves, before it was killed" },
    };

    /// <summary>A child that ends by itself was not killed: the kill test says so and stops.</summary>
    [Theory]
    [MemberData(nameof(ChildrenThatEndThemselves))]
    public void A_child_that_ends_before_its_kill_is_a_fault(string script, string says)
    {
        var result = KillTest.Play(new SoakOptions { Seed = 5, Kills = 3, Quiet = true }, _ =>
            new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", script }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        Assert.Empty(result.Kills);
        Assert.StartsWith("fault kill-mid-run: seed 5, kill 1: the child ", result.Fault, StringComparison.Ordinal);
        Assert.EndsWith(says, result.Fault, StringComparison.Ordinal);
    }

    /// <summary>The child runs as the program runs: its own apphost takes no assembly, the dotnet host does.</summary>
    [Theory]
    [InlineData("/opt/soak/Spellstroke.Soak", "/opt/soak/Spellstroke.Soak", false)]
    [InlineData("/usr/lib/dotnet/dotnet", "/usr/lib/dotnet/dotnet", true)]
    [InlineData("/opt/tests/testhost", "dotnet", true)]
    public void The_child_starts_as_the_program_was_started(string processPath, string file, bool withAssembly)
    {
        const string program = "/nowhere/Spellstroke.Soak.dll";
        var start = KillTest.ChildStart(processPath, program, ["--child"]);
        Assert.Equal(file, start.FileName);
        Assert.Equal(withAssembly ? [program, "--child"] : ["--child"], start.ArgumentList);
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
