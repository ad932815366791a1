using System.Collections;
using Spellstroke.Engine.Routines;

namespace Spellstroke.Engine.Core;

public abstract partial class Behaviour
{
    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine"/> does (first step inside this call, stops with the
    /// host), for routines started often: its bookkeeping is reused once it ends, and the handle is a value.
    /// </summary>
    public RoutineHandle RunCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return RoutineRunner.Run(this, routine);
    }
}
