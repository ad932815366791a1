using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.Battle.Mobs;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Data.Tables.AI.ActionStateNode;
using static Spellstroke.Game.Data.Tables.SkillHitEffect;

namespace Spellstroke.Game.Tests.Battle.Driver;

/// <summary>Mobs held at the side walls of the shipped battle field, as the camera sees them.</summary>
public sealed class SideWallLooksTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    // The inner face of a side wall, from its collider.
    private static float InnerFace(string name, int side)
    {
        var wall = GameObject.Find(name) ?? throw new InvalidOperationException("no " + name);
        var b = wall.GetComponent<BoxCollider2D>()!;
        float x = wall.Transform.Position.X + b.Offset.X;
        return side < 0 ? x + b.Size.X / 2f : x - b.Size.X / 2f;
    }

    // Every shipped mob the walls hold, pushed hard against each side in turn: it comes to rest at the wall,
    // and its collider and its drawn look both lie inside the camera's view.
    [Fact]
    public void Every_mob_held_at_a_side_wall_is_seen_whole()
    {
        var world = TestWorld.Create(o => o.ShippedBattle());
        var bs = world.StartFloor();
        world.EmptyField();

        var cam = world.Camera;
        var lo = cam.ViewportToWorldPoint(new Vector3(0, 0, 0));
        var hi = cam.ViewportToWorldPoint(new Vector3(1, 1, 0));
        var view = Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y);

        var faults = new List<string>();
        var held = new List<string>();
        foreach (var row in world.Data.MobInfo)
        {
            foreach (int side in new[] { -1, 1 })
            {
                var mob = bs.SummonMob(new Vector2(1.5f * side, 1f), row.code)!;
                mob.props.Set("MaxHP", 1e6);
                mob.props.Set("HP", 1e6);
                TestParts.EndSpawn(mob);
                TestParts.Run(mob, Graphs.Make(1, [Graphs.Node(1, ActionType.Idle, ignore: 99, interval: 1f)]));
                // the walls hold bodies that move by their velocity; a kinematic body keeps itself in by its push
                if (mob.rb!.IsKinematic)
                {
                    Dismiss(bs, mob);
                    break;
                }
                var push = TestParts.Fx(90, EffectType.Buff, "Duration = 3", "KnockbackXY = 1", $"X = {40 * side}", "Y = 0");
                for (int i = 0; i < 4; i++)
                {
                    TestParts.Hit(mob, push, TestParts.Caster());
                    world.RunSeconds(0.5f);
                }

                float face = InnerFace(side < 0 ? "LeftWall" : "RightWall", side);
                float cx = mob.Transform.Position.X + mob.ColliderOffset.X, r = mob.Radius;
                float edge = side < 0 ? cx - r : cx + r;
                string what = $"mob {row.code} at the {(side < 0 ? "left" : "right")} wall";
                if (MathF.Abs(edge - face) > 0.05f)
                {
                    faults.Add($"{what}: its collider's edge {edge:0.00} is not at the wall's face {face:0.00}");
                }
                else
                {
                    held.Add(what);
                    var look = mob.visual!.spRender!.Bounds;
                    if (cx - r < view.xMin || cx + r > view.xMax)
                        faults.Add($"{what}: its collider {cx - r:0.00}..{cx + r:0.00} leaves the view {view.xMin:0.00}..{view.xMax:0.00}");
                    if (look.xMin < view.xMin - 0.001f || look.xMax > view.xMax + 0.001f)
                        faults.Add($"{what}: its look {look.xMin:0.00}..{look.xMax:0.00} leaves the view {view.xMin:0.00}..{view.xMax:0.00}");
                }
                Dismiss(bs, mob);
            }
        }
        Assert.Empty(faults);
        // every mob the walls hold was held at both sides: the ground mobs, the fliers and the drake among them
        Assert.Contains("mob 103 at the left wall", held);
        Assert.Contains("mob 101 at the right wall", held);
        Assert.True(held.Count >= 20, $"only {held.Count} mobs were held at a wall: {string.Join(", ", held)}");
    }

    // The rectangle summons reach past the walls' faces (the band's side, 3, and the drop row's outermost point,
    // 1.25, beyond it): a mob summoned over a side wall is pushed into the field, not out of it.
    [Theory]
    [InlineData(101, 3.4f)]
    [InlineData(101, 4.25f)]
    [InlineData(103, 4.25f)]
    public void A_mob_summoned_over_a_side_wall_is_pushed_into_the_field(int code, float x)
    {
        var world = TestWorld.Create(o => o.ShippedBattle());
        var bs = world.StartFloor();
        foreach (int side in new[] { -1, 1 })
        {
            var mob = bs.SummonMob(new Vector2(x * side, 5.2f), code)!;
            TestParts.EndSpawn(mob);
            TestParts.Run(mob, Graphs.Make(1, [Graphs.Node(1, ActionType.Idle, ignore: 99, interval: 1f)]));
            world.RunSeconds(1f);
            float face = InnerFace(side < 0 ? "LeftWall" : "RightWall", side);
            float px = mob.Transform.Position.X;
            Assert.True(MathF.Abs(px) <= MathF.Abs(face) - mob.Radius + 0.05f, $"mob {code} summoned at x {x * side} is at x {px:0.00}, past the wall's face {face:0.00}");
            Assert.Equal(0f, mob.screenOutTime);
            Dismiss(bs, mob);
        }
    }

    // Standing inside the view, the side walls must still let through all but the mobs: missiles, drops, the hero.
    [Fact]
    public void The_side_walls_inside_the_view_meet_only_the_mobs()
    {
        var world = TestWorld.Create(o => o.ShippedBattle());
        world.StartFloor();
        var mobLayers = SkillSystem.MobLayers.Select(Layers.Index).ToHashSet();
        foreach (var name in new[] { "LeftWall", "RightWall" })
        {
            var wall = GameObject.Find(name) ?? throw new InvalidOperationException("no " + name);
            Assert.True(MathF.Abs(InnerFace(name, name == "LeftWall" ? -1 : 1)) < ObjStore.Instance!.battleRect.xMax, $"{name} is not inside the view");
            for (int layer = 0; layer < 32; layer++)
                Assert.Equal(!mobLayers.Contains(layer), Physics2D.GetIgnoreLayerCollision(wall.Layer, layer));
        }
    }

    private static void Dismiss(BattleSystem bs, MobUnit mob)
    {
        mob.GameObject.SetActive(false);
        bs.mobs.Remove(mob);
    }
}
