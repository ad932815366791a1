using System.Globalization;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>Number forms of the battle HUD's texts and bars.</summary>
internal static class HudNumbers
{
    /// <summary>The nearest whole number (a half to the even neighbour) in the general form; 0 for a value that is not finite.</summary>
    public static string Nearest(double v) =>
        double.IsFinite(v) ? Math.Round(v, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) : "0";

    /// <summary>Writes <see cref="Nearest"/>'s text into <paramref name="dest"/>; false when it does not fit.</summary>
    public static bool TryWriteNearest(double v, Span<char> dest, out int written)
    {
        if (double.IsFinite(v))
            return Math.Round(v, MidpointRounding.ToEven).TryFormat(dest, out written, default, CultureInfo.InvariantCulture);
        written = 0;
        if (dest.IsEmpty) return false;
        dest[0] = '0';
        written = 1;
        return true;
    }

    /// <summary>The whole part (toward zero) in the general form; 0 for a value that is not finite.</summary>
    public static string Whole(double v) =>
        double.IsFinite(v) ? Math.Truncate(v).ToString(CultureInfo.InvariantCulture) : "0";

    /// <summary>part / whole, or 0 when that is not a finite number (0 / 0, x / 0).</summary>
    public static float Ratio(double part, double whole)
    {
        double r = part / whole;
        return double.IsFinite(r) ? (float)r : 0f;
    }
}
