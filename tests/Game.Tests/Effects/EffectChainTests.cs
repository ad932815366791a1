/*
 * Exercises CustomEffects chains: orders are queued by fluent calls, and the routine returned by
 * it(owner) takes them off one by one while a host behaviour runs it. A chain with an effectKey is
 * also entered in the static effectKeyDic, which lets a newer chain with the same key stop an
 * older one. The tests step the world's host by hand and read the started and done flags, the
 * remaining orders and the key table. Setting the key makes the entry, before the routine is
 * started.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Tests.World.TestParts;

namespace Spellstroke.Game.Tests.Effects;

/// <summary>The chain's queue, its runner and the effect-key table.</summary>
public class EffectChainTests
{
    [Fact]
    public void Orders_run_in_the_order_appended_with_actions_in_the_same_step_and_timed_ones_a_frame_later()
    {
        var host = TestWorld.Create().Host;
        host.Step();
        var owner = NewHost();
        var obj = new GameObject("obj");
        // Inactive at first, so the later ActiveSelf check proves that the scale order switches
        // its target on.
        obj.SetActive(false);
        var log = new List<string>();
        int start = Time.FrameCount;
        // Stamps each entry with the frame relative to the start, so one list checks both the
        // order and the timing.
        void Mark(string what) => log.Add($"{what}@{Time.FrameCount - start}");
        int polls = 0;

        // Traced by frame: a and b run at 0; the zero delay still costs a frame, so c runs at 1,
        // as does the scale; d and the first poll run at 2. That poll returns false, the second
        // returns true at 3, and e follows at 4.
        var chain = new CustomEffects()
            .action(() => Mark("a"))
            .action(() => Mark("b"))
            .delay(0f)
            .action(() => Mark("c"))
            .scale(obj, 0f, 1f, 7f, CustomEffects.liner)
            .action(() => Mark("d"))
            .continuosAction(() => { Mark("poll"); return ++polls == 2; })
            .action(() => Mark("e"));
        Assert.False(chain.started);
        var co = owner.StartCoroutine(chain.it(owner));

        // StartCoroutine runs the routine up to its first wait, so a and b are logged before any
        // step of the host.
        Assert.True(chain.started);
        Assert.Equal(new[] { "a@0", "b@0" }, log);
        host.Step();
        Assert.Equal(new[] { "a@0", "b@0", "c@1" }, log);
        Assert.True(obj.ActiveSelf);
        Assert.Equal(new Vector3(7f), obj.Transform.LocalScale);   // a zero-length scale ends at once...
        host.Step();
        Assert.Equal("d@2", log[3]);                                // ...but the chain goes on a frame later
        host.RunFrames(5);
        Assert.Equal(new[] { "a@0", "b@0", "c@1", "d@2", "poll@2", "poll@3", "e@4" }, log);
        Assert.True(co.IsDone);
        Assert.True(chain.done);
        Assert.Empty(chain.orders);
    }

    [Fact]
    public void An_empty_or_finished_chain_sets_both_flags_in_its_first_step()
    {
        TestWorld.Create();
        var owner = NewHost();
        var chain = new CustomEffects();
        Assert.True(owner.StartCoroutine(chain.it(owner)).IsDone);
        Assert.True(chain.started && chain.done);

        int calls = 0;
        var once = new CustomEffects().action(() => calls++);
        owner.StartCoroutine(once.it(owner));
        // The flags are cleared by hand to show that the second run sets them itself. The first
        // run emptied the queue, so the action is not called again and the count stays 1.
        once.started = once.done = false;
        Assert.True(owner.StartCoroutine(once.it(owner)).IsDone);
        Assert.True(once.started && once.done);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Orders_appended_while_running_are_run_too()
    {
        var host = TestWorld.Create().Host;
        var owner = NewHost();
        var log = new List<string>();
        var chain = new CustomEffects().delay(0.1f);
        owner.StartCoroutine(chain.it(owner));
        // Added while the delay is still pending, so the runner must look at the live queue after
        // each order and not at a copy taken at the start.
        chain.action(() => log.Add("late"));
        host.RunSeconds(0.2f);
        Assert.Equal(new[] { "late" }, log);
        Assert.True(chain.done);
    }

    [Fact]
    public void A_newer_chain_with_the_same_key_stops_the_older_one_after_its_running_order()
    {
        var host = TestWorld.Create().Host;
        host.Step();
        var owner = NewHost();
        var log = new List<string>();
        // The lambdas capture these variables, so setting one to true here ends the matching poll
        // on a later frame.
        bool releaseA = false, releaseB = false;

        var a = new CustomEffects { effectKey = "popup" }
            .continuosAction(() => releaseA)
            .action(() => log.Add("a2"));
        owner.StartCoroutine(a.it(owner));
        Assert.Same(a, CustomEffects.effectKeyDic["popup"]);

        // Setting effectKey in the initializer replaces a's entry at once, while a is still inside
        // its polling order.
        var b = new CustomEffects { effectKey = "popup" }
            .action(() => log.Add("b1"))
            .continuosAction(() => releaseB)
            .action(() => log.Add("b2"));
        owner.StartCoroutine(b.it(owner));
        Assert.Same(b, CustomEffects.effectKeyDic["popup"]);

        // Chain b is held at its own poll throughout, so its entry is still in use when a ends; a
        // must not remove an entry that now belongs to b.
        host.RunFrames(3);
        Assert.False(a.done);                  // its running order is not cut short
        releaseA = true;
        host.RunFrames(3);
        Assert.True(a.done);
        Assert.DoesNotContain("a2", log);      // stopped before its next order...
        Assert.Same(b, CustomEffects.effectKeyDic["popup"]);   // ...leaving the newer chain's entry

        releaseB = true;
        host.RunFrames(3);
        Assert.Equal(new[] { "b1", "b2" }, log);
        Assert.True(b.done);
        // A chain that finishes while it still owns the entry removes it.
        Assert.False(CustomEffects.effectKeyDic.ContainsKey("popup"));
    }

    [Fact]
    public void A_chain_whose_key_entry_is_gone_stops_and_changing_a_key_moves_the_entry()
    {
        TestWorld.Create();
        var owner = NewHost();
        int calls = 0;
        var chain = new CustomEffects { effectKey = "k1" }.action(() => calls++);
        // Changing the key drops the old entry and adds the new one, so a chain is not left
        // registered under two names.
        chain.effectKey = "k2";
        Assert.False(CustomEffects.effectKeyDic.ContainsKey("k1"));
        Assert.Same(chain, CustomEffects.effectKeyDic["k2"]);

        // With the entry gone the chain no longer counts as the current one for its key. The
        // runner stops before the first order, but still marks the chain done.
        CustomEffects.effectKeyDic.Remove("k2");
        owner.StartCoroutine(chain.it(owner));
        Assert.Equal(0, calls);
        Assert.True(chain.done);
    }

    [Fact]
    public void A_failing_action_ends_the_runner_and_keeps_the_key()
    {
        var host = TestWorld.Create().Host;
        using var sink = new MemoryLogSink();
        var owner = NewHost();
        int after = 0;
        var chain = new CustomEffects { effectKey = "broken" }
            .action(() => throw new InvalidOperationException("boom"))
            .action(() => after++);
        // The action throws during this call, yet the exception does not reach the caller: it ends
        // the routine and turns up as a logged error, which the sink collects.
        var co = owner.StartCoroutine(chain.it(owner));
        host.Step();

        Assert.True(co.IsDone);
        // The runner stops at the throw, so the normal ending, which sets done and removes the
        // key, is not reached.
        Assert.False(chain.done);
        Assert.Equal(0, after);
        Assert.Same(chain, CustomEffects.effectKeyDic["broken"]);
        Assert.Contains(sink.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_chain_stopped_with_its_host_stays_unfinished()
    {
        var host = TestWorld.Create().Host;
        var owner = NewHost();
        var chain = new CustomEffects { effectKey = "held" }.delay(1f).action(() => { });
        owner.StartCoroutine(chain.it(owner));
        // Disabling the owner stops its routines. Two seconds then pass, more than the one-second
        // delay, so an unfinished chain cannot be blamed on too short a wait.
        owner.Enabled = false;
        host.RunSeconds(2f);
        Assert.True(chain.started);
        Assert.False(chain.done);
        Assert.Same(chain, CustomEffects.effectKeyDic["held"]);
    }

    [Fact]
    public void The_one_shot_chains_shrink_and_hide_pop_in_and_slide()
    {
        // At 0.125 s a frame, a 0.5 s effect needs about four frames; the ten run below leave room
        // for the extra frames between orders.
        var host = TestWorld.Create(o => o.Frame(0.125f)).Host;
        host.Step();
        var owner = NewHost();
        var shrink = new GameObject("shrink");
        var pop = new GameObject("pop");
        var slideIn = new GameObject("in");
        var slideOut = new GameObject("out");
        // Both slides share one resting place: the slide in must end back at x = 5, and the slide
        // out 600 further right, at 605.
        slideIn.Transform.LocalPosition = slideOut.Transform.LocalPosition = new Vector3(5, 6, 0);

        var chains = new[]
        {
            CustomEffects.bigToSmallEffect(shrink, 0.5f, owner),
            CustomEffects.smallToBigEffect(pop, 0.5f, owner),
            CustomEffects.FromRightMove(slideIn, 0.5f, owner),
            CustomEffects.ToRighttMove(slideOut, 0.5f, owner),
        };
        // Read before any further step: these factory methods start their routine on the owner
        // themselves, so the object is already far to the right when the call returns.
        Assert.InRange(slideIn.Transform.LocalPosition.X, 500f, 604f);   // comes in from the right
        host.RunFrames(10);

        Assert.All(chains, c => Assert.True(c.done));
        Assert.False(shrink.ActiveSelf);
        Assert.Equal(Vector3.Zero, shrink.Transform.LocalScale);
        Assert.Equal(Vector3.One, pop.Transform.LocalScale);
        Assert.Equal(new Vector3(5, 6, 0), slideIn.Transform.LocalPosition);
        Assert.Equal(new Vector3(605, 6, 0), slideOut.Transform.LocalPosition);
    }
}
