/*
 * Converts a Rect to and from a JSON object by way of FloatMembers, which parses the object into
 * pairs for Read to assign and writes each member between the braces that Write puts out.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Json;

/// <summary>Rect as {"X":…,"Y":…,"Width":…,"Height":…}; absent members read as 0.</summary>
internal sealed class RectJsonConverter : JsonConverter<Rect>
{
    public override Rect Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var rect = new Rect();
        foreach (var (name, value) in FloatMembers.Read(ref reader, "Rect"))
        {
            // Pairs arrive in document order, so a repeated name keeps its last value: X 1 then X
            // 2 gives 2. Case matters, so "x" matches nothing and is ignored.
            switch (name)
            {
                case "X": rect.X = value; break;
                case "Y": rect.Y = value; break;
                case "Width": rect.Width = value; break;
                case "Height": rect.Height = value; break;
            }
        }
        return rect;
    }

    public override void Write(Utf8JsonWriter writer, Rect value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        FloatMembers.Write(writer, "X", value.X);
        FloatMembers.Write(writer, "Y", value.Y);
        FloatMembers.Write(writer, "Width", value.Width);
        FloatMembers.Write(writer, "Height", value.Height);
        writer.WriteEndObject();
    }
}
