using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Soak;

/// <summary>
/// Kills a soak (SIGKILL) at random moments: a child plays in one data folder and reports each save that reached
/// the disk and each fault it finds; it is killed a random moment after its first save. A child that ends by itself,
/// before its first save or before the kill, or that reports a fault, is a fault, shown with every fault line it
/// reported. After each kill the folder must load without a file set aside, and hold the last
/// reported save or a newer one, and the next child starts from it.
/// </summary>
internal static class KillTest
{
    private const string SavedLine = "saved ";

    /// <summary>How a fault line starts (<see cref="Checks.Fault.ToString"/>).</summary>
    private const string FaultLine = "fault ";

    /// <summary>The file name the program has as its own apphost.</summary>
    public static readonly string AppHostFile = OperatingSystem.IsWindows() ? "Spellstroke.Soak.exe" : "Spellstroke.Soak";

    /// <summary>How long a child may take to its first save (a start and the lobby).</summary>
    public static readonly TimeSpan FirstSaveTimeout = TimeSpan.FromSeconds(60);

    /// <summary>The kill comes this long after the child's first save, plus up to <see cref="KillSpreadMs"/>.</summary>
    public const int KillAfterMs = 200, KillSpreadMs = 4000;

    /// <summary>
    /// The child: plays on, reporting each save's digest and each fault the moment it is found (as the soak prints
    /// it), so the parent can show a fault whether the child ends on it or is killed first.
    /// </summary>
    public static int Child(SoakOptions options)
    {
        var result = new SoakRun(options with { Quiet = true }, null, text => Report(SavedLine + Digest(text)), fault => Report(OneLine(fault.ToString()))).Play();
        return result.Faults.Count == 0 ? 0 : 1;
    }

    private static void Report(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    // a fault's detail may hold a message of several lines; the parent reads one line a fault
    internal static string OneLine(string text) => text.ReplaceLineEndings(" / ");

    public static string Digest(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>The kills and their table, or the first fault; <paramref name="childStart"/> as in <see cref="Play"/> (by default the program itself).</summary>
    public static int Run(SoakOptions options, TextWriter output, Func<IReadOnlyList<string>, ProcessStartInfo>? childStart = null)
    {
        var result = Play(options, childStart ?? (args => ChildStart(Environment.ProcessPath, typeof(KillTest).Assembly.Location, args)));
        if (result.Fault != null)
        {
            output.WriteLine(result.Fault);
            return 1;
        }
        output.WriteLine("| kills | survived | loaded a newer save than the last reported | saves reported before a kill (fewest) | wall time |");
        output.WriteLine("|------:|---------:|-------------------------------------------:|--------------------------------------:|----------:|");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3} | {4:hh\\:mm\\:ss} |",
            options.Kills, result.Kills.Count, result.Newer, result.Kills.Count == 0 ? 0 : result.Kills.Min(k => k.SavesReported), result.Wall));
        return 0;
    }

    /// <summary>
    /// How the program starts its child: as its own apphost when it runs as one, else through the dotnet host with
    /// its assembly (as under a test host), or through the apphost beside the assembly.
    /// </summary>
    public static ProcessStartInfo ChildStart(string? processPath, string program, IEnumerable<string> args)
    {
        string file;
        bool withAssembly;
        string beside = Path.Combine(Path.GetDirectoryName(program) ?? ".", AppHostFile);
        if (processPath != null && string.Equals(Path.GetFileName(processPath), AppHostFile, StringComparison.Ordinal)) (file, withAssembly) = (processPath, false);
        else if (processPath != null && Path.GetFileNameWithoutExtension(processPath) == "dotnet") (file, withAssembly) = (processPath, true);
        else if (File.Exists(beside)) (file, withAssembly) = (beside, false);
        else (file, withAssembly) = ("dotnet", true);
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (withAssembly) start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>The kills, each child started by <paramref name="childStart"/> from its arguments.</summary>
    internal static KillResult Play(SoakOptions options, Func<IReadOnlyList<string>, ProcessStartInfo> childStart)
    {
        string dir = options.DataDir ?? Directory.CreateTempSubdirectory("spellstroke-kills-").FullName;
        var result = new KillResult();
        var rng = new System.Random(options.Seed);
        string? lastSaved = null;
        var wall = Stopwatch.StartNew();
        for (int kill = 1; kill <= options.Kills; kill++)
        {
            int childSeed = options.Seed + kill;
            List<string> args = ["--child", "--runs", "100000", "--seed", childSeed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir];
            if (options.PlantFaultAtSave > 0) args.AddRange(["--plant-fault", options.PlantFaultAtSave.ToString(CultureInfo.InvariantCulture)]);
            // a random moment after the first save of this child: anywhere in a save, a floor or a screen
            var deadline = TimeSpan.FromMilliseconds(KillAfterMs + rng.Next(KillSpreadMs));
            var (record, reported, childFault) = KillOne(childStart(args), deadline, kill);
            lastSaved = reported ?? lastSaved;
            if (childFault != null)
            {
                // the folder stays for a replay: the child started from what the kills before it left there
                result.Fault = $"fault kill-mid-run: seed {options.Seed}, kill {kill}: the child (--seed {childSeed}, in {dir}) {childFault}";
                return result;
            }
            int newer = result.Newer;
            string? fault = CheckFolder(dir, lastSaved, ref newer);
            result.Newer = newer;
            if (fault != null)
            {
                result.Fault = $"fault kill-loses-nothing: seed {options.Seed}, kill {kill}: {fault}";
                return result;
            }
            result.Kills.Add(record);
            if (!options.Quiet) Console.Error.Write($"\r{result.Kills.Count}/{options.Kills} kills survived");
        }
        if (!options.Quiet) Console.Error.WriteLine();
        result.Wall = wall.Elapsed;
        if (options.DataDir == null) Directory.Delete(dir, recursive: true);
        return result;
    }

    // One child, killed once it has saved and its moment has come; a child that ends by itself is a fault.
    private static (KillRecord record, string? reported, string? fault) KillOne(ProcessStartInfo start, TimeSpan deadline, int kill)
    {
        using var child = Process.Start(start) ?? throw new IOException($"the child '{start.FileName}' did not start");
        var errors = new ConcurrentQueue<string>();
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            errors.Enqueue(e.Data);
            while (errors.Count > 5 && errors.TryDequeue(out string? _)) { }
        };
        child.BeginErrorReadLine();
        var lines = new BlockingCollection<string>();
        child.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
        child.BeginOutputReadLine();

        string? reported = null;
        int saves = 0;
        var faults = new List<string>();
        var sinceStart = Stopwatch.StartNew();
        var sinceFirst = new Stopwatch();
        void Take(string line)
        {
            if (line.StartsWith(FaultLine, StringComparison.Ordinal)) faults.Add(line);
            if (!line.StartsWith(SavedLine, StringComparison.Ordinal)) return;
            reported = line[SavedLine.Length..];
            if (saves++ == 0) sinceFirst.Start();
        }
        while (!child.HasExited && (saves == 0 ? sinceStart.Elapsed < FirstSaveTimeout : sinceFirst.Elapsed < deadline))
            if (lines.TryTake(out var line, 20)) Take(line);
        bool ended = child.HasExited;
        if (!ended) child.Kill();
        child.WaitForExit();
        while (lines.TryTake(out var line)) Take(line);

        var record = new KillRecord(kill, saves, sinceFirst.Elapsed);
        string said = errors.IsEmpty ? "" : "; it said: " + string.Join(" / ", errors);
        // every fault the child found, as its soak prints them, each on a line of its own
        string found = faults.Count == 0 ? "" : $"; its faults:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", faults);
        if (ended && saves == 0) return (record, reported, $"exited with status {child.ExitCode} before its first save{said}{found}");
        if (ended) return (record, reported, $"exited with status {child.ExitCode} after {saves} saves, before it was killed{said}{found}");
        if (saves == 0) return (record, reported, $"made no save within {FirstSaveTimeout.TotalSeconds:0} s{said}{found}");
        if (faults.Count > 0) return (record, reported, $"found {(faults.Count == 1 ? "a fault" : $"{faults.Count} faults")} after {saves} saves and was killed before it ended{found}");
        return (record, reported, null);
    }

    // What the next start reads: no file set aside, and the last save reported or a newer one.
    private static string? CheckFolder(string dir, string? lastSaved, ref int newer)
    {
        var before = Directory.GetFiles(dir, "*.corrupt-*").Length;
        var store = PreferenceStore.InFolder(dir);
        if (Directory.GetFiles(dir, "*.corrupt-*").Length != before) return "the store was unreadable after the kill and was set aside";
        string text = store.GetString(UserData.SaveKey, "");
        if (lastSaved == null) return null;
        if (text.Length == 0) return "the save is gone";
        if (Digest(text) == lastSaved) return null;
        try
        {
            if (Engine.Json.JsonSetup.Read<SaveData>(text, UserData.SaveKey) == null) return "the save reads as null";
        }
        catch (Engine.Json.JsonDataException ex)
        {
            return "the save cannot be read: " + ex.Message;
        }
        newer++;
        return null;
    }
}
