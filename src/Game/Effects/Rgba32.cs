using Spellstroke.Engine.Primitives;

namespace Spellstroke.Game.Effects;

/// <summary>A colour of four 8-bit channels.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255)
{
    public static Rgba32 White => new(255, 255, 255, 255);
    public static Rgba32 Black => new(0, 0, 0, 255);

    /// <summary>Per channel a + (b − a) × t with t clamped to [0, 1], truncated to a whole number.</summary>
    public static Rgba32 Lerp(Rgba32 a, Rgba32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba32(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));
    }

    private static byte Channel(byte a, byte b, float t) => (byte)(a + (b - a) * t);

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    public static Rgba32 FromColor(Color c)
    {
        uint v = c.ToRgba32();
        return new Rgba32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
