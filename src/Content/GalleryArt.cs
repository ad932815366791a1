/*
 * Builds two white sprites on first use and keeps them in static fields, so later callers share
 * the same instances; the disc's pixels are computed, while the square wraps the engine's white
 * pixel.
 */
using System.Numerics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Content;

/// <summary>Shapes the gallery draws in code: a shaded white disc and a plain white square.</summary>
internal static class GalleryArt
{
    private static Sprite? _disc;
    private static Sprite? _square;

    public static Sprite Disc => _disc ??= MakeDisc(64);

    public static Sprite Square => _square ??= new Sprite("gallery-square", Texture.WhitePixel, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f);

    private static Sprite MakeDisc(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples at the pixel's centre, scaled to -1..1 with v pointing up, so row 0 is
                // the top.
                float u = (x + 0.5f) / size * 2 - 1, v = 1 - (y + 0.5f) / size * 2;
                float d = MathF.Sqrt(u * u + v * v) - 0.94f;
                // Multiplying by size / 2 turns d into pixels, so alpha falls from 1 to 0 across
                // one pixel, with 0.5 at the 0.94 radius (30.08 pixels for size 64).
                float a = Math.Clamp(0.5f - d * size / 2f, 0f, 1f);
                // light from the top-left
                float light = Math.Clamp(1.08f - 0.3f * (u + 1) * 0.5f - 0.3f * (1 - v) * 0.5f, 0.55f, 1f);
                int o = (y * size + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = (byte)(255 * light);
                px[o + 3] = (byte)(255 * a);
            }
        var tex = new Texture("gallery-disc", size, size, px);
        return new Sprite("gallery-disc", tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size);
    }
}
