namespace Spellstroke.Engine.Primitives;

/// <summary>
/// The colour names a text may give instead of "#RRGGBB" (rich-text colour tags, the hit-effect rows), in any case,
/// with their HTML values: green is #008000, lime #00FF00.
/// </summary>
public static class HtmlColors
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.FromBytes(255, 0, 0),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["aqua"] = Color.FromBytes(0, 255, 255),
        ["blue"] = Color.FromBytes(0, 0, 255),
        ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["lightblue"] = Color.FromBytes(173, 216, 230),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["yellow"] = Color.FromBytes(255, 255, 0),
        ["lime"] = Color.FromBytes(0, 255, 0),
        ["fuchsia"] = Color.FromBytes(255, 0, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255),
        ["white"] = Color.FromBytes(255, 255, 255),
        ["silver"] = Color.FromBytes(192, 192, 192),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["black"] = Color.FromBytes(0, 0, 0),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["maroon"] = Color.FromBytes(128, 0, 0),
        ["green"] = Color.FromBytes(0, 128, 0),
        ["olive"] = Color.FromBytes(128, 128, 0),
        ["navy"] = Color.FromBytes(0, 0, 128),
        ["teal"] = Color.FromBytes(0, 128, 128),
    };

    /// <summary>The colour of a name, opaque; false, with transparent black, for a name not in the table.</summary>
    public static bool TryGet(string name, out Color color)
    {
        if (Named.TryGetValue(name, out color)) return true;
        color = Color.Clear;
        return false;
    }
}
