/*
 * Runs the timed routines of CustomEffects through one table-driven test and adds separate tests
 * for the special cases. Make turns a name into a Setup, which pairs a routine not yet started
 * with a way to read its effect and its expected start and end values. The main test starts that
 * routine on a host, steps a known number of frames and compares the reading just before and just
 * after the end. The expected frame counts show which clock a routine follows: real time, real
 * time that halts at scale 0, game time or unscaled time.
 */
using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Tests.World.TestParts;

namespace Spellstroke.Game.Tests.Effects;

/// <summary>Every timed routine on its clock: when it lands on its end value, and how it holds at time scale 0.</summary>
public class TweenStepRuleTests
{
    private const float Frame = 0.125f;   // exact in binary, so elapsed times add up without rounding
    private const float Duration = 0.5f;

    /// <summary>Half the linear progress up to the end of the time, then the clamped end value.</summary>
    private static float Half(float t, float b, float c, float d) => t / d > 1f ? b + c : b + c * 0.5f * (t / d);

    /// <summary>
    /// Eased marks the routines that take the Half curve. Half gives only the midpoint at the full
    /// time, 3 on the way from 2 to 4, so the last eased value can be told apart from the end value
    /// written one step later.
    /// </summary>
    private sealed record Setup(IEnumerator Routine, Func<float> Read, float From, float To, bool Eased);

    /// <summary>
    /// Creates fresh objects for the named routine and returns without starting it. A new routine
    /// needs a case here as well as its rows in the table, and an unknown name throws.
    /// </summary>
    private static Setup Make(string name, RoutineHost host)
    {
        var obj = new GameObject(name);
        var from3 = new Vector3(2, 2, 2);
        var to3 = new Vector3(4, 4, 4);
        switch (name)
        {
            case "Scale":
                return new(CustomEffects.Scale(obj, Duration, 2, 4, Half), () => obj.Transform.LocalScale.X, 2, 4, true);
            case "VectorScale":
                return new(CustomEffects.VectorScale(obj, Duration, from3, to3, Half), () => obj.Transform.LocalScale.Y, 2, 4, true);
            // No curve is passed here, so the range from 0.01 to 1 is the routine's own and the
            // midpoint check does not apply.
            case "ItemScaleAni":
                return new(CustomEffects.ItemScaleAni(obj, Duration), () => obj.Transform.LocalScale.X, 0.01f, 1, false);
            case "Translate":
                return new(CustomEffects.Translate(obj, Duration, from3, to3, Half), () => obj.Transform.LocalPosition.X, 2, 4, true);
            case "TranslateAbsolute":
            {
                // The parent's shift of 10 separates world from local: a routine that wrote the
                // local position would read 12 at the start instead of 2.
                var parent = new GameObject("parent");
                parent.Transform.LocalPosition = new Vector3(10, 0, 0);
                obj.Transform.SetParent(parent.Transform, false);
                return new(CustomEffects.TranslateAbsolute(obj, Duration, from3, to3, Half), () => obj.Transform.Position.X, 2, 4, true);
            }
            case "TranslateWithCurrentTimeScale":
                return new(CustomEffects.TranslateWithCurrentTimeScale(obj, Duration, from3, to3, Half), () => obj.Transform.LocalPosition.X, 2, 4, true);
            case "TranslateAnchorPos":
            {
                var rt = (RectTransform)NewUiObject("rect").Transform;
                return new(CustomEffects.TranslateAnchorPos(rt, Duration, from3, to3, Half), () => rt.AnchoredPosition.X, 2, 4, true);
            }
            case "AlphaChange image":
            {
                var img = NewUiObject("img").AddComponent<Image>();
                img.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
                return new(CustomEffects.AlphaChange(img, 0.25f, 0.75f, Duration), () => img.Color.A, 0.25f, 0.75f, false);
            }
            case "AlphaChange label":
            {
                var txt = NewUiObject("txt").AddComponent<Label>();
                return new(CustomEffects.AlphaChange(txt, 0.25f, 0.75f, Duration), () => txt.Color.A, 0.25f, 0.75f, false);
            }
            case "delay":
            {
                // A delay has no value to read, so the number of calls stands in for it: 0 before
                // the end and 1 after. A second call would also fail the comparison.
                int calls = 0;
                return new(CustomEffects.delay(Duration, () => calls++), () => calls, 0, 1, false);
            }
            case "delayAppliedTimeScale":
            {
                int calls = 0;
                return new(CustomEffects.delayAppliedTimeScale(Duration, () => calls++), () => calls, 0, 1, false);
            }
            case "pastTime":
            {
                int calls = 0;
                // The progress callback may be null, in which case only the final one is called.
                return new(CustomEffects.pastTime(null, Duration, () => calls++), () => calls, 0, 1, false);
            }
            default:
                throw new ArgumentException(name);
        }
    }

    // frames after the starting call until the routine ends; -1: never at this time scale
    [Theory]
    [InlineData("Scale", 1f, 4)]
    [InlineData("Scale", 0.5f, 4)]
    [InlineData("Scale", 0f, -1)]
    [InlineData("VectorScale", 1f, 4)]
    [InlineData("VectorScale", 0.5f, 4)]
    [InlineData("VectorScale", 0f, -1)]
    [InlineData("ItemScaleAni", 1f, 4)]
    [InlineData("ItemScaleAni", 0.5f, 4)]
    [InlineData("ItemScaleAni", 0f, -1)]
    [InlineData("Translate", 1f, 4)]
    [InlineData("Translate", 0.5f, 4)]
    [InlineData("Translate", 0f, -1)]
    [InlineData("TranslateAbsolute", 1f, 4)]
    [InlineData("TranslateAbsolute", 0.5f, 4)]
    [InlineData("TranslateAbsolute", 0f, -1)]
    [InlineData("TranslateAnchorPos", 1f, 4)]
    [InlineData("TranslateAnchorPos", 0.5f, 4)]
    [InlineData("TranslateAnchorPos", 0f, -1)]
    [InlineData("delay", 1f, 4)]
    [InlineData("delay", 0.5f, 4)]
    [InlineData("delay", 0f, -1)]
    [InlineData("TranslateWithCurrentTimeScale", 1f, 4)]
    [InlineData("TranslateWithCurrentTimeScale", 0.5f, 8)]
    [InlineData("TranslateWithCurrentTimeScale", 0f, -1)]
    [InlineData("delayAppliedTimeScale", 1f, 4)]
    [InlineData("delayAppliedTimeScale", 0.5f, 8)]
    [InlineData("delayAppliedTimeScale", 0f, -1)]
    [InlineData("pastTime", 1f, 4)]
    [InlineData("pastTime", 0.5f, 8)]
    [InlineData("pastTime", 0f, -1)]
    [InlineData("AlphaChange image", 1f, 4)]
    [InlineData("AlphaChange image", 0.5f, 4)]
    [InlineData("AlphaChange image", 0f, 4)]
    [InlineData("AlphaChange label", 1f, 4)]
    [InlineData("AlphaChange label", 0.5f, 4)]
    [InlineData("AlphaChange label", 0f, 4)]
    public void Lands_exactly_on_the_end_value_one_step_after_its_time_is_reached(string routine, float timeScale, int frames)
    {
        var host = TestWorld.Create(o => o.Frame(Frame)).Host;
        // The scale is set before the step so that the frame time counted by the starting call
        // already follows it.
        Time.TimeScale = timeScale;
        host.Step();
        var owner = NewHost();
        var s = Make(routine, owner);
        var co = owner.StartCoroutine(s.Routine);

        if (frames < 0)
        {
            // Forty frames are 5 seconds, ten times the duration, so a routine that still counted
            // real time would have finished. The value must also rest on the start and not creep.
            host.RunFrames(40);
            Assert.False(co.IsDone);
            Assert.Equal(s.From, s.Read());

            // it resumes where it stood: one frame to make up the frame of the start, then the usual four
            Time.TimeScale = 1f;
            // At scale 0 the starting call counted no time, so four frames are needed to reach 0.5
            // and a fifth to end.
            Assert.Equal(5, FramesUntilDone(host, co));
            Assert.Equal(s.To, s.Read());
            return;
        }

        // At full scale the starting call counts 0.125 and three frames bring the time to 0.5, so
        // the fourth ends it. A routine on the game clock at half scale counts 0.0625 a frame,
        // which makes it seven frames and then the eighth.
        host.RunFrames(frames - 1);
        Assert.False(co.IsDone);
        if (s.Eased) Assert.Equal(s.From + (s.To - s.From) * 0.5f, s.Read());   // the curve's value at the full time
        host.Step();
        Assert.True(co.IsDone);
        Assert.Equal(s.To, s.Read());
    }

    [Fact]
    public void Scale_applies_the_start_and_one_frame_of_easing_inside_the_starting_call()
    {
        var host = TestWorld.Create().Host;
        host.Step();
        var owner = NewHost();
        var obj = new GameObject("text");
        // The object starts inactive to show that Scale switches it on itself. The curve takes the
        // change and not the end value as its third argument, hence 3 - 2.2.
        obj.SetActive(false);
        var co = owner.StartCoroutine(CustomEffects.Scale(obj, 0.5f, 2.2f, 3f, CustomEffects.inoutQuintic));

        Assert.True(obj.ActiveSelf);
        float expected = CustomEffects.inoutQuintic(Time.RealDeltaTime, 2.2f, 3f - 2.2f, 0.5f);
        Assert.Equal(new Vector3(expected), obj.Transform.LocalScale);
        Assert.True(expected > 2.2f && expected < 3f);

        // 0.5 s is 30 frames of 1/60, the first counted by the starting call: about 29 more, then the end step
        Assert.InRange(FramesUntilDone(host, co), 29, 31);
        Assert.Equal(new Vector3(3f), obj.Transform.LocalScale);
    }

    /// <summary>
    /// No frame is stepped, so the end value and the callbacks must come from the starting call
    /// alone. A negative duration is treated like zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_duration_of_zero_or_less_finishes_inside_the_starting_call(float duration)
    {
        TestWorld.Create();
        var owner = NewHost();
        var obj = new GameObject("obj");
        int calls = 0;
        Assert.True(owner.StartCoroutine(CustomEffects.Scale(obj, duration, 1, 5, CustomEffects.liner)).IsDone);
        Assert.True(owner.StartCoroutine(CustomEffects.delay(duration, () => calls++)).IsDone);
        Assert.True(owner.StartCoroutine(CustomEffects.delayAppliedTimeScale(duration, () => calls++)).IsDone);
        Assert.Equal(new Vector3(5), obj.Transform.LocalScale);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Delay_on_the_real_clock_keeps_real_time_in_slow_motion_and_the_game_clock_does_not()
    {
        var host = TestWorld.Create(o => o.Frame(0.05f)).Host;
        // A frame of 0.05 real seconds is only 0.01 on the game clock, so one game second takes 5
        // real ones. The ranges leave three frames for the starting and closing steps.
        Time.TimeScale = 0.2f;
        host.Step();
        var owner = NewHost();
        float realAt = -1, gameAt = -1;
        owner.StartCoroutine(CustomEffects.delay(1f, () => realAt = (float)Time.UnscaledTimeSinceStart));
        owner.StartCoroutine(CustomEffects.delayAppliedTimeScale(1f, () => gameAt = (float)Time.UnscaledTimeSinceStart));
        host.RunSeconds(6f);
        Assert.InRange(realAt, 1.0f, 1.15f);
        Assert.InRange(gameAt, 5.0f, 5.15f);
    }

    /// <summary>
    /// Deactivating the host stops the coroutine and marks it done although its action has not run.
    /// IsDone therefore does not prove that a delay completed, and work that must happen cannot
    /// depend on the callback alone.
    /// </summary>
    [Fact]
    public void Routines_stop_with_their_host_and_a_stopped_delay_never_calls()
    {
        var host = TestWorld.Create().Host;
        host.Step();
        var owner = NewHost();
        int calls = 0;
        var co = owner.StartCoroutine(CustomEffects.delay(0.1f, () => calls++));
        owner.GameObject.SetActive(false);
        host.RunSeconds(1f);
        Assert.True(co.IsDone);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// The exception comes from the call itself, before a coroutine is started. A check inside an
    /// iterator body would wait for the first MoveNext, so the check has to sit in a plain method
    /// that then returns the iterator.
    /// </summary>
    [Fact]
    public void The_delays_refuse_a_missing_action()
    {
        Assert.Throws<ArgumentNullException>(() => CustomEffects.delay(1f, null!));
        Assert.Throws<ArgumentNullException>(() => CustomEffects.delayAppliedTimeScale(1f, null!));
    }
}
