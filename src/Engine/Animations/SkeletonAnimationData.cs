using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Animations;

/// <summary>A named animation of skeleton data: a sequence of timed frames and whether it loops by default.</summary>
public sealed class SkeletonAnimationData
{
    private readonly SkeletonFrame[] _frames;
    private readonly float[] _ends;

    public SkeletonAnimationData(string name, IEnumerable<SkeletonFrame> frames, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(frames);
        Name = name;
        Loop = loop;
        _frames = frames.ToArray();
        _ends = new float[_frames.Length];
        float t = 0;
        for (int i = 0; i < _frames.Length; i++)
        {
            float d = _frames[i].Duration;
            if (!float.IsFinite(d) || d <= 0)
                throw new ArgumentOutOfRangeException(nameof(frames), d, $"skeleton animation '{name}', frame {i}: duration must be above 0");
            t += d;
            _ends[i] = t;
        }
        Duration = t;
    }

    public string Name { get; }
    public bool Loop { get; }
    public IReadOnlyList<SkeletonFrame> Frames => _frames;

    /// <summary>Seconds of one pass: the sum of the frame durations.</summary>
    public float Duration { get; }

    /// <summary>The frame shown at a time (wrapped when looping, held at the last frame when not); -1 without frames.</summary>
    public int FrameIndexAt(float time, bool loop)
    {
        if (_frames.Length == 0) return -1;
        if (!(time > 0)) return 0;
        float t = loop ? time % Duration : Math.Min(time, Duration);
        int lo = 0, hi = _ends.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (t < _ends[mid]) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    public Sprite? SpriteAt(float time, bool loop)
    {
        int i = FrameIndexAt(time, loop);
        return i < 0 ? null : _frames[i].Sprite;
    }

    public override string ToString() => $"skeleton animation '{Name}' {Duration} s{(Loop ? " loop" : "")}";
}
