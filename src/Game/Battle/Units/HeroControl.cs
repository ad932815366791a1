using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// Moves the hero with an on-screen joystick inside a rectangle: each frame the hero steps "MoveSpeed" world
/// units (per frame, not per second) along the stick's direction, and a step that would leave
/// <see cref="moveBoundary"/> is skipped whole. Optional: nothing else refers to it.
/// Moments: Update steps the hero; OnDisable releases <see cref="subsc"/>.
/// </summary>
public class HeroControl : Behaviour
{
    public BattleSystem? battleSystem;
    public Joystick? Joystick;

    /// <summary>Where the hero may stand, in world units.</summary>
    public Rect moveBoundary;

    public SubscribeObj subsc = new();

    public HeroUnit? HeroUnit => battleSystem?.heroUnit;

    protected override void Update()
    {
        var hero = HeroUnit;
        if (hero == null || Joystick == null) return;
        var dir = Joystick.Direction;
        if (dir.LengthSquared() == 0f) return;
        var step = Vector2.Normalize(dir) * (float)hero.props.Get("MoveSpeed");
        var p = hero.Transform.Position + new Vector3(step, 0f);
        if (moveBoundary.Contains(new Vector2(p.X, p.Y))) hero.Transform.Position = p;
    }

    protected override void OnDisable() => subsc.UnsubAndClear();
}
