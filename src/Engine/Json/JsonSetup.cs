using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Json;

/// <summary>
/// The one JSON setup for plain records (game data, saves, preference files). A record is its fields:
/// public ones and [SerializeField] ones, inherited ones included, under their exact (case-sensitive) names.
/// Enumerations are integers, properties and type names never appear, unknown members are skipped, an absent
/// member keeps the constructor's value, comments and trailing commas are allowed, and numbers may also be
/// given as strings. <see cref="Color"/> and <see cref="Rect"/> are objects of their channels.
/// <see cref="ISerializationCallbackReceiver"/> records are called before writing and after reading.
/// Every read failure is a <see cref="JsonDataException"/>.
/// </summary>
public static class JsonSetup
{
    /// <summary>The shared options (read-only). Compact output.</summary>
    public static JsonSerializerOptions Options { get; } = Create(indented: false);

    /// <summary>The same setup with indented output.</summary>
    public static JsonSerializerOptions IndentedOptions { get; } = Create(indented: true);

    /// <summary>Reads a document into a new record. <paramref name="document"/> names it in error messages.</summary>
    public static T? Read<T>(string json, string? document = null) => (T?)Read(json, typeof(T), document);

    public static object? Read(string json, Type type, string? document = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        // plain records are read without the serializer's costly first use; the rest (and every fault) by it
        if (PlainRecordReader.TryRead(json, type, out var plain)) return plain;
        try
        {
            return JsonSerializer.Deserialize(json, type, Options);
        }
        catch (JsonException ex)
        {
            throw Wrap(ex.Message, ex.Path, ex.LineNumber, ex.BytePositionInLine, ex, document, type);
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException
                                       or FormatException or OverflowException or InvalidCastException)
        {
            var inner = ex.InnerException as JsonException;
            throw Wrap(ex.Message, inner?.Path, inner?.LineNumber, inner?.BytePositionInLine, ex, document, type);
        }
    }

    public static string Write<T>(T value, bool indented = false) =>
        // plain records are written without the serializer's first use, byte for byte as it writes them
        PlainRecordWriter.TryWrite(value, typeof(T), indented ? IndentedOptions : Options, out var plain)
            ? plain : JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    public static string Write(object? value, Type type, bool indented = false) =>
        PlainRecordWriter.TryWrite(value, type, indented ? IndentedOptions : Options, out var plain)
            ? plain : JsonSerializer.Serialize(value, type, indented ? IndentedOptions : Options);

    private static JsonSerializerOptions Create(bool indented)
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = new FieldContractResolver(),
            IncludeFields = true,
            IgnoreReadOnlyFields = false,
            PropertyNameCaseInsensitive = false,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            WriteIndented = indented,
            Converters = { new ColorJsonConverter(), new RectJsonConverter() },
        };
        options.MakeReadOnly();
        return options;
    }

    private static JsonDataException Wrap(string message, string? path, long? line, long? bytePos, Exception inner, string? document, Type type)
    {
        // The serializer appends its own "Path: … | LineNumber: …" tail; ours replaces it.
        int tail = message.IndexOf(" Path: ", StringComparison.Ordinal);
        var reason = (tail >= 0 ? message[..tail] : message).TrimEnd().TrimEnd('.');
        if (path is not null) reason += $" at {path}";
        if (line is not null) reason += $" (line {line + 1}, byte {bytePos + 1})";
        return new JsonDataException(document ?? ("JSON for " + type.Name), reason, path, line, bytePos, inner);
    }
}
