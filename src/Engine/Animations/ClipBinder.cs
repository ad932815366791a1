using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// A player's ties from clip tracks to the objects they write, and its event delivery. A track that cannot be
/// tied is reported once (naming clip, object and track) and tried again on later frames.
/// </summary>
internal sealed class ClipBinder
{
    private readonly GameObject _root;
    private readonly string _owner;
    private readonly Dictionary<AnimationTrack, TrackBinding?> _bindings = new(ReferenceEqualityComparer.Instance);
    private HashSet<object>? _reported;

    public ClipBinder(GameObject root, string owner)
    {
        _root = root;
        _owner = owner;
    }

    public void Sample(AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (!_bindings.TryGetValue(track, out var b) || b == null || !b.IsAlive)
            {
                b = Bind(clip, track);
                _bindings[track] = b;
            }
            if (b == null) continue;
            try { b.Apply(time); }
            catch (Exception ex)
            {
                if (ReportOnce(track)) Log.Exception(ex, $"clip '{clip.Name}' on '{_owner}', track {track.Describe()}");
            }
        }
    }

    private TrackBinding? Bind(AnimationClip clip, AnimationTrack track)
    {
        var target = AnimationTrack.Resolve(_root, track.Path);
        string? problem;
        TrackBinding? b = null;
        if (target == null) problem = $"no object at path '{track.Path}'";
        else b = track.Bind(target, out problem);
        if (b == null && ReportOnce(track))
            Log.Error($"clip '{clip.Name}' on '{_owner}': track {track.Describe()}: {problem}");
        return b;
    }

    /// <summary>Calls the event's method on every behaviour of the animated object.</summary>
    public void Fire(AnimationClip clip, AnimationEvent e)
    {
        if (_root.IsDestroyed) return;
        if (!MessageSender.SendToObject(_root, e.FunctionName, e.Argument) && ReportOnce(e))
            Log.Error($"clip '{clip.Name}' on '{_owner}': event {e} has no receiver (no behaviour with a method '{e.FunctionName}')");
    }

    private bool ReportOnce(object what) => (_reported ??= new HashSet<object>(ReferenceEqualityComparer.Instance)).Add(what);
}
