using System.Numerics;
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// What a collision callback receives, seen from the receiving side: <see cref="Collider"/> is the other
/// collider, <see cref="OtherCollider"/> the receiver's own. The object is reused from step to step: read it
/// inside the callback, do not keep it.
/// </summary>
public sealed class Collision2D
{
    private readonly List<ContactPoint2D> _contacts = new(nkast.Aether.Physics2D.Settings.MaxManifoldPoints);

    /// <summary>The collider that was hit.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The receiving side's own collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    public Rigidbody2D? Rigidbody { get; internal set; }
    public Rigidbody2D? OtherRigidbody { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The other body's velocity minus this one's (zero for static sides).</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public int ContactCount => _contacts.Count;
    public ContactPoint2D GetContact(int index) => _contacts[index];
    public IReadOnlyList<ContactPoint2D> Contacts => _contacts;

    internal void ClearContacts() => _contacts.Clear();
    internal void AddContact(ContactPoint2D p) => _contacts.Add(p);
}
