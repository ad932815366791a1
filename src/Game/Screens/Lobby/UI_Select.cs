using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>Marks a selection object of the lobby; no behaviour of its own.</summary>
public class UI_Select : Behaviour
{
}
