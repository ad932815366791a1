/*
 * Turns a type and member name into compiled delegates that read or write the member on an object.
 * Find looks up the member, TypeOf, CanRead and CanWrite tell whether and with which TValue it can
 * be used, and Setter or Getter then builds the delegate. Both steps keep their results in static
 * dictionaries, so reflection and compilation are paid once per key.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Spellstroke.Engine.Animations;

/// <summary>Finds fields and properties by name and compiles fast setters and getters for them (cached).</summary>
internal static class MemberAccess
{
    /// <summary>
    /// DeclaredOnly limits each search to one type, because reflection on a derived type does not
    /// return private members of its bases; Find walks the bases itself.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Null is stored too, so a failed lookup is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), MemberInfo?> Members = new();
    /// <summary>
    /// The bool in the key is true for setters and false for getters.
    /// </summary>
    private static readonly Dictionary<(MemberInfo, Type, bool), Delegate> Accessors = new();

    /// <summary>An instance field or property of the type or its bases, any visibility.</summary>
    public static MemberInfo? Find(Type type, string name)
    {
        if (Members.TryGetValue((type, name), out var found)) return found;
        // Stops at the first match, so the most derived declaration wins, and a field wins over a
        // property within one type.
        for (var t = type; t != null && found == null; t = t.BaseType)
        {
            found = (MemberInfo?)t.GetField(name, Flags) ?? t.GetProperty(name, Flags);
        }
        Members[(type, name)] = found;
        return found;
    }

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    /// <summary>
    /// Readonly and const fields are refused, as are indexers; a property with a private setter
    /// passes.
    /// </summary>
    public static bool CanWrite(MemberInfo m) =>
        m is FieldInfo f ? !f.IsInitOnly && !f.IsLiteral : m is PropertyInfo p && p.SetMethod != null && p.GetIndexParameters().Length == 0;

    public static bool CanRead(MemberInfo m) =>
        m is FieldInfo || (m is PropertyInfo p && p.GetMethod != null && p.GetIndexParameters().Length == 0);

    /// <summary>(target, value) => target.member = value; TValue must be the member's type.</summary>
    public static Action<object, TValue> Setter<TValue>(MemberInfo m)
    {
        var key = (m, typeof(TValue), true);
        if (Accessors.TryGetValue(key, out var d)) return (Action<object, TValue>)d;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(TValue), "value");
        // The delegate takes a plain object, so it casts to the declaring type first; a target of
        // another type throws InvalidCastException when called.
        var owner = Expression.Convert(target, m.DeclaringType!);
        var member = m is FieldInfo f ? Expression.Field(owner, f) : Expression.Property(owner, (PropertyInfo)m);
        var lambda = Expression.Lambda<Action<object, TValue>>(Expression.Assign(member, value), target, value).Compile();
        Accessors[key] = lambda;
        return lambda;
    }

    /// <summary>target => target.member; TValue must be the member's type.</summary>
    public static Func<object, TValue> Getter<TValue>(MemberInfo m)
    {
        var key = (m, typeof(TValue), false);
        if (Accessors.TryGetValue(key, out var d)) return (Func<object, TValue>)d;
        var target = Expression.Parameter(typeof(object), "target");
        var owner = Expression.Convert(target, m.DeclaringType!);
        var member = m is FieldInfo f ? Expression.Field(owner, f) : Expression.Property(owner, (PropertyInfo)m);
        var lambda = Expression.Lambda<Func<object, TValue>>(member, target).Compile();
        Accessors[key] = lambda;
        return lambda;
    }
}
