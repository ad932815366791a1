/*
 * Finds a method by reflection from its name and an optional argument, then invokes it. Send does
 * this for one target and logs what the method throws; SendToObject repeats it over an object's
 * behaviours. True means a method was found, even if it threw.
 */
using System.Reflection;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Core;

/// <summary>Calls component methods by name (animation events, delayed invokes).</summary>
public static class MessageSender
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    public static bool Send(object target, string methodName, object? arg = null)
    {
        var type = target.GetType();
        MethodInfo? chosen = null;
        // Walks from the most derived type up, since reflection on a derived type leaves out its
        // bases' private methods; the nearest type with a match wins.
        for (var t = type; t != null && chosen == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != methodName) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && arg == null) { chosen = m; break; }
                // No numeric conversion: an int 5 does not fit a float parameter.
                if (ps.Length == 1 && (arg == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg))) { chosen = m; break; }
                // Fallback that drops the argument; the scan goes on, so Hit(int) declared beside
                // Hit() still wins for 5.
                if (ps.Length == 0 && chosen == null) chosen = m;
            }
        }
        if (chosen == null) return false;
        try
        {
            var result = chosen.Invoke(target, chosen.GetParameters().Length == 0 ? null : new[] { arg });
            // a method that returns a routine runs as one on its behaviour
            if (result is System.Collections.IEnumerator routine && target is Behaviour b && b.IsActiveAndEnabled)
                b.StartCoroutine(routine);
        }
        catch (TargetInvocationException ex)
        {
            Log.Exception(ex.InnerException ?? ex, $"{target}.{methodName}");
        }
        return true;
    }

    /// <summary>Sends to every behaviour of an object; true if any had the method.</summary>
    public static bool SendToObject(GameObject go, string methodName, object? arg = null)
    {
        bool any = false;
        // `|=` does not short-circuit, so later behaviours are still called after a hit.
        foreach (var b in go.GetComponents<Behaviour>())
            any |= Send(b, methodName, arg);
        return any;
    }
}
