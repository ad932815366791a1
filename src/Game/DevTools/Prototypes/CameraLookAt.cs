using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Game.DevTools.Prototypes;

/// <summary>
/// Orbits its object on a circle of <see cref="radius"/> at <see cref="vel"/> radians a second of game time,
/// at depth −10 (its local place: under a parent, the circle is about the parent). Our transforms turn about
/// z only, so the object does not turn to face <see cref="target"/>.
/// </summary>
public sealed class CameraLookAt : Behaviour
{
    public const float Depth = -10f;

    public GameObject? target;
    public float radius = 10;
    public float vel = 5;

    protected override void Update() => Transform.LocalPosition = Orbit(Time.time);

    /// <summary>The place on the circle at a game time.</summary>
    public Vector3 Orbit(float time) =>
        new(radius * MathF.Cos(time * vel), radius * MathF.Sin(time * vel), Depth);
}
