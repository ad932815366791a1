using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Battle;

public class UI_ClearEvent : Behaviour
{
    public UI_LevelUp? lvUpProcess;

    /// <summary>
    /// Raises the run level while the run experience is past the current level's "neededEssence" (reaching it
    /// exactly is not enough), one level at a time, each followed by its level-up choice.
    /// </summary>
    public IEnumerator CheckAndLvUpProcess()
    {
        var ud = UserData.Instance;
        while (true)
        {
            var row = Lookup.Row(GameData.Instance?.IngameLevel, ud.inGameLv);
            if (row == null)
            {
                Log.Error($"UI_ClearEvent: no IngameLevel row for run level {ud.inGameLv}; the level stays");
                yield break;
            }
            if (row.neededEssence >= ud.inGameExp) yield break;
            ud.inGameLv += 1;
            yield return LevelUpProcess();
        }
    }

    /// <summary>Shows the clear event for the level-up choice. There are no level-up cards yet: nothing to pick.</summary>
    public IEnumerator LevelUpProcess()
    {
        GameObject.SetActive(true);
        Log.Info("UI_ClearEvent.LevelUpProcess: run level " + UserData.Instance.inGameLv);
        yield break;
    }
}
