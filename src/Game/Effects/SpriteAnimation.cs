using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Game.Effects;

/// <summary>
/// Plays <see cref="sprites"/> on the object's sprite renderer on the game clock, one whole cycle in
/// <see cref="duration"/> seconds. Time past a frame's end carries into the next frame's time (at most one
/// frame advances per engine frame). Played once, it holds the last frame and calls
/// <see cref="Completed"/> at every later frame interval while enabled.
/// Moments: OnEnable restarts from frame 0; Start finds the renderer; Update advances.
/// </summary>
public class SpriteAnimation : Behaviour
{
    public SpriteRenderer? sr;
    public List<Sprite> sprites = new();
    public int idx;
    public float duration;
    public float leftNextSpTime;
    public bool isOnce;
    public Action? Completed;

    private float Interval => duration / sprites.Count;

    protected override void Start()
    {
        sr = GetComponent<SpriteRenderer>();
        Renderer().Sprite = sprites[0];
        idx = 0;
        leftNextSpTime = Interval;
    }

    protected override void OnEnable()
    {
        idx = 0;
        leftNextSpTime = Interval;
        if (sprites.Count > 0)
        {
            sr ??= GetComponent<SpriteRenderer>();
            Renderer().Sprite = sprites[0];
        }
    }

    protected override void Update()
    {
        if (!FrameStepper.Step(ref leftNextSpTime, ref idx, sprites.Count, Interval, Time.DeltaTime, carry: true)) return;
        if (idx == 0 && isOnce)
        {
            if (Completed != null) Guard(Completed, nameof(Completed));
            idx = sprites.Count - 1;
            return;
        }
        var sprite = sprites[idx];
        var r = Renderer();
        r.Sprite = sprite;
        r.Size = sprite.BoundsSize;
    }

    private SpriteRenderer Renderer() =>
        sr ?? throw new InvalidOperationException($"SpriteAnimation on '{GameObject.Name}' has no SpriteRenderer");
}
