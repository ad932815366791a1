using System.Numerics;
using Spellstroke.Engine;
using Spellstroke.Game.Battle;
using Spellstroke.Game.Data;
using Spellstroke.Game.Tests.Battle.Scene;

namespace Spellstroke.Game.Tests.Battle.Drag;

/// <summary>The "Battle" scene on floor 1 of a fresh run, with a scripted finger in world points.</summary>
internal sealed class DragKit
{
    public readonly HeadlessHost Host;
    public readonly BattleSystem Bs;
    public readonly SkillSystem Ss;
    public readonly HeroUnit Hero;
    public readonly Camera Cam;

    public DragKit(int seed = 1)
    {
        Host = BattleTestKit.NewWorld(seed);
        BattleTestKit.EnterRun(1, 1);
        Bs = BattleTestKit.LoadBattle(Host);
        Ss = Bs.skillSystem ?? throw new InvalidOperationException("no skill input in the scene");
        Hero = Bs.heroUnit ?? throw new InvalidOperationException("no hero on the floor");
        Cam = ObjStore.Instance!.mainCamera!;
        // no mob summoned by the floor gets in the way of the counted ones
        Bs.mobs.Clear();
    }

    public float DragLength => (float)Ss.activeSkillState.skill!.properties.Get("DragLength");

    public Vector2 Screen(Vector2 world)
    {
        var s = Cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    public void Point(Vector2 world) => Input.SetPointer(Screen(world));

    public void Down(Vector2 world)
    {
        Point(world);
        Input.SetButton(0, true);
        Host.Step();
    }

    public void Move(Vector2 world, int frames = 1)
    {
        Point(world);
        for (int i = 0; i < frames; i++) Host.Step();
    }

    public void Up()
    {
        Input.SetButton(0, false);
        Host.Step();
    }

    /// <summary>Presses at from, moves in steps to to (one frame a step) and keeps holding.</summary>
    public void DragTo(Vector2 from, Vector2 to, int steps)
    {
        Down(from);
        Move(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
    }

    /// <summary>A bare collider on a mob layer (no mob on it): the strip counts colliders.</summary>
    public static Collider2D MobCollider(Vector2 at, string layer = "Mob", float r = 0.2f)
    {
        var go = new GameObject("FakeMob") { Layer = Layers.Index(layer) };
        go.Transform.LocalPosition = new Vector3(at, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = r;
        return c;
    }

    public void MakeReady()
    {
        var st = Ss.activeSkillState;
        st.state = Spellstroke.Game.Skills.SkillActivateState.State.ReadyToCast;
        st.leftCoolTime = 0;
    }
}
