/*
 * Logs the event's code and finishes; as an iterator it reads the event on the first step, not
 * when called.
 */
using System.Collections;
using Spellstroke.Engine;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data;

namespace Spellstroke.Game.Battle;

public class UI_RandomEvent : Behaviour
{
    public IEnumerator Process(RandomEvent re)
    {
        Log.Info("UI_RandomEvent.Process " + re.code);
        yield break;
    }
}
