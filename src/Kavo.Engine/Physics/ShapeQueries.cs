using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

/// <summary>
/// Answers questions about the shapes in the world as it stands: the distance between two colliders, what a ray meets
/// and what holds a point. The caller brings the world up to date first.
/// </summary>
internal sealed class ShapeQueries
{
    private readonly World _world;

    // Query state kept in fields so the library's callbacks need no closures.
    private RaycastHit? _rayHit;
    private float _rayLength;
    private uint _queryMask;
    private bool _queryTriggers;
    private AVector2 _queryPoint;
    private Collider? _pointHit;
    private RayCastReportFixtureDelegate? _rayCallback;
    private QueryReportFixtureDelegate? _pointCallback;

    public ShapeQueries(World world)
    {
        _world = world;
    }

    /// <summary>
    /// Signed distance between two colliders: the gap when apart, negative (the overlap depth) when they overlap.
    /// Positive infinity when either is not in the world (inactive, disabled or without a shape).
    /// </summary>
    public float SignedDistance(Collider a, Collider b)
    {
        if (!InWorld(a) || !InWorld(b))
        {
            return float.PositiveInfinity;
        }

        a.HostBody!.GetTransform(out var xfA);
        b.HostBody!.GetTransform(out var xfB);
        var best = float.PositiveInfinity;
        for (var i = 0; i < a.Fixtures.Count; i++)
        {
            for (var j = 0; j < b.Fixtures.Count; j++)
            {
                best = MathF.Min(best, ShapeGeometry.Between(a.Fixtures[i].Shape, a.Proxies[i], ref xfA, b.Fixtures[j].Shape, b.Proxies[j], ref xfB));
            }
        }

        return best;
    }

    /// <summary>The nearest collider a ray from <paramref name="origin"/> meets within <paramref name="distance"/>, or null.</summary>
    public RaycastHit? Raycast(Vector2 origin, Vector2 direction, float distance, uint layerMask, bool includeTriggers)
    {
        if (direction == Vector2.Zero || !(distance > 0f))
        {
            return null;
        }

        var dir = Vector2.Normalize(direction);
        _rayHit = null;
        _rayLength = distance;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _rayCallback ??= ReportRay;
        _world.RayCast(_rayCallback, origin.ToAether(), (origin + dir * distance).ToAether());
        return _rayHit;
    }

    /// <summary>A collider that holds the world point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, uint layerMask, bool includeTriggers)
    {
        _pointHit = null;
        _queryPoint = point.ToAether();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _pointCallback ??= ReportPoint;
        var box = new AABB(_queryPoint - new AVector2(1e-4f), _queryPoint + new AVector2(1e-4f));
        _world.QueryAABB(_pointCallback, ref box);
        return _pointHit;
    }

    private float ReportRay(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(fixture, out var c))
        {
            return -1f;
        }

        _rayHit = new RaycastHit(c, point.ToNumerics(), normal.ToNumerics(), fraction * _rayLength);
        return fraction;
    }

    private bool ReportPoint(Fixture fixture)
    {
        if (Accepts(fixture, out var c) && fixture.TestPoint(ref _queryPoint))
        {
            _pointHit = c;
            return false;
        }

        return true;
    }

    private bool Accepts(Fixture fixture, out Collider collider)
    {
        collider = (fixture.Tag as Collider)!;
        return collider is not null
            && collider.IsActiveAndEnabled
            && (_queryTriggers || !fixture.IsSensor)
            && (_queryMask & (1u << collider.BuiltLayer)) != 0;
    }

    private static bool InWorld(Collider c) => c.IsActiveAndEnabled && c.HostBody is not null && c.Fixtures.Count > 0;
}
