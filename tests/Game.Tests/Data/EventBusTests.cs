/*
 * Pins the delivery rules of the static EventBus, which keys its handlers by message type and
 * calls the latest subscription first. The bus outlives a test, so tests that subscribe release
 * their handlers in a finally block, often through a SubscribeObj; a handler left behind would be
 * called in later tests. The message classes are private to this class, which keeps handlers of
 * other test classes off these keys.
 */
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Messaging;

namespace Spellstroke.Game.Tests.Data;

/// <summary>The static bus: calling order, duplicates, changes during a publish, the cap, nested publishes.</summary>
public class EventBusTests
{
    private class Msg { public int N; }
    private sealed class DerivedMsg : Msg { }
    private sealed class InnerMsg { }
    private sealed class CapMsg { }

    [Fact]
    public void Latest_subscription_is_called_first()
    {
        var calls = new List<string>();
        var subs = new SubscribeObj();
        subs.AddUnsub(EventBus.Subscribe<Msg>(_ => calls.Add("A")));
        subs.AddUnsub(EventBus.Subscribe<Msg>(_ => calls.Add("B")));
        subs.AddUnsub(EventBus.Subscribe<Msg>(_ => calls.Add("C")));
        try
        {
            EventBus.Publish(new Msg());
            Assert.Equal(new[] { "C", "B", "A" }, calls);

            // a derived message type is its own key
            calls.Clear();
            // The key is the type argument, not the runtime type: inferred as DerivedMsg it
            // reaches nobody, while the same kind of object published as Msg reaches all three
            // handlers.
            EventBus.Publish(new DerivedMsg());
            Assert.Empty(calls);
            EventBus.Publish<Msg>(new DerivedMsg());
            Assert.Equal(3, calls.Count);
        }
        finally { subs.UnsubAndClear(); }
        Assert.Equal(0, EventBus.HandlerCount<Msg>());
    }

    [Fact]
    public void A_handler_subscribed_twice_is_called_twice_until_one_unsubscribe()
    {
        int calls = 0;
        Action<Msg> h = _ => calls++;
        // Unlike ChangeNotifier, the bus keeps equal handlers as separate entries.
        var u1 = EventBus.Subscribe(h);
        var u2 = EventBus.Subscribe(h);
        try
        {
            EventBus.Publish(new Msg());
            Assert.Equal(2, calls);
            u1();
            EventBus.Publish(new Msg());
            Assert.Equal(3, calls);
            // An unsubscribe action takes out one entry equal to its handler, not one particular
            // entry. The count goes 2, then 3 with one entry left, and this second u1 call removes
            // that one too, so the last publish adds nothing.
            u1();
            EventBus.Publish(new Msg());
            Assert.Equal(3, calls);
        }
        finally { u1(); u2(); }
    }

    [Fact]
    public void Changes_during_a_publish_wait_for_the_next_one()
    {
        var calls = new List<string>();
        Action? unsubSelf = null, unsubFirst = null, unsubAdded = null;
        unsubFirst = EventBus.Subscribe<Msg>(_ => calls.Add("first"));
        // Subscribed last, so it runs first and removes "first" before its turn. The running
        // publish still calls "first", and "added" has to wait for the next publish.
        unsubSelf = EventBus.Subscribe<Msg>(_ =>
        {
            calls.Add("self");
            unsubSelf!();
            unsubFirst!();
            unsubAdded = EventBus.Subscribe<Msg>(_ => calls.Add("added"));
        });
        try
        {
            EventBus.Publish(new Msg());
            Assert.Equal(new[] { "self", "first" }, calls);
            calls.Clear();
            EventBus.Publish(new Msg());
            Assert.Equal(new[] { "added" }, calls);
        }
        finally { unsubSelf(); unsubFirst(); unsubAdded?.Invoke(); }
    }

    [Fact]
    public void A_handler_may_publish_without_disturbing_the_outer_publish()
    {
        var calls = new List<string>();
        var subs = new SubscribeObj();
        subs.AddUnsub(EventBus.Subscribe<Msg>(m => calls.Add("A" + m.N)));
        subs.AddUnsub(EventBus.Subscribe<Msg>(m =>
        {
            calls.Add("B" + m.N);
            EventBus.Publish(new InnerMsg());
            // Only the message with N = 1 publishes again, which stops the recursion after one
            // level. The nested publish runs C2, B2 and A2 to the end before the outer one goes on
            // to A1.
            if (m.N == 1) EventBus.Publish(new Msg { N = 2 });
        }));
        subs.AddUnsub(EventBus.Subscribe<Msg>(m => calls.Add("C" + m.N)));
        for (int i = 0; i < 3; i++) subs.AddUnsub(EventBus.Subscribe<InnerMsg>(_ => calls.Add("inner")));
        try
        {
            EventBus.Publish(new Msg { N = 1 });
            Assert.Equal(new[]
            {
                "C1", "B1", "inner", "inner", "inner",
                "C2", "B2", "inner", "inner", "inner", "A2",
                "A1",
            }, calls);
        }
        finally { subs.UnsubAndClear(); }
    }

    [Fact]
    public void A_failing_handler_ends_its_publish_only()
    {
        var calls = new List<string>();
        var subs = new SubscribeObj();
        subs.AddUnsub(EventBus.Subscribe<Msg>(_ => calls.Add("A")));
        subs.AddUnsub(EventBus.Subscribe<Msg>(_ => throw new InvalidOperationException("boom")));
        subs.AddUnsub(EventBus.Subscribe<Msg>(_ => calls.Add("C")));
        try
        {
            // C runs, the next handler throws, and A is never reached. The exception comes out of
            // Publish, and the second publish must start again from C, so a failure may leave no
            // half-finished state on the bus.
            Assert.Throws<InvalidOperationException>(() => EventBus.Publish(new Msg()));
            Assert.Equal(new[] { "C" }, calls);
            Assert.Throws<InvalidOperationException>(() => EventBus.Publish(new Msg()));
            Assert.Equal(new[] { "C", "C" }, calls);
        }
        finally { subs.UnsubAndClear(); }
    }

    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(101, 100, true)]
    [InlineData(150, 100, true)]
    public void At_most_a_hundred_handlers_run_per_publish(int subscribed, int called, bool logged)
    {
        var seen = new List<int>();
        var subs = new SubscribeObj();
        for (int i = 0; i < subscribed; i++)
        {
            // The lambda would otherwise capture the loop variable, which all iterations share,
            // and every handler would record its final value.
            int id = i;
            subs.AddUnsub(EventBus.Subscribe<CapMsg>(_ => seen.Add(id)));
        }
        using var sink = new MemoryLogSink();
        try
        {
            EventBus.Publish(new CapMsg());
        }
        finally { subs.UnsubAndClear(); }
        // the earliest hundred, latest of them first
        Assert.Equal(Enumerable.Range(0, called).Reverse(), seen);
        // Of 150 handlers, ids 99 down to 0 run and 100 to 149 are left out, although the latest
        // normally come first. An error naming the message type is logged when handlers are left
        // out; exactly 100 stays silent.
        Assert.Equal(logged, sink.Errors.Any(e => e.StartsWith("EventBus: ", StringComparison.Ordinal) && e.Contains(nameof(CapMsg))));
    }

    [Fact]
    public void Publishing_a_type_without_handlers_and_unsubscribing_an_absent_handler_do_nothing()
    {
        EventBus.Publish(new InnerMsg());
        // This lambda was never subscribed, so the call looks for a handler that is not there and
        // must neither throw nor change the count.
        EventBus.Unsubscribe<InnerMsg>(_ => { });
        Assert.Equal(0, EventBus.HandlerCount<InnerMsg>());
    }
}
