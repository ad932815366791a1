using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>
/// The older stage list page: every stage once, in table order (a stage's preview row repeats its code).
/// Moments: OnEnable fills the list.
/// </summary>
public class UI_Dungeon : Behaviour, IPage
{
    public UI_IntList? dungeonList;

    public string GetPageName() => GameData.FindEtcStr(EtcKeys.Dungeon);

    protected override void OnEnable() => dungeonList?.SetData(StageCodes(Lookup.Data));

    /// <summary>The codes of the Stage rows in table order, each once.</summary>
    public static List<int> StageCodes(GameData? data)
    {
        var codes = new List<int>();
        if (data == null) return codes;
        var seen = new HashSet<int>();
        foreach (var s in data.Stage)
            if (seen.Add(s.code)) codes.Add(s.code);
        return codes;
    }
}
