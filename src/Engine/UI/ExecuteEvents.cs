using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.UI;

/// <summary>
/// Delivers UI events to handler components. A behaviour handles only while active and enabled. Each handler
/// call is guarded: an exception is logged and ends only that call.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls every handler of type T on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !ShouldSend(comps[i])) continue;
            any = true;
            try { call(handler); }
            catch (Exception ex) { Log.Exception(ex, $"{comps[i]}.{typeof(T).Name}"); }
            if (target.IsDestroyed) break;
        }
        return any;
    }

    /// <summary>Sends to the nearest object from <paramref name="root"/> upwards that handles T; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target != null) Execute(target, call);
        return target;
    }

    /// <summary>The nearest object from <paramref name="root"/> upwards with an active handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root == null) return null;
        for (var t = root.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (go.IsDestroyed) return false;
        foreach (var c in go.ComponentList)
            if (c is T && ShouldSend(c)) return true;
        return false;
    }

    private static bool ShouldSend(Component c) =>
        !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}
