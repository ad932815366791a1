/*
 * Exercises log rotation on real files in a temporary folder: each Run opens the log, writes one
 * numbered line and closes it, and the tests then read which runs each file holds. Standard error
 * is redirected to a string, because rotation failures are reported there. Dispose closes the log
 * before the folder is removed.
 */
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder _temp = new("logs");
    private readonly bool _stdErr = Log.ToStdErr;
    private readonly TextWriter _realErr = Console.Error;
    private readonly StringWriter _err = new();

    public LogFileTests()
    {
        Log.ToStdErr = false;
        Console.SetError(_err);
    }

    public void Dispose()
    {
        Log.CloseFile();
        Console.SetError(_realErr);
        Log.ToStdErr = _stdErr;
        _temp.Dispose();
    }

    private string Current => Path.Combine(_temp.Path, "spellstroke.log");

    private string Older(int age) => Path.Combine(_temp.Path, $"spellstroke.{age}.log");

    private void Run(int n)
    {
        Log.OpenFile(Current);
        Log.Info($"run {n} line");
        Log.CloseFile();
    }

    /// <summary>
    /// Lists the run numbers in a file, one per line of it: lines ending in "run 1 line" and "run 2
    /// line" give "1,2".
    /// </summary>
    private static string Runs(string file) =>
        string.Join(",", File.ReadAllLines(file).Select(l => l[(l.IndexOf("run ", StringComparison.Ordinal) + 4)..].Split(' ')[0]));

    [Fact]
    public void Six_runs_leave_five_files_the_current_one_holding_only_the_last_run()
    {
        for (int n = 1; n <= 6; n++) Run(n);

        Assert.Equal(5, Directory.GetFiles(_temp.Path).Length);
        Assert.Equal("6", Runs(Current));
        Assert.Equal(["5", "4", "3", "2"], Enumerable.Range(1, 4).Select(age => Runs(Older(age))));
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void A_rotation_that_fails_is_told_on_standard_error_and_the_run_appends_to_the_current_file()
    {
        Run(1);
        // A directory with content cannot be overwritten by a file, so the current log has nowhere
        // to move.
        Directory.CreateDirectory(Path.Combine(Older(1), "in the way"));

        Run(2);

        Assert.Equal("1,2", Runs(Current));
        Assert.True(Directory.Exists(Older(1)));
        var told = _err.ToString();
        Assert.Contains(Current, told);
        Assert.Single(told.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_rotation_that_fails_further_back_still_frees_the_current_file()
    {
        Run(1);
        Run(2);
        // Only the move from age 1 to age 2 is blocked. Run 2's file then takes the place of run
        // 1's, whose line is lost.
        Directory.CreateDirectory(Path.Combine(Older(2), "in the way"));

        Run(3);

        Assert.Equal("3", Runs(Current));
        Assert.Equal("2", Runs(Older(1)));
        Assert.Contains(Older(1), _err.ToString());
    }
}
