using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// A skeleton stand-in: plays the frame-sequence animations of its <see cref="SkeletonData"/> by name and shows
/// the current frame on the <see cref="SpriteRenderer"/> of its object. Each frame (after the frame tick and
/// routines) its tracks advance by the clock × <see cref="TimeScale"/>. Moments: enabling joins the animation
/// system and shows the current frame; disabling leaves it (the tracks keep their place).
/// </summary>
public sealed class SkeletonAnimation : Behaviour, IAnimationTicker
{
    private SkeletonData? _data;
    private float _timeScale = 1f;

    public SkeletonAnimation()
    {
        AnimationState = new SkeletonAnimationState(this);
        Skeleton = new Skeleton(this);
    }

    /// <summary>The asset; setting it rebuilds the skeleton (every track cleared).</summary>
    public SkeletonData? SkeletonDataAsset
    {
        get => _data;
        set
        {
            _data = value;
            Initialize();
        }
    }

    public SkeletonAnimationState AnimationState { get; }
    public Skeleton Skeleton { get; }

    /// <summary>Multiplies the clock of the whole skeleton (0 or more).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Loop flag used by the <see cref="AnimationName"/> setter.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>The animation of track 0; setting it plays that animation with <see cref="Loop"/>.</summary>
    public string? AnimationName
    {
        get => AnimationState.GetCurrent(0)?.AnimationName;
        set
        {
            if (string.IsNullOrEmpty(value)) AnimationState.ClearTrack(0);
            else if (value != AnimationName) AnimationState.SetAnimation(0, value, Loop);
        }
    }

    /// <summary>The duration of track 0's animation (0 when none).</summary>
    public float CurrentAnimationDuration => AnimationState.GetCurrent(0)?.Duration ?? 0f;

    /// <summary>The renderer the frames go to: the sprite renderer on this object.</summary>
    public SpriteRenderer? Renderer => IsAlive ? GameObject.GetComponent<SpriteRenderer>() : null;

    /// <summary>Rebuilds the skeleton from its data: every track is cleared.</summary>
    public void Initialize() => AnimationState.ClearTracks();

    protected override void OnEnable()
    {
        AnimationSystem.Add(this);
        ApplyFrame();
    }

    protected override void OnDisable() => AnimationSystem.Remove(this);

    void IAnimationTicker.AnimationTick()
    {
        if (!IsActiveAndEnabled) return;
        AnimationState.Update(AnimationSystem.Delta(UpdateMode) * _timeScale);
        ApplyFrame();
    }

    internal void ApplyFrame()
    {
        if (!IsAlive) return;
        var sprite = AnimationState.CurrentSprite();
        if (sprite == null) return;
        var r = GameObject.GetComponent<SpriteRenderer>();
        if (r != null && !ReferenceEquals(r.Sprite, sprite)) r.Sprite = sprite;
    }
}
