using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

public sealed partial class PhysicsWorld
{
    private const uint AllLayers = uint.MaxValue;

    /// <summary>
    /// Signed distance between two colliders: the gap when apart, negative (the overlap depth) when they overlap.
    /// Positive infinity when either is not in the world (inactive, disabled or without a shape).
    /// </summary>
    public float SignedDistance(Collider a, Collider b)
    {
        Sync();
        return _queries.SignedDistance(a, b);
    }

    /// <summary>The nearest collider a ray from <paramref name="origin"/> meets within <paramref name="distance"/>, or null.</summary>
    public RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance, uint layerMask = AllLayers, bool includeTriggers = false)
    {
        Sync();
        return _queries.Raycast(origin, direction, distance, layerMask, includeTriggers);
    }

    /// <summary>A collider that holds the world point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, uint layerMask = AllLayers, bool includeTriggers = true)
    {
        Sync();
        return _queries.OverlapPoint(point, layerMask, includeTriggers);
    }

    /// <summary>A layer mask holding the named layers.</summary>
    public static uint LayerMask(params string[] layerNames)
    {
        uint mask = 0;
        foreach (var name in layerNames)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1u << layer;
            }
        }

        return mask;
    }
}
