/*
 * Checks the shake routines by measuring, frame by frame, how far the shaken transform stands from
 * its resting place. Directions come from the seeded random generator, so the tests assert
 * lengths, axes and signs instead of exact positions. The first offset is applied inside the
 * starting call, which is why the loops read the position before they step the host. A shake of
 * half a second thus shows four offsets at an eighth of a second a frame, and the fourth step ends
 * it.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Effects.CustomEffects;
using static Spellstroke.Game.Tests.World.TestParts;

namespace Spellstroke.Game.Tests.Effects;

/// <summary>Shakes: offsets on the real clock, a linear fall-off, and the way back to the origin.</summary>
public class ShakeTests
{
    private const float Frame = 0.125f;

    private static readonly Vector3 Origin = new(1, 2, 3);

    [Theory]
    [InlineData(ShakeDirection.All, false, 1f)]
    [InlineData(ShakeDirection.OnlyX, false, 1f)]
    [InlineData(ShakeDirection.OnlyY, false, 0.5f)]
    [InlineData(ShakeDirection.All, true, 0.5f)]
    [InlineData(ShakeDirection.OnlyX, true, 1f)]
    public void ObjShake_moves_on_its_axes_by_the_amount_and_ends_exactly_on_the_origin(ShakeDirection direction, bool decrease, float timeScale)
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        GameRandom.Seed(7);
        Time.TimeScale = timeScale;
        host.Step();
        var owner = NewHost();
        var obj = new GameObject("obj").Transform;
        // The object starts away from Origin on purpose: offsets are taken from the origin passed
        // in, and the object ends there and not where it stood.
        obj.LocalPosition = new Vector3(40, 50, 60);

        var offsets = new List<Vector3>();
        objShake(owner, obj, 0.5f, 2f, direction, decrease, Origin);
        for (int i = 0; i < 4; i++)
        {
            offsets.Add(obj.LocalPosition - Origin);
            host.Step();
        }

        Assert.Equal(Origin, obj.LocalPosition);   // 0.5 real seconds in four frames, then back
        // The fall-off uses the time elapsed before the frame, so the first offset has the full
        // amount: 2 * (1 - 0 / 0.5) = 2, then 2 * (1 - 0.125 / 0.5) = 1.5, down to 0.5. The
        // lengths are the same at half time scale, because the shake counts real time.
        var expectedLengths = decrease ? new[] { 2f, 1.5f, 1f, 0.5f } : new[] { 2f, 2f, 2f, 2f };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expectedLengths[i], offsets[i].Length(), 4);
            if (direction == ShakeDirection.OnlyX) Assert.True(offsets[i].Y == 0 && offsets[i].Z == 0);
            if (direction == ShakeDirection.OnlyY) Assert.True(offsets[i].X == 0 && offsets[i].Z == 0);
        }
        host.RunFrames(3);
        Assert.Equal(Origin, obj.LocalPosition);
    }

    /// <summary>
    /// Real time drives the shake, yet a time scale of zero must freeze it. Twenty frames are 2.5
    /// seconds, five times the duration, and none of them count: afterwards it still takes the full
    /// four frames to end.
    /// </summary>
    [Fact]
    public void ObjShake_holds_while_the_time_scale_is_zero_and_finishes_after()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        GameRandom.Seed(1);
        host.Step();
        var owner = NewHost();
        var obj = new GameObject("obj").Transform;
        objShake(owner, obj, 0.5f, 1f, ShakeDirection.All, false, Origin);
        var held = obj.LocalPosition;

        Time.TimeScale = 0f;
        host.RunFrames(20);
        Assert.Equal(held, obj.LocalPosition);

        Time.TimeScale = 1f;
        host.RunFrames(3);
        Assert.NotEqual(Origin, obj.LocalPosition);
        host.Step();
        Assert.Equal(Origin, obj.LocalPosition);
    }

    /// <summary>
    /// With a disabled host the call must leave the object alone altogether. It neither shakes nor
    /// jumps to Origin, so the old position of 9 stays.
    /// </summary>
    [Fact]
    public void ObjShake_on_a_host_that_is_off_does_nothing()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        var owner = NewHost();
        owner.Enabled = false;
        var obj = new GameObject("obj").Transform;
        obj.LocalPosition = new Vector3(9, 9, 9);
        objShake(owner, obj, 0.5f, 1f, ShakeDirection.All, false, Origin);
        host.RunFrames(5);
        Assert.Equal(new Vector3(9, 9, 9), obj.LocalPosition);
    }

    /// <summary>
    /// Offsets are added to the current position, so the object drifts: four steps of plus or minus
    /// 1 end somewhere from 6 to 14. Six frames run past the end of the shake, which shows that
    /// nothing puts the object back.
    /// </summary>
    [Fact]
    public void ObjShakeNotUsingOrigin_adds_up_its_offsets_and_restores_nothing()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        GameRandom.Seed(3);
        host.Step();
        var owner = NewHost();
        var obj = new GameObject("obj").Transform;
        var start = new Vector3(10, 0, 0);
        obj.LocalPosition = start;

        objShakeNotUsingOrigin(owner, obj, 0.5f, 1f, ShakeDirection.OnlyX, false);
        var seen = new List<Vector3> { obj.LocalPosition };
        host.RunFrames(6);
        seen.Add(obj.LocalPosition);

        Assert.Equal(1f, MathF.Abs(seen[0].X - start.X), 4);
        float total = seen[1].X - start.X;
        Assert.Equal(0f, MathF.Abs(total) % 1f, 4);          // a sum of four steps of ±1
        Assert.True(MathF.Abs(total) <= 4f);
        Assert.Equal(0f, seen[1].Y);
    }

    [Fact]
    public void CameraShake_stays_in_one_octant_and_puts_the_camera_back()
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        GameRandom.Seed(11);
        host.Step();
        var owner = NewHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var home = new Vector3(0, 0, -10);
        cam.Transform.LocalPosition = home;

        // No origin is passed, so the routine has to remember the camera's position before it
        // applies the first offset. The camera must therefore be at rest when the shake starts.
        cameraShake(owner, cam, 0.5f, 3f);
        for (int i = 0; i < 4; i++)
        {
            var offset = cam.Transform.LocalPosition - home;
            Assert.Equal(3f, offset.Length(), 4);
            // The components are not negative, so the camera is pushed to one side of its home on
            // each axis and does not swing around it.
            Assert.True(offset.X >= 0 && offset.Y >= 0 && offset.Z >= 0);
            host.Step();
        }
        Assert.Equal(home, cam.Transform.LocalPosition);
    }
}
