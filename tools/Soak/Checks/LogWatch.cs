using Spellstroke.Engine.Logging;

namespace Spellstroke.Soak.Checks;

/// <summary>Counts the error lines logged and hands the newest to the checks; keeps nothing else.</summary>
public sealed class LogWatch : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<string> _new = new();

    public LogWatch() => Log.AddSink(this);

    public int Errors { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        lock (_gate)
        {
            Errors++;
            if (_new.Count < 16) _new.Enqueue(message);
        }
    }

    /// <summary>The error lines since the last call.</summary>
    public List<string> TakeNew()
    {
        lock (_gate)
        {
            var lines = _new.ToList();
            _new.Clear();
            return lines;
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
