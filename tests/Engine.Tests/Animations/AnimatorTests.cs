/*
 * Checks how an Animator moves through the states of an AnimatorController and which controllers
 * it refuses. A test creates a HeadlessHost, builds a controller from parameters, states and
 * transitions, hands it to an Animator through Make, then sets parameters and steps frames before
 * reading the current state. The objects are not passed to the host, so both meet through shared
 * engine state, and the host is created before the objects. Most state changes are covered by one
 * table that a single theory replays; clip events, normalized time, reactivation, parameter misuse
 * and broken controllers have tests of their own.
 */
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Tests.Animations;

public class AnimatorTests
{
    /// <summary>
    /// Builds the object that the tests drive. The controller is assigned last because that
    /// assignment validates it and throws on a broken one. The receiver sits on the same object so
    /// that events of the state clips have somewhere to land.
    /// </summary>
    private static Animator Make(AnimatorController controller)
    {
        var go = new GameObject("anim");
        go.AddComponent<EventReceiver>();
        var a = go.AddComponent<Animator>();
        a.Controller = controller;
        return a;
    }

    private static AnimationClip Clip(string name, float length, bool loop) => new(name, length, loop);

    /// <summary>
    /// Each row holds a case name, a function that builds the controller, a script that sets
    /// parameters and runs frames, and the state expected at the end. The controller is built
    /// inside the test run rather than shared. Some scripts also assert midway, where the final
    /// state alone would not prove the point.
    /// </summary>
    public static TheoryData<string, Func<AnimatorController>, Action<Animator, HeadlessHost>, string> Transitions => new()
    {
        {
            "a trigger fires once and is consumed (no bounce back on the same trigger)",
            () =>
            {
                var c = new AnimatorController("c").AddTrigger("go");
                c.AddState("Idle"); c.AddState("Open");
                c.AddTransition("Idle", "Open").When("go");
                // The way back listens to the same trigger. If the first transition did not use
                // the trigger up, frame 2 would return to Idle and the three frames would not end
                // dependably in Open.
                c.AddTransition("Open", "Idle").When("go");
                return c;
            },
            (a, h) => { a.SetTrigger("go"); h.RunFrames(3); Assert.False(a.IsTriggerSet("go")); },
            "Open"
        },
        {
            "a trigger waits until a transition can use it",
            () =>
            {
                var c = new AnimatorController("c").AddTrigger("go");
                c.AddState("A", Clip("a", 0.1f, false)); c.AddState("B"); c.AddState("C");
                // Exit time counts passes of the clip, so 1 means the end of the 0.1 s clip. The
                // trigger is set while A is still playing and has to survive until B, where a
                // transition finally asks for it.
                c.AddTransition("A", "B").WithExitTime(1f);
                c.AddTransition("B", "C").When("go");
                return c;
            },
            (a, h) => { a.SetTrigger("go"); h.RunFrames(20); Assert.False(a.IsTriggerSet("go")); },
            "C"
        },
        {
            "a reset trigger fires nothing",
            () =>
            {
                var c = new AnimatorController("c").AddTrigger("go");
                c.AddState("Idle"); c.AddState("Open");
                c.AddTransition("Idle", "Open").When("go");
                return c;
            },
            (a, h) => { a.SetTrigger("go"); a.ResetTrigger("go"); h.RunFrames(2); },
            "Idle"
        },
        {
            "bool true goes, bool false comes back",
            () =>
            {
                var c = new AnimatorController("c").AddBool("ready");
                c.AddState("Wait"); c.AddState("Ready");
                c.AddTransition("Wait", "Ready").When("ready");
                // WhenNot needs its own transition: a bool is not consumed like a trigger, so
                // Ready would otherwise be kept after the value drops to false.
                c.AddTransition("Ready", "Wait").WhenNot("ready");
                return c;
            },
            (a, h) => { a.SetBool("ready", true); h.Step(); Assert.True(a.IsInState("Ready")); a.SetBool("ready", false); h.Step(); },
            "Wait"
        },
        {
            "int equals picks the page from any state and stays there",
            () =>
            {
                var c = new AnimatorController("c").AddInt("pageIdx");
                foreach (var p in new[] { "P0", "P1", "P2" }) c.AddState(p);
                // One any-state transition per page, so the page is reached from whichever state
                // is current. With pageIdx at 2 only the Equals 2 condition holds, and five frames
                // show that the choice is stable.
                for (int i = 0; i < 3; i++) c.AddAnyStateTransition("P" + i).When("pageIdx", AnimatorConditionMode.Equals, i);
                return c;
            },
            (a, h) => { a.SetInteger("pageIdx", 2); h.RunFrames(5); },
            "P2"
        },
        {
            "int greater and less",
            () =>
            {
                var c = new AnimatorController("c").AddInt("n");
                c.AddState("Mid"); c.AddState("High"); c.AddState("Low");
                // Greater is strict: 3 leaves the animator in Mid, and 4 moves it to High. Less is
                // used with 0 below, so -1 then leads on to Low.
                c.AddTransition("Mid", "High").When("n", AnimatorConditionMode.Greater, 3);
                c.AddTransition("High", "Low").When("n", AnimatorConditionMode.Less, 0);
                return c;
            },
            (a, h) => { a.SetInteger("n", 3); h.Step(); Assert.True(a.IsInState("Mid")); a.SetInteger("n", 4); h.Step(); a.SetInteger("n", -1); h.Step(); },
            "Low"
        },
        {
            "float greater and less",
            () =>
            {
                var c = new AnimatorController("c").AddFloat("speed");
                c.AddState("Stand"); c.AddState("Run");
                c.AddTransition("Stand", "Run").When("speed", AnimatorConditionMode.Greater, 0.5f);
                // The two thresholds leave a gap in which the state is kept. At 0.6 the animator
                // enters Run, and 0.2 is below 0.5 but not below 0.1, so it stays there.
                c.AddTransition("Run", "Stand").When("speed", AnimatorConditionMode.Less, 0.1f);
                return c;
            },
            (a, h) => { a.SetFloat("speed", 0.6f); h.Step(); Assert.True(a.IsInState("Run")); a.SetFloat("speed", 0.2f); h.Step(); },
            "Run"
        },
        {
            "exit time: not before the clip's end",
            () =>
            {
                var c = new AnimatorController("c");
                c.AddState("Close", Clip("close", 0.5f, false)); c.AddState("Open");
                // The case stops at 29 frames and the next one at 31, one on either side of the
                // clip's end: 0.5 s is 30 frames of 1/60 s. Frame 30 itself is avoided, as summed
                // float steps may land just before or after the end.
                c.AddTransition("Close", "Open").WithExitTime(1f);
                return c;
            },
            (a, h) => h.RunFrames(29),
            "Close"
        },
        {
            "exit time: at the clip's end",
            () =>
            {
                var c = new AnimatorController("c");
                c.AddState("Close", Clip("close", 0.5f, false)); c.AddState("Open");
                c.AddTransition("Close", "Open").WithExitTime(1f);
                return c;
            },
            (a, h) => h.RunFrames(31),
            "Open"
        },
        {
            "exit time with a condition waits for both",
            () =>
            {
                var c = new AnimatorController("c").AddTrigger("go");
                c.AddState("A", Clip("a", 0.5f, true)); c.AddState("B");
                // An exit time above 1 counts loops: 2 passes of 0.5 s take 1 s, about 60 frames.
                // The trigger is set from the start, yet 50 frames still leave the animator in A,
                // and 70 bring it to B.
                c.AddTransition("A", "B").When("go").WithExitTime(2f);
                return c;
            },
            (a, h) => { a.SetTrigger("go"); h.RunFrames(50); Assert.True(a.IsInState("A")); h.RunFrames(20); },
            "B"
        },
        {
            "any-state transitions are tested before the current state's",
            () =>
            {
                var c = new AnimatorController("c").AddTrigger("go").AddTrigger("die");
                c.AddState("Idle"); c.AddState("Walk"); c.AddState("Die");
                c.AddTransition("Idle", "Walk").When("go");
                // Both triggers are set in the same frame. The any-state transition wins although
                // it was added later, and the script checks that "go" is still set: a trigger is
                // consumed by the transition taken, not by one passed over.
                c.AddAnyStateTransition("Die").When("die");
                return c;
            },
            (a, h) => { a.SetTrigger("go"); a.SetTrigger("die"); h.Step(); Assert.True(a.IsTriggerSet("go")); },
            "Die"
        },
        {
            "one transition per frame",
            () =>
            {
                var c = new AnimatorController("c").AddBool("b");
                c.AddState("A"); c.AddState("B"); c.AddState("C");
                c.AddTransition("A", "B").When("b");
                // The same bool satisfies both transitions, so a loop that followed transitions
                // until none applied would reach C within the single step. Ending in B proves that
                // it stops after one.
                c.AddTransition("B", "C").When("b");
                return c;
            },
            (a, h) => { a.SetBool("b", true); h.Step(); },
            "B"
        },
    };

    /// <summary>
    /// Replays one row: host first, then controller and Animator, then the script, then the final
    /// state.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transitions))]
    public void Transitions_follow_their_conditions(string name, Func<AnimatorController> build, Action<Animator, HeadlessHost> script, string expected)
    {
        var host = new HeadlessHost();
        var a = Make(build());
        script(a, host);
        // A plain equality assertion would not say which row failed, so the message carries the
        // case name and both states.
        Assert.True(a.GetCurrentStateName() == expected, $"{name}: in '{a.GetCurrentStateName()}', expected '{expected}'");
    }

    [Fact]
    public void Door_clip_events_and_a_trigger_drive_a_transition_scene()
    {
        // close the doors, call LoadStart at the end, wait looping for "loadDone", open, call AllDone at the end
        var host = new HeadlessHost();
        var close = Clip("close", 0.5f, false).AddEvent(0.5f, "LoadStart");
        var wait = Clip("wait", 0.25f, true);
        var open = Clip("open", 0.5f, false).AddEvent(0.5f, "AllDone");
        var c = new AnimatorController("door").AddTrigger("loadDone");
        c.AddState("Close", close); c.AddState("Wait", wait); c.AddState("Open", open);
        // The exit at the clip's end coincides with the LoadStart event at 0.5 s; the event must
        // still be delivered although the state is left there.
        c.AddTransition("Close", "Wait").WithExitTime(1f);
        c.AddTransition("Wait", "Open").When("loadDone");
        var a = Make(c);
        var r = a.GetComponent<EventReceiver>()!;

        // 120 frames are about 2 s: 0.5 s of closing, then several passes of the 0.25 s wait loop.
        // LoadStart must appear once in all that time.
        host.RunFrames(120);
        Assert.Equal(new[] { "LoadStart" }, r.Calls);
        Assert.True(a.IsInState("Wait"));

        a.SetTrigger("loadDone");
        // Opening takes 0.5 s and the rest of the run holds the finished clip, so a repeated end
        // event would show up as a second AllDone.
        host.RunFrames(120);
        Assert.Equal(new[] { "LoadStart", "AllDone" }, r.Calls);
        Assert.True(a.IsInState("Open"));
        Assert.False(a.IsTriggerSet("loadDone"));
    }

    [Fact]
    public void Normalized_time_counts_passes_and_speed_scales_it()
    {
        var host = new HeadlessHost(0.25f);
        var c = new AnimatorController("c");
        c.AddState("Loop", Clip("l", 1f, true), speed: 2f);
        var a = Make(c);
        host.RunFrames(3);
        // State speed and animator speed multiply. Three frames of 0.25 s at speed 2 cover 1.5
        // passes of the 1 s clip; with Speed at 0.5 the product is 1, and two more frames add 0.5
        // to give 2.
        Assert.Equal(1.5f, a.NormalizedTime, 3);
        a.Speed = 0.5f;
        host.RunFrames(2);
        Assert.Equal(2f, a.NormalizedTime, 3);
        // The second argument is a normalized start time, and it can be read back at once, without
        // a frame in between.
        a.Play("Loop", 0.25f);
        Assert.Equal(0.25f, a.NormalizedTime, 3);
    }

    /// <summary>
    /// A is the default because it was added first. Switching the object off and on drops the
    /// played state B, but the integer set before survives.
    /// </summary>
    [Fact]
    public void Reenabling_enters_the_default_state_and_keeps_parameters()
    {
        var host = new HeadlessHost();
        var c = new AnimatorController("c").AddBool("b").AddInt("i");
        c.AddState("A"); c.AddState("B");
        var a = Make(c);
        a.Play("B");
        a.SetInteger("i", 7);
        host.Step();
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.True(a.IsInState("A"));
        Assert.Equal(7, a.GetInteger("i"));
    }

    [Fact]
    public void Missing_or_mistyped_parameters_are_reported_once_and_ignored()
    {
        var host = new HeadlessHost();
        using var sink = new MemoryLogSink();
        var c = new AnimatorController("hp").AddBool("flashHP");
        c.AddState("A");
        var a = Make(c);
        // Six wrong calls of two kinds: a name that was not declared, and an integer written to a
        // bool. Each kind is expected to give one warning, hence two lines, and neither may change
        // a value.
        for (int i = 0; i < 3; i++) { a.SetBool("bloodMark", true); a.SetInteger("flashHP", 1); }
        host.Step();
        Assert.False(a.GetBool("bloodMark"));
        Assert.False(a.GetBool("flashHP"));
        var lines = sink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("'bloodMark'") && l.Contains("'hp'"));
        Assert.Contains(lines, l => l.Contains("'flashHP'") && l.Contains("Bool"));
    }

    /// <summary>
    /// Each row spoils a controller that has states A and B, trigger "t" and int "n" in one way,
    /// with the text the error must contain.
    /// </summary>
    public static TheoryData<Action<AnimatorController>, string> BadControllers => new()
    {
        { c => c.AddTransition("A", "Nowhere").When("t"), "no state 'Nowhere'" },
        { c => c.AddTransition("A", "B").When("undeclared"), "parameter 'undeclared' is not declared" },
        { c => c.AddTransition("A", "B"), "needs a condition or an exit time" },
        { c => c.AddTransition("A", "B").When("n", AnimatorConditionMode.If), "Int parameter 'n' cannot be tested with If" },
        { c => c.AddTransition("A", "B").When("t", AnimatorConditionMode.IfNot), "Trigger parameter 't' cannot be tested with IfNot" },
        { c => c.DefaultState = "Z", "default state 'Z' does not exist" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void A_broken_controller_is_refused_with_the_place_named(Action<AnimatorController> spoil, string expected)
    {
        new HeadlessHost();
        var c = new AnimatorController("door").AddTrigger("t").AddInt("n");
        c.AddState("A"); c.AddState("B");
        spoil(c);
        var a = new GameObject("x").AddComponent<Animator>();
        // The mistakes surface when the controller is assigned, not when the transition is added,
        // so spoil itself must run without throwing.
        var ex = Assert.Throws<InvalidOperationException>(() => a.Controller = c);
        Assert.Contains("animator controller 'door'", ex.Message);
        Assert.Contains(expected, ex.Message);
    }
}
