using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// The tracks of a skeleton: each holds a current entry and a queue. Setting an animation replaces the track's
/// current entry and queue at once; adding one queues it to start when the entry before it ends its pass (for a
/// looping entry, the pass under way when it was queued) plus a delay. The highest track with an entry
/// decides the shown frame. Complete is raised at the end of each pass.
/// </summary>
public sealed class SkeletonAnimationState
{
    private const int MaxCompletesPerUpdate = 100;

    private readonly SkeletonAnimation _owner;
    private readonly List<TrackEntry?> _tracks = new();
    private HashSet<string>? _reported;
    private float _timeScale = 1f;

    internal SkeletonAnimationState(SkeletonAnimation owner) => _owner = owner;

    /// <summary>Multiplies the clock of every track (0 or more).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
    }

    /// <summary>Raised for every entry's completed pass, after the entry's own event.</summary>
    public event Action<TrackEntry>? Complete;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    public int TrackCount => _tracks.Count;

    /// <summary>Plays an animation on a track now; null (reported once per name) when the data has no such animation.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var anim = Find(trackIndex, animationName);
        if (anim == null) return null;
        var entry = new TrackEntry(trackIndex, anim, loop);
        SetCurrent(trackIndex, entry);
        _owner.ApplyFrame();
        return entry;
    }

    /// <summary>Queues an animation after the track's last entry; on an empty track it plays now.</summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay = 0f)
    {
        var anim = Find(trackIndex, animationName);
        if (anim == null) return null;
        var entry = new TrackEntry(trackIndex, anim, loop);
        var last = GetCurrent(trackIndex);
        if (last == null)
        {
            SetCurrent(trackIndex, entry);
            _owner.ApplyFrame();
            return entry;
        }
        while (last.Next != null) last = last.Next;
        if (!float.IsFinite(delay)) delay = 0;
        if (delay <= 0)
        {
            float d = last.Duration;
            if (d <= 0) delay += last.TrackTime;
            else if (last.Loop) delay += d * (1 + (int)(last.TrackTime / d));
            else delay += Math.Max(d, last.TrackTime);
        }
        entry.StartAt = Math.Max(0f, delay);
        last.Next = entry;
        return entry;
    }

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex >= 0 && trackIndex < _tracks.Count) _tracks[trackIndex] = null;
    }

    public void ClearTracks() => _tracks.Clear();

    private void SetCurrent(int trackIndex, TrackEntry entry)
    {
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, "track index must be 0 or more");
        while (_tracks.Count <= trackIndex) _tracks.Add(null);
        _tracks[trackIndex] = entry;
    }

    private SkeletonAnimationData? Find(int trackIndex, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (trackIndex < 0) throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, "track index must be 0 or more");
        var data = _owner.SkeletonDataAsset;
        var anim = data?.FindAnimation(name);
        if (anim == null && (_reported ??= new HashSet<string>()).Add(name))
        {
            string who = _owner.IsAlive ? _owner.GameObject.Name : "?";
            Log.Error(data == null
                ? $"SkeletonAnimation on '{who}': no skeleton data to play '{name}'"
                : $"SkeletonAnimation on '{who}': skeleton '{data.Name}' has no animation '{name}'");
        }
        return anim;
    }

    /// <summary>Moves every track on by delta seconds of the skeleton's clock.</summary>
    internal void Update(float delta)
    {
        if (!(delta > 0)) delta = 0;
        delta *= _timeScale;
        for (int i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e == null) continue;
            float prev = e.TrackTime;
            e.TrackTime += delta * e.TimeScale;
            if (!RaiseCompletes(e, prev)) continue;
            // A queued entry takes over, keeping the time past its start.
            while (e.Next != null && e.TrackTime >= e.Next.StartAt)
            {
                var next = e.Next;
                next.TrackTime = e.TrackTime - next.StartAt;
                next.AnimationLast = 0;
                _tracks[i] = next;
                e = next;
                if (!RaiseCompletes(e, 0)) break;
            }
        }
    }

    // False when a handler replaced the entry.
    private bool RaiseCompletes(TrackEntry e, float prevTrackTime)
    {
        float d = e.Duration;
        int count;
        if (e.Loop)
        {
            count = d <= 0 ? (prevTrackTime == 0 && e.TrackTime > 0 ? 1 : 0)
                : (int)Math.Min(MaxCompletesPerUpdate, Math.Floor(e.TrackTime / d) - Math.Floor(prevTrackTime / d));
        }
        else
        {
            float now = Math.Min(e.TrackTime, d);
            count = now >= d && (e.AnimationLast < d || (d <= 0 && prevTrackTime == 0 && e.TrackTime > 0)) ? 1 : 0;
        }
        e.AnimationLast = e.AnimationTime;
        for (int k = 0; k < count; k++)
        {
            e.RaiseComplete();
            Complete?.Invoke(e);
            if (GetCurrent(e.TrackIndex) != e) return false;
        }
        return true;
    }

    /// <summary>The frame to show: from the highest track that has an entry with frames.</summary>
    internal Sprite? CurrentSprite()
    {
        for (int i = _tracks.Count - 1; i >= 0; i--)
        {
            var e = _tracks[i];
            if (e == null || e.Animation.Frames.Count == 0) continue;
            return e.Animation.SpriteAt(e.TrackTime, e.Loop);
        }
        return null;
    }
}
