using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Hosting;

/// <summary>
/// One frame: clocks, input, queued scene operations, Start, Update, routines, animation,
/// physics and contacts, LateUpdate, destruction, end-of-frame systems.
/// </summary>
public static class GameLoop
{
    private static readonly List<(FramePhase Phase, int Order, Action Run)> Systems = new();

    /// <summary>Registers an engine system for a phase (lower order first).</summary>
    public static void AddSystem(FramePhase phase, Action run, int order = 0)
    {
        Systems.Add((phase, order, run));
        _dirty = true;
        Systems.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    public static void RemoveSystem(Action run) { Systems.RemoveAll(s => s.Run == run); _dirty = true; }

    internal static void Reset() { Systems.Clear(); _dirty = true; }

    /// <summary>The program is closing: every active and enabled behaviour gets OnApplicationQuit, in creation order.</summary>
    public static void SendApplicationQuit() => World.SendApplicationQuit();

    /// <summary>Runs one frame of the given length in seconds.</summary>
    public static void RunFrame(float seconds)
    {
        Time.BeginFrame(seconds);
        Input.BeginFrame();
        SceneManager.ProcessPending();
        RunPhase(FramePhase.Input);
        World.RunStarts();
        World.RunUpdates();
        RoutineRunner.StepAll();
        RunPhase(FramePhase.Animation);
        RunPhase(FramePhase.Physics);
        World.RunLateUpdates();
        World.ProcessDestroys(Time.DeltaTime);
        RunPhase(FramePhase.EndOfFrame);
    }

    private static (FramePhase Phase, int Order, Action Run)[] _snapshot = [];
    private static bool _dirty = true;

    private static void RunPhase(FramePhase phase)
    {
        // systems added or removed while a phase runs take effect from the next phase
        if (_dirty) { _snapshot = Systems.ToArray(); _dirty = false; }
        foreach (var s in _snapshot)
            if (s.Phase == phase) s.Run();
    }
}
