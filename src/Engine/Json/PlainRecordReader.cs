using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Spellstroke.Engine.Json;

/// <summary>
/// A quick first try at reading a document of plain records, the same way the serializer does under
/// <see cref="JsonSetup"/>, without the serializer's start-up (its contracts, converters and emitted
/// accessors cost hundreds of milliseconds at a program's first read). It takes only the plainest shapes:
/// classes made through a parameterless constructor, their fields as <see cref="FieldContractResolver"/>
/// chooses them (a callback receiver called after its fields, as the serializer calls it, a collection that
/// receives callbacks read as the object of its fields), lists and arrays, maps by string, strings, booleans,
/// whole numbers, floats, doubles, times and integer enumerations, each as the matching JSON token. Anything
/// else (another type, a number given as a string, a null where a value type is, a value that does not fit, a
/// key given twice, a callback that throws, malformed JSON) makes it give up, and the serializer reads the
/// document instead, with its own results and errors.
/// </summary>
internal static class PlainRecordReader
{
    internal enum Kind { String, Bool, Int, Long, Float, Double, DateTime, Enum, List, Array, Map, Record }

    /// <summary>How one type is read and written.</summary>
    internal sealed class Plan
    {
        public Kind Kind;
        public Type Type = null!;
        /// <summary>Lists, arrays and maps: their element's (value's) plan.</summary>
        public Plan? Element;
        /// <summary>Records: members by name.</summary>
        public Dictionary<string, (FieldInfo Field, Plan Plan)>.AlternateLookup<ReadOnlySpan<char>> Members;
        /// <summary>Records: members in the document's order.</summary>
        public (FieldInfo Field, Plan Plan)[] Ordered = [];
        /// <summary>Records: whether it receives the serializer's callbacks.</summary>
        public bool Callbacks;
        /// <summary>Records: set once the members are known; a record whose members cannot be read is never set.</summary>
        public bool HasMembers;
    }

    /// <summary>Types it cannot take (null) or their plans; plans are filled in as they are first needed.</summary>
    private static readonly ConcurrentDictionary<Type, Plan?> Plans = new();

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>The document read into a new <paramref name="type"/>; false when the serializer must read it.</summary>
    public static bool TryRead(string json, Type type, out object? value)
    {
        value = null;
        var root = PlanOf(type);
        if (root is not { Kind: Kind.Record }) return false;
        // the document's bytes in a pooled buffer: a large one would be a new large-object array each read
        byte[] utf8;
        int length;
        try
        {
            utf8 = ArrayPool<byte>.Shared.Rent(StrictUtf8.GetByteCount(json));
            length = StrictUtf8.GetBytes(json, utf8);
        }
        catch (EncoderFallbackException) { return false; }
        try
        {
            var reader = new Utf8JsonReader(utf8.AsSpan(0, length), ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            if (!TryValue(ref reader, root, out value)) return false;
            // nothing but comments and space after the document
            return !reader.Read();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException
                                       or TargetInvocationException or ArgumentException or MemberAccessException)
        {
            value = null;
            return false;
        }
        finally { ArrayPool<byte>.Shared.Return(utf8); }
    }

    // shared boxes for the commonest values, so most fields are set without a box of their own
    private static readonly object True = true, False = false;
    private static readonly object[] SmallInts = Enumerable.Range(-16, 1040).Select(i => (object)i).ToArray();

    private static object Box(int i) => (uint)(i + 16) < (uint)SmallInts.Length ? SmallInts[i + 16] : i;

    private static bool TryValue(ref Utf8JsonReader reader, Plan plan, out object? value)
    {
        value = null;
        var token = reader.TokenType;
        if (token == JsonTokenType.Null) return !plan.Type.IsValueType;
        switch (plan.Kind)
        {
            case Kind.String:
                if (token != JsonTokenType.String) return false;
                value = reader.GetString();
                return true;
            case Kind.Bool:
                if (token is not (JsonTokenType.True or JsonTokenType.False)) return false;
                value = token == JsonTokenType.True ? True : False;
                return true;
            case Kind.Int:
                if (token != JsonTokenType.Number || !reader.TryGetInt32(out int i)) return false;
                value = Box(i);
                return true;
            case Kind.Long:
                if (token != JsonTokenType.Number || !reader.TryGetInt64(out long l)) return false;
                value = l;
                return true;
            case Kind.Float:
                if (token != JsonTokenType.Number || !reader.TryGetSingle(out float f)) return false;
                value = f;
                return true;
            case Kind.Double:
                if (token != JsonTokenType.Number || !reader.TryGetDouble(out double d)) return false;
                value = d;
                return true;
            case Kind.DateTime:
                if (token != JsonTokenType.String || !reader.TryGetDateTime(out var t)) return false;
                value = t;
                return true;
            case Kind.Enum:
                if (token != JsonTokenType.Number || !reader.TryGetInt32(out int e)) return false;
                value = Enum.ToObject(plan.Type, e);
                return true;
            case Kind.List:
            case Kind.Array:
                return TryList(ref reader, plan, out value);
            case Kind.Map:
                return TryMap(ref reader, plan, out value);
            default:
                return TryRecord(ref reader, plan, out value);
        }
    }

    private static bool TryList(ref Utf8JsonReader reader, Plan plan, out object? value)
    {
        value = null;
        if (reader.TokenType != JsonTokenType.StartArray) return false;
        var element = plan.Element!;
        var list = (IList)Activator.CreateInstance(plan.Kind == Kind.List ? plan.Type : typeof(List<>).MakeGenericType(element.Type))!;
        while (true)
        {
            if (!reader.Read()) return false;
            if (reader.TokenType == JsonTokenType.EndArray) break;
            if (!TryValue(ref reader, element, out var item)) return false;
            list.Add(item);
        }
        if (plan.Kind == Kind.List)
        {
            value = list;
            return true;
        }
        var array = Array.CreateInstance(element.Type, list.Count);
        list.CopyTo(array, 0);
        value = array;
        return true;
    }

    private static bool TryMap(ref Utf8JsonReader reader, Plan plan, out object? value)
    {
        value = null;
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        var map = (IDictionary)Activator.CreateInstance(plan.Type)!;
        while (true)
        {
            if (!reader.Read()) return false;
            if (reader.TokenType == JsonTokenType.EndObject) break;
            var key = reader.GetString()!;
            // a key given twice is the serializer's to settle
            if (!reader.Read() || map.Contains(key)) return false;
            if (!TryValue(ref reader, plan.Element!, out var item)) return false;
            map.Add(key, item);
        }
        value = map;
        return true;
    }

    private static bool TryRecord(ref Utf8JsonReader reader, Plan plan, out object? value)
    {
        value = null;
        if (reader.TokenType != JsonTokenType.StartObject) return false;
        // a plan still being made on another thread, or one whose members could not be read
        if (!Volatile.Read(ref plan.HasMembers)) return false;
        var members = plan.Members;
        var record = Activator.CreateInstance(plan.Type, nonPublic: true)!;
        Span<char> name = stackalloc char[128];
        while (true)
        {
            if (!reader.Read()) return false;
            if (reader.TokenType == JsonTokenType.EndObject) break;
            // a member's name, unescaped, without a string of its own (a very long one is the serializer's)
            if (reader.HasValueSequence || reader.ValueSpan.Length > name.Length) return false;
            int length = reader.CopyString(name);
            if (!reader.Read()) return false;
            if (!members.TryGetValue(name[..length], out var member))
            {
                reader.Skip();
                continue;
            }
            if (!TryValue(ref reader, member.Plan, out var v)) return false;
            member.Field.SetValue(record, v);
        }
        if (plan.Callbacks)
        {
            // a callback that refuses the record leaves it to the serializer, which reports where
            try { ((ISerializationCallbackReceiver)record).OnAfterDeserialize(); }
            catch (Exception) { return false; }
        }
        value = record;
        return true;
    }

    /// <summary>The plan of a type, made at its first use; null when the serializer must handle it.</summary>
    internal static Plan? PlanOf(Type type)
    {
        if (Plans.TryGetValue(type, out var known)) return known;
        // a record's own plan is stored before its members' are made, so a record may hold its own type
        var plan = Make(type);
        Plans[type] = plan;
        if (plan is { Kind: Kind.Record } && !FillMembers(plan)) Plans[type] = plan = null;
        return plan;
    }

    private static Plan? Make(Type type)
    {
        if (type == typeof(string)) return new Plan { Kind = Kind.String, Type = type };
        if (type == typeof(bool)) return new Plan { Kind = Kind.Bool, Type = type };
        if (type == typeof(int)) return new Plan { Kind = Kind.Int, Type = type };
        if (type == typeof(long)) return new Plan { Kind = Kind.Long, Type = type };
        if (type == typeof(float)) return new Plan { Kind = Kind.Float, Type = type };
        if (type == typeof(double)) return new Plan { Kind = Kind.Double, Type = type };
        if (type == typeof(DateTime)) return new Plan { Kind = Kind.DateTime, Type = type };
        if (type.IsEnum)
            return Enum.GetUnderlyingType(type) == typeof(int) && !type.IsDefined(typeof(JsonConverterAttribute), true)
                ? new Plan { Kind = Kind.Enum, Type = type } : null;
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) return null;
            var e = PlanOf(type.GetElementType()!);
            return e == null ? null : new Plan { Kind = Kind.Array, Type = type, Element = e };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = PlanOf(type.GetGenericArguments()[0]);
            return e == null ? null : new Plan { Kind = Kind.List, Type = type, Element = e };
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            var e = PlanOf(type.GetGenericArguments()[1]);
            return e == null ? null : new Plan { Kind = Kind.Map, Type = type, Element = e };
        }
        // the framework's own classes are the serializer's to read
        if (type == typeof(object) || type.Assembly == typeof(object).Assembly || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            return null;
        bool callbacks = typeof(ISerializationCallbackReceiver).IsAssignableFrom(type);
        if (!type.IsClass || type.IsAbstract || type.IsGenericTypeDefinition || type.ContainsGenericParameters
            || (typeof(IEnumerable).IsAssignableFrom(type) && !callbacks)
            || typeof(IJsonOnDeserializing).IsAssignableFrom(type) || typeof(IJsonOnDeserialized).IsAssignableFrom(type)
            || typeof(IJsonOnSerializing).IsAssignableFrom(type) || typeof(IJsonOnSerialized).IsAssignableFrom(type)
            || type.IsDefined(typeof(JsonConverterAttribute), true) || type.IsDefined(typeof(JsonPolymorphicAttribute), true)
            || type.IsDefined(typeof(JsonDerivedTypeAttribute), true) || type.IsDefined(typeof(JsonUnmappedMemberHandlingAttribute), true)
            || type.IsDefined(typeof(JsonObjectCreationHandlingAttribute), true) || type.IsDefined(typeof(JsonNumberHandlingAttribute), true))
            return null;
        // made as the serializer makes it: its public parameterless constructor, or its only, non-public one
        var ctor = type.GetConstructor(Type.EmptyTypes);
        if (ctor == null)
        {
            if (type.GetConstructors().Length != 0) return null;
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes) == null) return null;
        }
        else if (type.GetConstructors().Any(c => c.IsDefined(typeof(JsonConstructorAttribute), true)))
            return null;
        return new Plan { Kind = Kind.Record, Type = type, Callbacks = callbacks };
    }

    // a member the serializer always leaves out is as if it were not there; any other say of its changes the reading
    private static bool IsOtherSerializerAttribute(object a) =>
        a is not JsonIgnoreAttribute { Condition: JsonIgnoreCondition.Always } && a.GetType().Namespace == typeof(JsonIgnoreAttribute).Namespace;

    private static bool FillMembers(Plan plan)
    {
        var members = new Dictionary<string, (FieldInfo, Plan)>(StringComparer.Ordinal);
        var ordered = new List<(FieldInfo, Plan)>();
        // every field of the chain, to find names the serializer would see twice
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var t = plan.Type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true)) && !seen.Add(f.Name)) return false;
                if (f.GetCustomAttributes(true).Any(IsOtherSerializerAttribute)) return false;
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                // the serializer meets a property of a field's name before it drops its properties
                if (seen.Contains(p.Name) || p.GetCustomAttributes(true).Any(IsOtherSerializerAttribute)) return false;
            }
        }
        foreach (var f in FieldContractResolver.SerializableFields(plan.Type))
        {
            var fieldPlan = PlanOf(f.FieldType);
            if (fieldPlan == null) return false;
            members[f.Name] = (f, fieldPlan);
            ordered.Add((f, fieldPlan));
        }
        plan.Members = members.GetAlternateLookup<ReadOnlySpan<char>>();
        plan.Ordered = [.. ordered];
        Volatile.Write(ref plan.HasMembers, true);
        return true;
    }
}
