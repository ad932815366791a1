namespace Spellstroke.Engine.Physics;

/// <summary>A circle around the offset; the radius grows with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            PhysicsChecks.Finite(value, this, nameof(Radius));
            value = MathF.Max(0f, value);
            if (_radius != value) { _radius = value; ShapeChanged(); }
        }
    }

    // one piece, refilled at each rebuild (pooled objects set their radius whenever they come back)
    private readonly ShapePiece _piece = new();

    internal override void BuildLocalPieces(List<ShapePiece> pieces)
    {
        _piece.SetCircle(Offset, _radius);
        pieces.Add(_piece);
    }
}
