namespace Spellstroke.Engine.Physics;

/// <summary>How a body moves: not at all, by its own velocity only, or under forces and contacts.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
