using System.Reflection;
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// A track that writes a field or property (any visibility) of a component on the object at its path.
/// The member is looked up by name on <see cref="ComponentType"/>; the first live component of that type is written.
/// </summary>
public abstract class MemberTrack<T> : KeyedTrack<T>
{
    private bool _resolved;
    private Action<object, T>? _setter;
    private string? _setterProblem;

    private protected MemberTrack(string path, Type componentType, string memberName, IEnumerable<Keyframe<T>> keys)
        : base(path, keys)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ArgumentException.ThrowIfNullOrWhiteSpace(memberName);
        if (!typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"track '{path}': {componentType.Name} is not a component", nameof(componentType));
        ComponentType = componentType;
        MemberName = memberName;
    }

    public Type ComponentType { get; }
    public string MemberName { get; }

    /// <summary>A setter from the track's value to a member of this type, or null when the type cannot be driven.</summary>
    private protected abstract Action<object, T>? CreateSetter(MemberInfo member, Type memberType);

    /// <summary>The member types this track writes, for messages.</summary>
    private protected abstract string AcceptedTypes { get; }

    public override string Describe() => $"{(Path.Length == 0 ? "." : Path)}:{ComponentType.Name}.{MemberName}";

    internal override TrackBinding? Bind(GameObject target, out string? problem)
    {
        if (!_resolved) Resolve();
        if (_setter == null) { problem = _setterProblem; return null; }
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed || !ComponentType.IsInstanceOfType(c)) continue;
            problem = null;
            return new MemberBinding<T>(c, _setter, this);
        }
        problem = $"no {ComponentType.Name} on '{target.Name}'";
        return null;
    }

    private void Resolve()
    {
        _resolved = true;
        var m = MemberAccess.Find(ComponentType, MemberName);
        if (m == null) { _setterProblem = $"{ComponentType.Name} has no field or property '{MemberName}'"; return; }
        if (!MemberAccess.CanWrite(m)) { _setterProblem = $"{ComponentType.Name}.{MemberName} cannot be written"; return; }
        var type = MemberAccess.TypeOf(m);
        _setter = CreateSetter(m, type);
        if (_setter == null) _setterProblem = $"{ComponentType.Name}.{MemberName} is {type.Name}; this track writes {AcceptedTypes}";
    }
}
