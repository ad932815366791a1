/*
 * Logs that Init was called and does not read the hero passed in.
 */
using Spellstroke.Engine;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Game.Battle;

public class UI_GameUserState : Behaviour
{
    public void Init(HeroUnit heroUnit) => Log.Info("UI_GameUserState.Init");
}
