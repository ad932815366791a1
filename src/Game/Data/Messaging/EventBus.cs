using Spellstroke.Engine.Logging;

namespace Spellstroke.Game.Data.Messaging;

/// <summary>
/// Process-wide publish/subscribe keyed by message type. A publish calls the handlers subscribed when it
/// began, the latest subscription first, at most <see cref="MaxHandlers"/> of them. Each publish takes its own
/// snapshot area, so a handler may publish in turn. Main thread only.
/// </summary>
public static class EventBus
{
    public const int MaxHandlers = 100;

    private static readonly Dictionary<Type, List<Delegate>> handlerDic = new();

    // One snapshot area per publish depth: nested publishes never share one.
    private static readonly List<Delegate?[]> tempDelegates = new() { new Delegate?[MaxHandlers] };
    private static int _depth;

    /// <summary>Appends the handler (no duplicate test) and returns the action that unsubscribes it.</summary>
    public static Action Subscribe<T>(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlerDic.TryGetValue(typeof(T), out var list))
        {
            list = new List<Delegate>();
            handlerDic.Add(typeof(T), list);
        }
        list.Add(handler);
        return () => Unsubscribe(handler);
    }

    /// <summary>Removes the first entry equal to the handler; nothing when absent.</summary>
    public static void Unsubscribe<T>(Action<T> handler)
    {
        if (handlerDic.TryGetValue(typeof(T), out var list)) list.Remove(handler);
    }

    public static void Publish<T>(T e)
    {
        if (!handlerDic.TryGetValue(typeof(T), out var list)) return;

        int n = list.Count;
        if (n > MaxHandlers)
        {
            Log.Error($"EventBus: {n} handlers of {typeof(T).Name}, only the first {MaxHandlers} are called");
            n = MaxHandlers;
        }

        if (_depth == tempDelegates.Count) tempDelegates.Add(new Delegate?[MaxHandlers]);
        var snapshot = tempDelegates[_depth];
        _depth++;
        try
        {
            for (int i = 0; i < n; i++) snapshot[i] = list[i];
            for (int i = n - 1; i >= 0; i--) ((Action<T>)snapshot[i]!)(e);
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            _depth--;
        }
    }

    /// <summary>How many handlers the type has.</summary>
    public static int HandlerCount<T>() => handlerDic.TryGetValue(typeof(T), out var list) ? list.Count : 0;

    /// <summary>How many handlers there are of every type together.</summary>
    public static int HandlerCountAll()
    {
        int n = 0;
        foreach (var list in handlerDic.Values) n += list.Count;
        return n;
    }

    /// <summary>Drops every subscription (an engine reset).</summary>
    internal static void ResetState()
    {
        handlerDic.Clear();
        _depth = 0;
    }
}
