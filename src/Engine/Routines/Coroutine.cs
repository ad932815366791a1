using System.Collections;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine;

/// <summary>
/// A running routine. Yield null for the next frame, an <see cref="IWait"/>, another routine
/// (IEnumerator: runs nested, its first step at once) or a <see cref="Coroutine"/> handle.
/// </summary>
public sealed class Coroutine : IWait
{
    // the innermost routine, and the ones it is nested in (made on the first nesting only)
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    private IWait? _wait;
    private bool _waitNextFrame;
    internal int LastStepFrame = -1;

    public Behaviour Host { get; }
    public bool IsDone { get; private set; }

    internal Coroutine(Behaviour host, IEnumerator routine)
    {
        Host = host;
        _top = routine;
    }

    bool IWait.Tick() => IsDone;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _top = null;
        _outer?.Clear();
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
            var top = _top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex) { Log.Exception(ex, $"{Host} routine"); Stop(); return; }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                if (_outer is not { Count: > 0 }) { Stop(); return; }
                _top = _outer.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _waitNextFrame = true;
                    return;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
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
