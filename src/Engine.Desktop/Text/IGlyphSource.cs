using System.Text;

namespace Spellstroke.Engine.Desktop.Text;

/// <summary>A font at one size, as text layout sees it: widths of text and the glyph quads it draws.</summary>
internal interface IGlyphSource
{
    /// <summary>Which font at which whole-pixel size (a layout made with another one does not fit).</summary>
    object Font { get; }

    /// <summary>The scale from the font's size to the drawn size.</summary>
    float Scale { get; }

    /// <summary>Advance width of the text in window pixels, trailing spaces included (0 for no text).</summary>
    float Measure(StringBuilder text);

    /// <summary>Adds the glyph quads of the text drawn at the origin.</summary>
    void Place(StringBuilder text, List<PlacedGlyph> into);
}
