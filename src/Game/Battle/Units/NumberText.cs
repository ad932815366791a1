using System.Globalization;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// The texts of whole numbers the battle pops (damage, heals), made once each and shared: a fight shows the
/// same few numbers again and again. Numbers below <see cref="Dense"/> come from an array; up to
/// <see cref="MaxKept"/> others are kept by value; past that a text is made afresh.
/// </summary>
public static class NumberText
{
    public const int Dense = 10_000;
    public const int MaxKept = 4_096;

    private static readonly string?[] Small = new string?[Dense];
    private static readonly Dictionary<long, string> Large = new();

    /// <summary>The invariant decimal text of <paramref name="n"/>.</summary>
    public static string Whole(long n)
    {
        if (n >= 0 && n < Dense) return Small[n] ??= n.ToString(CultureInfo.InvariantCulture);
        if (Large.TryGetValue(n, out var kept)) return kept;
        var text = n.ToString(CultureInfo.InvariantCulture);
        if (Large.Count < MaxKept) Large.Add(n, text);
        return text;
    }
}
