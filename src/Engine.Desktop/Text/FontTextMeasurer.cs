/*
 * Gets a whole-pixel font and leftover scale from the font library, then multiplies the font's
 * widths and line heights by that scale.
 */
using System.Numerics;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Desktop.Text;

/// <summary>Measures text with the font the window draws with (installed into <see cref="TextMetrics.Current"/>).</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;

    public FontTextMeasurer(FontLibrary fonts) => _fonts = fonts;

    public Vector2 MeasureLine(string text, float fontSize, FontFace face = FontFace.Regular)
    {
        var (font, scale) = _fonts.Get(fontSize, face);
        // At fontSize 20.4 the font is size 20 with scale 1.02, so an advance of 100 becomes 102.
        float w = TextLines.Advance(font, text) * scale;
        // Empty text has zero width but keeps the line height.
        return new Vector2(w, font.LineHeight * scale);
    }

    public float LineHeight(float fontSize, FontFace face = FontFace.Regular)
    {
        var (font, scale) = _fonts.Get(fontSize, face);
        return font.LineHeight * scale;
    }
}
