namespace Spellstroke.Game.Data;

/// <summary>
/// The device's local date and time, as stamina, the treasure-box timers and the essence store read it.
/// Tests replace <see cref="Now"/> and put it back with <see cref="ResetForTests"/>.
/// </summary>
public static class WallClock
{
    private static readonly Func<DateTime> Local = () => DateTime.Now;

    /// <summary>The current local time.</summary>
    public static Func<DateTime> Now = Local;

    /// <summary>Back to the real clock (test fixtures only).</summary>
    internal static void ResetForTests() => Now = Local;
}
