using FontStashSharp;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Desktop.Text;

/// <summary>
/// The Hangul font (regular and bold) through FontStashSharp. Looks for content/Fonts next to the program,
/// then the system's Nanum fonts. Sizes are rounded to whole pixels; the rest is drawn as a scale.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularFile = "NanumGothic.ttf";
    public const string BoldFile = "NanumGothicBold.ttf";

    private readonly FontSystem _regular;
    private readonly FontSystem _bold;

    public FontLibrary(string? contentRoot = null)
    {
        // a glyph texture of 1024 holds the largest glyph (512 pixels) and a screen's worth of texts; a font
        // that fills one starts another. At 2048 the first one's making was about a quarter of the first frame
        var settings = new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 };
        string regularPath = Locate(RegularFile, contentRoot)
            ?? throw new FileNotFoundException($"font '{RegularFile}' not found under content/Fonts or /usr/share/fonts/truetype/nanum");
        RegularPath = regularPath;
        _regular = new FontSystem(settings);
        _regular.AddFont(File.ReadAllBytes(regularPath));
        string? boldPath = Locate(BoldFile, contentRoot);
        if (boldPath == null)
        {
            _bold = _regular;
            Log.Warning($"font '{BoldFile}' not found; bold text uses the regular font");
        }
        else
        {
            _bold = new FontSystem(settings);
            _bold.AddFont(File.ReadAllBytes(boldPath));
        }
    }

    public string RegularPath { get; }

    /// <summary>The font at a whole-pixel size near <paramref name="pixels"/>, and the scale that makes up the rest.</summary>
    public (SpriteFontBase Font, float Scale) Get(float pixels, FontFace face)
    {
        if (!(pixels > 0) || !float.IsFinite(pixels)) pixels = 1;
        int size = Math.Clamp((int)MathF.Round(pixels), 1, 512);
        return ((face == FontFace.Bold ? _bold : _regular).GetFont(size), pixels / size);
    }

    private static string? Locate(string file, string? contentRoot)
    {
        var candidates = new List<string>();
        if (contentRoot != null) candidates.Add(Path.Combine(contentRoot, "Fonts", file));
        candidates.Add(Path.Combine(AppContext.BaseDirectory, "content", "Fonts", file));
        candidates.Add(Path.Combine("/usr/share/fonts/truetype/nanum", file));
        return candidates.FirstOrDefault(File.Exists);
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular)) _bold.Dispose();
    }
}
