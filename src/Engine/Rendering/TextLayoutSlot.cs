namespace Spellstroke.Engine.Rendering;

/// <summary>
/// Where the backend keeps the layout it made for one source's text item (line breaks, measured widths,
/// glyph places) from frame to frame. A text source owns one and hands it out on the text item it adds each
/// frame; the backend checks that the kept layout still fits the item (text, font, size, width, wrapping)
/// before drawing from it, and lays the text out again into the same slot when it does not. A slot holds
/// one layout at most and goes with its source.
/// </summary>
public sealed class TextLayoutSlot
{
    /// <summary>The backend's layout; nothing until the item is first drawn.</summary>
    public object? Layout { get; set; }
}
