using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// One animated value of a clip. <see cref="Path"/> finds the written object from the animated one:
/// "" is the object itself, "a/b" is its child b of child a.
/// </summary>
public abstract class AnimationTrack
{
    private protected AnimationTrack(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path.Trim('/');
    }

    public string Path { get; }

    /// <summary>The time of the last key.</summary>
    public abstract float EndTime { get; }

    /// <summary>Ties the track to the object at its path; null with a problem when it cannot be written.</summary>
    internal abstract TrackBinding? Bind(GameObject target, out string? problem);

    /// <summary>The object at a track path under a root, or null.</summary>
    internal static GameObject? Resolve(GameObject root, string path) =>
        path.Length == 0 ? root : root.Transform.Find(path)?.GameObject;

    /// <summary>A short description for messages: path, component and member.</summary>
    public abstract string Describe();

    public override string ToString() => Describe();
}
