/*
 * Starts Spellstroke.dll under dotnet as a child process and checks its exit status and what it
 * writes to standard error. Run does the starting, with a temporary data folder and a null sound
 * driver unless the caller's variables say otherwise. The last test starts no process and asks
 * ContentRegistry for scene names directly.
 */
using System.Diagnostics;
using Spellstroke.Content;

namespace Spellstroke.Desktop.Tests;

/// <summary>The program as a person starts it, in a process of its own: what it says when it cannot go on.</summary>
public class ProgramTests
{
    /// <summary>Runs the program with these arguments; <paramref name="env"/> values of null unset a variable.</summary>
    private static (int Code, string Err) Run(string[] args, params (string Name, string? Value)[] env)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Spellstroke.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Disposed when Run returns, so a test that reads what the program wrote has to pass a
        // folder of its own in env.
        using var data = new TempFolder("program");
        psi.Environment["SPELLSTROKE_DATA_DIR"] = data.Path;
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        // Applied after the defaults above, so a caller's value wins over them and null also
        // removes a variable inherited from the test process.
        foreach (var (name, value) in env)
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs; if one filled up, the program would block
        // on its write and look like a hang.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // a guard against a hang, not a speed check
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the program hung with {string.Join(' ', args)}");
        }
        // The exit can be seen before the pipes are read to their end; this waits for one, and
        // err.Result for the other.
        output.Wait();
        return (p.ExitCode, err.Result.Trim());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_usable_display_it_says_so_in_one_line(string? display)
    {
        // This folder replaces Run's own, and outlives the process so that the log can be read
        // below.
        using var data = new TempFolder("program");
        var (code, err) = Run(["--frames", "5", "--screenshot", data.Combine("never.png")],
            ("DISPLAY", display), ("WAYLAND_DISPLAY", null), ("SPELLSTROKE_DATA_DIR", data.Path));
        Assert.NotEqual(0, code);
        // Compares the whole trimmed error output, so a stack trace or a second line fails too.
        Assert.Equal("Spellstroke: no display: set DISPLAY or run under xvfb-run", err);
        // the run's log says why it ended
        Assert.Contains("[Error] no display: set DISPLAY", File.ReadAllText(data.Combine("spellstroke.log")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives arguments, variables, the exit status and how the first error line starts.
    /// The 5000-letter scene name must come back as 57 letters and three dots, 60 characters in
    /// all. /etc/passwd exists but is a file, so it cannot serve as a folder.
    /// </summary>
    public static TheoryData<string[], (string, string?)[], int, string> EdgeInputs => new()
    {
        { ["--frames", ""], [], 2, "Spellstroke: --frames needs a value" },
        { ["--scene", new string('x', 5000)], [], 2, "Spellstroke: no scene '" + new string('x', 57) + "...' to open" },
        { ["--bogus"], [], 2, "Spellstroke: unknown option '--bogus'" },
        { ["--data-dir", "/etc/passwd", "--frames", "1"], [], 1, "Spellstroke: the data folder '/etc/passwd' cannot be used" },
        { ["--frames", "1"], [("SPELLSTROKE_DATA_DIR", "/etc/passwd")], 1, "Spellstroke: the data folder '/etc/passwd' cannot be used" },
        // the data folder is checked before the display
        { ["--data-dir", "/etc/passwd", "--frames", "1"], [("DISPLAY", null), ("WAYLAND_DISPLAY", null)], 1, "Spellstroke: the data folder '/etc/passwd' cannot be used" },
        { ["--frames", "1"], [("SPELLSTROKE_DATA_DIR", "/etc/passwd"), ("DISPLAY", null), ("WAYLAND_DISPLAY", null)], 1, "Spellstroke: the data folder '/etc/passwd' cannot be used" },
        { ["--lint", "/nonexistent/GameData.json"], [], 1, "" },
    };

    /// <summary>Each odd option, path or variable gets one clear line first: 2 for a bad option, 1 for a failure.</summary>
    [Theory]
    [MemberData(nameof(EdgeInputs))]
    public void An_odd_option_path_or_variable_gets_one_clear_line_and_its_exit_status(string[] args, (string, string?)[] env, int status, string start)
    {
        var (code, err) = Run(args, env);
        Assert.Equal(status, code);
        // Further lines may follow; only the first is held to the text and the length limit.
        var first = err.Split('\n')[0];
        Assert.StartsWith(start, first);
        Assert.True(first.Length < 300, $"a line of {first.Length} characters");
    }

    [Theory]
    [InlineData("StartupError")]
    [InlineData("DoorAsync")]
    [InlineData("BattleEntry")]
    [InlineData("Lobby")]
    public void An_internal_or_unknown_scene_is_refused_with_the_names(string scene)
    {
        var (code, err) = Run(["--scene", scene]);
        Assert.Equal(2, code);
        // The list is compared word for word and in order, so a change to the openable scenes
        // changes this text as well.
        Assert.Equal($"Spellstroke: no scene '{scene}' to open; the scenes are LoglikeLobby, Battle, Gallery, Demo, NewLobby, TestBattle, Test1", err);
    }

    /// <summary>
    /// Spaces around the name are ignored too, the answer has the registered spelling, and a scene
    /// that may not be opened gives null.
    /// </summary>
    [Theory]
    [InlineData("gallery", "Gallery")]
    [InlineData("BATTLE", "Battle")]
    [InlineData(" Demo ", "Demo")]
    [InlineData("startuperror", null)]
    [InlineData("doorasync", null)]
    public void Scene_names_are_found_in_any_case(string asked, string? found) =>
        Assert.Equal(found, ContentRegistry.FindOpenableScene(asked));
}
