using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Effects;

/// <summary>
/// Destroys its object <see cref="selfdestruct_in"/> game-clock seconds after the object starts (0: never).
/// Acts once per object: a pooled object deactivated and reactivated is not scheduled again.
/// Moments: Start schedules the destruction.
/// </summary>
public class SelfDestruct : Behaviour
{
    public float selfdestruct_in = 4f;

    protected override void Start()
    {
        if (selfdestruct_in != 0f) GameObject.Destroy(GameObject, selfdestruct_in);
    }
}
