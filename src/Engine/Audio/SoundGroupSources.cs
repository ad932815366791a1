using System.Numerics;
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Audio;

/// <summary>
/// One kept source per sound group, so a burst of hit sounds makes no objects: each play is a one-shot on its
/// group's source, and any number may sound at once, each stopping when its clip has played. The sources are
/// children of one object ("Sound groups") that survives scene loads; an engine reset forgets them (they went
/// with the old world) and the next play makes them again.
/// </summary>
internal static class SoundGroupSources
{
    internal const string RootName = "Sound groups";

    private static readonly Dictionary<string, AudioSource> Sources = new();
    private static GameObject? _root;

    /// <summary>
    /// Plays a clip once at a volume (0..1) on the group's source, moved to the point, and returns the source
    /// with <see cref="AudioSource.Clip"/> set to that clip.
    /// </summary>
    public static AudioSource Play(string group, AudioClip clip, Vector3 position, float volume)
    {
        var source = SourceOf(group);
        // someone switched the kept object off: a temporary object plays instead
        if (!source.IsActiveAndEnabled) return AudioSource.PlayClipAtPoint(clip, position, volume);
        // a holder of the returned source may have changed it: each play starts from the plain settings
        if (source.Volume != 1f) source.Volume = 1f;
        if (source.Pitch != 1f) source.Pitch = 1f;
        if (source.Mute) source.Mute = false;
        source.Transform.Position = position;
        source.Clip = clip;
        source.PlayOneShot(clip, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f);
        return source;
    }

    /// <summary>The group's source, if it was made since the last engine reset.</summary>
    internal static AudioSource? Find(string group) =>
        Sources.TryGetValue(group, out var s) && s.IsAlive && !s.GameObject.DestroyQueued ? s : null;

    private static AudioSource SourceOf(string group)
    {
        if (Find(group) is { } kept) return kept;
        var go = new GameObject(group, parent: Root().Transform);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        Sources[group] = source;
        return source;
    }

    private static GameObject Root()
    {
        if (_root is { IsDestroyed: false, DestroyQueued: false }) return _root;
        _root = new GameObject(RootName);
        GameObject.DontDestroyOnLoad(_root);
        return _root;
    }

    internal static void Reset()
    {
        Sources.Clear();
        _root = null;
    }
}
