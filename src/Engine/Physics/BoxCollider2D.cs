using System.Numerics;

namespace Spellstroke.Engine.Physics;

/// <summary>A rectangle of the given size centred on the offset, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units (negative values count as their size).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            PhysicsChecks.Finite(value, this, nameof(Size));
            value = Vector2.Abs(value);
            if (_size != value) { _size = value; ShapeChanged(); }
        }
    }

    // one piece, refilled at each rebuild
    private readonly ShapePiece _piece = new();

    internal override void BuildLocalPieces(List<ShapePiece> pieces)
    {
        var h = _size / 2;
        var c = Offset;
        Span<Vector2> corners = stackalloc Vector2[]
        {
            c + new Vector2(-h.X, -h.Y), c + new Vector2(h.X, -h.Y), c + new Vector2(h.X, h.Y), c + new Vector2(-h.X, h.Y),
        };
        _piece.SetPolygon(corners, Matrix3x2.Identity);
        pieces.Add(_piece);
    }
}
