using System.Collections;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine;

/// <summary>
/// A running routine. Yield null for the next frame, an <see cref="IWait"/>, another routine
/// (IEnumerator: runs nested, its first step at once) or a <see cref="Coroutine"/> handle.
/// </summary>
public sealed class Coroutine : IWait
{
    private readonly Stack<IEnumerator> _stack = new();
    private IWait? _wait;
    private bool _waitNextFrame;
    internal int LastStepFrame = -1;

    public Behaviour Host { get; }
    public bool IsDone { get; private set; }

    internal Coroutine(Behaviour host, IEnumerator routine)
    {
        Host = host;
        _stack.Push(routine);
    }

    bool IWait.Tick() => IsDone;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _wait = null;
        Host.Routines.Remove(this);
    }

    /// <summary>Runs steps until the routine waits or ends.</summary>
    internal void Step(bool first)
    {
        LastStepFrame = Time.FrameCount;
        if (!first)
        {
            if (_waitNextFrame) _waitNextFrame = false;
            else if (_wait != null)
            {
                bool done;
                try { done = _wait.Tick(); }
                catch (Exception ex) { Log.Exception(ex, $"{Host} routine wait"); Stop(); return; }
                if (!done) return;
                _wait = null;
            }
        }
        for (int guard = 0; guard < 100000 && !IsDone; guard++)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex) { Log.Exception(ex, $"{Host} routine"); Stop(); return; }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { Stop(); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _waitNextFrame = true;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IWait w:
                    if (w is Coroutine c && c.IsDone) continue;
                    _wait = w;
                    return;
                default:
                    _waitNextFrame = true; // any other value waits a frame
                    return;
            }
        }
    }
}
