using System.Numerics;

// the one seedable source is the one place that holds a System.Random
#pragma warning disable RS0030

namespace Spellstroke.Engine.Random;

/// <summary>
/// The one seedable random source. Conventions: <see cref="Value"/> is in [0, 1] with both ends possible;
/// float ranges are inclusive; int ranges exclude the maximum.
/// </summary>
public static class GameRandom
{
    private static System.Random _rng = new();

    /// <summary>Restarts the sequence from a seed (tests and --seed).</summary>
    public static void Seed(int seed) => _rng = new System.Random(seed);

    /// <summary>Uses an explicit source (tests that script the draws).</summary>
    public static void Use(System.Random source) => _rng = source;

    /// <summary>A value in [0, 1]; both 0 and 1 can come out.</summary>
    public static float Value => (float)ValueDouble();

    /// <summary>A double in [0, 1], both ends inclusive.</summary>
    public static double ValueDouble()
    {
        // 2^24 + 1 evenly spaced outcomes, the first 0 and the last 1.
        const int steps = 1 << 24;
        return _rng.Next(steps + 1) / (double)steps;
    }

    /// <summary>A float in [min, max], both ends inclusive.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max); min when max is not above min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            double a = _rng.NextDouble() * Math.PI * 2;
            double r = Math.Sqrt(ValueDouble());
            return new Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
        }
    }

    /// <summary>A point on the unit sphere.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            double z = _rng.NextDouble() * 2 - 1;
            double a = _rng.NextDouble() * Math.PI * 2;
            double r = Math.Sqrt(1 - z * z);
            return new Vector3((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)), (float)z);
        }
    }

    /// <summary>A point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere => OnUnitSphere * (float)Math.Cbrt(ValueDouble());
}
