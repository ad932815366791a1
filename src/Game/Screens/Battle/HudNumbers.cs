using System.Globalization;

namespace Spellstroke.Game.Battle;

/// <summary>Number forms of the battle HUD's texts and bars.</summary>
internal static class HudNumbers
{
    /// <summary>The nearest whole number (a half to the even neighbour) in the general form; 0 for a value that is not finite.</summary>
    public static string Nearest(double v) =>
        double.IsFinite(v) ? Math.Round(v, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) : "0";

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
