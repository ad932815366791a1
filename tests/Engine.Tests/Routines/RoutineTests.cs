/*
 * Checks when coroutines resume, in what order, and what ends them, by stepping a HeadlessHost
 * frame by frame. A test creates the host, adds a Behaviour that starts the routines, runs frames
 * and compares logged frame numbers or tick counts. The part of a routine up to its first yield
 * runs inside the start call, so expected counts include that step. Time's frame count, delta and
 * scale are static state read by the routines and the test alike.
 */
using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    private sealed class EachUpdate : Behaviour
    {
        public Action? Run;
        protected override void Update() => Run?.Invoke();
    }

    private static Host MakeHost()
    {
        var go = new GameObject("host");
        return go.AddComponent<Host>();
    }

    /// <summary>
    /// Records the frame before and after the wait, so the difference is the frames waited and a
    /// lone entry means the wait has not ended.
    /// </summary>
    private static IEnumerator WaitThenMark(IWait wait, List<int> marks)
    {
        marks.Add(Time.FrameCount);
        yield return wait;
        marks.Add(Time.FrameCount);
    }

    // frames are 1/60 s; the wait is 0.5 s; -1 means it never ends within 200 frames
    [Theory]
    [InlineData(Clock.Game, 1f, 30)]
    [InlineData(Clock.Game, 0.5f, 60)]
    [InlineData(Clock.Game, 0f, -1)]
    [InlineData(Clock.Real, 1f, 30)]
    [InlineData(Clock.Real, 0.5f, 30)]
    [InlineData(Clock.Real, 0f, -1)]
    [InlineData(Clock.Unscaled, 1f, 30)]
    [InlineData(Clock.Unscaled, 0.5f, 30)]
    [InlineData(Clock.Unscaled, 0f, 30)]
    public void Timed_waits_end_on_the_right_frame(Clock clock, float scale, int framesAfterStart)
    {
        var host = new HeadlessHost();
        var h = MakeHost();
        host.Step();
        // Game time at scale 0.5 gains 1/120 s a frame, so 0.5 s takes 60 frames. Real waits still
        // take 30 at that scale, yet do not end at scale 0; unscaled waits end after 30 even then.
        Time.TimeScale = scale;
        var marks = new List<int>();
        IWait wait = clock switch
        {
            Clock.Game => new WaitForSeconds(0.5f),
            Clock.Real => new WaitForRealSeconds(0.5f),
            _ => new WaitForUnscaledSeconds(0.5f),
        };
        h.StartCoroutine(WaitThenMark(wait, marks));
        Assert.Single(marks); // first step ran inside the start call
        host.RunUntil(() => marks.Count == 2, 200);
        if (framesAfterStart < 0) Assert.Single(marks);
        else Assert.Equal(framesAfterStart, marks[1] - marks[0]);
    }

    [Fact]
    public void Next_frame_nested_routine_and_handle_waits()
    {
        var host = new HeadlessHost();
        var h = MakeHost();
        var log = new List<string>();
        // A nested enumerator takes its first step in the frame that yields it, and its parent
        // resumes in the frame it ends: child 1, child end 2, after child 2.
        IEnumerator Child() { log.Add($"child {Time.FrameCount}"); yield return null; log.Add($"child end {Time.FrameCount}"); }
        IEnumerator Other() { yield return new WaitForFrames(3); log.Add($"other end {Time.FrameCount}"); }
        IEnumerator Main()
        {
            log.Add($"main {Time.FrameCount}");
            yield return null;
            log.Add($"main {Time.FrameCount}");
            yield return Child();
            log.Add($"after child {Time.FrameCount}");
            // Unlike nesting, waiting on a handle costs a frame here: Other starts on frame 2 and
            // ends on 5, but Main, started earlier, goes on at 6.
            yield return h.StartCoroutine(Other());
            log.Add($"after other {Time.FrameCount}");
            yield return new WaitUntil(() => Time.FrameCount >= 9);
            log.Add($"until {Time.FrameCount}");
        }
        h.StartCoroutine(Main());
        host.RunFrames(12);
        Assert.Equal(new[]
        {
            "main 0", "main 1", "child 1", "child end 2", "after child 2",
            "other end 5", "after other 6", "until 9",
        }, log);
    }

    [Fact]
    public void Routine_stops_when_host_is_disabled_and_stays_stopped()
    {
        var host = new HeadlessHost();
        var h = MakeHost();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        h.StartCoroutine(Count());
        host.RunFrames(3);
        Assert.Equal(4, ticks);
        h.Enabled = false;
        host.RunFrames(3);
        // Enabling the host again must not revive the routine, so the count stays at 4: one tick
        // in the start call and three from the first frames.
        h.Enabled = true;
        host.RunFrames(3);
        Assert.Equal(4, ticks);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("handle")]
    [InlineData("all")]
    public void Routine_stops(string how)
    {
        var host = new HeadlessHost();
        var h = MakeHost();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var co = h.StartCoroutine(Count());
        host.Step();
        switch (how)
        {
            case "deactivate": h.GameObject.SetActive(false); break;
            case "destroy": GameObject.Destroy(h.GameObject); break;
            case "handle": h.StopCoroutine(co); break;
            case "all": h.StopAllCoroutines(); break;
        }
        int at = ticks;
        host.RunFrames(3);
        // One late tick is tolerated. Here at is 2, so 3 passes, while a routine still running
        // would reach 5.
        Assert.True(ticks <= at + 1, $"{how}: {ticks} ticks after stopping at {at}");
        Assert.True(co.IsDone);
    }

    // Three routines that wait a frame at each step (the walk steps those without their own bookkeeping); at
    // frame 2 the middle one does something to itself or a neighbour inside its step. Log: routine and frame.
    [Theory]
    [InlineData("stop self", "a2 b2 c2 a3 b3 c3 a4 c4")]
    [InlineData("stop later", "a2 b2 c2 a3 b3 a4 b4")]
    [InlineData("stop earlier", "a2 b2 c2 a3 b3 c3 b4 c4")]
    [InlineData("start one", "a2 b2 c2 a3 b3 c3 a4 b4 c4 d4")]
    [InlineData("yield a value", "a2 b2 c2 a3 b3 c3 a4 b4 c4")]
    [InlineData("end", "a2 b2 c2 a3 b3 c3 a4 c4")]
    [InlineData("nest", "a2 b2 c2 a3 b3 n3 c3 a4 n4 b4 c4")]
    [InlineData("wait frames", "a2 b2 c2 a3 b3 c3 a4 c4 a5 b5 c5")]
    public void Routines_waiting_a_frame_step_once_a_frame_in_start_order_through_changes_in_the_walk(string what, string expected)
    {
        var host = new HeadlessHost();
        var h = MakeHost();
        var log = new List<string>();
        var handles = new Dictionary<string, RoutineHandle>();
        IEnumerator Nested() { log.Add($"n{Time.FrameCount}"); yield return null; log.Add($"n{Time.FrameCount}"); }
        IEnumerator Routine(string name)
        {
            yield return null;
            while (true)
            {
                log.Add($"{name}{Time.FrameCount}");
                // b acts on frame 3, when a has stepped and c has not: stopping c loses c3, while
                // stopping a loses a4.
                if (name == "b" && Time.FrameCount == 3)
                    switch (what)
                    {
                        // Stopping itself does not cut the running step short; control goes on to
                        // the yield below and is not resumed, hence b3 but no b4.
                        case "stop self": handles["b"].Stop(); break;
                        case "stop later": handles["c"].Stop(); break;
                        case "stop earlier": handles["a"].Stop(); break;
                        case "start one": handles["d"] = h.RunCoroutine(Routine("d")); break;
                        // The value yielded here is already the wait for this pass, so continue
                        // skips the yield at the bottom of the loop. 42 waits one frame, as null
                        // does.
                        case "yield a value": yield return 42; continue;
                        case "end": yield break;
                        // Nested logs n3 at once in b's place; on frame 4 it logs n4 and ends, and
                        // b4 follows before c4.
                        case "nest": yield return Nested(); continue;
                        case "wait frames": yield return new WaitForFrames(2); continue;
                    }
                yield return null;
            }
        }
        // Routines start on frame 1 and reach their first yield without logging, so three frames
        // cover 2 to 4. The two-frame wait needs frame 5 too, to show b back between a and c.
        host.Step();
        foreach (var name in new[] { "a", "b", "c" }) handles[name] = h.RunCoroutine(Routine(name));
        host.RunFrames(what == "wait frames" ? 4 : 3);
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Fact]
    public void Exception_in_a_routine_ends_only_that_routine()
    {
        var host = new HeadlessHost();
        using var sink = new Spellstroke.Engine.Logging.MemoryLogSink();
        var h = MakeHost();
        int other = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var bad = h.StartCoroutine(Bad());
        h.StartCoroutine(Good());
        host.RunFrames(3);
        Assert.True(bad.IsDone);
        Assert.Equal(4, other);
        Assert.Contains(sink.Errors, e => e.Contains("routine broke"));
    }

    // A routine that sums the frame time itself, beside one that waits on a counted time the runner sums: over
    // uneven frames, time-scale changes and wakes between frames both resume on the same frame with the same float.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)] // frames and limits in eighths of a second: sums land on the limits exactly
    [InlineData(5, true, true)] // both started in an update: the walk of that frame leaves them alone
    public void A_counted_time_resumes_on_the_frame_and_with_the_sum_of_a_routine_counting_itself(int seed, bool eighths, bool inUpdate = false)
    {
        var host = new HeadlessHost();
        var h = MakeHost();
        host.Step();
        var rng = new System.Random(seed);
        // ToArray draws the limits once; both routines loop over them, and a lazy sequence would
        // give each its own random numbers.
        var limits = Enumerable.Range(0, 40).Select(_ => eighths ? rng.Next(6) / 8f : (float)rng.NextDouble() * 0.4f).ToArray();
        var selfMarks = new List<(int Frame, float Sum)>();
        var countedMarks = new List<(int Frame, float Sum)>();
        bool selfWoken = false;
        var counted = new CountedTime();
        IEnumerator Self()
        {
            foreach (float limit in limits)
            {
                float e = Time.DeltaTime;
                while (true)
                {
                    yield return null;
                    // The limit is tested before this frame's delta is added. With frames of 0.125
                    // and a limit of 0.25, e is 0.125 at the first resume, grows to 0.25, and ends
                    // the wait at the second. A limit of 0 still takes one frame.
                    if (selfWoken || e >= limit) break;
                    e += Time.DeltaTime;
                }
                // Cleared even when the limit ended the wait, so a wake does not carry over into
                // the next one.
                selfWoken = false;
                selfMarks.Add((Time.FrameCount, e));
            }
        }
        IEnumerator Counted()
        {
            foreach (float limit in limits)
            {
                // One CountedTime serves every wait, so both fields are set anew before each
                // yield, with Elapsed starting from the same delta as e in Self.
                counted.Elapsed = Time.DeltaTime;
                counted.Limit = limit;
                yield return counted;
                countedMarks.Add((Time.FrameCount, counted.Elapsed));
            }
        }
        Coroutine? co = null;
        void StartBoth()
        {
            h.StartCoroutine(Self());
            co = h.StartCoroutine(Counted());
        }
        if (inUpdate)
        {
            var updates = new GameObject("updates").AddComponent<EachUpdate>();
            host.Step();
            updates.Run = () => { StartBoth(); updates.Run = null; };
            host.Step();
        }
        else StartBoth();
        for (int f = 0; f < 2000 && !co!.IsDone; f++)
        {
            if (rng.Next(25) == 0)
            {
                selfWoken = true;
                counted.Wake();
            }
            // The scale becomes 0, 0.5 or 1. It is left alone with eighths, where scaled deltas
            // would no longer match the limits' steps.
            if (rng.Next(40) == 0 && !eighths) Time.TimeScale = rng.Next(3) * 0.5f;
            host.Step(eighths ? 0.125f : (float)rng.NextDouble() * 0.05f);
        }
        Assert.True(co!.IsDone, "the counted routine never got through its waits");
        Assert.Equal(limits.Length, countedMarks.Count);
        // Floats are compared exactly, so the runner has to add the same deltas in the same order
        // as Self.
        Assert.Equal(selfMarks, countedMarks);
    }

    [Fact]
    public void A_stopped_routine_lets_go_of_its_counted_time_and_a_wake_then_reaches_the_next_waiter_only()
    {
        var host = new HeadlessHost();
        var h = MakeHost();
        // 100 s is far beyond the few frames run here, so a wait can end just by a wake.
        var count = new CountedTime { Limit = 100f };
        var ends = new List<string>();
        IEnumerator Wait(string name)
        {
            yield return count;
            ends.Add($"{name} {Time.FrameCount}");
        }
        var first = h.StartCoroutine(Wait("first"));
        host.Step();
        h.StopCoroutine(first);
        count.Wake(); // no one waits: nothing to carry over
        var second = h.StartCoroutine(Wait("second"));
        host.RunFrames(3);
        Assert.Empty(ends);
        // The waiter resumes in the next step, not inside Wake, hence woken + 1 below.
        count.Wake();
        int woken = Time.FrameCount;
        host.Step();
        Assert.Equal([$"second {woken + 1}"], ends);
        Assert.True(second.IsDone);
    }
}
