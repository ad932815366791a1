using System.Numerics;
using System.Reflection;
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Animations;

/// <summary>An x, y pair over time, written to a Vector2 member or to x and y of a Vector3 member (z kept).</summary>
public sealed class Vector2Track : MemberTrack<Vector2>
{
    public Vector2Track(string path, Type componentType, string memberName, IEnumerable<Keyframe<Vector2>> keys)
        : base(path, componentType, memberName, keys) { }

    /// <summary>The local x, y of the transform at the path; its depth is left alone.</summary>
    public static Vector2Track LocalPosition(string path, IEnumerable<Keyframe<Vector2>> keys) =>
        new(path, typeof(Transform), nameof(Transform.LocalPosition), keys);

    private protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);

    private protected override string AcceptedTypes => "Vector2 or Vector3";

    private protected override Action<object, Vector2>? CreateSetter(MemberInfo member, Type memberType)
    {
        if (memberType == typeof(Vector2)) return MemberAccess.Setter<Vector2>(member);
        if (memberType == typeof(Vector3) && MemberAccess.CanRead(member))
        {
            var get = MemberAccess.Getter<Vector3>(member);
            var set = MemberAccess.Setter<Vector3>(member);
            return (o, v) => set(o, new Vector3(v.X, v.Y, get(o).Z));
        }
        return null;
    }
}
