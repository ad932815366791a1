using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Primitives;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Engine.Desktop.Text;

/// <summary>
/// A FontStashSharp font at one scale as a glyph source. Placing text runs the font's own drawing with this
/// object as its renderer and keeps the glyph quads it hands over (the same quads it would hand a SpriteBatch),
/// so a layout can draw them again without asking the font. One instance is reused for every text item.
/// </summary>
internal sealed class FontGlyphSource : IGlyphSource, IFontStashRenderer
{
    private readonly GraphicsDevice _device;
    private SpriteFontBase? _font;
    private float _scale = 1f;
    private List<PlacedGlyph>? _into;

    public FontGlyphSource(GraphicsDevice device) => _device = device;

    public void Use(SpriteFontBase font, float scale)
    {
        _font = font;
        _scale = scale;
    }

    private SpriteFontBase Current => _font ?? throw new InvalidOperationException("no font chosen for the glyph source");

    public object Font => Current;

    public float Scale => _scale;

    public float Measure(StringBuilder text) => (text.Length == 0 ? 0 : Current.MeasureString(text).X) * _scale;

    public void Place(StringBuilder text, List<PlacedGlyph> into)
    {
        if (text.Length == 0) return;
        _into = into;
        try { Current.DrawText(this, text, Vector2.Zero, XColor.White, 0f, Vector2.Zero, new Vector2(_scale, _scale)); }
        finally { _into = null; }
    }

    GraphicsDevice IFontStashRenderer.GraphicsDevice => _device;

    void IFontStashRenderer.Draw(Texture2D texture, Vector2 pos, Rectangle? src, XColor color, float rotation, Vector2 scale, float depth) =>
        _into?.Add(new PlacedGlyph(texture, pos, src, scale));
}
