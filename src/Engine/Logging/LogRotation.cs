namespace Spellstroke.Engine.Logging;

/// <summary>
/// Keeps the logs of the last runs: "name.log" is the current run, the earlier ones move to "name.1.log"
/// (the run before), "name.2.log", ... up to <c>keep - 1</c>; the oldest beyond that is dropped.
/// </summary>
internal static class LogRotation
{
    public const int DefaultKeep = 5;

    /// <summary>The file of the run <paramref name="age"/> runs back (0 is the current run's own path).</summary>
    public static string RunFile(string path, int age)
    {
        if (age == 0) return path;
        string ext = Path.GetExtension(path);
        return Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{age}{ext}");
    }

    /// <summary>
    /// Moves every kept log one run back to free <paramref name="path"/>. A step that fails is told to
    /// <paramref name="errors"/> and skipped; false when the current file is still in place (the caller should
    /// then append to it rather than lose it).
    /// </summary>
    public static bool Rotate(string path, int keep, TextWriter errors)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        if (keep == 1) return Drop(path, errors);
        bool freed = true;
        for (int age = keep - 2; age >= 0; age--)
        {
            string from = RunFile(path, age);
            if (!File.Exists(from)) continue;
            try
            {
                File.Move(from, RunFile(path, age + 1), overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"Spellstroke: cannot move the log \"{from}\" aside: {ex.Message}");
                if (age == 0) freed = false;
            }
        }
        return freed;
    }

    private static bool Drop(string path, TextWriter errors)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Spellstroke: cannot remove the last run's log \"{path}\": {ex.Message}");
            return false;
        }
    }
}
