namespace Spellstroke.Engine.Storage;

/// <summary>
/// Where the player's files live: the folder given with <see cref="Configure"/> (--data-dir), else the
/// SPELLSTROKE_DATA_DIR environment variable, else $XDG_DATA_HOME/spellstroke, else ~/.local/share/spellstroke.
/// </summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "SPELLSTROKE_DATA_DIR";
    public const string LogFileName = "spellstroke.log";

    private static volatile string? _configured;

    public static string DataDir => _configured ?? DefaultDataDir();

    public static string LogFile => Path.Combine(DataDir, LogFileName);

    /// <summary>Moves the data folder (null returns to the environment's choice). Relative paths are made absolute.</summary>
    public static void Configure(string? dataDir) =>
        _configured = string.IsNullOrWhiteSpace(dataDir) ? null : Path.GetFullPath(dataDir);

    /// <summary>The folder chosen by the environment alone.</summary>
    public static string DefaultDataDir()
    {
        var own = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);

        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "spellstroke");

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "spellstroke");
        return Path.Combine(home, ".local", "share", "spellstroke");
    }

    /// <summary>Back to the environment's choice (an engine reset).</summary>
    internal static void ResetState() => _configured = null;
}
