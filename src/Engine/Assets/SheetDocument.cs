using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Assets;

/// <summary>The sidecar "name.sheet.json" of a PNG: named rectangles, Y from the top row of the image.</summary>
internal sealed class SheetDocument
{
    public float pixelsPerUnit = Sprite.DefaultPixelsPerUnit;
    public List<SheetSpriteEntry>? sprites = new();
}
