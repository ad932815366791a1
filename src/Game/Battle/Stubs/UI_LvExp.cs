/*
 * Logs that Init was called and changes no state of its own.
 */
using Spellstroke.Engine;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Game.Battle;

public class UI_LvExp : Behaviour
{
    public void Init() => Log.Info("UI_LvExp.Init");
}
