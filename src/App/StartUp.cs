using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.App;

/// <summary>Runs the start-up hook and turns a failure into one clear message.</summary>
internal static class StartUp
{
    /// <summary>The shipped document parsed without the start-up hook (the lint's templates); null when unreadable.</summary>
    public static GameData? TryParseShipped()
    {
        try
        {
            var text = Spellstroke.Engine.Assets.Resources.LoadText(GameData.ResourcePath);
            return text == null ? null : GameData.Parse(text);
        }
        catch (GameDataException) { return null; }
    }

    /// <summary>The start's profile of compiled methods in the data folder.</summary>
    public const string JitProfileName = "startup.jitprofile";

    /// <summary>Beside the profile: the build that recorded it and how many of its starts did ("BUILD COUNT").</summary>
    public const string JitProfileStartsName = "startup.jitprofile.starts";

    /// <summary>
    /// The starts of one build that record the profile (the first has no save yet, the second reads one); the
    /// later ones only play it, and the runtime's write of it at the process's end (about 19,000 small writes,
    /// 20 to 40 ms) is left out.
    /// </summary>
    public const int RecordingStarts = 2;

    // a folder the played profile's name passes through, gone by the process's end
    private const string JitProfileGate = "startup.jitprofile.gate";

    /// <summary>
    /// Has the runtime compile, on a spare core and ahead of their first call, the methods the last start
    /// compiled (mostly the serializer's generic code over the records, which ahead-of-time compilation
    /// cannot see), and record this start's for the next while <see cref="RecordsProfile"/> says so. Without
    /// a usable folder, nothing.
    /// </summary>
    public static void BeginJitProfile(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
            if (RecordsProfile(dataDir, BuildStamp()))
            {
                System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
                return;
            }
            // The runtime reads the profile now and writes it back at the end under the name it was given,
            // and has no say of its own to only play it. The name goes through a folder that is removed once
            // the profile is read, so the write at the end fails to open and nothing is written.
            string gate = Path.Combine(dataDir, JitProfileGate);
            Directory.CreateDirectory(gate);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileGate + "/../" + JitProfileName);
            Directory.Delete(gate);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // the data folder's own checks report it
        }
    }

    /// <summary>
    /// Whether this start records the profile: while the build recorded it fewer than
    /// <see cref="RecordingStarts"/> times (another build's, a missing profile or an unreadable count start
    /// over). Counts this start when it records.
    /// </summary>
    internal static bool RecordsProfile(string dataDir, string build)
    {
        string counted = Path.Combine(dataDir, JitProfileStartsName);
        int starts = 0;
        if (File.Exists(Path.Combine(dataDir, JitProfileName)) && File.Exists(counted))
        {
            var parts = File.ReadAllText(counted).Split(' ');
            if (parts.Length == 2 && parts[0] == build
                && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                starts = n;
        }
        if (starts >= RecordingStarts) return false;
        File.WriteAllText(counted, FormattableString.Invariant($"{build} {starts + 1}"));
        return true;
    }

    /// <summary>This build of the game's own assemblies and the runtime, as one word.</summary>
    internal static string BuildStamp()
    {
        var ids = new[] { typeof(StartUp), typeof(GameData), typeof(Log), typeof(Spellstroke.Content.ContentRegistry), typeof(Spellstroke.Engine.Desktop.Window.DesktopHost) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        return string.Join('-', ids.Append(Environment.Version.ToString()));
    }

    /// <summary>Starts reading the shipped document on a worker thread, so the window can open meanwhile.</summary>
    public static Task<GameData> BeginRead() => Task.Run(GameData.ReadFromFile);

    /// <summary>Null when the game is ready; otherwise the error to show (a fault of the read ahead included).</summary>
    public static string? Run(Task<GameData>? readAhead = null)
    {
        try
        {
            if (readAhead == null) GameData.Initialize();
            else GameData.InitializeFrom(readAhead);
            return null;
        }
        catch (GameDataException ex)
        {
            Log.Error($"Start-up failed: {ex.Message} (run with --lint to see every finding)");
            return ex.Message;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Start-up failed");
            return $"{ex.GetType().Name}: {ex.Message}";
        }
    }
}
