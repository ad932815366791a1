using Spellstroke.Engine.Routines;

namespace Spellstroke.Engine.Scenes;

/// <summary>A scene load or unload in progress; done after at least one frame.</summary>
public sealed class AsyncOperation : IWait
{
    internal int StartFrame;
    internal Action? Work;

    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action<AsyncOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }

    bool IWait.Tick() => IsDone;

    /// <summary>A finished operation (for calls that had nothing to do).</summary>
    internal static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.IsDone = true;
        return op;
    }
}
