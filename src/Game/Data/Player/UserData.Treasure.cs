using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Data.Player;

public sealed partial class UserData
{
    /// <summary>
    /// Time until a box's free opening: zero when it was never taken, else the box's "freeCoolTime" seconds
    /// minus the time since it was taken (at or below zero: available), never more than the cool time: a moment
    /// taken ahead of the clock (the clock was set back) is moved back to now.
    /// </summary>
    /// <exception cref="ArgumentException">The box was opened but no TreasureBox row has its code.</exception>
    public TimeSpan GetTreasureBoxLeftTime(int code)
    {
        var t = FindTreasureTime(code);
        if (t == null) return TimeSpan.Zero;
        var box = Lookup.Row(Lookup.Data?.TreasureBox, code)
            ?? throw new ArgumentException($"GetTreasureBoxLeftTime: no TreasureBox row of code {code}", nameof(code));
        t.lastFreeGotTime = NotAhead(t.lastFreeGotTime);
        return TimeSpan.FromSeconds(box.freeCoolTime) - (WallClock.Now() - t.lastFreeGotTime);
    }

    /// <summary>A stored moment, or now when it lies ahead of the clock: a timer then runs its full length from now.</summary>
    public static DateTime NotAhead(DateTime moment)
    {
        var now = WallClock.Now();
        return moment > now ? now : moment;
    }

    /// <summary>Records now as the box's last free opening.</summary>
    public void SetTreasureBoxLeftTime(int code)
    {
        var t = FindTreasureTime(code);
        if (t == null)
        {
            t = new TreasureTime { code = code };
            treasureBoxTime.Add(t);
        }
        t.lastFreeGotTime = WallClock.Now();
    }

    private TreasureTime? FindTreasureTime(int code)
    {
        foreach (var t in treasureBoxTime)
            if (t.code == code) return t;
        return null;
    }
}
