using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Routines;

/// <summary>Steps every routine once a frame, after the frame tick, in the order they were started.</summary>
internal static class RoutineRunner
{
    private static readonly List<Coroutine> All = new();

    // routines started without a handle, finished and off the list, ready for another run
    private static readonly Stack<Coroutine> Spare = new();

    internal static void Reset()
    {
        All.Clear();
        Spare.Clear();
    }

    internal static int Count => All.Count(c => !c.IsDone);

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
        All.Add(co);
        co.Listed = true;
        co.Step(first: true);
        return co;
    }

    private static void Retire(Coroutine co)
    {
        co.Retire();
        Spare.Push(co);
    }

    internal static void StepAll()
    {
        if (All.Count == 0) return;
        // routines started during the walk are appended and take their first frame step next frame; nothing
        // leaves the list before the walk ends
        int frame = Time.FrameCount;
        int count = All.Count;
        for (int i = 0; i < count && i < All.Count; i++)
        {
            var co = All[i];
            if (co.IsDone || co.LastStepFrame == frame) continue;
            co.Step(first: false);
        }

        // drop the finished ones, keeping the order; those without a handle are reused
        int kept = 0;
        for (int i = 0; i < All.Count; i++)
        {
            var co = All[i];
            if (!co.IsDone) All[kept++] = co;
            else
            {
                co.Listed = false;
                if (co.Recycled) Retire(co);
            }
        }
        All.RemoveRange(kept, All.Count - kept);
    }
}
