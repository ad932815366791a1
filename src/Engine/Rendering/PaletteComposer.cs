namespace Spellstroke.Engine.Rendering;

/// <summary>
/// Composes on the CPU what the palette shader shows: for each pixel, the alpha of the main texture and the
/// colour of the palette texture at column = the index texture's red value (0..255, clamped to the palette's
/// width; the palette's middle row). Each (main, index, palette) is composed once and kept; it is composed
/// again into the same texture when one of the three has changed.
/// </summary>
public static class PaletteComposer
{
    private sealed class Entry
    {
        public required Texture Result;
        public int MainVersion, IndexVersion, PaletteVersion;
    }

    private static readonly Dictionary<(Texture, Texture, Texture), Entry> Cache = new();

    public static int CachedCount => Cache.Count;

    public static void Clear() => Cache.Clear();

    /// <summary>The composed texture (same size as <paramref name="main"/>).</summary>
    public static Texture Compose(Texture main, Texture index, Texture palette)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(index);
        ArgumentNullException.ThrowIfNull(palette);

        var key = (main, index, palette);
        if (Cache.TryGetValue(key, out var e))
        {
            if (e.MainVersion == main.Version && e.IndexVersion == index.Version && e.PaletteVersion == palette.Version)
                return e.Result;
            e.Result.SetPixels(ComposePixels(main, index, palette));
        }
        else
        {
            e = new Entry { Result = new Texture($"{main.Name}+{palette.Name}", main.Width, main.Height, ComposePixels(main, index, palette)) };
            Cache[key] = e;
        }
        e.MainVersion = main.Version;
        e.IndexVersion = index.Version;
        e.PaletteVersion = palette.Version;
        return e.Result;
    }

    private static byte[] ComposePixels(Texture main, Texture index, Texture palette)
    {
        int w = main.Width, h = main.Height;
        var src = main.Pixels;
        var idx = index.Pixels;
        var pal = palette.Pixels;
        var dst = new byte[w * h * 4];
        int palRow = palette.Height / 2 * palette.Width * 4;
        int palLast = palette.Width - 1;
        bool sameSize = index.Width == w && index.Height == h;
        for (int y = 0; y < h; y++)
        {
            int iy = sameSize ? y : y * index.Height / h;
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                int ix = sameSize ? x : x * index.Width / w;
                int column = Math.Min(idx[(iy * index.Width + ix) * 4], palLast);
                int p = palRow + column * 4;
                dst[o] = pal[p];
                dst[o + 1] = pal[p + 1];
                dst[o + 2] = pal[p + 2];
                dst[o + 3] = src[o + 3];
            }
        }
        return dst;
    }
}
