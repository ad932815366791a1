namespace Spellstroke.Game.Data.Player;

public sealed partial class UserData
{
    /// <summary>
    /// One recovery step on the local clock: every whole interval since <see cref="lastStaminaUpdateSec"/> gives
    /// one point, up to "StaminaMax"; the rest of an unfinished interval carries over. While stamina is full
    /// the clock follows the current time. True when at least one whole interval was counted.
    /// </summary>
    public bool UpdateStamina()
    {
        var play = PlayData.Instance;
        int max = play.StaminaMax;
        long interval = play.StaminaRecoveryInterval;
        long now = CalCurrentSec();
        if (stamina >= max)
        {
            lastStaminaUpdateSec = now;
            return false;
        }
        if (interval <= 0) return false;

        long n = (now - lastStaminaUpdateSec) / interval;
        if (n == 0) return false;
        lastStaminaUpdateSec += n * interval;
        // A clock set back gives a negative count: the mark moves back, stamina stays.
        if (n > 0) stamina = (int)Math.Min(stamina + n, max);
        return true;
    }
}
