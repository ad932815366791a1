using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Assets;

/// <summary>The optional "name.sprite.json" beside a single-sprite PNG; absent members keep the defaults.</summary>
internal sealed class SpriteSidecar
{
    public float pixelsPerUnit = Sprite.DefaultPixelsPerUnit;
    public float pivotX = 0.5f;
    public float pivotY = 0.5f;
    public float[]? border;
}
