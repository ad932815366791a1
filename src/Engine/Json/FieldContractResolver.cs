/*
 * Builds System.Text.Json contracts from fields. GetTypeInfo sends each type one of two ways:
 * collections with serialisation callbacks get a hand-built object contract, and the rest go to
 * the default resolver, whose modifier ShapeObject then rewrites object contracts. Both ways share
 * the field rules in IsSerializable and SerializableFields, and both finish with AddCallbacks.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Spellstroke.Engine.Json;

/// <summary>
/// The record contract: an object is its fields, never its properties. Public fields and [SerializeField]
/// fields of any access count, inherited ones included, written base class first in declaration order under
/// their exact names. Read-only, constant, static and [NonSerialized] fields are left out. Records that are
/// also collections but receive serialisation callbacks are written as plain objects of their fields.
/// </summary>
internal sealed class FieldContractResolver : IJsonTypeInfoResolver
{
    /// <summary>
    /// CreateObjectInfo is generic while the type is known only at run time, so the helper is
    /// closed over it by reflection. The binding flags must match the helper's access, or the
    /// lookup gives null.
    /// </summary>
    private static readonly MethodInfo CreateObjectShapedMethod =
        typeof(FieldContractResolver).GetMethod(nameof(CreateObjectShaped), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly DefaultJsonTypeInfoResolver _default = new();

    public FieldContractResolver()
    {
        // Must be added before the first contract is requested, because the modifier list is
        // locked after that.
        _default.Modifiers.Add(ShapeObject);
    }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        // The default resolver would treat such a type as a list or dictionary and lose its
        // fields. ShapeObject doesn't run on this path, so fields and callbacks are added here.
        if (IsCallbackCollection(type))
        {
            var info = (JsonTypeInfo)CreateObjectShapedMethod.MakeGenericMethod(type).Invoke(null, [options])!;
            foreach (var field in SerializableFields(type))
                info.Properties.Add(ReflectedProperty(info, field));
            AddCallbacks(info);
            return info;
        }
        return _default.GetTypeInfo(type, options);
    }

    private static void ShapeObject(JsonTypeInfo info)
    {
        // Collections, primitives and types with a custom converter have another kind and keep
        // their contract.
        if (info.Kind != JsonTypeInfoKind.Object) return;

        var kept = new List<JsonPropertyInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in info.Properties)
        {
            // Drops properties. Public fields are listed here only if the options include fields
            // or the field has [JsonInclude]; the loop below adds only non-public ones.
            if (p.AttributeProvider is FieldInfo f && IsSerializable(f) && names.Add(p.Name))
                kept.Add(p);
        }
        foreach (var field in SerializableFields(info.Type))
        {
            // A non-public field with [JsonInclude] may already be kept, and the name check stops
            // a second entry.
            if (!field.IsPublic && names.Add(field.Name))
                kept.Add(ReflectedProperty(info, field));
        }
        // Non-public fields were appended last: public a, private b, public c arrive as a, c, b
        // and are sorted back to a, b, c.
        kept.Sort(DeclarationOrder);

        info.Properties.Clear();
        foreach (var p in kept) info.Properties.Add(p);

        // Records whose only parameterless constructor is not public are still made through it.
        var type = info.Type;
        // A public constructor of any shape turns this fallback off.
        if (info.CreateObject is null && !type.IsAbstract && !type.IsValueType && type.GetConstructors().Length == 0
            && type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
        {
            info.CreateObject = () => ctor.Invoke(null);
        }

        AddCallbacks(info);
    }

    private static JsonTypeInfo<T> CreateObjectShaped<T>(JsonSerializerOptions options) where T : notnull
    {
        var ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new NotSupportedException($"{typeof(T).Name} needs a parameterless constructor to be read from JSON");
        return JsonMetadataServices.CreateObjectInfo(options, new JsonObjectInfoValues<T>
        {
            ObjectCreator = () => (T)ctor.Invoke(null),
            PropertyMetadataInitializer = _ => [],
        });
    }

    private static void AddCallbacks(JsonTypeInfo info)
    {
        if (!typeof(ISerializationCallbackReceiver).IsAssignableFrom(info.Type)) return;
        var typeName = info.Type.Name;
        var before = info.OnSerializing;
        var after = info.OnDeserialized;
        // Handlers already on the contract run before the record's own callback.
        info.OnSerializing = o =>
        {
            before?.Invoke(o);
            ((ISerializationCallbackReceiver)o).OnBeforeSerialize();
        };
        info.OnDeserialized = o =>
        {
            after?.Invoke(o);
            try
            {
                ((ISerializationCallbackReceiver)o).OnAfterDeserialize();
            }
            catch (Exception ex) when (ex is not JsonException)
            {
                // Rethrown as a JSON error so the reader adds where in the document it happened.
                throw new JsonException($"{typeName}: {ex.Message}", ex);
            }
        };
    }

    private static JsonPropertyInfo ReflectedProperty(JsonTypeInfo info, FieldInfo field)
    {
        var p = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
        // DeclarationOrder casts this to FieldInfo, so it must be set before sorting.
        p.AttributeProvider = field;
        p.Get = field.GetValue;
        p.Set = field.SetValue;
        return p;
    }

    private static bool IsCallbackCollection(Type type) =>
        typeof(ISerializationCallbackReceiver).IsAssignableFrom(type)
        && typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && type != typeof(string) && !type.IsArray && !type.IsAbstract && !type.IsInterface;

    /// <summary>Every field that belongs in the document, base class first, each class in declaration order.</summary>
    internal static IEnumerable<FieldInfo> SerializableFields(Type type)
    {
        var chain = new Stack<Type>();
        // Pushing from derived to base makes the stack enumerate base first.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Push(t);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in chain)
        {
            // Each class is asked for its own fields, since reflection on a derived type omits
            // private fields of its bases.
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // GetFields promises no order; metadata tokens follow declaration order within a
            // class.
            Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in fields)
            {
                // The name is claimed last, so a rejected field doesn't reserve it. When base and
                // derived fields share a name, the base one wins.
                if (IsSerializable(f) && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true)
                                          || f.IsDefined(typeof(JsonIncludeAttribute), true))
                    && names.Add(f.Name))
                    yield return f;
            }
        }
    }

    /// <summary>
    /// [JsonIgnore] excludes a field only under its default condition, Always; other conditions
    /// keep it.
    /// </summary>
    private static bool IsSerializable(FieldInfo f) =>
        !f.IsStatic && !f.IsLiteral && !f.IsInitOnly
        && !f.IsDefined(typeof(NonSerializedAttribute), false)
        && f.GetCustomAttribute<JsonIgnoreAttribute>() is not { Condition: JsonIgnoreCondition.Always };

    private static int DeclarationOrder(JsonPropertyInfo a, JsonPropertyInfo b)
    {
        var fa = (FieldInfo)a.AttributeProvider!;
        var fb = (FieldInfo)b.AttributeProvider!;
        int byDepth = Depth(fa.DeclaringType).CompareTo(Depth(fb.DeclaringType));
        return byDepth != 0 ? byDepth : fa.MetadataToken.CompareTo(fb.MetadataToken);
    }

    /// <summary>
    /// Counts base classes: object is 0, a class directly below it 1, its subclass 2, so base
    /// fields sort first.
    /// </summary>
    private static int Depth(Type? t)
    {
        int d = 0;
        for (; t?.BaseType is not null; t = t.BaseType) d++;
        return d;
    }
}
