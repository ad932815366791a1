using Spellstroke.Engine.Primitives;

namespace Spellstroke.Game.Battle.Units;

/// <summary>The look of a floating text: font, colour, outline and size.</summary>
public class CriFontInfo
{
    /// <summary>The font's name; empty keeps the text object's default font.</summary>
    public string? font;
    public Color color = Color.White;
    public Color outlineColor = Color.Black;
    /// <summary>The text's scale factor.</summary>
    public float size = 1f;
}
