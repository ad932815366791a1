using System.Collections;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine;

/// <summary>Steps every routine once a frame, after the frame tick, in the order they were started.</summary>
internal static class RoutineRunner
{
    private static readonly List<Coroutine> All = new();

    internal static void Reset() => All.Clear();

    internal static int Count => All.Count(c => !c.IsDone);

    internal static Coroutine Start(Behaviour host, IEnumerator routine)
    {
        var co = new Coroutine(host, routine);
        if (!host.IsActiveAndEnabled)
        {
            Log.Error($"Coroutine couldn't be started because {host} is not active and enabled");
            co.Stop();
            return co;
        }
        host.Routines.Add(co);
        All.Add(co);
        co.Step(first: true);
        return co;
    }

    internal static void StepAll()
    {
        if (All.Count == 0) return;
        // routines started during the walk take their first frame step next frame
        var snapshot = ListPool<Coroutine>.Rent();
        snapshot.AddRange(All);
        int frame = Time.FrameCount;
        foreach (var co in snapshot)
        {
            if (co.IsDone || co.LastStepFrame == frame) continue;
            co.Step(first: false);
        }
        ListPool<Coroutine>.Return(snapshot);
        All.RemoveAll(c => c.IsDone);
    }
}
