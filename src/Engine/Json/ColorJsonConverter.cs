/*
 * Converts Color to and from a JSON object, leaving the parsing and writing of each numeric member
 * to FloatMembers. Read and Write must use the same four letters for a colour to survive a round
 * trip.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Json;

/// <summary>Color as {"R":…,"G":…,"B":…,"A":…}; an absent channel reads as 0, an absent alpha as 1.</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float r = 0, g = 0, b = 0, a = 1;
        foreach (var (name, value) in FloatMembers.Read(ref reader, "Color"))
        {
            // Names match by exact case and others are ignored; {"R":0.5} alone gives (0.5, 0, 0,
            // 1).
            switch (name)
            {
                case "R": r = value; break;
                case "G": g = value; break;
                case "B": b = value; break;
                case "A": a = value; break;
            }
        }
        return new Color(r, g, b, a);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        FloatMembers.Write(writer, "R", value.R);
        FloatMembers.Write(writer, "G", value.G);
        FloatMembers.Write(writer, "B", value.B);
        FloatMembers.Write(writer, "A", value.A);
        writer.WriteEndObject();
    }
}
