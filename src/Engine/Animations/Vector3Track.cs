using System.Numerics;
using System.Reflection;
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Animations;

/// <summary>A Vector3 over time written to a Vector3 member.</summary>
public sealed class Vector3Track : MemberTrack<Vector3>
{
    public Vector3Track(string path, Type componentType, string memberName, IEnumerable<Keyframe<Vector3>> keys)
        : base(path, componentType, memberName, keys) { }

    /// <summary>The local position (z = depth) of the transform at the path.</summary>
    public static Vector3Track LocalPosition(string path, IEnumerable<Keyframe<Vector3>> keys) =>
        new(path, typeof(Transform), nameof(Transform.LocalPosition), keys);

    /// <summary>The local scale of the transform at the path.</summary>
    public static Vector3Track LocalScale(string path, IEnumerable<Keyframe<Vector3>> keys) =>
        new(path, typeof(Transform), nameof(Transform.LocalScale), keys);

    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

    private protected override string AcceptedTypes => "Vector3";

    private protected override Action<object, Vector3>? CreateSetter(MemberInfo member, Type memberType) =>
        memberType == typeof(Vector3) ? MemberAccess.Setter<Vector3>(member) : null;
}
