/*
 * Exercises the coroutines and pure helpers of CustomEffects with hand-countable frames of an
 * eighth of a second. A typical test creates a world, steps it once so that the clock has a frame
 * time, starts a routine on a host object and then advances frames while checking positions and
 * callback counts. A routine runs up to its first yield inside the starting call, so that call
 * already counts as one frame of progress. The helpers for vectors, rotations and weighted picks
 * need no frames and are checked by value.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Tests.World.TestParts;

namespace Spellstroke.Game.Tests.Effects;

/// <summary>The routines and helpers of the effects library beyond the tweens: steps, curves, jumps, moves, turns, picks.</summary>
public class RoutineLibraryTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames can be compared without a
    /// tolerance.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// The condition is polled once in the starting call and once a frame after that, so the third
    /// poll falls in the second frame. The remaining frames show that neither the poll nor the end
    /// action runs again.
    /// </summary>
    [Fact]
    public void ContinuousAction_polls_from_the_starting_call_and_ends_once()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        var owner = NewHost();
        int polls = 0, ends = 0;
        var co = owner.StartCoroutine(CustomEffects.ContinuousAction(() => ++polls == 3, () => ends++));
        Assert.Equal(1, polls);
        host.RunFrames(5);
        Assert.True(co.IsDone);
        Assert.Equal(3, polls);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void PastTime_reports_the_elapsed_time_ending_at_or_past_the_duration_then_calls_back()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        host.Step();
        var owner = NewHost();
        var seen = new List<float>();
        int cb = 0;
        // 0.3 is no multiple of the frame, so the last report is 0.375: the elapsed time is passed
        // on as it is, without being cut to the duration.
        owner.StartCoroutine(CustomEffects.pastTime(seen.Add, 0.3f, () => cb++));
        host.RunFrames(5);
        Assert.Equal(new[] { 0.125f, 0.25f, 0.375f }, seen);
        Assert.Equal(1, cb);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_cubic_Bezier_point_matches_the_de_Casteljau_construction(float t)
    {
        // The two functions take their arguments in a different order: one has the time first and
        // the end point last, the other has both end points before the control points. The
        // tolerance covers rounding, since the two need not do the same arithmetic.
        Vector3 from = new(0, 0, 0), a = new(1, 3, 0), b = new(4, 3, 1), to = new(5, 0, 2);
        var expected = UtilExt.BezierCurve(t, from, a, b, to);
        var got = CustomEffects.pointOnCubicbezier(from, to, a, b, t);
        Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"{got} vs {expected}");
    }

    [Fact]
    public void A_Bezier_move_follows_the_curve_on_the_world_position_and_ends_on_its_last_point()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        host.Step();
        var owner = NewHost();
        var parent = new GameObject("parent");
        // The parent's shift of 100 tells world from local coordinates: a move written to the
        // local position would read 100 too far along x.
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var obj = new GameObject("obj", parent: parent.Transform).Transform;
        Vector3 from = new(0, 0, 0), to = new(8, 0, 0), p1 = new(0, 4, 0), p2 = new(8, 4, 0);
        int cb = 0;

        CustomEffects.TranslateUsingCurbicBezierByOnWorld(obj, from, to, p1, p2, 0.5f, owner, () => cb++);
        // The starting call has used one frame of four, so the object stands at 0.125 / 0.5 = 0.25
        // of the curve. Three more frames bring it to the last point, and the callback waits for
        // the step after that.
        Assert.Equal(CustomEffects.pointOnCubicbezier(from, to, p1, p2, 0.25f), obj.Position);
        host.RunFrames(3);
        Assert.Equal(0, cb);
        Assert.Equal(to, obj.Position);
        host.Step();
        Assert.Equal(1, cb);
    }

    /// <summary>
    /// The jump must add the change since its last step and not write absolute positions, or it
    /// would wipe out the movement made by others. Six outside moves of 1 leave z at 6, while the
    /// jump takes x from 10 to 14 and brings y back to 0.
    /// </summary>
    [Fact]
    public void A_jump_adds_its_path_to_other_movement_and_reports_once()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        host.Step();
        var jumper = NewHost("jumper");
        jumper.Transform.LocalPosition = new Vector3(10, 0, 0);
        int landed = 0;
        float peak = 0;
        var co = CustomEffects.jumpMove(jumper, new Vector3(4, 0, 0), 2f, 0.5f, Vector3.Zero, () => landed++);
        Assert.NotNull(co);
        for (int i = 0; i < 6; i++)
        {
            peak = MathF.Max(peak, jumper.Transform.LocalPosition.Y);
            jumper.Transform.LocalPosition += new Vector3(0, 0, 1);   // someone else moves it too
            host.Step();
        }
        Assert.Equal(1, landed);
        Assert.True(co!.IsDone);
        Assert.Equal(new Vector3(14, 0, 6), jumper.Transform.LocalPosition);
        Assert.InRange(peak, 1f, 2f);
    }

    /// <summary>
    /// The distance form travels along positive x. A jump of 0.5 seconds takes four moves of an
    /// eighth, and the while action runs once for each, including the one that lands.
    /// </summary>
    [Fact]
    public void A_jump_by_distance_calls_its_while_action_after_each_move()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        host.Step();
        var jumper = NewHost("jumper");
        int landed = 0, moves = 0;
        CustomEffects.jumpMove(jumper, 3f, 1f, 0.5f, Vector3.Zero, () => landed++, () => moves++);
        host.RunFrames(6);
        Assert.Equal(1, landed);
        Assert.Equal(4, moves);
        Assert.Equal(new Vector3(3, 0, 0), jumper.Transform.LocalPosition);
    }

    [Fact]
    public void A_jump_needs_a_running_host_and_a_callback_and_lands_at_once_without_time()
    {
        TestWorld.Create(o => o.Frame(Frame));
        var off = NewHost("off");
        off.GameObject.SetActive(false);
        // An inactive host cannot run a coroutine, so the result is null and no callback follows.
        // The next call uses the same inactive host with a null callback and throws, which shows
        // that the argument is checked before the host.
        Assert.Null(CustomEffects.jumpMove(off, Vector3.One, 1f, 1f, Vector3.Zero, () => { }));
        Assert.Throws<ArgumentNullException>(() => CustomEffects.jumpMove(off, Vector3.One, 1f, 1f, Vector3.Zero, null!));

        var on = NewHost("on");
        int landed = 0;
        // With a duration of zero the full displacement and the callback both happen within the
        // call, with no frame stepped.
        CustomEffects.jumpMove(on, new Vector3(2, 0, 0), 1f, 0f, Vector3.Zero, () => landed++);
        Assert.Equal(1, landed);
        Assert.Equal(new Vector3(2, 0, 0), on.Transform.LocalPosition);
    }

    [Fact]
    public void MoveObjToObj_lands_on_the_target_plus_the_offset_in_about_its_time()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        host.Step();
        var owner = NewHost();
        var mover = new GameObject("mover").Transform;
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(10, 0, 0);
        var offset = new Vector3(0, 1, 0);

        var co = owner.StartCoroutine(CustomEffects.MoveObjToObj(mover, target, 1f, offset));
        Assert.Equal(1.25f, mover.Position.X, 4);   // 10 units a second, one frame in the starting call
        // The path takes eight moves of 1.25, one of them already made by the starting call. That
        // leaves seven frames, or eight if rounding or a closing step adds one.
        int frames = FramesUntilDone(host, co);
        Assert.InRange(frames, 7, 8);
        Assert.Equal(target.Position + offset, mover.Position);
    }

    /// <summary>
    /// Both rows would lead to a division by zero if handled as ordinary moves: one has no distance
    /// to cover, the other no time. The routine has to place the object on target plus offset and
    /// finish inside the starting call.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void MoveObjToObj_already_on_the_target_or_without_time_lands_at_once(float time)
    {
        TestWorld.Create(o => o.Frame(Frame)).Step();
        var owner = NewHost();
        var mover = new GameObject("mover").Transform;
        var target = new GameObject("target").Transform;
        if (time == 0f) target.Position = new Vector3(5, 5, 0);
        var co = owner.StartCoroutine(CustomEffects.MoveObjToObj(mover, target, time, new Vector3(0, 0, 2)));
        Assert.True(co.IsDone);
        Assert.Equal(target.Position + new Vector3(0, 0, 2), mover.Position);
    }

    [Fact]
    public void RotateObjWithDuration_turns_the_short_way_and_ends_on_the_target()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        host.Step();
        var owner = NewHost();
        var obj = new GameObject("obj").Transform;
        // From 350 to 30 the short way is +40 degrees, and two frames of four cover 20 of them.
        // The angle may run past 360 on the way, but the end writes the requested 30 and not 390.
        obj.LocalRotation = 350f;
        var chain = CustomEffects.rotateObjWithDuration(obj, new Vector3(0, 0, 30), 0.5f, owner);
        host.Step();
        Assert.Equal(370f, obj.LocalRotation, 3);   // half way, through 0 rather than back through 180
        host.RunFrames(4);
        Assert.True(chain.done);
        Assert.Equal(30f, obj.LocalRotation);
    }

    /// <summary>
    /// The turn would need 80 frames, so being done after three can only come from the missing
    /// object. The chain must still report done, or code waiting on it would hang.
    /// </summary>
    [Fact]
    public void RotateObjWithDuration_ends_when_its_object_is_gone()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        host.Step();
        var owner = NewHost();
        var obj = new GameObject("obj");
        var chain = CustomEffects.rotateObjWithDuration(obj.Transform, new Vector3(0, 0, 90), 10f, owner);
        GameObject.DestroyImmediate(obj);
        host.RunFrames(3);
        Assert.True(chain.done);
    }

    [Fact]
    public void ItemScaleAni_ends_quietly_when_its_object_is_destroyed()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        host.Step();
        var owner = NewHost();
        var obj = new GameObject("item");
        // Ten seconds is far more than the single frame run here, so the routine ends because its
        // object has gone and not because its time is up.
        var co = owner.StartCoroutine(CustomEffects.ItemScaleAni(obj, 10f));
        GameObject.DestroyImmediate(obj);
        host.Step();
        Assert.True(co.IsDone);
    }

    [Fact]
    public void The_vector_and_rotation_helpers()
    {
        Assert.Equal(new Vector3(5, 0, 0), CustomEffects.moveVector(Vector3.Zero, new Vector3(10, 0, 0), CustomEffects.liner, 0.5f));
        // Times past the duration are clamped to the end point, and distances longer than the gap
        // stop on the target. The case with equal points has no direction to normalise and must
        // return the point itself.
        Assert.Equal(new Vector3(10, 0, 0), CustomEffects.moveVector(Vector3.Zero, new Vector3(10, 0, 0), CustomEffects.liner, 3f));
        Assert.Equal(new Vector3(0, 3, 0), CustomEffects.moveByDistance(Vector3.Zero, new Vector3(0, 10, 0), 3f));
        Assert.Equal(new Vector3(0, 10, 0), CustomEffects.moveByDistance(Vector3.Zero, new Vector3(0, 10, 0), 11f));
        Assert.Equal(Vector3.One, CustomEffects.moveByDistance(Vector3.One, Vector3.One, 0f));

        var from = Quaternion.Identity;
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);   // 90 degrees
        var step = CustomEffects.rotateByAngle(from, to, 30f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared. The 30 degree step covers a third of the 90, and 120 overshoots
        // and gives the target.
        Assert.True(MathF.Abs(Quaternion.Dot(step, expected)) > 0.99999f);
        Assert.Equal(to, CustomEffects.rotateByAngle(from, to, 120f));
    }

    [Fact]
    public void ChooseIndex_takes_the_first_rate_that_brings_the_draw_to_zero()
    {
        GameRandom.Seed(5);
        // A rate of zero in first place must not be picked. An empty list and a list of zeros both
        // give 0, so for an empty list the result is not a valid index and the caller has to
        // check.
        for (int i = 0; i < 200; i++) Assert.Equal(1, CustomEffects.ChooseIndex(new[] { 0f, 1f }));
        Assert.Equal(0, CustomEffects.ChooseIndex(Array.Empty<float>()));
        Assert.Equal(0, CustomEffects.ChooseIndex(new[] { 0f, 0f }));

        // Rates of 1, 2 and 1 should share 3000 draws as about 750, 1500 and 750. The ranges are
        // wide enough for chance, and the seed makes the run repeatable.
        var counts = new int[3];
        for (int i = 0; i < 3000; i++) counts[CustomEffects.ChooseIndex(new[] { 1f, 2f, 1f })]++;
        Assert.InRange(counts[1], 1300, 1700);
        Assert.InRange(counts[0], 600, 900);
    }

    [Fact]
    public void WaitForSecWithoutInput_runs_faster_while_input_is_held_and_can_be_broken()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        host.Step();
        var owner = NewHost();
        var co = owner.StartCoroutine(CustomEffects.WaitForSecWithoutInput(1f, 4f, null));
        Input.SetKey(Key.Space, true);
        // Held input multiplies the frame by 4: 0.125 + 0.5 + 0.5 = 1.125 passes the second after
        // two frames, and the third ends the routine. The key is then released so that it does not
        // speed up the next wait.
        Assert.Equal(3, FramesUntilDone(host, co));   // 0.125 before the key, then 0.5 a frame: 8 frames without it
        Input.SetKey(Key.Space, false);
        host.Step();

        bool stop = false;
        // The break condition is checked while waiting, so a wait of 100 seconds ends in the frame
        // after it turns true. The first wait passes null there, which means it cannot be broken.
        var broken = owner.StartCoroutine(CustomEffects.WaitForSecWithoutInput(100f, 1f, () => stop));
        host.RunFrames(3);
        Assert.False(broken.IsDone);
        stop = true;
        host.Step();
        Assert.True(broken.IsDone);
    }
}
