namespace Spellstroke.Game.Data.Player;

/// <summary>
/// The device's local date and time, as stamina, the treasure-box timers and the essence store read it.
/// Tests replace <see cref="Now"/>; an engine reset puts the real clock back.
/// </summary>
public static class WallClock
{
    // the one reading of the device's clock outside the log
#pragma warning disable RS0030
    private static readonly Func<DateTime> Local = () => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>The current local time.</summary>
    public static Func<DateTime> Now { get; set; } = Local;

    /// <summary>Back to the real clock (an engine reset).</summary>
    internal static void ResetState() => Now = Local;
}
