using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Routines;

/// <summary>
/// Steps every routine once a frame, after the frame tick, in the order they were started. Each routine holds a
/// slot in start order; a routine that ends empties its slot at once, and the holes are closed in order between
/// walks once they are half the slots. A routine waiting on a <see cref="CountedTime"/> has its sum kept in its
/// slot, so the walk adds a frame's time to it without touching the routine; one waiting a frame has its innermost
/// routine there, so the walk steps it without reading the routine's bookkeeping until it does something else.
/// </summary>
internal static class RoutineRunner
{
    private struct Slot
    {
        public Coroutine? Co;
        public IEnumerator? Top; // the innermost routine, while it waits a frame
        public float Elapsed, Limit;
        public int Frame; // the frame of its last step (a start, or a count that began), which the walk leaves alone
        public bool Counting, Woken, NextFrame;
    }

    private static Slot[] _slots = new Slot[64];
    private static int _used, _holes;

    // ended routines started without a handle, handed back for reuse once the walk that saw them end is over
    private static readonly List<Coroutine> Ended = new();

    // routines started without a handle, finished and off the list, ready for another run
    private static readonly Stack<Coroutine> Spare = new();

    internal static void Reset()
    {
        // a routine of the world before, stopped later, must not empty a slot of this one
        for (int i = 0; i < _used; i++)
            if (_slots[i].Co is { } co) co.RunnerSlot = -1;
        Array.Clear(_slots);
        _used = _holes = 0;
        Ended.Clear();
        Spare.Clear();
    }

    internal static int Count => _used - _holes;

    internal static int SpareCount => Spare.Count;

    internal static Coroutine Start(Behaviour host, IEnumerator routine) => Begin(new Coroutine(host, routine));

    internal static RoutineHandle Run(Behaviour host, IEnumerator routine)
    {
        Coroutine co;
        if (Spare.Count > 0)
        {
            co = Spare.Pop();
            co.Reuse(host, routine);
        }
        else co = new Coroutine(host, routine, recycled: true);
        var handle = new RoutineHandle(co);
        Begin(co);
        // refused at once: never on the list, so free again now
        if (co.IsDone && !co.Listed) Retire(co);
        return handle;
    }

    private static Coroutine Begin(Coroutine co)
    {
        var host = co.Host;
        if (!host.IsActiveAndEnabled)
        {
            Log.Error($"Coroutine couldn't be started because {host} is not active and enabled");
            co.Stop();
            return co;
        }
        host.Routines.Add(co);
        if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[_used] = new Slot { Co = co, Frame = Time.FrameCount };
        co.RunnerSlot = _used++;
        co.Listed = true;
        co.Step(first: true);
        return co;
    }

    /// <summary>Empties an ended routine's slot.</summary>
    internal static void Vacate(Coroutine co)
    {
        int i = co.RunnerSlot;
        if (i < 0 || _slots[i].Co != co) return;
        _slots[i] = default;
        _holes++;
        co.RunnerSlot = -1;
        if (co.Recycled) Ended.Add(co);
        else co.Listed = false;
    }

    internal static void BeginCount(Coroutine co, float elapsed, float limit)
    {
        ref var s = ref _slots[co.RunnerSlot];
        s.Counting = true;
        s.Woken = false;
        s.Elapsed = elapsed;
        s.Limit = limit;
    }

    /// <summary>The routine waits a frame; the walk steps <paramref name="top"/> next.</summary>
    internal static void WaitFrame(Coroutine co, IEnumerator top)
    {
        int i = co.RunnerSlot;
        if (i < 0 || _slots[i].Co != co) return;
        _slots[i].NextFrame = true;
        _slots[i].Top = top;
    }

    internal static void WakeCount(Coroutine co)
    {
        int i = co.RunnerSlot;
        if (i >= 0 && _slots[i].Co == co) _slots[i].Woken = true;
    }

    /// <summary>The sum so far; the routine stops counting.</summary>
    internal static float EndCount(Coroutine co)
    {
        ref var s = ref _slots[co.RunnerSlot];
        s.Counting = false;
        return s.Elapsed;
    }

    private static void Retire(Coroutine co)
    {
        co.Retire();
        Spare.Push(co);
    }

    internal static void StepAll()
    {
        // routines started during the walk take slots past its end and their first frame step next frame; slots
        // are read by index, as a start may move the array
        int frame = Time.FrameCount;
        float dt = Time.DeltaTime;
        int count = _used;
        for (int i = 0; i < count; i++)
        {
            var co = _slots[i].Co;
            if (co == null) continue;
            {
                ref var s = ref _slots[i];
                if (s.Frame == frame) continue;
                if (s.Counting && !s.Woken && s.Elapsed < s.Limit)
                {
                    s.Elapsed += dt;
                    continue;
                }
                s.Frame = frame;
                if (!s.NextFrame)
                {
                    co.Step(first: false);
                    continue;
                }
            }
            // waiting a frame: step its innermost routine here; the routine's own step takes over only when it
            // does something other than wait another frame
            var top = _slots[i].Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                ClearFrameWait(i, co);
                co.Fail(ex);
                continue;
            }
            // stopped from inside: its slot was emptied (a step may start routines, which may move the array)
            if (_slots[i].Co != co) continue;
            object? current = moved ? top.Current : null;
            if (moved && current == null) continue;
            ClearFrameWait(i, co);
            co.Resume(top, moved, current);
        }

        foreach (var co in Ended)
        {
            co.Listed = false;
            Retire(co);
        }
        Ended.Clear();
        if (_holes > 16 && _holes * 2 >= _used) Close();
    }

    private static void ClearFrameWait(int i, Coroutine co)
    {
        if (_slots[i].Co != co) return;
        _slots[i].NextFrame = false;
        _slots[i].Top = null;
    }

    // Closes the holes, keeping the order.
    private static void Close()
    {
        int kept = 0;
        for (int i = 0; i < _used; i++)
        {
            var co = _slots[i].Co;
            if (co == null) continue;
            if (kept != i)
            {
                _slots[kept] = _slots[i];
                co.RunnerSlot = kept;
            }
            kept++;
        }
        Array.Clear(_slots, kept, _used - kept);
        _used = kept;
        _holes = 0;
    }
}
