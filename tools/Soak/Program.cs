/*
 * Turns the command line into a soak, and its outcome into a Markdown table and an exit code. Main
 * tries help, kill-test child, kill test and plain soak in that order. The code is 2 for bad
 * arguments, 1 for faults or a file error, and 0 for a plain soak without faults.
 */
using System.Globalization;

namespace Spellstroke.Soak;

/// <summary>The soak: seeded runs by a headless player with the checks on, then a table of what it came to.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        SoakOptions options;
        try { options = SoakOptions.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"Soak: {ex.Message}");
            Console.Error.WriteLine(SoakOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(SoakOptions.Usage); return 0; }
        try
        {
            // Child is tested before Kills, so a child process can't start a kill test of its own.
            if (options.Child) return KillTest.Child(options);
            if (options.Kills > 0) return KillTest.Run(options, Console.Out);
            // Progress goes to standard error, which leaves standard output to the table and the
            // fault lines.
            var result = new SoakRun(options, options.Quiet ? null : Console.Error).Play();
            Print(result, Console.Out);
            return result.Faults.Count == 0 ? 0 : 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Soak: {ex.Message}");
            return 1;
        }
    }

    internal static void Print(SoakResult r, TextWriter o)
    {
        var c = CultureInfo.InvariantCulture;
        o.WriteLine("| runs | floors | simulated hours | wall time | saves checked | heap at run 10 | heap at end | faults found |");
        o.WriteLine("|-----:|-------:|----------------:|----------:|--------------:|---------------:|------------:|-------------:|");
        // Heap sizes arrive in bytes: 52428800 prints as 50.0 MiB.
        o.WriteLine(string.Format(c, "| {0} | {1} | {2:0.0} | {3:hh\\:mm\\:ss} | {4} | {5:0.0} MiB | {6:0.0} MiB | {7} |",
            r.Runs, r.Floors, r.SimulatedHours, r.Wall, r.Saves, r.HeapAtRun10 / 1048576.0, r.HeapAtEnd / 1048576.0, r.Faults.Count));
        foreach (var f in r.Faults) o.WriteLine(f);
    }
}
