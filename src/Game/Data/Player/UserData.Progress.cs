using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Data.Player;

public sealed partial class UserData
{
    /// <summary>
    /// Adds account experience and raises the level past every threshold it now exceeds (several at once
    /// when it must). The level stops at the last row of the level table; the run state's "UserLevel" follows.
    /// </summary>
    public void AddExp(int gotExp)
    {
        exp += gotExp;
        Log.Info("gotExp " + gotExp + " " + exp);
        var rows = Lookup.Data?.UserLevel;
        while (true)
        {
            int current = level;
            var row = Lookup.Row(rows, current);
            if (row == null || row.neededEssence >= exp) break;
            // Beyond the table there is no level to show or to price: stay on the last one.
            if (Lookup.Row(rows, current + 1) == null) break;
            level++;
        }
        PlayData.Instance.ApplyUserLevel();
    }
}
