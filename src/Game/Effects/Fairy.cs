using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Game.Effects;

/// <summary>
/// The bonus-phase fairy: loops <see cref="stand"/> on the game clock, <see cref="aniInterval"/> seconds a
/// frame (time past a frame's end is dropped); <see cref="ToAction"/> plays <see cref="action"/> once, then
/// calls and clears <see cref="actionDone"/> and goes back to the stand-by loop.
/// Moments: OnEnable restarts the stand-by loop; Update advances.
/// </summary>
public class Fairy : Behaviour
{
    public List<Sprite> stand = new();
    public List<Sprite> action = new();
    public List<Sprite> current = new();
    public Action? actionDone;
    public SpriteRenderer? sr;
    public float aniInterval;
    public float leftTime;
    public int idx;

    protected override void OnEnable()
    {
        current = stand;
        leftTime = aniInterval;
        idx = 0;
        Renderer().Sprite = stand[0];
    }

    /// <summary>Plays the action frames from frame 0; the shown sprite changes at the next frame interval.</summary>
    public void ToAction()
    {
        current = action;
        leftTime = aniInterval;
        idx = 0;
    }

    protected override void Update()
    {
        leftTime -= Time.DeltaTime;
        if (leftTime > 0f) return;
        idx = (idx + 1) % current.Count;
        if (idx == 0)
        {
            if (current == action && actionDone != null)
            {
                Guard(actionDone, nameof(actionDone));
                actionDone = null;
            }
            current = stand;
        }
        Renderer().Sprite = current[idx];
        leftTime = aniInterval;
    }

    // set on the template; the object's own renderer when it was left empty
    private SpriteRenderer Renderer() =>
        sr ??= GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"Fairy on '{GameObject.Name}' has no SpriteRenderer");
}
