using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// While the beam reaches down into the ground, the ship is lifted: the deeper the ground has come into the beam
/// since it entered, the harder the push.
/// </summary>
public sealed class RayAntigravity : Component
{
    public float floorPushFactor;

    /// <summary>The body to push: the ship's.</summary>
    public RigidBody? antigravityRigidbody2D;

    /// <summary>Ground objects inside the beam, with their distance from the beam's origin when they entered.</summary>
    public readonly Dictionary<GameObject, float> floorObjectList = new();

    protected override void OnTriggerBegin(Collider other)
    {
        // Rescuable objects are cargo, and trigger areas (coins, aid kits) are not ground.
        if (other.CompareTag(RayPickUpObject.RAY_PICK_UP_TAG) || other.IsTrigger)
        {
            return;
        }

        floorObjectList.TryAdd(other.GameObject, DistanceTo(other.GameObject));
    }

    protected override void OnTriggerEnd(Collider other) => floorObjectList.Remove(other.GameObject);

    protected override void OnDisable() => floorObjectList.Clear();

    protected override void OnPhysicsStep()
    {
        if (antigravityRigidbody2D is null)
        {
            return;
        }

        foreach (var (ground, entryDistance) in floorObjectList)
        {
            if (ground.IsAlive)
            {
                var push = MathF.Max(entryDistance - DistanceTo(ground), 0f);
                antigravityRigidbody2D.AddForce(new Vector2(0f, floorPushFactor * push * Time.FixedDeltaTime));
            }

            // Only the first ground object in the record pushes.
            break;
        }
    }

    private float DistanceTo(GameObject obj) => Vector2.Distance(obj.Transform.Position, Transform.Position);
}
