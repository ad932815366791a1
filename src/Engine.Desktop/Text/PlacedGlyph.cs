using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Rendering;
using Texture = Spellstroke.Engine.Rendering.Texture;

namespace Spellstroke.Engine.Desktop.Text;

/// <summary>
/// One glyph quad as the font places it for a piece of text drawn at the origin: its atlas texture and
/// rectangle, its top-left corner in window pixels (y down) and its scale. Drawing the piece at a point adds
/// the point to <see cref="Position"/>.
/// </summary>
internal readonly record struct PlacedGlyph(Texture2D? Texture, Vector2 Position, Rectangle? Source, Vector2 Scale);
