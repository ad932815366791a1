using System.Buffers;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Kind = Spellstroke.Engine.Json.PlainRecordReader.Kind;
using Plan = Spellstroke.Engine.Json.PlainRecordReader.Plan;

namespace Spellstroke.Engine.Json;

/// <summary>
/// A quick first try at writing a plain record the way the serializer writes it under <see cref="JsonSetup"/>,
/// byte for byte, without the serializer's start-up (a save written at the first quit paid for its contracts
/// and converters). It writes the shapes <see cref="PlainRecordReader"/> reads, each member as declared (base
/// class first, in declaration order), through the same writer settings; callback receivers are called before
/// their fields are read, as the serializer calls them. A type it cannot take, or a document nested deeper than
/// it goes, is left to the serializer.
/// </summary>
internal static class PlainRecordWriter
{
    // well inside the serializer's depth, so a document that deep is the serializer's to refuse
    private const int MaxDepth = 48;

    /// <summary>Types whose whole plan is known (true) or that have none (false).</summary>
    private static readonly ConcurrentDictionary<Type, bool> Writable = new();

    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;

    private sealed class TooDeep : Exception;

    /// <summary>The record as the serializer would write it under <paramref name="options"/>; false when the serializer must.</summary>
    public static bool TryWrite(object? value, Type type, JsonSerializerOptions options, out string json)
    {
        json = "";
        if (value == null || !type.IsInstanceOfType(value)) return false;
        if (!Writable.TryGetValue(type, out bool writable))
        {
            // a plan another thread is still making is not known to be unwritable: asked again next time
            var root = PlainRecordReader.PlanOf(type);
            writable = root is { Kind: Kind.Record } && Complete(root, []);
            if (writable || root is not { Kind: Kind.Record }) Writable[type] = writable;
        }
        if (!writable) return false;
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        try
        {
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
            {
                Encoder = options.Encoder,
                Indented = options.WriteIndented,
                IndentCharacter = options.IndentCharacter,
                IndentSize = options.IndentSize,
                NewLine = options.NewLine,
                SkipValidation = true,
            }))
            {
                WriteValue(writer, value, PlainRecordReader.PlanOf(type)!, 0);
            }
            json = Encoding.UTF8.GetString(buffer.WrittenSpan);
            return true;
        }
        catch (Exception ex) when (ex is TooDeep or ArgumentException or InvalidOperationException)
        {
            return false;
        }
        finally
        {
            if (buffer.Capacity > 1 << 20) _buffer = null;
        }
    }

    // every record reached has its members: plans are made at their first use, on any thread
    private static bool Complete(Plan plan, HashSet<Plan> seen)
    {
        if (!seen.Add(plan)) return true;
        if (plan.Element != null) return Complete(plan.Element, seen);
        if (plan.Kind != Kind.Record) return true;
        if (!Volatile.Read(ref plan.HasMembers)) return false;
        foreach (var (_, member) in plan.Ordered)
            if (!Complete(member, seen)) return false;
        return true;
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, Plan plan, int depth)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }
        switch (plan.Kind)
        {
            case Kind.String: writer.WriteStringValue((string)value); break;
            case Kind.Bool: writer.WriteBooleanValue((bool)value); break;
            case Kind.Int: writer.WriteNumberValue((int)value); break;
            case Kind.Long: writer.WriteNumberValue((long)value); break;
            case Kind.Float:
                float f = (float)value;
                if (float.IsFinite(f)) writer.WriteNumberValue(f);
                else writer.WriteStringValue(Named(f));
                break;
            case Kind.Double:
                double d = (double)value;
                if (double.IsFinite(d)) writer.WriteNumberValue(d);
                else writer.WriteStringValue(Named(d));
                break;
            case Kind.DateTime: writer.WriteStringValue((DateTime)value); break;
            case Kind.Enum: writer.WriteNumberValue(Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case Kind.List:
            case Kind.Array:
                Deeper(depth);
                writer.WriteStartArray();
                foreach (var item in (IEnumerable)value) WriteValue(writer, item, plan.Element!, depth + 1);
                writer.WriteEndArray();
                break;
            case Kind.Map:
                Deeper(depth);
                writer.WriteStartObject();
                foreach (DictionaryEntry pair in (IDictionary)value)
                {
                    writer.WritePropertyName((string)pair.Key);
                    WriteValue(writer, pair.Value, plan.Element!, depth + 1);
                }
                writer.WriteEndObject();
                break;
            default:
                Deeper(depth);
                if (plan.Callbacks) ((ISerializationCallbackReceiver)value).OnBeforeSerialize();
                writer.WriteStartObject();
                foreach (var (field, member) in plan.Ordered)
                {
                    writer.WritePropertyName(field.Name);
                    WriteValue(writer, field.GetValue(value), member, depth + 1);
                }
                writer.WriteEndObject();
                break;
        }
    }

    private static void Deeper(int depth)
    {
        if (depth >= MaxDepth) throw new TooDeep();
    }

    // the serializer's names of the values a number cannot hold
    private static string Named(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";
}
