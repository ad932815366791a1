using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Routines;

/// <summary>
/// The handle of a routine started with <see cref="Behaviour.RunCoroutine"/>. The engine reuses such a
/// routine's bookkeeping once it has ended, so the handle is a value that stays done from then on; it never
/// reaches a later routine. The default handle is done.
/// </summary>
public readonly struct RoutineHandle : IWait
{
    private readonly Coroutine? _routine;
    private readonly int _version;

    internal RoutineHandle(Coroutine routine)
    {
        _routine = routine;
        _version = routine.Version;
    }

    public bool IsDone => _routine == null || _routine.Version != _version || _routine.IsDone;

    /// <summary>Stops the routine if it still runs.</summary>
    public void Stop()
    {
        if (!IsDone) _routine!.Stop();
    }

    bool IWait.Tick() => IsDone;
}
