using System.Globalization;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Game.Battle.Units;

public partial class MobUnit
{
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(1f, 0f, 0f),
        ["cyan"] = new Color(0f, 1f, 1f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["lightblue"] = Color.FromBytes(173, 216, 230),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["yellow"] = new Color(1f, 1f, 0f),
        ["lime"] = new Color(0f, 1f, 0f),
        ["fuchsia"] = new Color(1f, 0f, 1f),
        ["white"] = new Color(1f, 1f, 1f),
        ["silver"] = Color.FromBytes(192, 192, 192),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["black"] = new Color(0f, 0f, 0f),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["maroon"] = Color.FromBytes(128, 0, 0),
        ["green"] = Color.FromBytes(0, 128, 0),
        ["olive"] = Color.FromBytes(128, 128, 0),
        ["navy"] = Color.FromBytes(0, 0, 128),
        ["teal"] = Color.FromBytes(0, 128, 128),
        ["aqua"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
    };

    /// <summary>
    /// An HTML colour of the hit-effect rows: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name
    /// ("red", "white", "yellow" ...). False, with transparent black, for anything else.
    /// </summary>
    public static bool TryParseHtmlColor(string? text, out Color color)
    {
        color = Color.Clear;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s[0] != '#') return NamedColors.TryGetValue(s, out color);

        var hex = s.AsSpan(1);
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            case 3:
                color = Color.FromBytes(Dup(v >> 8), Dup(v >> 4), Dup(v));
                return true;
            case 4:
                color = Color.FromBytes(Dup(v >> 12), Dup(v >> 8), Dup(v >> 4), Dup(v));
                return true;
            case 6:
                color = Color.FromRgba32((v << 8) | 0xFF);
                return true;
            case 8:
                color = Color.FromRgba32(v);
                return true;
            default:
                return false;
        }
    }

    // One hex digit doubled: 0xA → 0xAA.
    private static byte Dup(uint nibble) => (byte)((nibble & 0xF) * 17);
}
