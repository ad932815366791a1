/*
 * Logs once and finishes; as an iterator it logs on the first step, not when called.
 */
using System.Collections;
using Spellstroke.Engine;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Game.Battle;

public class UI_ClearEvent : Behaviour
{
    public IEnumerator CheckAndLvUpProcess()
    {
        Log.Info("UI_ClearEvent.CheckAndLvUpProcess");
        yield break;
    }
}
