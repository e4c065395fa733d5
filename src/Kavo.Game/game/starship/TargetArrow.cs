using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// A pointer on the ship toward the nearest rescuable object within a wide circle; it hides when that object is
/// close enough to see.
/// </summary>
public sealed class TargetArrow : Component
{
    public const float RAD_TO_DEG = 57.29578f;

    /// <summary>The visible arrow; its rotation points it.</summary>
    public GameObject? arrowGameObject;

    /// <summary>The circular trigger area around the ship.</summary>
    public Collider? targetColliderDetector;

    public float hideDistance;

    /// <summary>Rescuable objects inside the circle.</summary>
    public readonly List<GameObject> targets = new();

    /// <summary>Switched on while the current level asks for objects; off also forgets the targets.</summary>
    public void SetActive(bool active)
    {
        if (targetColliderDetector is not null)
        {
            targetColliderDetector.Enabled = active;
        }

        if (!active)
        {
            targets.Clear();
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.CompareTag(RayPickUpObject.RAY_PICK_UP_TAG))
        {
            targets.Add(other.GameObject);
        }
    }

    protected override void OnTriggerEnd(Collider other) => targets.Remove(other.GameObject);

    protected override void OnUpdate()
    {
        if (arrowGameObject is null)
        {
            return;
        }

        var from = arrowGameObject.Transform.Position;
        GameObject? nearest = null;
        var nearestDistance = float.MaxValue;
        foreach (var t in targets)
        {
            var d = t.IsAlive ? Vector2.Distance(t.Transform.Position, from) : float.MaxValue;
            if (d < nearestDistance)
            {
                nearest = t;
                nearestDistance = d;
            }
        }

        if (nearest is null || nearestDistance < hideDistance)
        {
            arrowGameObject.SetActive(false);
            return;
        }

        arrowGameObject.SetActive(true);
        var delta = nearest.Transform.Position - from;
        arrowGameObject.Transform.Rotation = MathF.Atan2(delta.Y, delta.X) * RAD_TO_DEG;
    }
}
