using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// Draws an outline around the silhouette of the sprite renderer on the same object. <see cref="Spread"/> is
/// in texture coordinates (a fraction of the texture's width, as a shader's sampling offset); 0 shows none.
/// Moments: attaches to the renderer on enable, detaches on disable.
/// </summary>
public sealed class SpriteOutline : Behaviour
{
    private Renderer? _target;

    public float Spread { get; set; }
    public Color Color { get; set; } = Color.White;

    protected override void OnEnable()
    {
        _target = GetComponent<Renderer>();
        if (_target != null) _target.Outline = this;
    }

    protected override void OnDisable()
    {
        if (_target != null && _target.Outline == this) _target.Outline = null;
        _target = null;
    }
}
