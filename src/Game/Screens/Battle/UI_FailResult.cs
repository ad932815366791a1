using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>The result screen: the run's earned gold, a retry and the way back to the lobby.</summary>
public class UI_FailResult : Behaviour
{
}
