/*
 * Gives a lobby page's name as text; UI_Magic looks it up through FindEtcStr.
 */
namespace Spellstroke.Game.Screens.Lobby;

public interface IPage { string GetPageName(); }
