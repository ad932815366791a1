using System.Diagnostics;
using Spellstroke.Game.Tests.World;
using Spellstroke.Soak;

namespace Spellstroke.Game.Tests.Reliability;

/// <summary>
/// What the kill test says when a child fails: every fault line the child reported, with the child's seed, whether
/// the child ended on its fault or was killed first.
/// </summary>
public sealed class KillReportTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    private static readonly string Nl = Environment.NewLine;

    public static TheoryData<string, string> ChildrenThatReportFaults => new()
    {
        {
            "echo saved 00; echo 'fault lobby-action: seed 6, run 1, stage 1, floor 0, frame 9: a planted detail'; echo 'fault ledger-save: seed 6, run 1, stage 1, floor 0, frame 12: a second'; exit 1",
            $"exited with status 1 after 1 saves, before it was killed; its faults:{Nl}  fault lobby-action: seed 6, run 1, stage 1, floor 0, frame 9: a planted detail{Nl}  fault ledger-save: seed 6, run 1, stage 1, floor 0, frame 12: a second"
        },
        {
            // the kill comes before the child ends on its fault: the fault is still a fault
            "echo saved 00; echo 'fault mob-cap: seed 6, run 2, stage 3, floor 4, frame 88: 61 mobs'; exec sleep 30",
            $"found a fault after 1 saves and was killed before it ended; its faults:{Nl}  fault mob-cap: seed 6, run 2, stage 3, floor 4, frame 88: 61 mobs"
        },
    };

    [Theory]
    [MemberData(nameof(ChildrenThatReportFaults))]
    public void A_child_that_reports_faults_is_a_fault_that_shows_every_line(string script, string says)
    {
        var result = KillTest.Play(new SoakOptions { Seed = 5, Kills = 3, Quiet = true }, _ =>
            new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", script }, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        Assert.Empty(result.Kills);
        Assert.StartsWith("fault kill-mid-run: seed 5, kill 1: the child (--seed 6, in ", result.Fault, StringComparison.Ordinal);
        Assert.EndsWith(says, result.Fault, StringComparison.Ordinal);
    }

    /// <summary>
    /// The real child with a fault planted at its first save: the command's output carries the child's own fault
    /// line, naming the child's seed, under the kill that found it.
    /// </summary>
    [Fact]
    public void A_real_child_that_faults_has_its_fault_line_and_seed_in_the_output()
    {
        var output = new StringWriter();
        int status = KillTest.Run(new SoakOptions { Seed = 40, Kills = 2, Quiet = true, PlantFaultAtSave = 1 }, output);
        string said = output.ToString();

        Assert.Equal(1, status);
        Assert.StartsWith("fault kill-mid-run: seed 40, kill 1: the child (--seed 41, in ", said, StringComparison.Ordinal);
        var lines = said.Split(Nl);
        Assert.Contains(lines, l => l.StartsWith("  fault planted: seed 41, run 1, ", StringComparison.Ordinal) && l.Contains(": a fault planted at save 1", StringComparison.Ordinal));
        Assert.DoesNotContain("| kills |", said, StringComparison.Ordinal);
    }
}
