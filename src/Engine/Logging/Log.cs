namespace Spellstroke.Engine.Logging;

/// <summary>Information and error lines, to standard error and an optional log file.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<ILogSink> Sinks = new();

    /// <summary>Also write to standard error (on by default; tests may turn it off).</summary>
    public static bool ToStdErr { get; set; } = true;

    /// <summary>
    /// Starts this run's log file; later lines go there too. The logs of earlier runs move back one place,
    /// <paramref name="keep"/> files in all (see <see cref="LogRotation"/>). A rotation that fails is told on
    /// standard error and the run goes on, appending to the file when it could not be moved aside.
    /// </summary>
    public static void OpenFile(string path, int keep = LogRotation.DefaultKeep)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            bool freed = LogRotation.Rotate(path, keep, Console.Error);
            var mode = freed ? FileMode.Create : FileMode.Append;
            _file = new StreamWriter(new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>
    /// Whether <see cref="Debug"/> lines are written; off unless the environment sets
    /// <c>SPELLSTROKE_LOG_DEBUG=1</c>. While off, a debug line costs one test: nothing is formatted.
    /// </summary>
    public static bool DebugEnabled { get; set; } = Environment.GetEnvironmentVariable("SPELLSTROKE_LOG_DEBUG") == "1";

    /// <summary>A detail line for tracing the game's rules; its holes are filled only while <see cref="DebugEnabled"/>.</summary>
    public static void Debug(ref DebugLine line)
    {
        if (line.Enabled) Write(LogLevel.Debug, line.ToStringAndClear());
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, (context is null ? "" : context + ": ") + ex);

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] sinks;
        lock (Gate)
        {
            // the log's lines carry the time of day they were written
#pragma warning disable RS0030
            string line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
#pragma warning restore RS0030
            if (ToStdErr) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
            sinks = Sinks.ToArray();
        }
        foreach (var s in sinks) s.Write(level, message);
    }
}

public enum LogLevel { Info, Warning, Error, Debug }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Keeps every line in memory; tests read it back.</summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public MemoryLogSink() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message);

    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add((level, message)); }
    public void Clear() { lock (_lines) _lines.Clear(); }
    public void Dispose() => Log.RemoveSink(this);
}
