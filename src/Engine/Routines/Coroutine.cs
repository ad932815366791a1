using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Routines;

/// <summary>
/// A running routine. Yield null for the next frame, an <see cref="IWait"/>, another routine
/// (IEnumerator: runs nested, its first step at once) or a <see cref="Coroutine"/> handle.
/// A timed wait (<see cref="WaitForClock"/>) is read when it is yielded and counted here, so one wait
/// object can be yielded again and by many routines; a <see cref="CountedTime"/> is summed here until it is
/// reached or woken. A routine object that is an
/// <see cref="IRecyclableRoutine"/> is handed back once the routine lets go of it.
/// </summary>
public sealed class Coroutine : IWait, ISlotted
{
    // the innermost routine, and the ones it is nested in (made on the first nesting only)
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    private IWait? _wait;
    private bool _timed;
    private double _timedLeft;
    private Clock _timedClock;
    // the counted time the routine waits on; its sum is kept in the runner's slot
    private CountedTime? _counted;
    private Behaviour? _host;

    // where it sits on its host's list, -1 when off it
    private int _hostSlot = -1;
    int ISlotted.Slot { get => _hostSlot; set => _hostSlot = value; }

    /// <summary>On the runner's list (a reused one until the end of the walk that saw it end).</summary>
    internal bool Listed;

    /// <summary>The runner's slot, −1 once ended.</summary>
    internal int RunnerSlot = -1;

    /// <summary>Started without a handle: the runner reuses it once it is off its list.</summary>
    internal readonly bool Recycled;

    /// <summary>Bumped on every reuse, so a <see cref="RoutineHandle"/> of an earlier run reads as done.</summary>
    internal int Version;

    public Behaviour Host => _host!;
    public bool IsDone { get; private set; }

    internal Coroutine(Behaviour host, IEnumerator routine, bool recycled = false)
    {
        _host = host;
        _top = routine;
        Recycled = recycled;
    }

    /// <summary>Takes a finished routine's place for a new run.</summary>
    internal void Reuse(Behaviour host, IEnumerator routine)
    {
        _host = host;
        _top = routine;
        IsDone = false;
    }

    /// <summary>Lets go of the host once finished and off the runner's list.</summary>
    internal void Retire()
    {
        Version++;
        _host = null;
    }

    bool IWait.Tick() => IsDone;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        var top = _top;
        _top = null;
        _wait = null;
        _timed = false;
        LetGoOfCount();
        RoutineRunner.Vacate(this);
        _host!.Routines.Remove(this);
        if (top != null) Release(top);
        if (_outer != null)
            while (_outer.Count > 0) Release(_outer.Pop());
    }

    /// <summary>
    /// Runs steps until the routine waits or ends. A routine waiting a frame is stepped by the runner itself
    /// (<see cref="RoutineRunner.StepAll"/>), which hands over here through <see cref="Resume"/>.
    /// </summary>
    internal void Step(bool first)
    {
        if (!first)
        {
            if (_counted != null)
            {
                // the walk steps a counting routine only once its count is reached or woken
                _counted.Elapsed = RoutineRunner.EndCount(this);
                LetGoOfCount();
            }
            else if (_timed)
            {
                _timedLeft -= Time.Delta(_timedClock);
                if (_timedLeft > 1e-5) return;
                _timed = false;
            }
            else if (_wait != null)
            {
                bool done;
                try { done = _wait.Tick(); }
                catch (Exception ex) { Log.Exception(ex, $"{Host} routine wait"); Stop(); return; }
                if (!done) return;
                _wait = null;
            }
        }
        Run(0);
    }

    /// <summary>Goes on from a step the runner made of <paramref name="top"/> (the routine's innermost), which yielded <paramref name="current"/>.</summary>
    internal void Resume(IEnumerator top, bool moved, object? current)
    {
        if (Moved(top, moved, current)) Run(1);
    }

    /// <summary>The routine's step threw: logged, and the routine ends.</summary>
    internal void Fail(Exception ex)
    {
        Log.Exception(ex, $"{Host} routine");
        Stop();
    }

    private void Run(int guard)
    {
        for (; guard < 100000 && !IsDone; guard++)
        {
            var top = _top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex) { Fail(ex); return; }
            if (IsDone) return; // stopped from inside
            if (!Moved(top, moved, moved ? top.Current : null)) return;
        }
    }

    // What a step of the innermost routine led to: true when the routine goes on at once (a nested routine
    // began or ended, or it yielded a finished one), false when it waits or has ended.
    private bool Moved(IEnumerator top, bool moved, object? current)
    {
        if (!moved)
        {
            _top = null;
            Release(top);
            if (_outer is not { Count: > 0 }) { Stop(); return false; }
            _top = _outer.Pop();
            return true;
        }
        switch (current)
        {
            case null:
                RoutineRunner.WaitFrame(this, top);
                return false;
            case IEnumerator nested:
                (_outer ??= new Stack<IEnumerator>()).Push(top);
                _top = nested;
                return true;
            case CountedTime count:
                _counted = count;
                count.Waiter = this;
                RoutineRunner.BeginCount(this, count.Elapsed, count.Limit);
                return false;
            case WaitForClock clock:
                _timedLeft = clock.Seconds;
                _timedClock = clock.Clock;
                _timed = true;
                return false;
            case IWait w:
                if (w is Coroutine c && c.IsDone) return true;
                _wait = w;
                return false;
            default:
                RoutineRunner.WaitFrame(this, top); // any other value waits a frame
                return false;
        }
    }

    internal void WakeCount() => RoutineRunner.WakeCount(this);

    private void LetGoOfCount()
    {
        if (_counted == null) return;
        _counted.Waiter = null;
        _counted = null;
    }

    private void Release(IEnumerator routine)
    {
        if (routine is not IRecyclableRoutine r) return;
        try { r.Recycle(); }
        catch (Exception ex) { Log.Exception(ex, $"{_host} routine recycle"); }
    }
}
