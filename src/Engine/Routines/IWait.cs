namespace Spellstroke.Engine.Routines;

/// <summary>Something a routine can wait on. Tick is called once a frame after the one it was yielded in; true ends the wait.</summary>
public interface IWait
{
    bool Tick();
}
