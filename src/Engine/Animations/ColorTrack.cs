using System.Reflection;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Animations;

/// <summary>A colour over time written to a Color member (a renderer's or an image's colour).</summary>
public sealed class ColorTrack : MemberTrack<Color>
{
    public ColorTrack(string path, Type componentType, string memberName, IEnumerable<Keyframe<Color>> keys)
        : base(path, componentType, memberName, keys) { }

    private protected override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);

    private protected override string AcceptedTypes => "Color";

    private protected override Action<object, Color>? CreateSetter(MemberInfo member, Type memberType) =>
        memberType == typeof(Color) ? MemberAccess.Setter<Color>(member) : null;
}
