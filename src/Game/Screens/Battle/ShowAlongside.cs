using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// Keeps another object shown exactly while this one is (the fairy's speech bubble lives on the HUD canvas,
/// the fairy on the field). Moments: OnEnable shows the other object, OnDisable hides it.
/// </summary>
public class ShowAlongside : Behaviour
{
    public GameObject? other;

    protected override void OnEnable()
    {
        if (other != null && !other.IsDestroyed) other.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (other != null && !other.IsDestroyed) other.SetActive(false);
    }
}
