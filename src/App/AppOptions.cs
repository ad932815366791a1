/*
 * Turns the command-line words into one record of start-up settings. Parse reads the words left to
 * right and replaces the record with a changed copy for each option, so a repeated option keeps
 * its last value. Local functions fetch an option's value and move the shared index past it, so
 * the loop resumes at the word after.
 */
using System.Globalization;
using Spellstroke.Engine.Scenes;

namespace Spellstroke.App;

/// <summary>The command line: --scene NAME, --frames N, --screenshot PATH, --seed N, --data-dir DIR, --lint, --help.</summary>
internal sealed record AppOptions
{
    public string? Scene { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public bool Lint { get; init; }
    /// <summary>
    /// Null both without --lint and when --lint has no path; Lint tells the two apart.
    /// </summary>
    public string? LintPath { get; init; }
    public bool Help { get; init; }

    public const string Usage =
        "usage: Spellstroke [--scene NAME] [--frames N] [--screenshot PATH] [--seed N] [--data-dir DIR] [--lint [PATH]]\n" +
        "  --scene NAME       open this scene first\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot PATH  save the last frame as PNG (with --frames)\n" +
        "  --seed N           seed the random source\n" +
        "  --data-dir DIR     keep saves and the log in DIR\n" +
        "  --lint [PATH]      check the game-data document (the shipped one by default) and exit";

    /// <summary>A value as a message quotes it: at most 60 characters.</summary>
    public static string Shorten(string value) => value.Length <= 60 ? value : value[..57] + "...";

    /// <summary>Reads the arguments; a bad one throws <see cref="ArgumentException"/> naming it.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop's own i, so call it once per value. A blank word or one starting
            // with "--" counts as missing: "--scene --lint" throws rather than naming a scene
            // "--lint".
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            // A single dash passes Value, so "--seed -5" gives -5, while "--frames 0" throws. Text
            // beyond the int range fails to parse and throws too.
            int Number(bool positive)
            {
                string v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || (positive && n < 1))
                    throw new ArgumentException($"{a} needs a whole number{(positive ? " of at least 1" : "")}, got '{Shorten(v)}'");
                return n;
            }
            // The path after --lint is optional, so it is peeked at here instead of going through
            // Value, which would throw when none follows.
            o = a switch
            {
                "--scene" => o with { Scene = Value() },
                "--frames" => o with { Frames = Number(positive: true) },
                "--screenshot" => o with { Screenshot = Value() },
                "--seed" => o with { Seed = Number(positive: false) },
                "--data-dir" => o with { DataDir = Value() },
                "--lint" => o with
                {
                    Lint = true,
                    LintPath = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null,
                },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"unknown option '{Shorten(a)}'"),
            };
        }
        // Checked after the loop so that the two options may come in either order.
        if (o.Screenshot != null && o.Frames == null)
            throw new ArgumentException("--screenshot needs --frames N (the frame to save)");
        return o;
    }
}
