/*
 * Pins how ChangeNotifier delivers values by string key, and how PropertiesData, SubscribeObj and
 * ListWrapperForCN build on it. Subscribe hands back an action that ends the subscription;
 * SubscribeObj collects such actions and runs them together. Each test makes its own notifier, bag
 * or holder, so no state passes between tests.
 */
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Properties;

namespace Spellstroke.Game.Tests.Data;

/// <summary>Key subscriptions, their holder and the publishing list.</summary>
public class ChangeNotifierTests
{
    /// <summary>
    /// Gives handlers a fixed object and method: two delegates made from a.OnValue are separate
    /// objects but compare equal, which the duplicate test needs.
    /// </summary>
    private sealed class Listener
    {
        public readonly List<string> Calls = new();
        public readonly string Name;
        public Listener(string name) => Name = name;
        public void OnValue(double v) => Calls.Add($"{Name}:{v}");
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_an_equal_handler_is_held_once()
    {
        var n = new ChangeNotifier();
        var calls = new List<string>();
        var a = new Listener("a");
        n.Subscribe<double>("HP", v => calls.Add("first"));
        var unsubA1 = n.Subscribe<double>("HP", a.OnValue);
        var unsubA2 = n.Subscribe<double>("HP", a.OnValue);   // made again from the same object and method
        n.Subscribe<double>("HP", v => calls.Add("last"));
        // Four subscriptions leave three handlers, because the second a.OnValue equals the first.
        Assert.Equal(3, n.SubscriberCount("HP"));

        n.Publish("HP", 1.0);
        n.Publish("MP", 1.0);
        Assert.Equal(new[] { "first", "last" }, calls);
        Assert.Equal(new[] { "a:1" }, a.Calls);

        unsubA1();
        n.Publish("HP", 2.0);
        Assert.Equal(new[] { "a:1" }, a.Calls);
        // The first unsubscribe already took out the single held handler, so these two calls find
        // nothing to remove and must leave the other two handlers alone.
        unsubA2();
        unsubA1();
        Assert.Equal(2, n.SubscriberCount("HP"));
    }

    [Fact]
    public void A_bag_write_of_the_same_value_calls_subscribers_each_time()
    {
        var bag = new PropertiesData();
        int calls = 0;
        bag.notifier.Subscribe<double>("Gold", _ => calls++);
        bag.Set("Gold", 10);
        bag.Set("Gold", 10);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_publish_keeps_the_handlers_it_began_with()
    {
        var n = new ChangeNotifier();
        var calls = new List<string>();
        Action? unsubSelf = null, unsubLater = null;
        Action<double> later = v => calls.Add("later");
        Action<double> added = v => calls.Add("added");
        // The handler drops itself and the later one and adds a third while the publish is
        // running. This publish still calls "later" and skips "added"; the next one calls "added"
        // alone.
        unsubSelf = n.Subscribe<double>("k", v =>
        {
            calls.Add("self");
            unsubSelf!();
            unsubLater!();
            n.Subscribe("k", added);
        });
        unsubLater = n.Subscribe("k", later);

        n.Publish("k", 1.0);
        Assert.Equal(new[] { "self", "later" }, calls);
        calls.Clear();
        n.Publish("k", 1.0);
        Assert.Equal(new[] { "added" }, calls);
    }

    [Fact]
    public void A_handler_of_another_type_is_reported()
    {
        var n = new ChangeNotifier();
        n.Subscribe<string>("k", _ => { });
        // The key holds a handler for string while a double is published. The mismatch must throw
        // and name the key, not skip the handler silently.
        var ex = Assert.Throws<InvalidOperationException>(() => n.Publish("k", 1.0));
        Assert.Contains("'k'", ex.Message);
    }

    [Fact]
    public void Holder_releases_notifier_and_bus_subscriptions_in_order()
    {
        var n = new ChangeNotifier();
        var holder = new SubscribeObj();
        var order = new List<string>();
        int calls = 0;
        holder.AddUnsub(n.Subscribe<double>("Gem", _ => calls++));
        holder.AddUnsub(() => order.Add("second"));
        holder.AddUnsub(() => order.Add("third"));

        holder.UnsubAndClear();
        n.Publish("Gem", 1.0);
        Assert.Equal(0, calls);
        Assert.Equal(new[] { "second", "third" }, order);
        Assert.Empty(holder.unsubscribes);

        // Clearing empties the holder but does not retire it: a new subscription can be added and
        // is live again.
        holder.AddUnsub(n.Subscribe<double>("Gem", _ => calls++));
        n.Publish("Gem", 1.0);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_failing_unsubscribe_stops_the_walk_and_keeps_the_holder()
    {
        var holder = new SubscribeObj();
        var order = new List<string>();
        holder.AddUnsub(() => order.Add("first"));
        holder.AddUnsub(() => throw new InvalidOperationException("boom"));
        holder.AddUnsub(() => order.Add("third"));
        // The walk ends at the second action, so the third never runs, and all three entries stay,
        // including the first, which has already run.
        Assert.Throws<InvalidOperationException>(holder.UnsubAndClear);
        Assert.Equal(new[] { "first" }, order);
        Assert.Equal(3, holder.unsubscribes.Count);
    }

    [Fact]
    public void List_wrapper_publishes_itself_after_every_change()
    {
        var n = new ChangeNotifier();
        var list = new ListWrapperForCN<string>("items", n);
        int calls = 0;
        n.Subscribe<ListWrapperForCN<string>>("items", l => { Assert.Same(list, l); calls++; });

        // The contents go a; b,a; b,c; unchanged; c; empty; x,y. That is seven operations for
        // seven calls, so the Remove that finds nothing and returns false is counted as well.
        list.Add("a");
        list.Insert(0, "b");
        list[1] = "c";
        Assert.False(list.Remove("absent"));
        Assert.True(list.Remove("b"));
        list.RemoveAt(0);
        list.SetList(new List<string> { "x", "y" });
        Assert.Equal(7, calls);

        // Reads must not publish: the count goes from 7 to 8 through Clear alone.
        _ = list[0];
        _ = list.Count;
        _ = list.Contains("x");
        _ = list.IndexOf("y");
        Assert.Equal(new[] { "x", "y" }, list);
        Assert.False(list.IsReadOnly);
        list.Clear();
        Assert.Equal(8, calls);
    }
}
