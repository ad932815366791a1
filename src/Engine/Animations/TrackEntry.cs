namespace Spellstroke.Engine.Animations;

/// <summary>One animation playing (or queued) on a track of a skeleton's animation state.</summary>
public sealed class TrackEntry
{
    private float _timeScale = 1f;

    internal TrackEntry(int trackIndex, SkeletonAnimationData animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public SkeletonAnimationData Animation { get; }
    public string AnimationName => Animation.Name;

    /// <summary>Seconds of one pass of the animation.</summary>
    public float Duration => Animation.Duration;

    /// <summary>Whether the animation starts over at its end; may change while it plays.</summary>
    public bool Loop { get; set; }

    /// <summary>Multiplies the skeleton's clock for this entry (0 or more).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
    }

    /// <summary>Seconds since the entry became current (its own time scale applied).</summary>
    public float TrackTime { get; internal set; }

    /// <summary>The time within the animation: wrapped when looping, held at the end when not.</summary>
    public float AnimationTime => Duration <= 0 ? 0f : Loop ? TrackTime % Duration : Math.Min(TrackTime, Duration);

    /// <summary>At least one pass has played.</summary>
    public bool IsComplete => TrackTime >= Duration;

    /// <summary>Called each time a pass ends (for a non-looping animation, once at its end).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>For a queued entry: the previous entry's track time at which this one takes over.</summary>
    internal float StartAt;
    internal TrackEntry? Next;
    internal float AnimationLast;

    internal void RaiseComplete() => Complete?.Invoke(this);

    public override string ToString() => $"track {TrackIndex}: {AnimationName}{(Loop ? " (loop)" : "")} at {TrackTime:0.###}";
}
