using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>Marks the lobby's menu object; no behaviour of its own.</summary>
public class UI_MenuControl : Behaviour
{
}
