using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Effects;

/// <summary>
/// Plays <see cref="sprites"/> on the object's UI image on the game clock, one whole cycle in
/// <see cref="duration"/> seconds. Each frame gets its full interval (time past a frame's end is dropped).
/// Played once, it calls <see cref="Completed"/> and disables itself, holding the last frame.
/// Moments: OnEnable restarts from frame 0; Start runs <see cref="Restart"/>; Update advances.
/// </summary>
public class ImageAnimation : Behaviour
{
    public List<Sprite> sprites = new();
    public int idx;
    public float duration;
    public float leftNextSpTime;
    public bool needSetNativeSize = true;
    public bool isOnce;
    public Action? Completed;
    public Image? img;

    private float Interval => duration / sprites.Count;

    protected override void Start() => Restart();

    /// <summary>Starts over from the first frame.</summary>
    public void Restart()
    {
        img = GetComponent<Image>();
        Widget().Sprite = sprites[0];
        idx = 0;
        leftNextSpTime = Interval;
    }

    protected override void OnEnable()
    {
        idx = 0;
        leftNextSpTime = Interval;
        if (sprites.Count > 0)
        {
            img ??= GetComponent<Image>();
            Widget().Sprite = sprites[0];
        }
    }

    protected override void Update()
    {
        if (!FrameStepper.Step(ref leftNextSpTime, ref idx, sprites.Count, Interval, Time.DeltaTime, carry: false)) return;
        if (idx == 0 && isOnce)
        {
            if (Completed != null) Guard(Completed, nameof(Completed));
            Enabled = false;
            return;
        }
        var image = Widget();
        image.Sprite = sprites[idx];
        if (needSetNativeSize) image.SetNativeSize();
        image.Type = ImageType.Sliced;
    }

    private Image Widget() =>
        img ?? throw new InvalidOperationException($"ImageAnimation on '{GameObject.Name}' has no Image");
}
