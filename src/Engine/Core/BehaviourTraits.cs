using System.Collections.Concurrent;
using System.Reflection;

namespace Spellstroke.Engine.Core;

/// <summary>
/// What a behaviour type overrides, found once per type by reflection. Every attach asks, so a type seen before
/// is a lock-free read; a type's first sight may come from any thread.
/// </summary>
internal sealed class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> ByType = new();

    private static readonly string[] ContactMoments =
    {
        "OnCollisionEnter2D", "OnCollisionStay2D", "OnCollisionExit2D",
        "OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D",
    };

    public readonly bool HasUpdate;
    public readonly bool HasLateUpdate;

    /// <summary>The type overrides a contact callback (others are skipped by the contact pass).</summary>
    public readonly bool HandlesContacts;

    private BehaviourTraits(Type t)
    {
        HasUpdate = Overrides(t, "Update");
        HasLateUpdate = Overrides(t, "LateUpdate");
        foreach (var name in ContactMoments)
            if (Overrides(t, name)) { HandlesContacts = true; break; }
    }

    public static BehaviourTraits Of(Type t) =>
        ByType.TryGetValue(t, out var found) ? found : ByType.GetOrAdd(t, static type => new BehaviourTraits(type));

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
