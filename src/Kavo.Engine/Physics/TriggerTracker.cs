using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Kavo.Engine;

/// <summary>
/// Trigger overlaps are found here rather than by the library's sensor contacts, which allocate on every step of
/// every overlap. After each world step every active trigger asks the broad phase for what is near it and tests
/// the shapes; pairs that appear begin, pairs no longer found end.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly World _world;
    private readonly LayerMatrix _matrix;
    private readonly ContactDispatch _contacts;

    // Value: the detection pass that last saw the pair overlapping.
    private readonly Dictionary<(Collider, Collider), int> _triggerPairs = new();
    private int _triggerPass;
    private QueryReportFixtureDelegate? _triggerQuery;
    private Fixture? _probeFixture;
    private Collider? _probeCollider;
    private ATransform _probeTransform;

    // This pass's boxes of the shapes on bodies that move: a trigger that never moves can only meet one of those.
    private readonly List<AABB> _movingBoxes = new();

    public TriggerTracker(World world, LayerMatrix matrix, ContactDispatch contacts)
    {
        _world = world;
        _matrix = matrix;
        _contacts = contacts;
    }

    /// <summary>Runs the overlap pass over the colliders after a world step and queues the begins and ends it finds.</summary>
    public void Detect(List<Collider> colliders)
    {
        _triggerPass++;
        _triggerQuery ??= OnTriggerCandidate;
        CollectMovingBoxes(colliders);
        foreach (var c in colliders)
        {
            if (!c.IsTrigger || c.HostBody is not { Enabled: true } body || c.Fixtures.Count == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }

            _probeCollider = c;
            body.GetTransform(out _probeTransform);
            var still = body.BodyType == AetherBodyType.Static;
            foreach (var f in c.Fixtures)
            {
                _probeFixture = f;

                // From the body's transform now, not the fixture's broad-phase proxy: the proxy of a shape that
                // rides on a moving body can lag where the body is, and a large trigger would then sense around
                // a place the ship left long ago.
                f.Shape.ComputeAABB(out var box, ref _probeTransform, 0);

                // A trigger that never moves near nothing that moves would only meet shapes it is never paired
                // with; most triggers (coins, aliens, the hazards' areas) are such, most of the time.
                if (!still || NearSomethingMoving(ref box))
                {
                    _world.QueryAABB(_triggerQuery, ref box);
                }
            }
        }

        _probeFixture = null;
        _probeCollider = null;

        // Removing during enumeration is allowed for this dictionary and keeps the sweep free of garbage.
        foreach (var (pair, pass) in _triggerPairs)
        {
            if (pass != _triggerPass)
            {
                _triggerPairs.Remove(pair);
                _contacts.QueueTriggerEnd(pair.Item1, pair.Item2);
            }
        }
    }

    /// <summary>
    /// The boxes (their skin included) of the active shapes on bodies that move. A shape overlaps another only where
    /// their boxes do, so a still trigger whose box meets none of these has no pair to find.
    /// </summary>
    private void CollectMovingBoxes(List<Collider> colliders)
    {
        _movingBoxes.Clear();
        foreach (var c in colliders)
        {
            if (c.HostBody is not { Enabled: true } body || body.BodyType == AetherBodyType.Static || c.Fixtures.Count == 0 || !c.IsActiveAndEnabled)
            {
                continue;
            }

            body.GetTransform(out var transform);
            foreach (var f in c.Fixtures)
            {
                f.Shape.ComputeAABB(out var box, ref transform, 0);
                _movingBoxes.Add(box);
            }
        }
    }

    private bool NearSomethingMoving(ref AABB box)
    {
        foreach (var moving in _movingBoxes)
        {
            var other = moving;
            if (AABB.TestOverlap(ref box, ref other))
            {
                return true;
            }
        }

        return false;
    }

    private bool OnTriggerCandidate(Fixture other)
    {
        var probe = _probeFixture!;
        var own = _probeCollider!;
        if (other.Tag is not Collider found || found == own || other.Body == probe.Body)
        {
            return true;
        }

        // Two things that never move never meet.
        if (other.Body.BodyType == AetherBodyType.Static && probe.Body.BodyType == AetherBodyType.Static)
        {
            return true;
        }

        if (!_matrix.Triggers(own.BuiltLayer, found.BuiltLayer) || !found.IsActiveAndEnabled)
        {
            return true;
        }

        var key = ContactDispatch.PairKey(own, found);
        var known = _triggerPairs.TryGetValue(key, out var pass);
        if (known && pass == _triggerPass)
        {
            return true;
        }

        other.Body.GetTransform(out var otherTransform);
        if (!Overlaps(probe.Shape, ref _probeTransform, other.Shape, ref otherTransform))
        {
            return true;
        }

        _triggerPairs[key] = _triggerPass;
        if (!known)
        {
            _contacts.QueueTriggerBegin(own, found);
        }

        return true;
    }

    /// <summary>Shape overlap through the contact manifold, which allocates nothing (touching within the polygon skin counts).</summary>
    private static bool Overlaps(Shape a, ref ATransform xfA, Shape b, ref ATransform xfB) =>
        ShapeGeometry.Collide(a, ref xfA, b, ref xfB, out var m, out _) && m.PointCount > 0;
}
