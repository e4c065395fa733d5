/*
 * Writes solid hits and trigger events into one journal, so their relative order can be checked,
 * and keeps the collision objects for closer inspection.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.Physics;

/// <summary>Records the contact callbacks its object receives.</summary>
public sealed class ContactProbe : Component
{
    public List<Collision> Collisions { get; } = new();

    public List<string> Journal { get; } = new();

    public Action<Collision>? OnCollision { get; set; }

    protected override void OnCollisionBegin(Collision collision)
    {
        Collisions.Add(collision);
        Journal.Add($"hit {collision.OtherCollider.Name}");
        // Runs last, so the hit is already recorded if the delegate destroys this object.
        OnCollision?.Invoke(collision);
    }

    protected override void OnTriggerBegin(Collider other) => Journal.Add($"enter {other.Name}");

    protected override void OnTriggerEnd(Collider other) => Journal.Add($"exit {other.Name}");
}
