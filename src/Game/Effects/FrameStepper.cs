namespace Spellstroke.Game.Effects;

/// <summary>
/// The frame step the frame animations share: the frame time is taken off the time left; once that is used
/// up the next interval starts and the index moves on by one frame (never more than one per engine frame).
/// </summary>
internal static class FrameStepper
{
    /// <summary>
    /// Takes <paramref name="dt"/> off <paramref name="left"/>; while it stays above 0 nothing moves (false).
    /// Otherwise <paramref name="left"/> restarts at <paramref name="interval"/>, less the overshoot when
    /// <paramref name="carry"/> is set (else the overshoot is dropped), <paramref name="idx"/> moves to the next
    /// of <paramref name="count"/> frames, wrapping to 0, and the step is reported (true).
    /// </summary>
    public static bool Step(ref float left, ref int idx, int count, float interval, float dt, bool carry)
    {
        left -= dt;
        if (left > 0f) return false;
        if (carry) left += interval;
        else left = interval;
        idx = (idx + 1) % count;
        return true;
    }
}
