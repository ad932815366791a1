using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// A track of keys sorted by time. Before the first key the first value holds, after the last key the last;
/// between two keys the earlier key's interpolation decides (a line, or its own value held).
/// Keys at the same time make a step: from that time on the later one counts.
/// </summary>
public abstract class KeyedTrack<T> : AnimationTrack
{
    private readonly Keyframe<T>[] _keys;

    private protected KeyedTrack(string path, IEnumerable<Keyframe<T>> keys) : base(path)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var list = keys.ToList();
        if (list.Count == 0) throw new ArgumentException($"track '{path}' needs at least one key", nameof(keys));
        foreach (var k in list)
            if (!float.IsFinite(k.Time) || k.Time < 0)
                throw new ArgumentOutOfRangeException(nameof(keys), k.Time, $"track '{path}': key time must be 0 or more");
        // OrderBy is stable: keys given at the same time keep their order.
        _keys = list.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe<T>> Keys => _keys;

    public override float EndTime => _keys[^1].Time;

    /// <summary>True for values that cannot be blended (sprites, active flags).</summary>
    private protected virtual bool AlwaysConstant => false;

    private protected abstract T Lerp(T a, T b, float t);

    /// <summary>The track's value at a clip time.</summary>
    public T Evaluate(float time)
    {
        var keys = _keys;
        if (time < keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        // the last key at or before time
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[lo + 1];
        if (AlwaysConstant || a.Interpolation == KeyInterpolation.Constant) return a.Value;
        float span = b.Time - a.Time;
        return span <= 0 ? b.Value : Lerp(a.Value, b.Value, (time - a.Time) / span);
    }
}
