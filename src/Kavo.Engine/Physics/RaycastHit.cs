using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

/// <summary>The first thing a ray met.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance);
