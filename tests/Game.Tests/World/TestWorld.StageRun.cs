using Spellstroke.Engine.Core;
using Spellstroke.Game.Battle.Driver;

namespace Spellstroke.Game.Tests.World;

/// <summary>A run entered the way the player enters one: from the lobby or a retry, through the doors.</summary>
internal sealed partial class TestWorld
{
    /// <summary>
    /// Runs until floor play has started on a "Battle" driver other than <paramref name="leaving"/> (the one the doors
    /// are taking the player away from) and makes it the world's battle; fails naming the step when none plays.
    /// </summary>
    public BattleSystem PlaysAfterTheDoors(string step, BattleSystem? leaving = null, int maxFrames = 60 * 20)
    {
        BattleSystem? found = null;
        Step(step, () =>
        {
            found = GameObject.FindObjectsOfType<BattleSystem>().FirstOrDefault(b => b != leaving && !b.IsDestroyed);
            return found is { PlayStarted: true, IsGameEnd: false };
        }, maxFrames);
        _battle = found;
        return found!;
    }
}
