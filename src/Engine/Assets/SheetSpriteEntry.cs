namespace Spellstroke.Engine.Assets;

/// <summary>One rectangle of a sheet. Pivot is normalised, y up from the bottom; border is l, b, r, t in pixels.</summary>
internal sealed class SheetSpriteEntry
{
    public string? name;
    public float x;
    public float y;
    public float w;
    public float h;
    public float pivotX = 0.5f;
    public float pivotY = 0.5f;
    public float[]? border;
}
