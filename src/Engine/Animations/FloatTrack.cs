using System.Reflection;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// A number over time written to a float, double, int (rounded to the nearest) or bool (true from 0.5 up) member.
/// Int members make counters an animation can step.
/// </summary>
public sealed class FloatTrack : MemberTrack<float>
{
    public FloatTrack(string path, Type componentType, string memberName, IEnumerable<Keyframe<float>> keys)
        : base(path, componentType, memberName, keys) { }

    private protected override float Lerp(float a, float b, float t) => a + (b - a) * t;

    private protected override string AcceptedTypes => "float, double, int or bool";

    private protected override Action<object, float>? CreateSetter(MemberInfo member, Type memberType)
    {
        if (memberType == typeof(float)) return MemberAccess.Setter<float>(member);
        if (memberType == typeof(double)) { var s = MemberAccess.Setter<double>(member); return (o, v) => s(o, v); }
        if (memberType == typeof(int)) { var s = MemberAccess.Setter<int>(member); return (o, v) => s(o, (int)MathF.Round(v, MidpointRounding.AwayFromZero)); }
        if (memberType == typeof(bool)) { var s = MemberAccess.Setter<bool>(member); return (o, v) => s(o, v >= 0.5f); }
        return null;
    }
}
