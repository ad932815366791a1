using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Game.Battle.Units;

namespace Spellstroke.Game.DevTools.Prototypes;

/// <summary>
/// A drag prototype on the on-screen stick: each frame the object moves by the stick's direction × 0.15,
/// each axis only while its new value stays strictly inside the box.
/// </summary>
public sealed class DragTest_Kro1 : Behaviour
{
    public const float StepFactor = 0.15f;

    /// <summary>Not read.</summary>
    public float speed;
    public Joystick? joystick;

    /// <summary>Not read.</summary>
    public Rigidbody2D? rb;

    protected override void Update()
    {
        var d = joystick?.Direction ?? Vector2.Zero;
        Transform.Position = Step(Transform.Position, d);
    }

    /// <summary>Where a position goes for a stick direction: an axis whose new value leaves the open box keeps its old value.</summary>
    public static Vector3 Step(Vector3 position, Vector2 direction)
    {
        var p = position + new Vector3(direction, 0) * StepFactor;
        bool xIn = p.X > DragTest_Kro.MinX && p.X < DragTest_Kro.MaxX;
        bool yIn = p.Y > DragTest_Kro.MinY && p.Y < DragTest_Kro.MaxY;
        return new Vector3(xIn ? p.X : position.X, yIn ? p.Y : position.Y, xIn || yIn ? p.Z : position.Z);
    }
}
