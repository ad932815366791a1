using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>A page that has nothing of its own yet but its title, the text of <see cref="pageKey"/>.</summary>
public class UI_TitledPage : Behaviour, IPage
{
    public EtcKey pageKey;

    public string GetPageName() => GameData.FindEtcStr(pageKey);
}
