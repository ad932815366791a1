/*
 * Casts skills into a small test field, steps the world by fixed frames of 1/64 s and checks where
 * the missile, strip or beam has got to. A test changes the skill's bowl and properties first,
 * then casts, then steps, and reads the result off the live projectile. Expected places follow
 * from speed and frames: at 4 units/s, 16 frames make 1 unit. The beam animation is the exception:
 * it is stepped by hand, without a cast.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using MT = Spellstroke.Game.Data.Tables.SkillBowl.MoveType;
using TT = Spellstroke.Game.Data.Tables.SkillBowl.TargetType;

namespace Spellstroke.Game.Tests.Battle.Projectiles;

public sealed class ProjectileFlightTests : IDisposable
{
    private const float Dt = 1f / 64f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a theory row starts in a
    /// fresh world and Dispose resets it afterwards.
    /// </summary>
    private readonly TestWorld world = TestWorld.Create(o => o.ProjectileField());

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The bowl gets its course before the cast, so the projectile is flown with these values from
    /// its first frame. With no start given it leaves from the origin, which lets the theory rows
    /// read as plain distances.
    /// </summary>
    private Projectile Fire(MT move, float tx, float ty, float arrive = 0f, float spY1 = 0f, Vector3 from = default)
    {
        var s = TestParts.MakeSkill(10);
        var b = TestParts.BowlOf(s);
        (b.moveType, b.targetType, b.ttVal1, b.ttVal2, b.arriveTime, b.spY1) = (move, TT.WorldPos, tx, ty, arrive, spY1);
        world.Cast(s, from);
        return world.OneProjectile();
    }

    /// <summary>
    /// Frames turn into time by 1/64 s: 32 frames of an arrival time of 1 are t 0.5, and 128 frames
    /// are twice that time, which shows that the missile does not overshoot. In the spline row spY1
    /// 2 gives a height of 0.75 half-way, so it bends the curve and is not the height reached
    /// there.
    /// </summary>
    [Theory]
    [InlineData(MT.Straight, 0f, 10f, 0f, 0f, 16, 0f, 1f)]     // 4 units/s for 0.25 s
    [InlineData(MT.SplineTrace, 2f, 3f, 0f, 0f, 1, 2f, 3f)]    // no arrival time: at the target in its first frame
    [InlineData(MT.SplineTrace, 2f, 0f, 1f, 2f, 32, 1f, 0.75f)] // half-way along the curve
    [InlineData(MT.Trace, 2f, 4f, 1f, 0f, 32, 1f, 2f)]          // half-way along the line
    [InlineData(MT.Trace, 2f, 4f, 1f, 0f, 128, 2f, 4f)]         // arrived and stays
    public void Move_types_follow_their_course_over_fixed_frames(MT move, float tx, float ty, float arrive, float spY1, int frames, float x, float y)
    {
        var p = Fire(move, tx, ty, arrive, spY1);
        world.Step(frames);
        Assert.Equal(x, p.Transform.Position.X, 3);
        Assert.Equal(y, p.Transform.Position.Y, 3);
        // Z follows Y at a hundredth, 0.0075 for a height of 0.75, so it is compared to one more
        // decimal than X and Y.
        Assert.Equal(y * 0.01f, p.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_path_missile_walks_its_own_copy_of_the_path()
    {
        // The legs are 1 and 3 long. After 1.5 units the first leg is used up and 0.5 is left for
        // the second, which gives (1, 0.5).
        var path = new List<Vector3> { new(0, 0, 0), new(1, 0, 0), new(1, 3, 0) };
        var s = TestParts.MakeSkill(13);
        TestParts.BowlOf(s).summonPosType = SkillBowl.SummonPosType.StartPath;
        world.Cast(s, Vector3.Zero, path: path);
        var p = world.OneProjectile();
        path[2] = new Vector3(-5, -5, 0); // a new drawing does not move it
        world.Step(48); // 2 units/s for 0.75 s: 1.5 along
        Assert.Equal(1f, p.Transform.Position.X, 3);
        Assert.Equal(0.5f, p.Transform.Position.Y, 3);
        // By now 248 frames could cover 7.75 units of a path of 4, so the missile must have
        // stopped on the last point, and on the old one: had it kept the caller's list, it would
        // have ended at (-5, -5).
        world.Step(200);
        Assert.Equal(new Vector2(1, 3), p.Transform.Position2);
    }

    [Fact]
    public void A_path_strip_lays_its_visuals_and_a_strip_along_the_path()
    {
        var path = new List<Vector3> { new(0, 0, 0), new(2, 0, 0), new(2, 1.5f, 0) };
        world.Cast(TestParts.MakeSkill(13), Vector3.Zero, path: path);
        var p = world.OneProjectile();
        // The strip has no single visual of its own; its pictures are separate pooled objects,
        // counted further down.
        Assert.Null(p.VisualObj);
        var strip = p.polyColider!;
        Assert.True(strip.Enabled);
        Assert.Equal(2, strip.PathCount);
        Assert.True(strip.OverlapPoint(new Vector2(1f, 0.25f)));
        Assert.False(strip.OverlapPoint(new Vector2(1f, 0.4f))); // half-width "ColliderSize" 0.3
        // "PathOn" 1: visuals at 0, 1, 2, 3 along the path
        var shown = world.Pool.pool["Prefebs/Bowl/fireball"].list.Count(e => e.obj.ActiveSelf);
        // The path is 2 + 1.5 = 3.5 long, so with a spacing of 1 the last visual lies at 3.
        // Inactive pool entries are left out of the count.
        Assert.Equal(4, shown);
    }

    [Fact]
    public void A_trace_missile_whose_target_is_reused_flies_to_its_last_place()
    {
        var mob = world.TargetMob(0, 4);
        var s = TestParts.MakeSkill(10);
        var b = TestParts.BowlOf(s);
        (b.moveType, b.targetType, b.ttVal1, b.arriveTime) = (MT.Trace, TT.NthCloestOne, 0f, 1f);
        // The mob has to stand in the field before the cast, since the bowl picks its target among
        // the mobs there; index 0 is the nearest.
        world.Cast(s, Vector3.Zero);
        var p = world.OneProjectile();
        world.Step(16);
        mob.Transform.Position = new Vector3(2, 4, 0);
        world.Step(16); // t 0.5 towards the moved mob
        // The course is taken from the start to the target's present place, not from where the
        // missile was: half of (0, 0) to (2, 4) is (1, 2).
        Assert.Equal(new Vector2(1f, 2f), p.Transform.Position2);
        // The new name marks the object as taken over by another mob. The missile then lets go of
        // its Target and finishes at (2, 4), the last place it saw, instead of following to (-3,
        // 0).
        mob.GameObject.Name = "mob_reused";
        mob.Transform.Position = new Vector3(-3, 0, 0);
        world.Step(64);
        Assert.Equal(new Vector2(2f, 4f), p.Transform.Position2);
        Assert.Null(p.Target);
    }

    /// <summary>
    /// The last value is what remains of the one reflection allowed: a bounce spends it, while None
    /// and Pierce let the missile through the wall and leave it at 1.
    /// </summary>
    [Theory]
    [InlineData(ReflectType.Reflect, true, 0)]
    [InlineData(ReflectType.Random, true, 0)]
    [InlineData(ReflectType.CloestOne, true, 0)]
    [InlineData(ReflectType.None, false, 1)]
    [InlineData(ReflectType.Pierce, false, 1)]
    public void The_side_walls_reflect_by_the_bowls_kind(ReflectType kind, bool bounces, int left)
    {
        world.TargetMob(0, 3);
        var s = TestParts.MakeSkill(10);
        s.properties.Set("ReflectionCnt", 1);
        s.properties.Set("HitCount", 5); // CloestOne keeps x past the wall, so the next frames count edge hits
        var b = TestParts.BowlOf(s);
        (b.ttVal1, b.ttVal2, b.ReflectTypeByObstacle, b.reflectionColFx) = (10f, 0f, kind, "Prefebs/Fx/reflect");
        using var sink = new MemoryLogSink();
        world.Cast(s, new Vector3(3f, 0f, 0f));
        var p = world.OneProjectile();
        // Twelve frames are 0.75 units, so an unturned missile would be at 3.75, past the wall,
        // while a turned one is already on its way back.
        world.Step(12); // the inset right wall is at 3.5
        Assert.True(p.IsFlying);
        Assert.Equal(left, p.reflectionCnt);
        Assert.Equal(bounces, p.moveV.X < 0f);
        if (kind != ReflectType.CloestOne) Assert.Equal(bounces, p.Transform.Position.X <= 3.5f);
        Assert.Equal(kind == ReflectType.CloestOne, sink.Infos.Contains("Refelect CloestOne "));
        if (kind == ReflectType.CloestOne) Assert.True(p.moveV.Y > 0f); // towards the mob at (0, 3)
        // The effect's pool comes into being with its first spawn, so the key tells whether a
        // bounce effect was shown.
        Assert.Equal(bounces, world.Pool.pool.ContainsKey("Prefebs/Fx/reflect"));
    }

    [Fact]
    public void Two_bounces_then_the_wall_counts_as_a_hit()
    {
        var s = TestParts.MakeSkill(10);
        s.properties.Set("ReflectionCnt", 2);
        var b = TestParts.BowlOf(s);
        (b.ttVal1, b.ttVal2, b.ReflectTypeByObstacle) = (10f, 0f, ReflectType.Reflect);
        world.Cast(s, new Vector3(3f, 0f, 0f));
        var p = world.OneProjectile();
        // The 140 frames cover 8.75 units: 0.5 to the right wall, 7 to the left one and 1.25 back.
        // Both bounces are spent, and the right wall is still 5.75 away.
        world.Step(140); // right wall, left wall (7 units at 4/s), then the right wall again
        Assert.Equal(0, p.reflectionCnt);
        Assert.True(p.IsFlying);
        world.Step(140);
        Assert.False(p.IsFlying); // its one hit went to the wall
    }

    [Fact]
    public void Outside_the_field_the_walls_do_nothing()
    {
        var s = TestParts.MakeSkill(10);
        s.properties.Set("ReflectionCnt", 1);
        var b = TestParts.BowlOf(s);
        (b.ttVal1, b.ttVal2, b.ReflectTypeByObstacle) = (10f, 0f, ReflectType.Reflect);
        // The start at x 4 is already beyond the inset wall at 3.5, so the flight goes on
        // outwards: 16 frames add 1 unit and end at 5, with the reflection unspent.
        world.Cast(s, new Vector3(4f, 0f, 0f));
        var p = world.OneProjectile();
        world.Step(16);
        Assert.True(p.IsFlying);
        Assert.Equal(1, p.reflectionCnt);
        Assert.Equal(5f, p.Transform.Position.X, 3);
    }

    [Fact]
    public void A_reflecting_block_turns_a_missile_once_and_pushes_it_out()
    {
        var block = world.Spawn<Block>("Prefebs/Block");
        block.Init(new TileSet { code = 9, tileCode = 1, tileObjectCode = 1 });
        Assert.Contains(block, world.Store.Blocks);
        float bottom = block.Rect.yMin;
        world.Cast(TestParts.MakeSkill(10), new Vector3(0f, bottom - 1f, 0f)); // straight up into it
        var p = world.OneProjectile();
        float lowest = float.MaxValue, highest = float.MinValue;
        // The height is watched in each frame, because a missile that went into the block and came
        // out again would look right at the end.
        for (int i = 0; i < 64; i++)
        {
            world.Step();
            highest = MathF.Max(highest, p.Transform.Position.Y);
            lowest = MathF.Min(lowest, p.Transform.Position.Y);
        }
        Assert.True(p.moveV.Y < 0f);
        // The centre has to stay its own size below the lower side, so that the edge touches the
        // block without entering it; the small margin is for float rounding.
        Assert.True(highest <= bottom - p.size + 1e-4f, $"entered the block: {highest}");
        Assert.True(p.Transform.Position.Y < bottom - 2f); // on its way back, not trapped
    }

    /// <summary>
    /// The two heights put the earlier flight on either side of the block. If the new cast still
    /// used the old position, the jump from there would count as crossing the block and turn the
    /// missile.
    /// </summary>
    [Theory]
    [InlineData(-4f)] // from below: the jump would cross the block's lower side
    [InlineData(4f)]  // from above, through the block
    public void A_pooled_missile_spawned_under_a_reflecting_block_starts_where_it_was_placed(float previousY)
    {
        var block = world.Spawn<Block>("Prefebs/Block");
        block.Init(new TileSet { code = 9, tileCode = 1, tileObjectCode = 1 });
        var s = TestParts.MakeSkill(10);
        world.Cast(s, new Vector3(0f, previousY, 0f), id: 1);
        var first = world.OneProjectile();
        world.Step();
        // Handing the missile back to the pool makes the next cast take the same object, along
        // with whatever state it still carries; the AssertSame below proves that this happened.
        first.destroyThis();
        Assert.Empty(world.LiveProjectiles());

        // under the block's lower side (y 1.5), overlapping it by its size
        const float y = 1.4f;
        // The test needs this overlap: at a place clear of the block an unturned start would prove
        // nothing.
        Assert.Same(block, world.Store.BlockIntersect(new Vector2(0f, y), first.size));
        world.Cast(s, new Vector3(0f, y, 0f), id: 2);
        var p = world.OneProjectile();
        Assert.Same(first, p); // the same pooled object, last seen far away
        // No frame is stepped after the cast, so the placing itself must neither push the missile
        // out of the block nor turn it.
        Assert.Equal(new Vector3(0f, y, y * 0.01f), p.Transform.Position);
        Assert.Equal(new Vector2(0f, y), p.startPos);
        Assert.Equal(new Vector2(0f, 1f), p.moveV); // towards its target, not turned by the block
    }

    [Fact]
    public void A_straight_beam_draws_and_hits_along_the_same_line()
    {
        world.Cast(TestParts.MakeSkill(12), Vector3.Zero);
        var p = world.OneProjectile();
        world.Step(30);
        var line = p.lineRendererForBeam!;
        Assert.Equal(0.4f, line.StartWidth);
        Assert.Equal(Vector2.Zero, new Vector2(line.GetPosition(0).X, line.GetPosition(0).Y));
        Assert.Equal(new Vector2(0, 5), new Vector2(line.GetPosition(1).X, line.GetPosition(1).Y));
        var strip = p.polyColider!;
        Assert.True(strip.Enabled);
        // The strip is as wide as the drawn line: half of 0.4 is 0.2, so x 0.15 is inside and 0.3
        // outside. Lengthwise the end at 5 lies between 4.8 and 5.3.
        Assert.True(strip.OverlapPoint(new Vector2(0.15f, 4.8f)));
        Assert.False(strip.OverlapPoint(new Vector2(0.3f, 2.5f)));
        Assert.False(strip.OverlapPoint(new Vector2(0f, 5.3f)));
        Assert.Equal(Vector2.Zero, p.Transform.Position2); // a beam stays where it was cast
    }

    [Fact]
    public void A_trace_beam_reaches_its_length_towards_the_target()
    {
        var s = TestParts.MakeSkill(12);
        var b = TestParts.BowlOf(s);
        (b.moveType, b.targetType, b.ttVal1, b.ttVal2) = (MT.Trace, TT.WorldPos, 3f, 4f);
        world.Cast(s, Vector3.Zero);
        var p = world.OneProjectile();
        world.Step(2);
        var end = p.lineRendererForBeam!.GetPosition(1);
        // The target is 5 away, so the direction is (0.6, 0.8) and the beam runs on past the
        // target to its own length.
        Assert.Equal(3.6f, end.X, 3); // "BeamLength" 6 along (3, 4)
        Assert.Equal(4.8f, end.Y, 3);
        Assert.True(p.polyColider!.OverlapPoint(new Vector2(1.8f, 2.4f)));
        world.Step(200);
        Assert.False(p.IsFlying); // "LifeTime" 2
    }

    /// <summary>
    /// Six steps over four frames go past the end: the looping beam starts again at 0, the one-time
    /// beam stays on 3. At speed 10 a step of 0.1 s is one frame, and the first step shows frame 0.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0, 1, 2, 3, 0, 1 })]
    [InlineData(true, new[] { 0, 1, 2, 3, 3, 3 })]
    public void Beam_animation_steps_through_its_stacked_frames(bool oneTime, int[] frames)
    {
        var ani = Templates.Build(() =>
        {
            var o = new GameObject("beam");
            var line = o.AddComponent<LineRenderer>();
            var a = o.AddComponent<BeamMaterialAni>();
            (a.line, a.AniLength, a.isOneTime) = (line, 4, oneTime);
            a.AniSpeed = 10f;
            return a;
        });
        // Left enabled, the component could also be stepped by the engine, and the frames would no
        // longer match the hand-made steps.
        ani.Enabled = false; // stepped by hand
        var shown = new List<int>();
        for (int i = 0; i < frames.Length; i++)
        {
            ani.Step(0.1f);
            // The offset moves in quarters, one for each of the four frames, so times 4 it gives
            // the frame's index; rounding takes away the float error.
            shown.Add((int)MathF.Round(ani.ShownST.W * 4));
        }
        Assert.Equal(frames, shown);
    }
}
