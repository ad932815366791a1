using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Effects;

/// <summary>Deactivates its own object on request (animation events and buttons call it by name).</summary>
public class SimpleDisabler : Behaviour
{
    public void ToActiveFalse() => GameObject.SetActive(false);
}
