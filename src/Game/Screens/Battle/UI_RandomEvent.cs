using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Battle;

public class UI_RandomEvent : Behaviour
{
    public IEnumerator Process(RandomEvent re)
    {
        Log.Info("UI_RandomEvent.Process " + re.code);
        yield break;
    }
}
