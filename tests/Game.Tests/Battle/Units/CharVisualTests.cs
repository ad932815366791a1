/*
 * Drives a CharVisual through its actions and checks the frame shown, the frame timing, the
 * fallbacks for missing sets and the white flash. Look builds a sprite look, or one with a
 * skeleton child, and sets it up from a unit code; the tests then assign CurrentAction and advance
 * the shared TestWorld clock tick by tick. What is shown is read back through the sprite name for
 * sprite looks and through the animation track for skeleton looks. The world rests on global
 * tables and templates, so Dispose resets it after each test.
 */
using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;
using Action = Spellstroke.Game.Battle.Units.CharVisual.Action;

namespace Spellstroke.Game.Tests.Battle.Units;

public sealed class CharVisualTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.UnitField(UnitDocs.Units));

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Adds the renderer, the flash material and the optional skeleton inside the Build callback,
    /// so they are in place when Build returns. Code 0 skips Init, which leaves a skeleton test
    /// free to set the look up by name instead.
    /// </summary>
    private static CharVisual Look(int code, bool withSkeleton = false)
    {
        var v = Templates.Build(() =>
        {
            var go = new GameObject("look");
            go.AddComponent<SpriteRenderer>();
            var look = go.AddComponent<CharVisual>();
            look.flashMat = Material.FlashWhite;
            if (withSkeleton)
            {
                var sk = new GameObject("skeleton", parent: go.Transform);
                sk.AddComponent<SpriteRenderer>();
                look.skAni = sk.AddComponent<SkeletonAnimation>();
            }
            return look;
        });
        if (code != 0) v.Init(code);
        return v;
    }

    /// <summary>
    /// Gives an empty string when no sprite is set, so a comparison fails with a readable
    /// difference and not with a null reference.
    /// </summary>
    private static string Shown(CharVisual v) => v.spRender!.Sprite?.Name ?? "";

    /// <summary>Frames on an exact clock: 0.25 s a frame at 1/64 s a tick, so a frame shows for 17 ticks (16 to run out, 1 to step).</summary>
    private static void ExactInterval(CharVisual v)
    {
        v.NextSpriteInterval = 0.25f;
        v.leftToNextSpriteTime = 0.25f;
    }

    /// <summary>
    /// At factor 2 walking uses up 2/64 s a tick, so 0.25 s runs out in 8 ticks and the ninth steps
    /// the frame. Six frames of 9 ticks make 54, which brings the index back to 0. Stand-by ignores
    /// the factor and still needs 17 ticks, so at tick 9 it shows frame 0.
    /// </summary>
    [Theory]
    [InlineData(Action.Walking, 1f, 16, 0)]
    [InlineData(Action.Walking, 1f, 17, 1)]
    [InlineData(Action.Walking, 1f, 34, 2)]
    [InlineData(Action.Walking, 2f, 9, 1)]
    [InlineData(Action.Walking, 2f, 54, 0)] // six frames, wrapped
    [InlineData(Action.StandBy, 2f, 9, 0)] // the speed factor is for walking only
    [InlineData(Action.StandBy, 2f, 17, 1)]
    public void Frames_step_at_the_interval_and_walking_follows_the_speed_factor(Action action, float factor, int ticks, int expectedIdx)
    {
        var v = Look(UnitDocs.Hero);
        v.CurrentAction = action;
        v.moveSpeedFactor = factor;
        // The interval is written after the action is chosen, because a change of action can set
        // an interval of its own, as Spawn does.
        ExactInterval(v);
        world.Step(ticks);
        Assert.Equal(expectedIdx, v.currentIdx);
        string set = action == Action.Walking ? "walking" : "standby";
        Assert.Equal($"hero_{set}_{expectedIdx:00}", Shown(v));
    }

    [Theory]
    [InlineData(UnitDocs.Hero, "hero_standby_00")]
    [InlineData(UnitDocs.WalkOnly, "bat_walking_00")] // no stand-by frames: the first walking frame
    [InlineData(UnitDocs.Chest, "chest_standby_00")]
    public void Set_up_shows_the_first_stand_by_frame(int code, string first)
    {
        var v = Look(code);
        Assert.Equal(first, Shown(v));
        Assert.Equal(Action.StandBy, v.CurrentAction);
    }

    /// <summary>
    /// A numbered attack without frames becomes Attack, and a missing Spawn becomes StandBy.
    /// CurrentAction then reports the action really played and not the one asked for, so code that
    /// reads it back must expect the substitute.
    /// </summary>
    [Theory]
    [InlineData(UnitDocs.Hero, Action.Attack2, Action.Attack2, "hero_attack2_00")]
    [InlineData(UnitDocs.Hero, Action.Attack3, Action.Attack, "hero_attack_00")]
    [InlineData(UnitDocs.Bat, Action.Attack5, Action.Attack, "bat_attack_00")]
    [InlineData(UnitDocs.Moneybag, Action.Spawn, Action.StandBy, "moneybag_standby_00")]
    [InlineData(UnitDocs.Chest, Action.Spawn, Action.Spawn, "chest_spawn_00")]
    [InlineData(UnitDocs.Phantom, Action.Disappear, Action.Disappear, "phantom_disappear_00")]
    public void Missing_sets_fall_back(int code, Action set, Action reported, string frame)
    {
        var v = Look(code);
        // Init leaves the look in StandBy, so walking first makes a fallback to StandBy a real
        // change that the assertions can see.
        v.CurrentAction = Action.Walking;
        v.CurrentAction = set;
        Assert.Equal(reported, v.CurrentAction);
        Assert.Equal(frame, Shown(v));
    }

    /// <summary>
    /// These actions have no usable fallback, so the look logs an error with the visual code, the
    /// action and a frame count of 0, and leaves the old sprite in place.
    /// </summary>
    [Theory]
    [InlineData(UnitDocs.WalkOnly, Action.StandBy, "애니 스프라이트가 없음 UnitVisualCode 8 StandBy 0")]
    [InlineData(UnitDocs.Chest, Action.Walking, "애니 스프라이트가 없음 UnitVisualCode 6 Walking 0")]
    [InlineData(UnitDocs.Moneybag, Action.Attack, "애니 스프라이트가 없음 UnitVisualCode 4 Attack 0")]
    public void An_action_without_frames_is_reported_and_keeps_the_sprite(int code, Action action, string line)
    {
        var v = Look(code);
        // The chest has no walking frames, so its first report comes here, before the sink opens.
        // The second assignment below must report again, which means an action without frames is
        // not skipped as already set.
        v.CurrentAction = Action.Walking;
        string before = Shown(v);
        using var sink = new MemoryLogSink();
        v.CurrentAction = action;
        Assert.Contains(line, sink.Errors);
        Assert.Equal(before, Shown(v));
        world.Step(30); // no frames to step: nothing more happens
        Assert.Equal(before, Shown(v));
    }

    /// <summary>
    /// At normal pace 20 ticks are one step (17) and three ticks into the next frame. Both the
    /// index and the remaining time have therefore moved, and a restart would show in either of
    /// them.
    /// </summary>
    [Fact]
    public void Setting_the_same_action_again_keeps_frame_and_timing()
    {
        var v = Look(UnitDocs.Hero);
        v.CurrentAction = Action.Walking;
        ExactInterval(v);
        world.Step(20);
        int idx = v.currentIdx;
        float left = v.leftToNextSpriteTime;
        v.CurrentAction = Action.Walking;
        Assert.Equal(idx, v.currentIdx);
        Assert.Equal(left, v.leftToNextSpriteTime);
    }

    [Theory]
    [InlineData(UnitDocs.Hero, Action.Spawn, 5)]
    [InlineData(UnitDocs.Phantom, Action.Appear, 5)]
    [InlineData(UnitDocs.Phantom, Action.Disappear, 5)]
    public void One_shot_animations_call_their_end_once_then_stand_by(int code, Action action, int frames)
    {
        var v = Look(code);
        int calls = 0;
        v.AniEnd = () => calls++;
        v.CurrentAction = action;
        // The list starts with the first frame and grows only when the name changes, so it holds
        // the order of frames without the ticks each one lasted. Five frames and the stand-by pose
        // make six entries.
        var seen = new List<string> { Shown(v) };
        world.Step("the animation ends in stand-by", () =>
        {
            if (seen[^1] != Shown(v)) seen.Add(Shown(v));
            return v.CurrentAction == Action.StandBy;
        }, 400);
        // Stand-by runs on for another 200 ticks, long enough for a second call of AniEnd to show
        // up in the count.
        world.Step(200);
        Assert.Equal(1, calls);
        Assert.Null(v.AniEnd);
        Assert.Equal(Action.StandBy, v.CurrentAction);
        Assert.Equal(frames + 1, seen.Count); // every frame once, then the stand-by pose
        Assert.EndsWith("_standby_00", seen[^1]);
        Assert.Equal(CharVisual.DefaultAniFrame, v.NextSpriteInterval);
    }

    [Fact]
    public void Spawn_frames_run_at_the_registry_spawn_interval()
    {
        var v = Look(UnitDocs.Hero);
        v.CurrentAction = Action.Spawn;
        Assert.Equal(world.Store.SpawnSpriteInterval, v.NextSpriteInterval);
        // The time left on the first frame is set along with the interval, otherwise that frame
        // would run at the pace of the previous action.
        Assert.Equal(world.Store.SpawnSpriteInterval, v.leftToNextSpriteTime);
    }

    [Fact]
    public void Attack_plays_once_per_pass_then_stands_by()
    {
        var v = Look(UnitDocs.Hero);
        v.CurrentAction = Action.Attack;
        var seen = new List<string> { Shown(v) };
        world.Step("the attack pass ends", () =>
        {
            if (seen[^1] != Shown(v)) seen.Add(Shown(v));
            return v.CurrentAction != Action.Attack;
        }, 400);
        Assert.Equal(Action.StandBy, v.CurrentAction);
        Assert.Equal(new[] { "hero_attack_00", "hero_attack_01", "hero_attack_02", "hero_attack_03", "hero_attack_04", "hero_standby_00" }, seen);
    }

    [Fact]
    public void Attack4_frames_repeat_without_timing_out()
    {
        var v = Look(UnitDocs.Hero);
        // Lends the attack frames to Attack4 before the action is chosen, so that it has a set of
        // its own to play. Attack would drop to stand-by after one pass, while Attack4 has to be
        // current still after 3 seconds.
        v.UnitSprites.attack4Sp = v.UnitSprites.attackSp;
        v.CurrentAction = Action.Attack4;
        world.RunSeconds(3f);
        Assert.Equal(Action.Attack4, v.CurrentAction);
    }

    [Fact]
    public void Die_holds_its_last_frame_in_gray()
    {
        var v = Look(UnitDocs.Hero);
        v.CurrentAction = Action.Die;
        Assert.Equal(Color.Gray, v.spRender!.Color);
        world.RunSeconds(2f);
        Assert.Equal(Action.Die, v.CurrentAction);
        // Five frames have indices 0 to 4, so the index rests on the last one and does not wrap as
        // walking does. The action stays Die as well, with no return to stand-by.
        Assert.Equal(4, v.currentIdx);
        Assert.Equal("hero_die_04", Shown(v));
    }

    [Fact]
    public void Win_is_final()
    {
        var v = Look(UnitDocs.Hero);
        v.CurrentAction = Action.Win;
        // Runs through all the enum's values, Win included, to show that no assignment leaves Win.
        // Init is the way out, which matters for a look that is used again.
        foreach (var a in Enum.GetValues<Action>()) v.CurrentAction = a;
        Assert.Equal(Action.Win, v.CurrentAction);
        v.Init(UnitDocs.Hero); // a new set-up starts over
        Assert.Equal(Action.StandBy, v.CurrentAction);
    }

    /// <summary>
    /// The flash must outlast 0.125 s and be over by 0.25 s, counted from the latest hit. Without
    /// the restart it would already have ended at the first check, 0.25 s after the first hit.
    /// </summary>
    [Fact]
    public void A_hit_during_a_flash_restarts_it()
    {
        var v = Look(UnitDocs.Hero);
        var own = v.spRender!.Material;
        v.WhiteBlink();
        Assert.True(v.IsFlashState);
        Assert.Same(Material.FlashWhite, v.spRender.Material);
        world.RunSeconds(0.125f);
        v.WhiteBlink();
        world.RunSeconds(0.125f); // 0.25 s after the first hit, 0.125 s after the second
        Assert.True(v.IsFlashState);
        world.RunSeconds(0.125f);
        Assert.False(v.IsFlashState);
        Assert.Same(own, v.spRender.Material);
    }

    [Fact]
    public void Disabling_the_look_ends_a_flash()
    {
        var v = Look(UnitDocs.Hero);
        v.WhiteBlinkWhenDie();
        v.GameObject.SetActive(false);
        Assert.False(v.IsFlashState);
        // Compares shader names and not material instances, so a copy of the flash material left
        // on the renderer would fail the test too.
        Assert.False(v.spRender!.Material.Shader.Name == Material.FlashWhite.Shader.Name);
    }

    [Fact]
    public void A_palette_look_gets_its_material_and_a_reused_look_gives_it_back()
    {
        var v = Look(UnitDocs.Slime);
        Assert.True(v.spRender!.Material.IsPalette);
        Assert.Equal("slime_standby_00", Shown(v));
        // The second Init stands for a look used again by another unit. If the palette material
        // stayed on, the hero would be drawn with the slime's colours.
        v.Init(UnitDocs.Hero);
        Assert.False(v.spRender.Material.IsPalette);
        Assert.Same(v.originalMat, v.spRender.Material);
    }

    [Fact]
    public void Set_ani_time_fits_the_frames_and_ignores_zero()
    {
        var v = Look(UnitDocs.Hero);
        v.CurrentAction = Action.Attack; // 5 frames
        // The time is shared out over the frames of the current action, 0.5 / 5 = 0.1 s each, so
        // the action has to be set first. Zero is ignored, and the old interval stays in force.
        v.SetAniTime(0.5f);
        Assert.Equal(0.1f, v.NextSpriteInterval, 5);
        Assert.Equal(0.1f, v.leftToNextSpriteTime, 5);
        v.SetAniTime(0f);
        Assert.Equal(0.1f, v.NextSpriteInterval, 5);
    }

    [Fact]
    public void The_looks_effect_repeats_every_interval_after_its_delay()
    {
        // The row and the effect template are prepared before Look, whose Init reads the visual
        // data. Row 0 has to be the hero's for the effect to appear on this look.
        var row = Spellstroke.Game.Data.Tables.GameData.Instance!.UnitVisual[0];
        row.idleFx_Path = "Test/IdleFx";
        row.idleFx_X = 0.5f;
        row.idleFx_Y = 1f;
        row.idleFx_interval = 0.5f;
        row.idleFx_delay = 1f;
        Templates.Register("Test/IdleFx", p => new GameObject("fx", parent: p));
        var v = Look(UnitDocs.Hero);
        v.Transform.Position = new Vector3(1f, -2f, 0f);
        var placed = new List<Vector3>();
        for (int i = 0; i < 176; i++) // 2.75 s: effects at 1.5, 2.0 and 2.5 s
        {
            // Sums the hand-outs and does not count the objects, because an object used again
            // raises the sum while the list keeps its length. The path is absent from the pool
            // until the first effect is asked for, hence the 0.
            int before = world.Pool.pool.TryGetValue("Test/IdleFx", out var d0) ? d0.list.Sum(e => e.handOut) : 0;
            world.Step();
            var d = world.Pool.pool.GetValueOrDefault("Test/IdleFx");
            if (d != null && d.list.Sum(e => e.handOut) > before) placed.Add(d.list.Where(e => e.obj.ActiveSelf).Select(e => e.obj.Transform.Position).Last());
        }
        Assert.Equal(3, placed.Count);
        // The offsets are added to the look's place: 1 + 0.5 = 1.5 and -2 + 1 = -1. Depth is left
        // out of the comparison.
        Assert.All(placed, p => Assert.Equal(new Vector2(1.5f, -1f), new Vector2(p.X, p.Y)));
    }

    [Fact]
    public void Skeleton_looks_play_named_animations_and_flash_through_the_block()
    {
        var v = Look(0, withSkeleton: true);
        // Init by name selects the skeleton, so the sprite renderer is switched off and the mesh
        // renderer does the drawing.
        v.Init("phantom");
        Assert.True(v.IsSkeleton);
        Assert.False(v.spRender!.Enabled);
        Assert.Equal(5, v.meshRenderer!.SortingOrder);

        v.CurrentAction = Action.StandBy;
        var track = v.skAni!.AnimationState.GetCurrent(0)!;
        Assert.Equal(("standby", true), (track.AnimationName, track.Loop));
        v.afterAttackStop = true;
        v.CurrentAction = Action.Attack;
        track = v.skAni.AnimationState.GetCurrent(0)!;
        Assert.Equal(("attack", false), (track.AnimationName, track.Loop));
        // A skeleton has no frame interval, so the time is met through the pace: half the track's
        // duration gives a TimeScale of 2.
        v.SetAniTime(track.Duration / 2f);
        Assert.Equal(2f, v.skAni.TimeScale, 4);
        v.SetAniTime(0f); // no time: the pace stays
        Assert.Equal(2f, v.skAni.TimeScale, 4);
        v.CurrentAction = Action.Die;
        track = v.skAni.AnimationState.GetCurrent(0)!;
        Assert.Equal(("die", false), (track.AnimationName, track.Loop));

        // A skeleton's flash is written to the renderer's property block, with a fill phase of 1
        // for white and 0 for its normal look, so the material is not swapped. The block is a copy
        // and has to be fetched again after the wait.
        var block = new MaterialPropertyBlock();
        v.WhiteBlink();
        v.meshRenderer.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat(Material.FillPhase));
        Assert.Equal(Color.White, block.GetColor(Material.FillColor));
        world.RunSeconds(0.3f);
        v.meshRenderer.GetPropertyBlock(block);
        Assert.Equal(0f, block.GetFloat(Material.FillPhase));
    }

    [Theory]
    [InlineData(Action.Attack2)]
    [InlineData(Action.Attack3)]
    [InlineData(Action.Attack5)]
    public void A_skeleton_without_the_numbered_attack_plays_its_first_attack_without_an_error(Action attack)
    {
        // The sink opens before Init, so an error logged during set-up would fail the test as well
        // as one from the attack.
        using var log = new MemoryLogSink();
        var v = Look(0, withSkeleton: true);
        v.Init("phantom");
        v.afterAttackStop = true;

        v.CurrentAction = attack;

        var track = v.skAni!.AnimationState.GetCurrent(0)!;
        Assert.Equal(("attack", false), (track.AnimationName, track.Loop));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Sprite_set_up_hides_the_templates_skeleton()
    {
        var v = Look(0, withSkeleton: true);
        v.Init("phantom");
        // Init by code on a look that has just played a skeleton must undo that state: the
        // skeleton is off, the sprite renderer is on again and the scale is back to 1.
        v.Init(UnitDocs.Phantom);
        Assert.False(v.IsSkeleton);
        Assert.True(v.spRender!.Enabled);
        Assert.Equal(1f, v.Transform.LocalScale.X);
    }
}
