using Spellstroke.Engine.Random;

namespace Spellstroke.Game.Data.Util;

/// <summary>The random picks the game shares: a weighted draw, and an even pick among matching rows.</summary>
public static class RandomPick
{
    /// <summary>
    /// Weighted draw: s = (sum of the weights) × a uniform value in [0, 1]; each weight in order is taken off s
    /// and the first that brings it to 0 or below is chosen. −1 when none does (no weights, or single-precision
    /// rounding). All weights 0 choose index 0, unless <paramref name="skipZeroWeights"/> passes over them.
    /// </summary>
    public static int WeightedIndex<T>(IReadOnlyList<T> items, Func<T, float> weight, bool skipZeroWeights = false)
    {
        float sum = 0;
        for (int i = 0; i < items.Count; i++) sum += weight(items[i]);
        float s = sum * GameRandom.Value;
        for (int i = 0; i < items.Count; i++)
        {
            float w = weight(items[i]);
            if (skipZeroWeights && w == 0) continue;
            s -= w;
            if (s <= 0) return i;
        }
        return -1;
    }

    /// <inheritdoc cref="WeightedIndex{T}(IReadOnlyList{T}, Func{T, float}, bool)"/>
    public static int WeightedIndex(float[] weights, bool skipZeroWeights = false) =>
        WeightedIndex(weights, w => w, skipZeroWeights);

    /// <summary>
    /// One of the rows that match, each equally likely: every candidate draws its own uniform key and the
    /// smallest key wins (the first of equal keys); null when none matches.
    /// </summary>
    public static T? AnyOf<T>(List<T>? rows, Func<T, bool> match) where T : class =>
        AnyOf(rows, match, static (r, m) => m(r));

    /// <inheritdoc cref="AnyOf{T}(IEnumerable{T}, Func{T, bool})"/>
    /// <remarks>The test takes <paramref name="arg"/>, so a test that needs a value captures nothing.</remarks>
    public static T? AnyOf<T, TArg>(List<T>? rows, TArg arg, Func<T, TArg, bool> match) where T : class
    {
        if (rows == null) return null;
        T? best = null;
        float bestKey = float.MaxValue;
        foreach (var r in rows)
        {
            if (!match(r, arg)) continue;
            float key = GameRandom.Value;
            if (best == null || key < bestKey)
            {
                best = r;
                bestKey = key;
            }
        }
        return best;
    }

    /// <inheritdoc cref="AnyOf{T}(List{T}, Func{T, bool})"/>
    public static T? AnyOf<T>(IEnumerable<T>? rows, Func<T, bool> match) where T : class
    {
        if (rows == null) return null;
        T? best = null;
        float bestKey = float.MaxValue;
        foreach (var r in rows)
        {
            if (!match(r)) continue;
            float key = GameRandom.Value;
            if (best == null || key < bestKey)
            {
                best = r;
                bestKey = key;
            }
        }
        return best;
    }
}
