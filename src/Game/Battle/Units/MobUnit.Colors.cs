using System.Globalization;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Game.Battle.Units;

public partial class MobUnit
{
    /// <summary>
    /// An HTML colour of the hit-effect rows: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name
    /// of <see cref="HtmlColors"/> ("red", "white", "yellow" ...). False, with transparent black, for anything else.
    /// </summary>
    public static bool TryParseHtmlColor(string? text, out Color color)
    {
        color = Color.Clear;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s[0] != '#') return HtmlColors.TryGet(s, out color);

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
