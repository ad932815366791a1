/*
 * Answers false to the reward box question, whatever the state of play.
 */
using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Battle.Stubs;

public class UI_MobRewardSystem : Behaviour
{
    public bool rewardBoxExistsOnScreen() => false;
}
