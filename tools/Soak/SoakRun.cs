using System.Diagnostics;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Soak.Checks;
using Spellstroke.Soak.Play;

namespace Spellstroke.Soak;

/// <summary>What a soak came to.</summary>
public sealed record SoakResult(int Runs, int Floors, double SimulatedHours, TimeSpan Wall, int Saves, long HeapAtRun10, long HeapAtEnd, IReadOnlyList<Fault> Faults);

/// <summary>
/// Seeded runs one after another, each in a fresh process state started from the save the last one left, the
/// stages taken in turn. A run ends by quitting the game as the window's close does. The first run with a fault
/// ends the soak.
/// </summary>
public sealed class SoakRun(SoakOptions options, TextWriter? progress = null, Action<string>? onSaved = null, Action<Fault>? onFault = null)
{
    /// <summary>Runs from the tenth on whose heap may grow by this fraction before it counts as a leak (a small margin for the runtime's own).</summary>
    public const double HeapMargin = 0.10;

    /// <summary>The heap may also grow by this many bytes (the first runs' caches are small against it).</summary>
    public const long HeapSlack = 8L << 20;

    /// <summary>A run's own seed, from the soak's seed and its number.</summary>
    public static int RunSeed(int seed, int run) => unchecked(seed * 1_000_003 + run);

    public SoakResult Play()
    {
        string dir = options.DataDir ?? Directory.CreateTempSubdirectory("spellstroke-soak-").FullName;
        bool ownDir = options.DataDir == null;
        bool toStdErr = Log.ToStdErr;
        Log.ToStdErr = false;
        var wall = Stopwatch.StartNew();
        using var log = new LogWatch();
        int saves = 0;
        Invariants? checks = null;
        checks = new Invariants(options.Seed, log)
        {
            Stages = options.Stages,
            OnFault = onFault,
            OnSaved = text =>
            {
                onSaved?.Invoke(text);
                if (++saves == options.PlantFaultAtSave) checks!.Fail("planted", $"a fault planted at save {saves}");
            },
        };
        int floors = 0, runs = 0;
        long heap10 = 0, heapEnd = 0;
        try
        {
            for (int run = 1; run <= options.Runs && !checks.Failed; run++)
            {
                checks.Run = run;
                runs = run;
                floors += PlayOne(dir, run, checks);
                if (run == Math.Min(10, options.Runs)) heap10 = Heap();
                progress?.Write(Bar(run, options.Runs, floors, wall.Elapsed));
            }
            heapEnd = Heap();
            // measured only when the soak reached run 10 and went on from there
            if (options.Runs >= 20 && runs >= 20 && heap10 > 0 && heapEnd > heap10 * (1 + HeapMargin) + HeapSlack)
                checks.Fail("heap-steady", $"the heap after a collection grew from {heap10 / 1024} KiB at run 10 to {heapEnd / 1024} KiB at run {runs}");
        }
        finally
        {
            Log.ToStdErr = toStdErr;
            EngineState.Reset();
            if (ownDir) TryDelete(dir);
        }
        progress?.WriteLine();
        return new SoakResult(runs, floors, checks.Clock.Seconds / 3600, wall.Elapsed, checks.SavesChecked, heap10, heapEnd, checks.Faults);
    }

    // One process: start from the save, play a run, quit as the window's close does.
    private static int PlayOne(string dir, int run, Invariants checks)
    {
        HeadlessHost host;
        try
        {
            host = GameProcess.Boot(dir, RunSeed(checks.Seed, run), checks.Clock.Install);
        }
        catch (GameDataException ex)
        {
            checks.Fail("game-starts", ex.Message);
            return 0;
        }
        checks.Booted();
        var player = new HeadlessPlayer(host, RunSeed(checks.Seed, run), checks);
        try
        {
            Settle(player);
            var before = Invariants.Counts();
            var names = Invariants.ObjectNames();
            int stage = checks.Stages[(run - 1) % checks.Stages.Count];
            if (player.PlayRun(stage, LobbyActions.All))
            {
                Settle(player);
                checks.InLobby(before, names);
            }
            GameLoop.SendApplicationQuit();
            PlayerPrefs.Save();
            player.Frame();
        }
        catch (Exception ex)
        {
            checks.Fail("no-exception", $"{ex.GetType().Name}: {ex.Message} at {ex.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
        }
        checks.Clock.EndProcess();
        return player.Floors;
    }

    // The lobby at rest: its opening routines done (popups, page moves), then a few frames more.
    private static void Settle(HeadlessPlayer player)
    {
        player.Until(() => Spellstroke.Engine.Routines.RoutineRunner.Count == 0, 60 * 10);
        player.Until(() => false, 10);
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static string Bar(int run, int runs, int floors, TimeSpan wall)
    {
        const int width = 30;
        int filled = (int)((long)run * width / runs);
        return $"\r[{new string('#', filled)}{new string('.', width - filled)}] {run}/{runs} runs, {floors} floors, {wall:hh\\:mm\\:ss}";
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
