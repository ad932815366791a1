using System.Collections;

namespace Spellstroke.Engine.Routines;

/// <summary>
/// A routine object that is told when the routine running it lets go of it: it ran to its end, was stopped
/// (by handle, with its host, or by an exception), or ended as a nested routine. Told once per run; after
/// that the engine never steps it again, so its owner may reset it and start it anew.
/// </summary>
public interface IRecyclableRoutine : IEnumerator
{
    void Recycle();
}
