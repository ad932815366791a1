/*
 * Finds out whether a folder can be made read-only here, and sets Skip to the reason when it
 * cannot. SetReadOnly then makes the change for a test by the same route the check assumed: chattr
 * for root, file modes otherwise. The test must turn the folder writable again before deleting it.
 */
using System.Diagnostics;

namespace Spellstroke.Game.Tests.Reliability;

/// <summary>
/// A test that turns a folder read-only: by its permissions, or as root (which ignores them) by the immutable
/// attribute (chattr). Skipped where neither can be done.
/// </summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy runs the check, which may start processes, once and shares its answer between all uses
    /// of the attribute.
    /// </summary>
    private static readonly Lazy<string?> Missing = new(Check);

    public ReadOnlyFolderFactAttribute()
    {
        if (Missing.Value is { } why) Skip = why;
    }

    /// <summary>Turns the folder read-only, or writable again.</summary>
    public static void SetReadOnly(string dir, bool readOnly)
    {
        if (Environment.IsPrivilegedProcess)
        {
            if (!Chattr(readOnly ? "+i" : "-i", dir)) throw new InvalidOperationException($"chattr could not change '{dir}'");
            return;
        }
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("Unix folders only");
        // Execute stays on so files inside can still be opened by path; only creating, renaming
        // and deleting entries is blocked.
        File.SetUnixFileMode(dir, readOnly
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute
            : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string? Check()
    {
        if (OperatingSystem.IsWindows()) return "Unix folders only";
        if (!Environment.IsPrivilegedProcess) return null;
        var folder = new TempFolder("immutable");
        string dir = folder.Path;
        try
        {
            if (!Chattr("+i", dir)) return "root ignores permissions and chattr +i is not available here";
            bool held = false;
            // A zero exit from chattr is not enough: only a refused write proves that the flag
            // holds.
            try { File.WriteAllText(Path.Combine(dir, "probe"), ""); }
            catch (UnauthorizedAccessException) { held = true; }
            catch (IOException) { held = true; }
            Chattr("-i", dir);
            return held ? null : "root ignores permissions and the immutable attribute does not hold here";
        }
        finally
        {
            // Repeated in case an exception skipped the clearing above; while the flag is set, the
            // probe file cannot be deleted.
            Chattr("-i", dir);
            folder.Dispose();
        }
    }

    /// <summary>
    /// False means a non-zero exit or a program that could not be started, such as chattr not being
    /// installed.
    /// </summary>
    private static bool Chattr(string flag, string dir)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, dir]) { RedirectStandardError = true, UseShellExecute = false });
            if (p == null) return false;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
