using System.Reflection;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Animations;

/// <summary>Sprite swaps: each key's sprite holds until the next key. Writes a Sprite member ("Sprite" by default).</summary>
public sealed class SpriteTrack : MemberTrack<Sprite?>
{
    public SpriteTrack(string path, Type componentType, IEnumerable<Keyframe<Sprite?>> keys, string memberName = "Sprite")
        : base(path, componentType, memberName, keys) { }

    private protected override bool AlwaysConstant => true;

    private protected override Sprite? Lerp(Sprite? a, Sprite? b, float t) => a;

    private protected override string AcceptedTypes => "Sprite";

    private protected override Action<object, Sprite?>? CreateSetter(MemberInfo member, Type memberType) =>
        memberType == typeof(Sprite) ? MemberAccess.Setter<Sprite?>(member) : null;
}
