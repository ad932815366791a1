using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Routines;

/// <summary>
/// Waits seconds on a clock. A routine that yields it reads <see cref="Seconds"/> then and counts on its own,
/// so the object is not used up: it can be yielded again, and by many routines at once. <see cref="Tick"/>
/// counts down the object's own time, for code that polls it by hand.
/// </summary>
public class WaitForClock : IWait
{
    private double _remaining;

    public WaitForClock(float seconds, Clock clock)
    {
        Seconds = seconds;
        Clock = clock;
        _remaining = seconds;
    }

    public float Seconds { get; }
    public Clock Clock { get; }

    public bool Tick()
    {
        _remaining -= Time.Delta(Clock);
        return _remaining <= 1e-5;
    }
}

/// <summary>Seconds on the game clock (scaled).</summary>
public sealed class WaitForSeconds : WaitForClock
{
    public WaitForSeconds(float seconds) : base(seconds, Clock.Game) { }
}

/// <summary>Seconds on the real clock (real speed in slow motion, stopped at time scale 0).</summary>
public sealed class WaitForRealSeconds : WaitForClock
{
    public WaitForRealSeconds(float seconds) : base(seconds, Clock.Real) { }
}

/// <summary>Seconds on the unscaled clock (wall frame time, runs at time scale 0).</summary>
public sealed class WaitForUnscaledSeconds : WaitForClock
{
    public WaitForUnscaledSeconds(float seconds) : base(seconds, Clock.Unscaled) { }
}

/// <summary>Waits until a condition holds (checked once a frame).</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public bool Tick() => _condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile : IWait
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public bool Tick() => !_condition();
}

/// <summary>Waits a number of frames (1 is the same as yielding null).</summary>
public sealed class WaitForFrames : IWait
{
    private int _left;
    public WaitForFrames(int frames) => _left = frames;
    public bool Tick() => --_left <= 0;
}

/// <summary>
/// A float sum of game frame time that the runner keeps for the routine that yields it, without stepping the
/// routine: at each later frame the routine resumes if <see cref="Wake"/> was called or <see cref="Elapsed"/>
/// has reached <see cref="Limit"/>, and otherwise the frame's <see cref="Time.DeltaTime"/> is added to
/// <see cref="Elapsed"/>, as the routine's own <c>elapsed += Time.DeltaTime</c> would. When the routine resumes,
/// <see cref="Elapsed"/> holds the sum. One routine at a time may wait on it.
/// </summary>
public sealed class CountedTime
{
    internal Coroutine? Waiter;

    public float Elapsed { get; set; }
    public float Limit { get; set; }

    /// <summary>Resumes the waiting routine at its next step (nothing when none waits).</summary>
    public void Wake() => Waiter?.WakeCount();
}
