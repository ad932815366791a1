using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Soak;

/// <summary>
/// Kills a soak (SIGKILL) at random moments: a child plays in one data folder and reports each save that reached
/// the disk; after each kill the folder must load without a file set aside, and hold the last reported save or a
/// newer one, and the next child starts from it.
/// </summary>
internal static class KillTest
{
    private const string SavedLine = "saved ";

    /// <summary>The child: plays on and reports each save's digest.</summary>
    public static int Child(SoakOptions options)
    {
        var result = new SoakRun(options with { Quiet = true }, null, text =>
        {
            Console.Out.WriteLine(SavedLine + Digest(text));
            Console.Out.Flush();
        }).Play();
        return result.Faults.Count == 0 ? 0 : 1;
    }

    public static string Digest(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static int Run(SoakOptions options, TextWriter output)
    {
        string dir = options.DataDir ?? Directory.CreateTempSubdirectory("spellstroke-kills-").FullName;
        var rng = new System.Random(options.Seed);
        string program = typeof(KillTest).Assembly.Location;
        int survived = 0, newer = 0;
        string? lastSaved = null;
        var wall = Stopwatch.StartNew();
        for (int kill = 1; kill <= options.Kills; kill++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (!string.Equals(Path.GetFileNameWithoutExtension(Environment.ProcessPath), "Spellstroke.Soak", StringComparison.Ordinal)) start.ArgumentList.Add(program);
            foreach (var a in new[] { "--child", "--runs", "100000", "--seed", (options.Seed + kill).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir })
                start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            string? reported = null;
            var lines = new System.Collections.Concurrent.BlockingCollection<string>();
            child.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
            child.BeginOutputReadLine();
            // a random moment after the first save of this child: anywhere in a save, a floor or a screen
            var deadline = TimeSpan.FromMilliseconds(200 + rng.Next(4000));
            var watch = Stopwatch.StartNew();
            bool firstSeen = false;
            while (!child.HasExited && (!firstSeen || watch.Elapsed < deadline))
            {
                if (lines.TryTake(out var line, 50) && line.StartsWith(SavedLine, StringComparison.Ordinal))
                {
                    reported = line[SavedLine.Length..];
                    if (!firstSeen) watch.Restart();
                    firstSeen = true;
                }
                if (watch.Elapsed > TimeSpan.FromSeconds(60) && !firstSeen) break;
            }
            child.Kill();
            child.WaitForExit();
            while (lines.TryTake(out var line))
                if (line.StartsWith(SavedLine, StringComparison.Ordinal)) reported = line[SavedLine.Length..];
            lastSaved = reported ?? lastSaved;

            string? fault = CheckFolder(dir, lastSaved, ref newer);
            if (fault != null)
            {
                output.WriteLine($"fault kill-loses-nothing: seed {options.Seed}, kill {kill}: {fault}");
                return 1;
            }
            survived++;
            if (!options.Quiet) Console.Error.Write($"\r{survived}/{options.Kills} kills survived");
        }
        if (!options.Quiet) Console.Error.WriteLine();
        output.WriteLine("| kills | survived | loaded a newer save than the last reported | wall time |");
        output.WriteLine("|------:|---------:|-------------------------------------------:|----------:|");
        output.WriteLine($"| {options.Kills} | {survived} | {newer} | {wall.Elapsed:hh\\:mm\\:ss} |");
        if (options.DataDir == null) Directory.Delete(dir, recursive: true);
        return 0;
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
