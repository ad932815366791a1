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

    /// <summary>Whether the type overrides any contact callback (others are skipped).</summary>
    internal bool HandlesContacts => Traits.HandlesContacts;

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
