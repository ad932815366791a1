namespace Spellstroke.Engine;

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
        Systems.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    public static void RemoveSystem(Action run) => Systems.RemoveAll(s => s.Run == run);

    internal static void Reset() => Systems.Clear();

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

    private static void RunPhase(FramePhase phase)
    {
        foreach (var s in Systems.ToArray())
            if (s.Phase == phase) s.Run();
    }
}
