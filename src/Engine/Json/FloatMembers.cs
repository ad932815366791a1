/*
 * Turns a flat JSON object of numbers into name and value pairs, and writes such members back.
 * Read consumes the object from its start token through its end token, while Write adds one member
 * to an object its caller opens and closes.
 */
using System.Globalization;
using System.Text.Json;

namespace Spellstroke.Engine.Json;

/// <summary>Reading and writing small objects whose members are all floats (colours, rectangles).</summary>
internal static class FloatMembers
{
    /// <summary>The object's members in document order; unknown names are the caller's to skip.</summary>
    public static List<(string Name, float Value)> Read(ref Utf8JsonReader reader, string typeName)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"a {typeName} must be an object of numbers");
        var members = new List<(string, float)>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString()!;
            reader.Read();
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                // Skip stops on the closing token, so the loop's next Read reaches the following
                // member; a nested value is dropped even under a known name.
                reader.Skip();
                continue;
            }
            // The string "1.5" gives 1.5, but null or true throws, even under a name the caller
            // would skip.
            members.Add((name, reader.TokenType switch
            {
                JsonTokenType.Number => reader.GetSingle(),
                JsonTokenType.String when float.TryParse(reader.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => f,
                _ => throw new JsonException($"{typeName}.{name} must be a number"),
            }));
        }
        return members;
    }

    public static void Write(Utf8JsonWriter writer, string name, float value)
    {
        // WriteNumber throws on NaN and infinities, so they go out as strings that Read parses
        // back.
        if (float.IsFinite(value)) writer.WriteNumber(name, value);
        else writer.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }
}
