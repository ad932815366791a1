using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// Hides another object each time this one is shown (the level-up cards open over the floor banner, whose texts
/// would show through the dim). Moments: OnEnable hides the other object; it is not shown again.
/// </summary>
public class HideOnShow : Behaviour
{
    public GameObject? other;

    protected override void OnEnable()
    {
        if (other != null && !other.IsDestroyed && other.ActiveSelf) other.SetActive(false);
    }
}
