namespace Spellstroke.Game.Effects;

/// <summary>
/// The easing curves as plain functions (the same ones <see cref="CustomEffects"/> offers). Each returns
/// b + c × curve(u) with u = t ÷ d, and exactly b + c when u is past 1.
/// </summary>
public static class EasingFuncs
{
    /// <summary>curve(u) = u.</summary>
    public static float liner(float t, float b, float c, float d)
    {
        float u = t / d;
        if (u > 1f) return b + c;
        return b + c * u;
    }

    /// <summary>curve(u) = 3u − 3u² + u³: fast start, smooth stop.</summary>
    public static float outQubic(float t, float b, float c, float d)
    {
        float u = t / d;
        if (u > 1f) return b + c;
        float u2 = u * u, u3 = u2 * u;
        return b + c * (3f * u - 3f * u2 + u3);
    }

    /// <summary>curve(u) = 10u³ − 15u⁴ + 6u⁵: smooth start and stop.</summary>
    public static float inoutQuintic(float t, float b, float c, float d)
    {
        float u = t / d;
        if (u > 1f) return b + c;
        float u3 = u * u * u, u4 = u3 * u, u5 = u4 * u;
        return b + c * (10f * u3 - 15f * u4 + 6f * u5);
    }

    /// <summary>curve(u) = 3u² + 7.195u³ − 16.9925u⁴ + 7.7975u⁵: overshoots to about 1.201 near u = 0.779.</summary>
    public static float elastic(float t, float b, float c, float d)
    {
        float u = t / d;
        if (u > 1f) return b + c;
        float u2 = u * u, u3 = u2 * u, u4 = u3 * u, u5 = u4 * u;
        return b + c * (3f * u2 + 7.195f * u3 - 16.9925f * u4 + 7.7975f * u5);
    }

    /// <summary>curve(u) = 1 − (1 − u)⁴ = 4u − 6u² + 4u³ − u⁴: fast start, smooth stop.</summary>
    public static float outQartic(float t, float b, float c, float d)
    {
        float u = t / d;
        if (u > 1f) return b + c;
        float u2 = u * u, u3 = u2 * u, u4 = u3 * u;
        return b + c * (4f * u - 6f * u2 + 4f * u3 - u4);
    }
}
