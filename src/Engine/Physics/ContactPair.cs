using Spellstroke.Engine.Devices;

namespace Spellstroke.Engine.Physics;

/// <summary>Two colliders in contact (solid or trigger), tracked from pass to pass. A has the lower id.</summary>
internal sealed class ContactPair
{
    public Collider2D A = null!;
    public Collider2D B = null!;
    public bool Trigger;
    public long Key;

    /// <summary>The colliders' join serials when last seen: a change means one left the world and came back.</summary>
    public int SerialA, SerialB;

    /// <summary>The last contact pass in which the two touched.</summary>
    public int Stamp;
    public bool Entered;
    public bool Restart;
    public bool Dead;

    /// <summary>The rigidbodies the colliders belonged to when last seen (their objects get callbacks too).</summary>
    public Rigidbody2D? RigidbodyA, RigidbodyB;

    /// <summary>Solid pairs only: what each side's callbacks receive.</summary>
    public Collision2D? ForA, ForB;
}
