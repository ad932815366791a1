using System.Numerics;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.UI;

/// <summary>
/// One vertex of a widget's triangle stream: position in the widget's local space (relative to its pivot),
/// colour, and texture coordinate (u right, v down from the top of the texture, as in draw items).
/// </summary>
public struct UIVertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 Uv;

    public UIVertex(Vector2 position, Color color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
    }

    public override readonly string ToString() => $"({Position.X}, {Position.Y}) {Color} uv ({Uv.X}, {Uv.Y})";
}
