using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Tests.Battle.Mobs;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Data.Tables.AI.ActionStateNode;
using static Spellstroke.Game.Data.Tables.SkillHitEffect;

namespace Spellstroke.Game.Tests.Battle.Driver;

/// <summary>The walls of the shipped battle field: the sides and the lower wall along the shield line.</summary>
public class FieldWallTests
{
    private static (TestWorld World, BattleSystem Bs) Floor()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor();
        world.EmptyField();
        return (world, bs);
    }

    // A mob of the field on a graph of one node: standing, or walking at an angle from straight down.
    private static MobUnit Mob(BattleSystem bs, int code, float x, float y, ActionType action = ActionType.Idle, int angle = 0)
    {
        var mob = bs.SummonMob(new Vector2(x, y), code)!;
        mob.props.Set("MaxHP", 1e6);
        mob.props.Set("HP", 1e6);
        TestParts.EndSpawn(mob);
        TestParts.Run(mob, Graphs.Make(1, [Graphs.Node(1, action, ignore: 99, interval: 1f, skillIdx: angle)]));
        return mob;
    }

    // 101 has a dynamic body, which the walls hold; the stage-2 boss 902 a kinematic one, which they do not.
    [Theory]
    [InlineData(101, 1)]
    [InlineData(101, -1)]
    [InlineData(902, 1)]
    [InlineData(902, -1)]
    public void A_hard_sideways_push_never_carries_a_mob_off_the_field(int code, int side)
    {
        var (world, bs) = Floor();
        var rect = ObjStore.Instance!.battleRect;
        var mob = Mob(bs, code, 1.5f * side, 1f);
        var push = TestParts.Fx(90, EffectType.Buff, "Duration = 3", "KnockbackXY = 1", $"X = {40 * side}", "Y = 0");

        for (int i = 0; i < 12; i++)
        {
            TestParts.Hit(mob, push, TestParts.Caster());
            world.RunSeconds(0.5f);
            float x = mob.Transform.Position.X;
            Assert.True(x > rect.xMin && x < rect.xMax, $"after {i + 1} pushes mob {code} is at x {x}, off the field");
            Assert.Equal(0f, mob.screenOutTime);
        }
        Assert.True(MathF.Abs(mob.Transform.Position.X) > rect.xMax - 1.2f, $"the pushes carry mob {code} to the side, it is at x {mob.Transform.Position.X}");
        Assert.False(mob.NowDie);
        Assert.Contains(mob, bs.mobs);
    }

    [Fact]
    public void A_mob_walking_sideways_is_stopped_by_the_side_wall()
    {
        var (world, bs) = Floor();
        var rect = ObjStore.Instance!.battleRect;
        var mob = Mob(bs, 101, 2f, 1f, ActionType.Move, angle: 90);

        world.RunSeconds(6f);

        // the wall stands in from the field's side by the looks' overhang past their colliders
        float face = rect.xMax - BattleScene.SideWallInset;
        Assert.InRange(mob.Transform.Position.X, face - mob.Radius - 0.1f, face - mob.Radius + 0.05f);
        Assert.Equal(0f, mob.screenOutTime);
    }

    // The lower wall holds the walkers at the shield line; the result screens take it away, and they walk off.
    [Fact]
    public void The_lower_wall_holds_mobs_at_the_shield_line_until_a_result_screen_takes_it_away()
    {
        var (world, bs) = Floor();
        var store = ObjStore.Instance!;
        var wall = TestWorld.DefeatScreen.bottomWall;
        Assert.NotNull(wall);
        Assert.Same(wall, TestWorld.ResultScreen.bottomWall);
        Assert.True(wall!.ActiveInHierarchy);
        float line = store.HeroShield!.Transform.Position.Y;
        var mob = Mob(bs, 101, 0.5f, -1f, ActionType.Move);

        world.RunSeconds(6f);
        Assert.InRange(mob.Transform.Position.Y, line + mob.Radius - 0.05f, line + mob.Radius + 0.1f);

        world.Lose();
        TestWorld.DefeatScreen.GameObject.SetActive(true);
        Assert.False(wall.ActiveSelf);
        world.RunSeconds(6f);
        Assert.True(mob.Transform.Position.Y < store.battleRect.yMin, $"the mob walks off the field, it is at y {mob.Transform.Position.Y}");
    }
}
