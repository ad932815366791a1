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

    /// <summary>
    /// Has the runtime compile, on a spare core and ahead of their first call, the methods the last start
    /// compiled (mostly the serializer's generic code over the records, which ahead-of-time compilation
    /// cannot see), and record this start's for the next. Without a usable folder, nothing.
    /// </summary>
    public static void BeginJitProfile(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // the data folder's own checks report it
        }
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
