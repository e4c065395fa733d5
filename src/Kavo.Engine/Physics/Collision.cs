using System.Numerics;

namespace Kavo.Engine;

/// <summary>One point of a contact; the normal points away from the other object toward the receiving one.</summary>
public readonly record struct ContactPoint(Vector2 Point, Vector2 Normal);

/// <summary>
/// A solid contact as one side sees it: its own collider, the other collider and the contact points.
/// Each receiving side gets its own report; a report never changes after delivery, so it may be kept.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider ownCollider, Collider otherCollider, ContactPoint[] contacts)
    {
        OwnCollider = ownCollider;
        OtherCollider = otherCollider;
        _contacts = contacts;
    }

    /// <summary>The receiving side's collider that took part.</summary>
    public Collider OwnCollider { get; }

    /// <summary>The collider of the other object.</summary>
    public Collider OtherCollider { get; }

    /// <summary>The other object (the owner of <see cref="OtherCollider"/>).</summary>
    public GameObject GameObject => OtherCollider.GameObject;

    public int ContactCount => _contacts.Length;

    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public ContactPoint GetContact(int index) => _contacts[index];
}
