/*
 * Pins down how the path-keyed object pool hands out, reuses, caps, times and drops instances.
 * Every test gets a fresh headless host and a pool with two registered templates, one plain and
 * one that destroys itself after 0.25 seconds. Tests ask the pool for objects, switch them off to
 * free them, and step the host to let timers run. The random test drives the pool beside a simple
 * model of the same rules and compares the two after each step. Timer expectations rest on the
 * frame of 0.125 seconds and on the call itself counting the first frame.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Services;

/// <summary>The path-keyed pool: keys, reuse, the cap, timed switch-off, registration, destroyed instances.</summary>
public class DicObjPoolTests
{
    private const string Path = "Test/Pool/Plain";
    private const string SelfDestructPath = "Test/Pool/SelfDestruct";
    private const float Frame = 0.125f; // exact in binary, so counted time hits the timers' ends exactly

    private readonly HeadlessHost _host = TestWorld.Create(o => o.Frame(Frame)).Host;
    private readonly DicObjPool _pool;
    private readonly Transform _summonParent;

    public DicObjPoolTests()
    {
        Templates.Register(Path, parent => new GameObject("plain", parent: parent));
        Templates.Register(SelfDestructPath, parent =>
        {
            var go = new GameObject("doomed", parent: parent);
            go.AddComponent<SelfDestruct>().selfdestruct_in = 0.25f;
            return go;
        });
        _summonParent = new GameObject("summon parent").Transform;
        _pool = new GameObject("pool").AddComponent<DicObjPool>();
        _pool.summonParent = _summonParent;
        _host.Step(); // a frame behind us, so the frame time is set
    }

    /// <summary>
    /// The key has to be in its stored form, as the pool's dictionary is read directly here. A path
    /// that was never asked for has no entry, and the lookup throws.
    /// </summary>
    private List<SummonObjAndTime> Entries(string key) => _pool.pool[key].list;

    [Theory]
    [InlineData("Test/Pool/Plain")]
    [InlineData("Test\\Pool\\Plain ")]
    [InlineData("  Test/Pool\\Plain\t")]
    public void Written_forms_of_a_path_share_one_entry(string written)
    {
        var first = _pool.summonObjWithLimitCnt(Path, -1)!;
        // Switching an instance off is what frees it; there is no separate call to give it back.
        first.SetActive(false);

        var again = _pool.summonObjWithLimitCnt(written, -1);

        Assert.Same(first, again);
        Assert.Equal(new[] { Path }, _pool.pool.Keys);
        // The count is looked up as given.
        Assert.Equal(1, _pool.GetObjCount(Path));
        // Handing out trims the path and turns backslashes round, but GetObjCount does not. The
        // two untidy forms therefore count 0 although they share the entry.
        Assert.Equal(written == Path ? 1 : 0, _pool.GetObjCount(written));
    }

    [Fact]
    public void New_instances_go_under_the_summon_parent_reused_ones_under_the_pool()
    {
        var a = _pool.summonObjWithLimitCnt(Path, -1)!;
        Assert.True(a.ActiveSelf);
        Assert.Same(_summonParent, a.Transform.Parent);

        a.SetActive(false);
        Assert.Same(a, _pool.summonObjWithLimitCnt(Path, -1));
        Assert.True(a.ActiveSelf);
        // A plain reuse moves the instance from the summon parent to the pool itself. The placed
        // hand-outs further down behave differently.
        Assert.Same(_pool.Transform, a.Transform.Parent);

        var b = _pool.summonObjWithLimitCnt(Path, -1)!; // a is busy
        Assert.NotSame(a, b);
        Assert.Equal(2, Entries(Path).Count);
    }

    [Theory]
    [InlineData(1.0f, 2.0f, 0.5f, 2)]
    [InlineData(0.5f, 0.5f, 1.0f, 0)] // equal stamps: the first of them
    [InlineData(3.0f, 0.25f, 0.25f, 1)]
    public void At_the_cap_the_oldest_active_instance_comes_back_unchanged(float t0, float t1, float t2, int oldest)
    {
        // All three stay active, so none can be reused and each call makes a new one until the cap
        // of 3 is full.
        var made = Enumerable.Range(0, 3).Select(_ => _pool.summonObjWithLimitCnt(Path, 3)!).ToArray();
        float[] stamps = [t0, t1, t2];
        // Instances made in the same frame would carry the same stamp, so the ages are written in
        // by hand. With 1.0, 2.0 and 0.5 the third is the oldest.
        for (int i = 0; i < 3; i++) Entries(Path)[i].time = stamps[i];
        made[oldest].Transform.Position = new Vector3(4, 5, 0);
        _host.RunFrames(3);

        var first = _pool.summonObjWithLimitCnt(Path, 3);
        // Asking twice gives the same object, because being shared at the cap does not make it any
        // younger.
        var second = _pool.summonObjWithLimitCnt(Path, 3);

        Assert.Same(made[oldest], first);
        Assert.Same(first, second);
        Assert.Equal(3, Entries(Path).Count);
        Assert.Equal(stamps[oldest], Entries(Path)[oldest].time); // not stamped again
        Assert.Equal(new Vector3(4, 5, 0), first!.Transform.Position); // not moved

        // A free instance is preferred to the cap; without a cap a fourth is made.
        made[(oldest + 1) % 3].SetActive(false);
        Assert.Same(made[(oldest + 1) % 3], _pool.summonObjWithLimitCnt(Path, 3));
        // The freed instance has just gone out again, so all three are busy, and -1 sets no cap.
        // The pool must make a fourth.
        Assert.NotNull(_pool.summonObjWithLimitCnt(Path, -1));
        Assert.Equal(4, Entries(Path).Count);
    }

    [Theory]
    [InlineData(1f, 4)]    // 0.125 counted in the call, then 3 frames reach 0.5; the 4th check switches off
    [InlineData(0.5f, 8)]
    [InlineData(0f, -1)]   // nothing is counted at time scale 0
    public void A_timed_instance_goes_off_at_the_first_check_that_has_counted_its_time(float timeScale, int framesUntilOff)
    {
        Time.TimeScale = timeScale;
        // One step at the new scale, so that the frame time counted inside the hand-out call
        // already follows it.
        _host.Step();

        var obj = _pool.summonObj(Path, 0.5f)!;

        if (framesUntilOff < 0)
        {
            // A negative expectation stands for never. A hundred frames is far beyond the 4 that
            // the same time takes at normal speed.
            _host.RunFrames(100);
            Assert.True(obj.ActiveSelf);
            return;
        }
        _host.RunFrames(framesUntilOff - 1);
        Assert.True(obj.ActiveSelf);
        _host.Step();
        Assert.False(obj.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // handed out again before the old timer looked at it: the old timer must leave it alone
    [InlineData(true)]  // the old timer saw it switched off and ended
    public void A_timer_touches_only_its_own_hand_out(bool frameBetween)
    {
        var obj = _pool.summonObj(Path, 0.5f)!; // would go off at the 4th frame
        _host.Step();
        obj.SetActive(false);
        if (frameBetween) _host.Step();

        // The old timer has counted 0.25 by now. If it took this hand-out for its own, it would
        // switch the object off at the 3rd frame from here, well inside the 7 that must pass
        // quietly.
        var again = _pool.summonObj(Path, 1.0f); // goes off at the 8th frame after this call

        Assert.Same(obj, again);
        _host.RunFrames(7);
        Assert.True(obj.ActiveSelf);
        _host.Step();
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void At_the_cap_a_shared_instance_keeps_its_first_timer_beside_the_second()
    {
        var obj = _pool.summonObj(Path, 0.5f, 1)!; // goes off at the 4th frame
        _host.Step();
        // With a cap of 1 and the only instance busy, the same object comes back. This does not
        // begin a new hand-out, so the first timer stays valid and its shorter time wins at the
        // 4th frame.
        var shared = _pool.summonObj(Path, 1.0f, 1); // the same hand-out, a timer of its own

        Assert.Same(obj, shared);
        _host.RunFrames(2);
        Assert.True(obj.ActiveSelf);
        _host.Step();
        Assert.False(obj.ActiveSelf);

        // handed out again: only the new timer counts, the second one of the old hand-out leaves it alone
        var next = _pool.summonObj(Path, 1.0f, 1);
        Assert.Same(obj, next);
        _host.RunFrames(7);
        Assert.True(obj.ActiveSelf);
        _host.Step();
        Assert.False(obj.ActiveSelf);
    }

    // What the pool did when it walked its list at every hand-out and every timer looked at its object at every
    // step: the random runs below hold the kept bits and the timers' quiet steps to it.
    private sealed class PlainTimer
    {
        public required SummonObjAndTime Entry;
        public required int HandOut;
        public required float Seconds;
        public float Elapsed;
        public bool Done;

        /// <summary>
        /// Works on the expected switch states in the map, not on the objects, though it reads the
        /// hand-out number from the real entry. The order counts: a newer hand-out or a destroyed
        /// object ends the timer before the map is read, as destroyed objects are not in it. Time
        /// reached is tested before time is added, so the switch-off falls one step after the sum
        /// is full.
        /// </summary>
        public void Step(Dictionary<GameObject, bool> on)
        {
            var obj = Entry.obj;
            if (Entry.handOut != HandOut || obj.IsDestroyed) Done = true;
            else if (Elapsed >= Seconds) { Done = true; on[obj] = false; }
            else if (!on[obj]) Done = true;
            else Elapsed += Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Hand_outs_and_timers_match_a_walk_of_the_list_through_random_switches(int seed)
    {
        // A fixed seed repeats the same run, so a failure can be reproduced from the seed and the
        // op number in its message.
        var rng = new System.Random(seed);
        var holder = new GameObject("holder").Transform;
        var timers = new List<PlainTimer>();
        float[] seconds = [0.25f, 0.5f, 1f, 0.375f];
        var known = new List<GameObject>();
        // Routines running before the test are taken off later, which leaves only those the pool's
        // timers started.
        int otherRoutines = Spellstroke.Engine.Routines.RoutineRunner.Count;

        for (int op = 0; op < 600; op++)
        {
            var live = _pool.pool.TryGetValue(Path, out var data) ? data.list.Where(e => !e.obj.IsDestroyed).ToList() : [];
            // Draws a fresh random live instance at each call and uses no random number when there
            // is none.
            GameObject? Any() => live.Count == 0 ? null : live[rng.Next(live.Count)].obj;
            switch (rng.Next(12))
            {
                case < 4:
                {
                    // Kind picks the method under test: 0 is timed, 1 has only a cap, 2 places
                    // under a parent. The cap of 6 is used for a third of kinds 0 and 1. Kind 1
                    // takes no time, so it is modelled as 0, which means no timer.
                    int kind = rng.Next(3);
                    int cap = kind != 2 && rng.Next(3) == 0 ? 6 : -1;
                    float time = kind == 1 || (kind == 2 && rng.Next(4) == 0) ? 0f : seconds[rng.Next(seconds.Length)];
                    // Free means switched off itself. An instance under the switched-off holder
                    // still has ActiveSelf true and counts as busy.
                    var free = live.FirstOrDefault(e => !e.obj.ActiveSelf);
                    // The expected object is the first free one in list order, else at the cap the
                    // one with the oldest stamp. The strict comparison keeps the earlier of two
                    // equal stamps. Null means that a new instance must be made.
                    var expected = free?.obj
                        ?? (cap != -1 && live.Count >= cap ? live.Aggregate((a, b) => b.time < a.time ? b : a).obj : null);
                    var got = kind switch
                    {
                        0 => _pool.summonObj(Path, time, cap),
                        1 => _pool.summonObjWithLimitCnt(Path, cap),
                        _ => _pool.summonObjAndSetParent(Path, holder, time),
                    };
                    Assert.NotNull(got);
                    // The known list also keeps destroyed instances, so a new object must differ
                    // from everything handed out so far.
                    if (expected == null) Assert.DoesNotContain(got, known);
                    else Assert.Same(expected, got);
                    if (!known.Contains(got)) known.Add(got);
                    if (time > 0f)
                    {
                        var t = new PlainTimer { Entry = Entries(Path).Single(e => e.obj == got), HandOut = 0, Seconds = time };
                        // Read after the call, since a reuse may have begun a new hand-out. The
                        // step that follows stands for the frame the pool counts inside the call.
                        t.HandOut = t.Entry.handOut;
                        t.Step(new Dictionary<GameObject, bool> { [got] = true });
                        timers.Add(t);
                    }
                    break;
                }
                case 4: Any()?.SetActive(false); break;
                case 5: Any()?.SetActive(true); break;
                case 6:
                {
                    // off and on again between two steps: a timer never sees it off
                    var o = Any();
                    o?.SetActive(false);
                    o?.SetActive(true);
                    break;
                }
                case 7: holder.GameObject.SetActive(!holder.GameObject.ActiveSelf); break;
                case 8: Any()?.Transform.SetParent(rng.Next(2) == 0 ? holder : _summonParent, true); break;
                // Destroying is kept rare, about one operation in 48, so that the list still grows
                // long enough to reach the cap.
                case 9: if (rng.Next(4) == 0 && Any() is { } doomed) GameObject.DestroyImmediate(doomed); break;
                default:
                {
                    // The model moves first, starting from the real states before the step, and
                    // the host follows. Both count the same frame time since it never changes.
                    // Timers run in the order they were made, so one that switches an object off
                    // is seen by those after it.
                    var on = known.Where(o => !o.IsDestroyed).ToDictionary(o => o, o => o.ActiveSelf);
                    foreach (var t in timers) if (!t.Done) t.Step(on);
                    timers.RemoveAll(t => t.Done);
                    _host.Step();
                    foreach (var (o, want) in on) Assert.True(want == o.ActiveSelf, $"op {op}: {o.Name} should be {(want ? "on" : "off")}");
                    // a timer ends at the step that finds its hand-out over, not later
                    Assert.Equal(timers.Count, Spellstroke.Engine.Routines.RoutineRunner.Count - otherRoutines);
                    break;
                }
            }
        }
        Assert.True(known.Count > 8, "the run made too few instances to show anything");
    }

    [Fact]
    public void Destroyed_instances_are_dropped_and_never_handed_out()
    {
        var doomed = _pool.summonObjWithLimitCnt(SelfDestructPath, 1)!;
        Assert.True(_host.RunUntil(() => doomed.IsDestroyed, 30));

        // The cap is 1 and the destroyed instance was its only entry. A new object coming back
        // shows that dead entries do not fill the cap.
        var next = _pool.summonObjWithLimitCnt(SelfDestructPath, 1);

        Assert.NotNull(next);
        Assert.NotSame(doomed, next);
        Assert.Single(Entries(SelfDestructPath));
        Assert.Equal(1, _pool.GetObjCount(SelfDestructPath));

        // Switching everything off passes over a destroyed instance and drops it.
        Assert.True(_host.RunUntil(() => next!.IsDestroyed, 30));
        _pool.AllSetActiveFalse();
        Assert.Empty(Entries(SelfDestructPath));
    }

    [Fact]
    public void AllSetActiveFalse_frees_every_instance_and_the_list_starts_over()
    {
        var plain = Enumerable.Range(0, 3).Select(_ => _pool.summonObjWithLimitCnt(Path, -1)!).ToArray();
        var other = _pool.summonObjWithLimitCnt(SelfDestructPath, -1)!;

        _pool.AllSetActiveFalse();

        Assert.All(plain.Append(other), o => Assert.False(o.ActiveSelf));
        Assert.Equal(0, _pool.GetObjCount(Path));
        // Instances come back in the order they were made, as the search for a free one starts at
        // the front of the list.
        Assert.Same(plain[0], _pool.summonObjWithLimitCnt(Path, -1));
        Assert.Same(plain[1], _pool.summonObjWithLimitCnt(Path, -1));
    }

    [Fact]
    public void A_path_without_a_template_logs_at_each_attempt_and_keeps_its_entry()
    {
        using var sink = new MemoryLogSink();

        // The trailing space here and the backslashes in the next call lead to the same key. The
        // message shows the tidied path, and it has to appear twice, once for each attempt.
        Assert.Null(_pool.summonObjWithLimitCnt("Test/Pool/Missing ", -1));
        Assert.Null(_pool.summonObj("Test\\Pool\\Missing", 1f, 3));

        Assert.Equal(2, sink.Infos.Count(l => l == "summonData No Data [Test/Pool/Missing]"));
        Assert.Null(_pool.pool["Test/Pool/Missing"].prefab);
        Assert.Empty(_pool.pool["Test/Pool/Missing"].list);
    }

    [Fact]
    public void RegistObj_makes_switched_off_instances_under_its_exact_path_once()
    {
        using var sink = new MemoryLogSink();
        var template = Templates.Instantiate(Path)!;
        template.SetActive(false);
        // Moves the clock on, so the stamps compared below come from the time of registration.
        _host.Step();

        _pool.RegistObj(template, "_FriendSummonFx", 5);
        // The second call must add nothing: the list stays at 5, not 10, and one error names the
        // key.
        _pool.RegistObj(template, "_FriendSummonFx", 5);

        var list = Entries("_FriendSummonFx");
        Assert.Equal(5, list.Count);
        Assert.All(list, e =>
        {
            Assert.False(e.obj.ActiveSelf);
            Assert.Same(_summonParent, e.obj.Transform.Parent);
            Assert.Equal(Time.time, e.time);
        });
        Assert.Single(sink.Errors, l => l.Contains("\"_FriendSummonFx\" is already in the pool"));
        // No template is registered under this key, so the pool can serve it only from the
        // instances made above.
        Assert.Same(list[0].obj, _pool.summonObjWithLimitCnt("_FriendSummonFx", -1));
    }

    [Fact]
    public void Placed_hand_outs_sit_where_asked_and_empty_paths_give_nothing()
    {
        var holder = new GameObject("holder").Transform;
        holder.Position = new Vector3(2, 3, 0);
        var obj = _pool.summonObjWithLimitCnt(Path, -1)!;
        // The instance is moved, turned and scaled before it is freed, so the zero position and
        // rotation and the scale of one below can only come from the pool's reset.
        obj.Transform.LocalPosition = new Vector3(9, 9, 0);
        obj.Transform.LocalRotation = 30;
        obj.Transform.LocalScale = new Vector3(2, 2, 2);
        obj.SetActive(false);

        var placed = _pool.summonObjAndSetParent(Path, holder)!;
        Assert.Same(obj, placed);
        Assert.Same(holder, placed.Transform.Parent);
        Assert.Equal(Vector3.Zero, placed.Transform.LocalPosition);
        Assert.Equal(0f, placed.Transform.LocalRotation);
        Assert.Equal(Vector3.One, placed.Transform.LocalScale);

        // The holder gives only its position here, not its parentage. The earlier instance is
        // still active, so this one is new and sits under the summon parent.
        var at = _pool.summonObjAndSetPosition(Path, holder, 0f, -1)!;
        Assert.Same(_summonParent, at.Transform.Parent);
        Assert.Equal(new Vector3(2, 3, 0), at.Transform.Position);

        Assert.Null(_pool.summonObjAndSetParent("", holder));
        Assert.Null(_pool.summonObjAndSetPosition(null, Vector3.Zero));
        // Neither refused call leaves a key behind, unlike a path that lacks a template, whose
        // entry is kept.
        Assert.Equal(new[] { Path }, _pool.pool.Keys);
    }

    [Fact]
    public void A_reused_instance_already_where_it_is_placed_stays_there_and_keeps_its_siblings()
    {
        var holder = new GameObject("holder").Transform;
        var first = _pool.summonObjAndSetPosition(Path, new Vector3(1, 1, 0))!;
        var second = _pool.summonObjAndSetPosition(Path, new Vector3(2, 2, 0))!;
        var inHolder = _pool.summonObjAndSetParent(Path, holder)!;
        // Leaves the list as first (free), second (busy), inHolder (free), which settles what the
        // next two calls receive.
        first.SetActive(false);
        inHolder.SetActive(false);

        // the free instances are handed out in list order: first (under the summon parent), then the holder's
        var again = _pool.summonObjAndSetPosition(Path, new Vector3(5, 6, 0))!;
        Assert.Same(first, again);
        Assert.Same(_summonParent, again.Transform.Parent);
        Assert.Equal(new Vector3(5, 6, 0), again.Transform.Position);
        // Taking the instance out and putting it back under the same parent would place it after
        // second. The unchanged order shows it was never moved.
        Assert.Equal(new[] { first, second }, _summonParent.Children.Select(c => c.GameObject));
        Assert.Equal(0, _pool.Transform.ChildCount);

        // an instance under another parent than the one asked for moves
        var moved = _pool.summonObjAndSetPosition(Path, new Vector3(0, 1, 0))!;
        Assert.Same(inHolder, moved);
        Assert.Same(_summonParent, moved.Transform.Parent);
        Assert.Equal(0, holder.ChildCount);
        Assert.True(moved.ActiveInHierarchy);
    }
}
