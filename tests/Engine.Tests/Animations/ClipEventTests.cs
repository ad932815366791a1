/*
 * Checks when an Animation player fires the events of its clip and how they reach components. Make
 * puts an EventReceiver and a player on one object and starts the clip; the test then steps a
 * HeadlessHost and reads the receiver's Calls list, whose order and length are the evidence. The
 * host is created before the object in each test.
 */
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Tests.Animations;

public class ClipEventTests
{
    /// <summary>
    /// Returns the player already playing but not yet advanced, so an event at time 0 is still to
    /// come when the first frame is stepped.
    /// </summary>
    private static (Spellstroke.Engine.Animations.Animation Player, EventReceiver Receiver) Make(AnimationClip clip)
    {
        var go = new GameObject("spawn");
        var r = go.AddComponent<EventReceiver>();
        var player = go.AddComponent<Spellstroke.Engine.Animations.Animation>();
        player.Clip = clip;
        player.Play();
        return (player, r);
    }

    /// <summary>
    /// One row for each kind of argument: none, int, float and string. The expected text is what
    /// EventReceiver records.
    /// </summary>
    public static TheoryData<AnimationEvent, string> Arguments => new()
    {
        { new AnimationEvent(0.1f, "Ping"), "Ping" },
        { new AnimationEvent(0.1f, "TakeInt", 3), "TakeInt(3)" },
        { new AnimationEvent(0.1f, "TakeFloat", 0.5f), "TakeFloat(0.5)" },
        { new AnimationEvent(0.1f, "TakeString", "loadDone"), "TakeString(loadDone)" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void An_event_calls_the_method_by_name_with_its_argument(AnimationEvent e, string expected)
    {
        var host = new HeadlessHost();
        var (player, r) = Make(new AnimationClip("c", 1f).AddEvent(e));
        // A second receiver on the same object shows that the event goes to each component having
        // the method, not just to the first found. Ten frames pass the event at 0.1 s.
        var second = player.GameObject.AddComponent<EventReceiver>();
        host.RunFrames(10);
        Assert.Equal(new[] { expected }, r.Calls);
        Assert.Equal(new[] { expected }, second.Calls);
    }

    // frame steps in seconds (the frame clamp raised so one step can cover several passes)
    public static TheoryData<string, bool, float, float, float[], int> Passes => new()
    {
        { "a jump over five loops fires five times", true, 0.5f, 0.25f, new[] { 2.6f }, 5 },
        { "a loop's start event fires at the first frame and at every wrap", true, 0.5f, 0f, new[] { 0.9f }, 2 },
        { "a loop's end event fires at every wrap", true, 0.5f, 0.5f, new[] { 0.3f, 0.3f, 0.3f, 0.3f }, 2 },
        { "small steps fire once per loop", true, 0.5f, 0.2f, Enumerable.Repeat(1f / 60, 120).ToArray(), 4 },
        { "a non-looping clip's end event fires once in small steps", false, 0.5f, 0.5f, Enumerable.Repeat(1f / 60, 120).ToArray(), 1 },
        { "a non-looping clip's end event fires once in one long jump", false, 0.5f, 0.5f, new[] { 3f, 3f }, 1 },
        { "a non-looping clip's start event fires once", false, 0.5f, 0f, new[] { 0.1f, 0.1f, 0.5f }, 1 },
    };

    /// <summary>
    /// Counts how often an event is reached on the unrolled time line. An event at 0.25 s in a 0.5
    /// s loop falls at 0.25, 0.75, 1.25, 1.75 and 2.25 s, so one 2.6 s step fires it five times. A
    /// start event with a 0.9 s step fires at 0 and 0.5 s, twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Passes))]
    public void Events_fire_once_per_pass(string name, bool loop, float length, float at, float[] steps, int expected)
    {
        var host = new HeadlessHost();
        Time.MaximumDeltaTime = 10f;
        var (_, r) = Make(new AnimationClip("c", length, loop).AddEvent(at, "Ping"));
        foreach (var s in steps) host.Step(s);
        Assert.True(expected == r.Calls.Count, $"{name}: {r.Calls.Count} calls");
    }

    /// <summary>
    /// The events are added as 3, 1, 2 and must fire sorted by time. The one at 0.3 s lies exactly
    /// on the end of the step, which therefore counts as reached.
    /// </summary>
    [Fact]
    public void Several_events_in_one_frame_fire_in_time_order()
    {
        var host = new HeadlessHost();
        var clip = new AnimationClip("c", 1f)
            .AddEvent(0.3f, "TakeInt", 3).AddEvent(0.1f, "TakeInt", 1).AddEvent(0.2f, "TakeInt", 2);
        var (_, r) = Make(clip);
        host.Step(0.3f);
        Assert.Equal(new[] { "TakeInt(1)", "TakeInt(2)", "TakeInt(3)" }, r.Calls);
    }

    /// <summary>
    /// Both events lie within the one 0.3 s step. The first switches the object off, so Ping must
    /// be dropped though its time has passed, and the player stops.
    /// </summary>
    [Fact]
    public void An_event_that_deactivates_the_object_ends_the_frame_of_events()
    {
        var host = new HeadlessHost();
        var clip = new AnimationClip("c", 1f).AddEvent(0.1f, "ToActiveFalse").AddEvent(0.2f, "Ping");
        var (player, r) = Make(clip);
        host.Step(0.3f);
        Assert.Equal(new[] { "ToActiveFalse" }, r.Calls);
        Assert.False(player.GameObject.ActiveSelf);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once()
    {
        var host = new HeadlessHost();
        using var sink = new MemoryLogSink();
        // The object does have a receiver component, but none of its methods is called Missing.
        // The clip loops about five times in 30 frames, so an error per pass would break the
        // single-error check.
        var (_, _) = Make(new AnimationClip("door", 0.1f, loop: true).AddEvent(0.05f, "Missing"));
        host.RunFrames(30);
        var error = Assert.Single(sink.Errors);
        Assert.Contains("'door'", error);
        Assert.Contains("'Missing'", error);
    }
}
