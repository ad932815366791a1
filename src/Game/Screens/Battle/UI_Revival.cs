using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>The revival popup offered when the hero falls with revivals left.</summary>
public class UI_Revival : Behaviour
{
    /// <summary>The defeat result shown when no revival is taken.</summary>
    public GameObject? failObj;
}
