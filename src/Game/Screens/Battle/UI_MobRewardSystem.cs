using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Screens.Battle;

public class UI_MobRewardSystem : Behaviour
{
    public bool rewardBoxExistsOnScreen() => false;
}
