/*
 * Turns the argument list into an immutable record of options. Parse starts from the defaults and
 * replaces the record with a changed copy for each option, so the last of a repeated option wins.
 * Its local functions share the loop index and move it past the values they consume. Bad input
 * ends in an ArgumentException whose message Main prints above the usage text.
 */
using System.Globalization;

namespace Spellstroke.Soak;

/// <summary>The soak's command line: --runs N, --seed N, --stages LIST, --data-dir DIR, --kills N, --quiet, --help.</summary>
public sealed record SoakOptions
{
    public const int MaxRuns = 1_000_000;

    /// <summary>
    /// SoakRun compares heap sizes only from 20 runs on, so a lower default would skip that check.
    /// </summary>
    public int Runs { get; init; } = 20;
    public int Seed { get; init; } = 7;
    public IReadOnlyList<int> Stages { get; init; } = [1, 2, 3];
    /// <summary>
    /// Null makes SoakRun create a temporary folder and delete it at the end; a given folder is
    /// kept.
    /// </summary>
    public string? DataDir { get; init; }
    public int Kills { get; init; }
    public bool Quiet { get; init; }
    public bool Help { get; init; }

    /// <summary>Set on the child a kill test starts: play without end and print each save's digest and each fault.</summary>
    public bool Child { get; init; }

    /// <summary>A seam for the tests (--plant-fault N): a fault is recorded at the Nth save; 0 plants none.</summary>
    public int PlantFaultAtSave { get; init; }

    /// <summary>
    /// The defaults named here repeat the property initialisers and must change with them.
    /// </summary>
    public const string Usage =
        "usage: Soak [--runs N] [--seed N] [--stages 1,2,3] [--data-dir DIR] [--kills N] [--quiet]\n" +
        "  --runs N        runs to play (default 20)\n" +
        "  --seed N        the seed of the first run (default 7)\n" +
        "  --stages LIST   the stages to cycle through, comma-separated (default 1,2,3)\n" +
        "  --data-dir DIR  keep the saves there (default: a new temporary folder, removed at the end)\n" +
        "  --kills N       instead: kill a soak N times at random moments and check each restart keeps every save\n" +
        "  --quiet         no progress bar";

    /// <summary>Reads the arguments; a bad one throws <see cref="ArgumentException"/> naming it.</summary>
    public static SoakOptions Parse(IReadOnlyList<string> args)
    {
        var o = new SoakOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                // A following argument that starts with two dashes counts as the next option, so
                // "--runs --quiet" reports that --runs needs a value. A single dash passes: "-5"
                // gets through and is refused by Number's range.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                // Advances the loop's own index, so the value isn't read again as an option.
                return args[++i];
            }
            int Number(int min, int max)
            {
                string v = Value();
                // Only a leading sign is allowed besides digits, so "1,000" is refused. A number
                // too large for int fails to parse and gets the same range message.
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new ArgumentException($"{a} needs a whole number from {min} to {max}, got '{Shorten(v)}'");
                return n;
            }
            o = a switch
            {
                "--runs" => o with { Runs = Number(1, MaxRuns) },
                "--seed" => o with { Seed = Number(0, int.MaxValue) },
                "--stages" => o with { Stages = StageList(Value()) },
                "--data-dir" => o with { DataDir = DataDirValue(Value()) },
                "--kills" => o with { Kills = Number(1, 10_000) },
                "--quiet" => o with { Quiet = true },
                "--child" => o with { Child = true },
                "--plant-fault" => o with { PlantFaultAtSave = Number(1, int.MaxValue) },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"unknown option '{Shorten(a)}'"),
            };
        }
        return o;
    }

    private static List<int> StageList(string v)
    {
        var stages = new List<int>();
        foreach (var part in v.Split(','))
        {
            // Spaces around a number are fine, but an empty part, as in "1,,2", or a sign is
            // refused. Order and duplicates are kept: "1,1,2" makes SoakRun play stage 1 in two
            // runs of three.
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int s) || s < 1 || s > 99)
                throw new ArgumentException($"--stages needs stage numbers separated by commas, got '{Shorten(v)}'");
            stages.Add(s);
        }
        return stages;
    }

    private static string DataDirValue(string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException("--data-dir needs a folder, got an empty value");
        if (v.Contains('\0', StringComparison.Ordinal)) throw new ArgumentException("--data-dir holds a NUL character");
        try
        {
            // A relative folder is fixed against the current directory here, at parse time.
            return Path.GetFullPath(v);
        }
        catch (Exception ex) when (ex is ArgumentException or PathTooLongException or NotSupportedException)
        {
            throw new ArgumentException($"--data-dir '{Shorten(v)}' is not a usable path: {ex.Message}", ex);
        }
    }

    // a value echoed in a message stays one readable line
    internal static string Shorten(string v)
    {
        string flat = new(v.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        // The result is at most 60 characters: a text of 61 keeps its first 57 and gains three
        // dots.
        return flat.Length <= 60 ? flat : flat[..57] + "...";
    }
}
