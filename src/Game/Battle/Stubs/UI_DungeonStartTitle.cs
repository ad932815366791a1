/*
 * Adds nothing to Behaviour; it serves as a component type of its own.
 */
using Spellstroke.Engine;

namespace Spellstroke.Game.Battle;

public class UI_DungeonStartTitle : Behaviour
{
}
