/*
 * Exercises the routine runner where it reuses objects: wait instances, its own bookkeeping and
 * recyclable routines. Starting a routine runs its first step at once, and each later host frame
 * steps the ones that are due, in start order. StartCoroutine returns a handle object,
 * RunCoroutine a RoutineHandle value, and both must stay harmless once their routine has ended and
 * its bookkeeping serves another. Probe counts steps and hand-backs, while the HeadlessHost
 * supplies the frames and a fresh runner state.
 */
using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Tests.Routines;

/// <summary>Timed waits yielded again, routines started without a handle object, and routine objects handed back.</summary>
public class RoutineReuseTests
{
    /// <summary>
    /// An empty behaviour is enough, since routines only need an owner that can be disabled or
    /// destroyed.
    /// </summary>
    private sealed class Host : Behaviour { }

    private static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Lets a test run code in the update part of a frame, apart from the walk that steps the
    /// routines.
    /// </summary>
    private sealed class EachUpdate : Behaviour
    {
        public Action? Run;
        protected override void Update() => Run?.Invoke();
    }

    /// <summary>Counts its steps and the times it was handed back; a step after that is a fault.</summary>
    private sealed class Probe : IRecyclableRoutine
    {
        private readonly int _steps;
        private readonly bool _throw;
        /// <summary>
        /// Recycled should end at 1 for a routine that was let go and stay 0 for a running one;
        /// StepsAfterRecycle should stay 0.
        /// </summary>
        public int Steps, Recycled, StepsAfterRecycle;

        public Probe(int steps = int.MaxValue, bool throwAtEnd = false)
        {
            _steps = steps;
            _throw = throwAtEnd;
        }

        /// <summary>
        /// Yielding null means waiting for the next frame, so a probe takes one step at its start
        /// and one per frame after that.
        /// </summary>
        public object? Current => null;

        public bool MoveNext()
        {
            if (Recycled > 0) StepsAfterRecycle++;
            // MoveNext succeeds _steps times and ends or throws on the call after that. A probe
            // with one step is thus still running after its start and ends in the next frame.
            if (Steps >= _steps)
            {
                if (_throw) throw new InvalidOperationException("probe broke");
                return false;
            }
            Steps++;
            return true;
        }

        public void Reset() { }

        /// <summary>Told at each hand-back (the order of hand-backs across probes).</summary>
        public Action? Recycling;

        public void Recycle()
        {
            Recycled++;
            Recycling?.Invoke();
        }
    }

    /// <summary>
    /// Notes the frame at the start and after each wait, giving times + 1 marks, so the gaps
    /// between them are the lengths of the waits.
    /// </summary>
    private static IEnumerator Yielding(IWait wait, int times, List<int> marks)
    {
        marks.Add(Time.FrameCount);
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            marks.Add(Time.FrameCount);
        }
    }

    // frames are 1/60 s, the wait is 0.5 s: 30 frames from each yield, for the second yield and the second routine too
    [Theory]
    [InlineData(Clock.Game)]
    [InlineData(Clock.Real)]
    [InlineData(Clock.Unscaled)]
    public void One_timed_wait_serves_every_yield_of_every_routine(Clock clock)
    {
        var host = new HeadlessHost();
        var h = MakeHost();
        IWait wait = clock switch
        {
            Clock.Game => new WaitForSeconds(0.5f),
            Clock.Real => new WaitForRealSeconds(0.5f),
            _ => new WaitForUnscaledSeconds(0.5f),
        };
        var first = new List<int>();
        var second = new List<int>();
        h.StartCoroutine(Yielding(wait, 2, first));
        host.RunFrames(10);
        // Starts while the first routine is ten frames into the same wait object. The wait must
        // therefore keep no progress of its own: the second routine wakes at 10 + 30 = 40, and the
        // first still at 30.
        h.RunCoroutine(Yielding(wait, 1, second));
        host.RunFrames(100);

        Assert.Equal(new[] { 0, 30, 60 }, first);
        Assert.Equal(new[] { 10, 40 }, second);
    }

    [Fact]
    public void A_handle_of_an_ended_routine_stays_done_when_its_bookkeeping_runs_another()
    {
        var host = new HeadlessHost();
        var h = MakeHost();
        var ended = h.RunCoroutine(new Probe(steps: 1));
        Assert.False(ended.IsDone);
        host.RunFrames(2);
        Assert.True(ended.IsDone);
        // The ended routine's bookkeeping is now spare, which sets up the reuse below.
        Assert.Equal(1, RoutineRunner.SpareCount);

        var next = new Probe();
        var running = h.RunCoroutine(next);
        Assert.Equal(0, RoutineRunner.SpareCount); // the ended routine's bookkeeping was taken
        // The old handle points at bookkeeping that now belongs to the next probe, so stopping it
        // must change nothing.
        ended.Stop();
        host.RunFrames(3);

        Assert.True(ended.IsDone);
        Assert.False(running.IsDone);
        // One step at the start and one in each of three frames.
        Assert.Equal(4, next.Steps);
        running.Stop();
        Assert.True(running.IsDone);
        // A handle that never belonged to a routine counts as done, so callers can hold a default
        // one without a check.
        Assert.True(default(RoutineHandle).IsDone);
    }

    [Fact]
    public void Routines_keep_their_start_order_when_bookkeeping_is_reused()
    {
        var host = new HeadlessHost();
        var h = MakeHost();
        var log = new List<string>();
        IEnumerator Named(string name, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                log.Add(name);
                yield return null;
            }
        }
        h.RunCoroutine(Named("a", 1));
        h.StartCoroutine(Named("b", 4));
        // This frame ends a, whose single yield is used up, and frees its bookkeeping before c
        // starts.
        host.Step();
        h.RunCoroutine(Named("c", 3)); // takes a's place in the spare list, runs after b
        // Drops the entries from the starts and the first frame, so that only the order of the
        // next two walks is compared.
        log.Clear();
        host.RunFrames(2);

        // If c ran in the place a had held, it would come before b.
        Assert.Equal(new[] { "b", "c", "b", "c" }, log);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_host_is_refused_and_its_handle_is_done()
    {
        new HeadlessHost();
        using var sink = new Spellstroke.Engine.Logging.MemoryLogSink();
        var h = MakeHost();
        h.Enabled = false;
        var probe = new Probe();
        var handle = h.RunCoroutine(probe);

        Assert.True(handle.IsDone);
        Assert.Equal(0, probe.Steps);
        // A refused routine is still handed back although it never took a step, so its owner gets
        // it back on this path too.
        Assert.Equal(1, probe.Recycled);
        Assert.Single(sink.Errors);
    }

    /// <summary>
    /// The flag chooses how the routine is started: true uses RunCoroutine and its handle value,
    /// false uses StartCoroutine and its handle object. Both ways go through the same list of
    /// endings.
    /// </summary>
    public static TheoryData<string, bool> Endings() => new()
    {
        { "end", false }, { "end", true },
        { "handle", false }, { "handle", true },
        { "disable", false }, { "disable", true },
        { "destroy", false }, { "destroy", true },
        { "all", false }, { "all", true },
        { "throw", false }, { "throw", true },
        { "nested end", false }, { "nested end", true },
        { "nested stopped", false }, { "nested stopped", true },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_recyclable_routine_is_handed_back_once_however_its_routine_lets_go(string how, bool runWithoutHandleObject)
    {
        var host = new HeadlessHost();
        using var sink = new Spellstroke.Engine.Logging.MemoryLogSink();
        var h = MakeHost();
        bool nested = how.StartsWith("nested", StringComparison.Ordinal);
        // Two steps leave the probe alive through the first frame, so it ends or throws by itself
        // during the later ones. In the other cases it is endless and can be let go only from
        // outside.
        var probe = new Probe(steps: how is "end" or "throw" or "nested end" ? 2 : int.MaxValue, throwAtEnd: how == "throw");
        int outerSteps = 0;
        // In the nested cases the runner gets the probe through this routine's yield, and the test
        // stops the outer routine, never the probe directly.
        IEnumerator Outer()
        {
            yield return probe;
            outerSteps++;
            yield return null;
        }
        IEnumerator routine = nested ? Outer() : probe;
        Action stop;
        if (runWithoutHandleObject)
        {
            var handle = h.RunCoroutine(routine);
            stop = handle.Stop;
        }
        else
        {
            var co = h.StartCoroutine(routine);
            stop = () => h.StopCoroutine(co);
        }
        host.Step();
        // The ways missing here, end, throw and nested end, need no action because the probe
        // finishes by itself.
        switch (how)
        {
            case "handle": case "nested stopped": stop(); break;
            case "disable": h.Enabled = false; break;
            case "destroy": GameObject.Destroy(h.GameObject); break;
            case "all": h.StopAllCoroutines(); break;
        }
        // More frames than any of the endings needs, so a second hand-back or a late step would
        // also show up.
        host.RunFrames(5);

        Assert.Equal(1, probe.Recycled);
        Assert.Equal(0, probe.StepsAfterRecycle);
        Assert.Equal(how == "nested end" ? 1 : 0, outerSteps); // the outer routine goes on after its nested one ends
        // The exception thrown by the probe is logged as an error and does not come out of
        // RunFrames.
        Assert.Equal(how == "throw", sink.Errors.Any(e => e.Contains("probe broke")));
    }

    // A host with many routines: most end or are stopped one by one (their bookkeeping then runs another host's
    // routines); stopping all of the host's routines must reach exactly the ones still running on it, in start order.
    [Theory]
    [InlineData(8)]
    [InlineData(40)]
    [InlineData(300)]
    public void Stopping_all_of_a_hosts_routines_reaches_only_its_running_ones_in_start_order(int count)
    {
        var host = new HeadlessHost();
        var a = MakeHost();
        var b = MakeHost();
        var handBacks = new List<int>();
        var onA = new List<(int Id, Probe Probe, RoutineHandle Handle)>();
        for (int i = 0; i < count; i++)
        {
            // The lambda below needs its own copy, because a for loop's variable is shared by all
            // closures and would read as count later.
            int id = i;
            // Every third probe is endless and the rest take 1 to 5 steps, so the seven frames are
            // enough to end them.
            var probe = new Probe(steps: i % 3 == 0 ? int.MaxValue : 1 + i % 5) { Recycling = () => handBacks.Add(id) };
            onA.Add((id, probe, a.RunCoroutine(probe)));
        }
        host.RunFrames(7); // the ones with an end have ended
        // Stops every fourth one by hand, some of them already ended. With 8 probes, 0, 3 and 6
        // are endless and 0 is stopped here, which leaves 3 and 6 running.
        for (int i = 0; i < onA.Count; i += 4) onA[i].Handle.Stop();
        var onB = new List<Probe>();
        for (int i = 0; i < count / 2; i++)
        {
            var probe = new Probe();
            onB.Add(probe);
            b.RunCoroutine(probe); // on the bookkeeping a's ended routines left
        }
        // Ids stay in start order because the list was filled in that order; this is the order the
        // hand-backs must follow.
        var running = onA.Where(r => !r.Handle.IsDone).Select(r => r.Id).ToList();
        Assert.NotEmpty(running);
        // Forgets the hand-backs of routines that ended or were stopped earlier, so only those
        // caused by StopAllCoroutines are compared.
        handBacks.Clear();

        a.StopAllCoroutines();
        host.RunFrames(2);

        Assert.Equal(running, handBacks);
        Assert.All(onA, r => Assert.True(r.Handle.IsDone));
        Assert.All(onA, r => Assert.Equal(0, r.Probe.StepsAfterRecycle));
        // Host b's probes were never handed back and took one step at the start and two in the
        // frames, even though they run on bookkeeping that a's routines had used.
        Assert.All(onB, p => Assert.Equal((0, 3), (p.Recycled, p.Steps)));
    }

    // Routines started, ending and stopped at random (some waiting on counted times, some started from inside the
    // walk): every frame's walk steps exactly the running ones in start order, however the emptied slots were closed.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_walk_steps_the_running_routines_in_start_order_through_random_starts_and_stops(int seed)
    {
        var host = new HeadlessHost();
        var h = MakeHost();
        var updates = new GameObject("updates").AddComponent<EachUpdate>();
        var rng = new System.Random(seed);
        var stepped = new List<int>();
        var running = new List<(int Id, RoutineHandle Handle, CountedTime? Count)>();
        int next = 0;
        IEnumerator Routine(int id, int life, CountedTime? count)
        {
            for (int i = 0; i < life; i++)
            {
                // The first step stops here and records nothing, so an id in stepped always comes
                // from a walk. A null count waits one frame; a CountedTime holds the routine until
                // it is woken, and the same object is yielded again for the next wait.
                yield return count;
                stepped.Add(id);
                if (rng.Next(30) == 0) Start(); // started inside the walk: its first step at once, no other this frame
            }
        }
        host.Step();
        void Start()
        {
            int id = next++;
            // The limit is far beyond the time of 400 frames, so these waits end only through
            // Wake, which lets the test know exactly which routines are due.
            var count = rng.Next(4) == 0 ? new CountedTime { Limit = 1e9f } : null;
            running.Add((id, h.RunCoroutine(Routine(id, rng.Next(1, 40), count)), count));
        }
        for (int f = 0; f < 400; f++)
        {
            for (int n = rng.Next(6); n > 0; n--) Start();
            // The same routine may be picked twice, as ended ones are removed only after this
            // loop; stopping it again has to be harmless.
            for (int n = rng.Next(3); n > 0 && running.Count > 0; n--) running[rng.Next(running.Count)].Handle.Stop();
            running.RemoveAll(r => r.Handle.IsDone);
            var woken = running.Where(r => r.Count != null && rng.Next(3) == 0).ToList();
            foreach (var r in woken) r.Count!.Wake();
            // Fixed as a list before the frame runs, since starts during the update and the walk
            // add to running. Routines waiting on a count are included only if woken just now.
            var expected = running.Where(r => r.Count == null || woken.Contains(r)).Select(r => r.Id).ToList();
            // started in this frame's update: the first step there, none in the walk
            int inUpdate = rng.Next(3);
            // Only stored here; it runs inside Step, where new routines take their first step
            // without appearing in stepped.
            updates.Run = () => { for (int n = 0; n < inUpdate; n++) Start(); };

            stepped.Clear();
            host.Step();

            Assert.Equal(expected, stepped);
            running.RemoveAll(r => r.Handle.IsDone);
            // After removing the routines that ended in this frame, the runner's own count must
            // match the model, so no ended one lingers in it.
            Assert.Equal(running.Count, RoutineRunner.Count);
        }
        // Guards against a test that passes for lack of work: the loop's own starts average 2.5
        // per frame, about 1000 over 400 frames.
        Assert.True(next > 800, $"only {next} routines: too few to show anything");
    }

    [Fact]
    public void A_routine_of_the_world_before_a_reset_stopped_after_it_leaves_the_new_worlds_routines_stepping()
    {
        _ = new HeadlessHost();
        var before = MakeHost().StartCoroutine(Forever());
        var host = new HeadlessHost(); // a fresh engine: the new routine may take the old one's slot
        int ticks = 0;
        IEnumerator Counting() { while (true) { yield return null; ticks++; } }
        IEnumerator Forever() { while (true) yield return null; }
        MakeHost().StartCoroutine(Counting());

        // This handle comes from the previous host's world, so stopping it must not reach the
        // routine now counting, even if both had the same slot.
        before.Stop();
        host.RunFrames(3);

        // The start only reaches the first yield, so the three frames give exactly three ticks.
        Assert.Equal(3, ticks);
    }
}
