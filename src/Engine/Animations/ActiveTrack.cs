using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Animations;

/// <summary>The active flag of the object at the path; each key's flag holds until the next key.</summary>
public sealed class ActiveTrack : KeyedTrack<bool>
{
    public ActiveTrack(string path, IEnumerable<Keyframe<bool>> keys) : base(path, keys) { }

    private protected override bool AlwaysConstant => true;

    private protected override bool Lerp(bool a, bool b, float t) => a;

    public override string Describe() => $"{(Path.Length == 0 ? "." : Path)}:active";

    internal override TrackBinding? Bind(GameObject target, out string? problem)
    {
        problem = null;
        return new ActiveBinding(target, this);
    }
}
