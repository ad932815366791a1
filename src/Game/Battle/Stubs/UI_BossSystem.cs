/*
 * Logs the name of the mob's object, so Init needs a non-null mob.
 */
using Spellstroke.Engine;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Game.Battle;

public class UI_BossSystem : Behaviour
{
    public void Init(MobUnit mob) => Log.Info("UI_BossSystem.Init " + mob.GameObject.Name);
}
