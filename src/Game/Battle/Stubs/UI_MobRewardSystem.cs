using Spellstroke.Engine;

namespace Spellstroke.Game.Battle;

public class UI_MobRewardSystem : Behaviour
{
    public bool rewardBoxExistsOnScreen() => false;
}
