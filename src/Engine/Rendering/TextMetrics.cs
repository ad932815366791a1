using System.Numerics;

namespace Spellstroke.Engine.Rendering;

/// <summary>Measures text for layout. Headless uses an estimate; the desktop backend installs the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Size of one line of text in pixels at a font size, in a face.</summary>
    Vector2 MeasureLine(string text, float fontSize, FontFace face = FontFace.Regular);

    /// <summary>The distance between lines in pixels at a font size, in a face.</summary>
    float LineHeight(float fontSize, FontFace face = FontFace.Regular);
}

public static class TextMetrics
{
    public static ITextMeasurer Current { get; set; } = new EstimatedTextMeasurer();
}

/// <summary>Half an em for narrow letters, a full em for Hangul and other wide letters.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 MeasureLine(string text, float fontSize, FontFace face = FontFace.Regular)
    {
        float w = 0;
        foreach (char ch in text) w += ch < 0x1100 ? 0.55f : 1f;
        return new Vector2(w * fontSize, LineHeight(fontSize));
    }

    public float LineHeight(float fontSize, FontFace face = FontFace.Regular) => fontSize * 1.2f;
}
