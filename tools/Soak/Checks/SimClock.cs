using Spellstroke.Engine.Timing;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Soak.Checks;

/// <summary>
/// The wall clock of a soak: a fixed start, moved by the simulated frames of every process in turn and by the
/// waits a player takes in the lobby, so stamina and the box timers run as they would over hours of play.
/// </summary>
public sealed class SimClock
{
    private static readonly DateTime Start = new(2026, 1, 5, 9, 0, 0, DateTimeKind.Local);
    private double _before, _extra;

    /// <summary>Simulated seconds so far, across every process.</summary>
    public double Seconds => _before + Time.UnscaledTimeSinceStart + _extra;

    public DateTime Now => Start.AddSeconds(Seconds);

    /// <summary>Makes this the game's wall clock (after each engine reset).</summary>
    public void Install() => WallClock.Now = () => Now;

    /// <summary>The process is ending: its frames are kept in the total.</summary>
    public void EndProcess() => _before += Time.UnscaledTimeSinceStart;

    /// <summary>Time passing without frames (a wait in the lobby).</summary>
    public void Advance(double seconds) => _extra += seconds;
}
