using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;

namespace Spellstroke.Engine.Core;

/// <summary>Contact callbacks. They reach every behaviour of both objects (and of the objects owning their rigidbodies), enabled or not.</summary>
public abstract partial class Behaviour
{
    /// <summary>A solid contact began this step.</summary>
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>A solid contact goes on (every step after the first).</summary>
    protected virtual void OnCollisionStay2D(Collision2D collision) { }

    /// <summary>A solid contact ended, or one of the colliders left the world.</summary>
    protected virtual void OnCollisionExit2D(Collision2D collision) { }

    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    private static readonly Dictionary<Type, bool> ContactHandlers = new();
    private sbyte _handlesContacts = -1;

    /// <summary>Whether the type overrides any contact callback (others are skipped).</summary>
    internal bool HandlesContacts
    {
        get
        {
            if (_handlesContacts < 0) _handlesContacts = (sbyte)(TypeHandlesContacts(GetType()) ? 1 : 0);
            return _handlesContacts == 1;
        }
    }

    private static bool TypeHandlesContacts(Type t)
    {
        lock (ContactHandlers)
        {
            if (ContactHandlers.TryGetValue(t, out bool v)) return v;
            v = false;
            foreach (var name in new[] { nameof(OnCollisionEnter2D), nameof(OnCollisionStay2D), nameof(OnCollisionExit2D), nameof(OnTriggerEnter2D), nameof(OnTriggerStay2D), nameof(OnTriggerExit2D) })
            {
                var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
                if (m != null && m.DeclaringType != typeof(Behaviour)) { v = true; break; }
            }
            ContactHandlers[t] = v;
            return v;
        }
    }

    /// <summary>Calls one trigger callback (0 enter, 1 stay, 2 exit); an exception is logged and ends only that call.</summary>
    internal void SendTrigger(int phase, Collider2D other)
    {
        try
        {
            if (phase == 0) OnTriggerEnter2D(other);
            else if (phase == 1) OnTriggerStay2D(other);
            else OnTriggerExit2D(other);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{this}.{(phase == 0 ? nameof(OnTriggerEnter2D) : phase == 1 ? nameof(OnTriggerStay2D) : nameof(OnTriggerExit2D))}");
        }
    }

    internal void SendCollision(int phase, Collision2D collision)
    {
        try
        {
            if (phase == 0) OnCollisionEnter2D(collision);
            else if (phase == 1) OnCollisionStay2D(collision);
            else OnCollisionExit2D(collision);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{this}.{(phase == 0 ? nameof(OnCollisionEnter2D) : phase == 1 ? nameof(OnCollisionStay2D) : nameof(OnCollisionExit2D))}");
        }
    }
}
