using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Kavo.Engine;

/// <summary>
/// Keeps every registered collider's fixtures in line with the collider and the scene: finds the rigid body it hangs
/// on (or gives it a static body of its own), builds the shapes again when the shape, the owner or the pose relative
/// to the owner changed, moves an own body that only moved, refilters after a layer change, and removes the fixtures
/// of colliders that are disabled or gone.
/// </summary>
internal sealed class ColliderFixtureSync
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Shape> _shapeBuffer = new();
    private bool _ownersDirty;
    private int _nextColliderId;

    public ColliderFixtureSync(World world)
    {
        _world = world;
    }

    /// <summary>The registered colliders, as a list so that looping over it allocates nothing.</summary>
    public List<Collider> Colliders => _colliders;

    public int Count => _colliders.Count;

    public void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.Registered = true;
        c.PhysicsId = ++_nextColliderId;
        _colliders.Add(c);
    }

    /// <summary>A rigid body came, went or got its live body: every collider looks for its owner again on the next sync.</summary>
    public void MarkOwnersDirty() => _ownersDirty = true;

    /// <summary>Lets go of the fixtures on a body about to leave the world; they go with it.</summary>
    public void DetachFrom(Body body)
    {
        foreach (var c in _colliders)
        {
            if (c.HostBody == body)
            {
                // The fixtures go with the body; the collider finds a new owner on this sync.
                c.Fixtures.Clear();
                c.Proxies.Clear();
                c.HostBody = null;
                c.OwnsHostBody = false;
                c.AttachedRigidBody = null;
            }
        }
    }

    /// <summary>Brings every collider's fixtures up to date; <paramref name="refilterAll"/> after the layer tables changed.</summary>
    public void Sync(bool refilterAll)
    {
        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (!c.IsAlive)
            {
                RemoveFixtures(c, keepOwnBody: false);
                c.Registered = false;
                _colliders.RemoveAt(i);
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                if (c.HostBody is not null)
                {
                    RemoveFixtures(c, keepOwnBody: false);
                }

                continue;
            }

            SyncCollider(c, refilterAll);
        }

        _ownersDirty = false;
    }

    private void SyncCollider(Collider c, bool refilterAll)
    {
        var owner = c.AttachedRigidBody;
        if (_ownersDirty || c.HostBody is null || (owner is not null && (!owner.IsAlive || owner.Body != c.HostBody)))
        {
            owner = FindOwner(c);
        }

        if (owner is not null && (owner.Body is null || !owner.Body.Enabled))
        {
            // Its body is not in the world (inactive or disabled): the collider waits with it.
            if (c.HostBody is not null)
            {
                RemoveFixtures(c, keepOwnBody: false);
            }

            c.AttachedRigidBody = owner;
            return;
        }

        var rebuild = c.BuiltShapeVersion != c.ShapeVersion || owner != c.AttachedRigidBody || c.HostBody is null;
        if (owner is not null)
        {
            var chain = PartialChainVersion(c.Transform, owner.Transform, out var reached);
            var scale = owner.Transform.LossyScale;
            if (!reached)
            {
                owner = FindOwner(c);
                rebuild = true;
            }

            rebuild |= chain != c.BuiltChainVersion || scale != c.BuiltBodyScale || c.OwnsHostBody;
            if (rebuild && owner is not null && owner.Body is not null)
            {
                RemoveFixtures(c, keepOwnBody: false);
                Build(c, owner.Body, new ShapeFrame(c.Transform, owner.Body.Position.ToNumerics(), owner.Body.Rotation * MathUtil.Rad2Deg));
                c.AttachedRigidBody = owner;
                c.BuiltChainVersion = PartialChainVersion(c.Transform, owner.Transform, out _);
                c.BuiltBodyScale = scale;
                owner.MassDirty = true;
                return;
            }
        }
        else
        {
            var t = c.Transform;
            var chain = PhysicsWorld.ChainVersion(t);
            if (!rebuild && chain != c.BuiltChainVersion)
            {
                var scale = t.LossyScale;
                if (scale != c.BuiltBodyScale || !c.OwnsHostBody)
                {
                    rebuild = true;
                }
                else
                {
                    c.HostBody!.SetTransform(t.Position.ToAether(), t.Rotation * MathUtil.Deg2Rad);
                    c.BuiltChainVersion = chain;
                }
            }

            if (rebuild)
            {
                RemoveFixtures(c, keepOwnBody: c.OwnsHostBody);
                var body = c.OwnsHostBody && c.HostBody is not null ? c.HostBody : _world.CreateBody(t.Position.ToAether(), t.Rotation * MathUtil.Deg2Rad, AetherBodyType.Static);
                body.Tag = c;
                body.SetTransform(t.Position.ToAether(), t.Rotation * MathUtil.Deg2Rad);
                Build(c, body, new ShapeFrame(t, t.Position, t.Rotation));
                c.OwnsHostBody = true;
                c.AttachedRigidBody = null;
                c.BuiltChainVersion = chain;
                c.BuiltBodyScale = t.LossyScale;
                return;
            }
        }

        var layer = SafeLayer(c);
        if (refilterAll || layer != c.BuiltLayer)
        {
            c.BuiltLayer = layer;
            foreach (var f in c.Fixtures)
            {
                Refilter(f);
            }
        }
    }

    private void Build(Collider c, Body body, ShapeFrame frame)
    {
        _shapeBuffer.Clear();
        try
        {
            c.BuildShapes(frame, _shapeBuffer);
        }
        catch (Exception e)
        {
            Log.Error($"{c}: its collision shape could not be built ({e.Message}); the collider is left out until its shape is changed.");
        }

        c.BuiltLayer = SafeLayer(c);
        foreach (var shape in _shapeBuffer)
        {
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            c.Fixtures.Add(f);
            c.Proxies.Add(new nkast.Aether.Physics2D.Collision.DistanceProxy(shape, 0));
        }

        _shapeBuffer.Clear();
        c.HostBody = body;
        c.BuiltShapeVersion = c.ShapeVersion;
    }

    private void RemoveFixtures(Collider c, bool keepOwnBody)
    {
        var body = c.HostBody;
        if (body is not null)
        {
            foreach (var f in c.Fixtures)
            {
                body.Remove(f);
            }

            if (c.OwnsHostBody && !keepOwnBody)
            {
                _world.Remove(body);
                c.HostBody = null;
                c.OwnsHostBody = false;
            }
            else if (!c.OwnsHostBody)
            {
                if (c.AttachedRigidBody is { } rb)
                {
                    rb.MassDirty = true;
                }

                c.HostBody = null;
            }
        }

        c.Fixtures.Clear();
        c.Proxies.Clear();
        if (!keepOwnBody)
        {
            c.AttachedRigidBody = null;
        }
    }

    /// <summary>The nearest live rigid body on the collider's object or above it.</summary>
    private static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody rb && rb.IsAlive)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    private static int SafeLayer(Collider c)
    {
        var layer = c.Layer;
        if (layer is >= 0 and < Layers.Max)
        {
            return layer;
        }

        Log.Warning($"{c}: layer {layer} is outside 0..{Layers.Max - 1}; the collider uses the default layer.");
        return Layers.Default;
    }

    /// <summary>Makes the library test the fixture's pairs again against the layer tables.</summary>
    private static void Refilter(Fixture f)
    {
        var categories = f.CollisionCategories;
        f.CollisionCategories = categories == Category.All ? Category.Cat1 : Category.All;
        f.CollisionCategories = categories;
    }

    private static long PartialChainVersion(Transform from, Transform stop, out bool reached)
    {
        long v = 0;
        var x = from;
        for (; x is not null && x != stop; x = x.Parent)
        {
            v += x.Version;
        }

        reached = x == stop;
        return v;
    }

    public void Clear() => _colliders.Clear();
}
