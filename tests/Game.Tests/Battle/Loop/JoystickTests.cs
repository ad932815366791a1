/*
 * Checks the on-screen stick and the hero movement it drives. Rig builds a battle scene with a 200
 * by 200 stick and a HeroControl bound to it, and Push points the stick at an offset from its
 * centre. The tests then step frames and compare the hero's position, which HeroControl changes
 * once per frame while the stick is off centre and the target lies inside the boundary.
 */
using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Loop;

public class JoystickTests
{
    /// <summary>
    /// The hero starts at (0, -5), the middle of a boundary that spans -2 to 2 in X and -6 to -4 in
    /// Y. One frame has already run with the stick centred when the tuple is returned.
    /// </summary>
    private static (HeadlessHost host, HeroUnit hero, HeroControl control, Joystick stick) Rig(float moveSpeed)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().Floor());
        var host = world.Host;
        var bs = world.Battle;
        var hero = bs.heroUnit!;
        hero.GameObject.SetActive(true);
        hero.Transform.Position = new Vector3(0, -5, 0);
        hero.props.Set("MoveSpeed", moveSpeed);
        var (control, stick) = Templates.Build(() =>
        {
            var canvas = new GameObject("StickCanvas", transform: new RectTransform());
            canvas.AddComponent<Canvas>();
            var rt = new RectTransform();
            _ = new GameObject("Stick", transform: rt, parent: canvas.Transform);
            rt.SizeDelta = new Vector2(200, 200);
            var s = rt.GameObject.AddComponent<Joystick>();
            var c = new GameObject("HeroControl").AddComponent<HeroControl>();
            c.battleSystem = bs;
            c.Joystick = s;
            c.moveBoundary = new Rect(-2, -6, 4, 2);
            return (c, s);
        });
        host.Step();
        return (host, hero, control, stick);
    }

    private static void Push(Joystick stick, Vector2 towards) =>
        stick.Point(stick.Transform.Position2 + towards);

    /// <summary>
    /// Half of the 200 wide stick is the full deflection, so an offset of 50 gives 0.5. An offset
    /// of 300 lies past the rim and is held at length 1.
    /// </summary>
    [Fact]
    public void The_stick_points_from_its_centre_and_stops_at_the_rim()
    {
        var (_, _, _, stick) = Rig(0f);

        Push(stick, new Vector2(50, 0));
        Assert.Equal(new Vector2(0.5f, 0), stick.Direction);
        Push(stick, new Vector2(0, -300));
        Assert.Equal(new Vector2(0, -1), stick.Direction);
        stick.Centre();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// The stick is pushed only 0.3 of the way, yet the hero moves the full 0.5 per frame: the
    /// stick gives the direction, not the speed. X = 2 still counts as inside, and the step to 2.5
    /// is refused.
    /// </summary>
    [Fact]
    public void The_hero_steps_move_speed_each_frame_and_never_leaves_the_boundary()
    {
        var (host, hero, control, stick) = Rig(0.5f);
        Push(stick, new Vector2(30, 0));

        var xs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            xs.Add(hero.Transform.Position.X);
        }

        Assert.Equal(new[] { 0.5f, 1f, 1.5f, 2f, 2f, 2f, 2f, 2f }, xs.Select(x => MathF.Round(x, 4)));
        Assert.True(control.moveBoundary.Contains(hero.Transform.Position2));
    }

    /// <summary>
    /// The diagonal step of length 1 adds about 0.71 on both axes, leading to (2.21, -3.79),
    /// outside the limits of 2 and -4. The hero must stay put and not be clamped to the edge.
    /// </summary>
    [Fact]
    public void A_step_that_would_leave_the_boundary_is_skipped_whole_without_sliding()
    {
        var (host, hero, control, stick) = Rig(1f);
        hero.Transform.Position = new Vector3(1.5f, -4.5f, 0);
        Push(stick, new Vector2(60, 60));

        host.RunFrames(5);

        Assert.Equal(new Vector3(1.5f, -4.5f, 0), hero.Transform.Position);
    }

    [Fact]
    public void A_centred_stick_moves_nothing()
    {
        var (host, hero, _, _) = Rig(1f);
        var at = hero.Transform.Position;

        host.RunFrames(5);

        Assert.Equal(at, hero.Transform.Position);
    }
}
