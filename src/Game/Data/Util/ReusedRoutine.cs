using Spellstroke.Engine.Routines;

namespace Spellstroke.Game.Data.Util;

/// <summary>
/// A hand-written routine kept in a free list of its own type: <see cref="Rent"/> gives an object in its
/// starting state, and the engine hands it back through <see cref="IRecyclableRoutine.Recycle"/> once the
/// routine running it has let go of it (ended, stopped or thrown). A step must not touch its fields after a
/// call that may stop its own routine unless <see cref="StillMine"/> says it is still the same run.
/// </summary>
public abstract class ReusedRoutine<T> : IRecyclableRoutine where T : ReusedRoutine<T>, new()
{
    private static readonly Stack<T> Free = new();
    private bool _rented;
    private int _run;

    /// <summary>A routine object in its starting state.</summary>
    protected static T Rent()
    {
        var r = Free.Count > 0 ? Free.Pop() : new T();
        r._rented = true;
        r._run++;
        return r;
    }

    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException();

    /// <summary>The number of this run, to compare with <see cref="StillMine"/> after an outside call.</summary>
    protected int Run => _run;

    /// <summary>True while the object still belongs to the run numbered <paramref name="run"/>.</summary>
    protected bool StillMine(int run) => _rented && _run == run;

    /// <summary>Drops the references the run held.</summary>
    protected abstract void Clear();

    void IRecyclableRoutine.Recycle()
    {
        if (!_rented) return;
        _rented = false;
        Current = null;
        Clear();
        Free.Push((T)this);
    }
}
