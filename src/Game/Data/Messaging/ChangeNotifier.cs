namespace Spellstroke.Game.Data.Messaging;

/// <summary>
/// Publish/subscribe by key: every handler of a key receives each value published under it, earliest
/// subscription first. An equal handler (same method on the same object) is held once per key.
/// A publish calls the handlers that were subscribed when it began, even if a handler changes the key's
/// subscriptions meanwhile; publishing allocates nothing.
/// </summary>
public sealed class ChangeNotifier
{
    public enum ChangeKind
    {
        Change = 0,
        Add = 1,
        Remove = 2,
        Clear = 3,
        ReplaceAll = 4,
    }

    public struct Payload<T>
    {
        public T value;
        public int index;
        public ChangeKind changeKind;
    }

    /// <summary>A key's handlers. The array is replaced, never edited, so a running publish keeps its own.</summary>
    internal sealed class HandlerList
    {
        public Delegate[] Items = Array.Empty<Delegate>();
    }

    internal readonly Dictionary<string, HandlerList> subscriber = new();

    /// <summary>Adds the handler unless an equal one is present; the returned action unsubscribes it (any number of times).</summary>
    public Action Subscribe<T>(string str, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!subscriber.TryGetValue(str, out var list))
        {
            list = new HandlerList();
            subscriber.Add(str, list);
        }
        if (Array.IndexOf(list.Items, action) < 0)
        {
            var items = new Delegate[list.Items.Length + 1];
            list.Items.CopyTo(items, 0);
            items[^1] = action;
            list.Items = items;
        }
        return () => Unsubscribe(str, action);
    }

    /// <summary>Removes the first handler equal to the given one; nothing when absent.</summary>
    public void Unsubscribe<T>(string str, Action<T> action)
    {
        if (!subscriber.TryGetValue(str, out var list)) return;
        int i = Array.IndexOf(list.Items, action);
        if (i < 0) return;
        var items = new Delegate[list.Items.Length - 1];
        Array.Copy(list.Items, 0, items, 0, i);
        Array.Copy(list.Items, i + 1, items, i, items.Length - i);
        list.Items = items;
    }

    public void Publish<T>(string str, T value)
    {
        if (!subscriber.TryGetValue(str, out var list)) return;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] is Action<T> handler) handler(value);
            else
                throw new InvalidOperationException(
                    $"key '{str}' has a handler of type {items[i].GetType().Name}, published {typeof(T).Name}");
        }
    }

    /// <summary>How many handlers the key has (0 when it has none).</summary>
    public int SubscriberCount(string str) => subscriber.TryGetValue(str, out var list) ? list.Items.Length : 0;
}
