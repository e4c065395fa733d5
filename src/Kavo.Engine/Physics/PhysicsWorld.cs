using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

/// <summary>
/// The 2D physics world of one engine. Each physics step it first brings the world in line with the scene
/// (new, removed, enabled, disabled, moved and re-layered bodies and colliders), applies the forces gathered
/// since the last step, steps the simulation, lets transforms follow their bodies, and then delivers the contact
/// callbacks collected during the step. Game code never sees the simulation mid-step.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    private readonly EngineHost _host;
    private readonly World _world;
    private readonly SolveAwareBroadPhase _broadPhase;
    private readonly ShapeQueries _queries;
    private readonly ContactDispatch _contacts = new();
    private readonly TriggerTracker _triggers;
    private readonly ContinuousSweepFilter _sweeps;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Shape> _shapeBuffer = new();
    private int _matrixVersion;
    private bool _ownersDirty;
    private int _nextColliderId;

    public PhysicsWorld(EngineHost host)
    {
        _host = host;
        _sweeps = new ContinuousSweepFilter(_bodies);
        _broadPhase = new SolveAwareBroadPhase(_sweeps.SkipSweepsThatFindNothing);
        _world = new World(_broadPhase) { Gravity = new Vector2(0f, -9.81f).ToAether() };
        _broadPhase.World = _world;
        _queries = new ShapeQueries(_world);
        _triggers = new TriggerTracker(_world, CollisionMatrix, _contacts);
        _world.ContactManager.ContactFilter = ShouldTouch;
        _world.ContactManager.BeginContact = _contacts.OnContactBegin;
        _world.ContactManager.EndContact = _contacts.OnContactEnd;
    }

    public int Order => 0;

    /// <summary>World gravity in units per second squared; (0, -9.81) at first.</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>
    /// Sweeps fast bodies against static ones so they cannot pass through thin walls between steps. On by default.
    /// It is one setting for the whole process (the library keeps it globally). The library allocates a little for
    /// each sweep; sweeps that cannot find a hit are skipped (see <see cref="ContinuousSweepFilter"/>), so only bodies moving fast
    /// toward static shapes cost garbage.
    /// </summary>
    public static bool ContinuousCollision
    {
        get => nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        set => nkast.Aether.Physics2D.Settings.ContinuousPhysics = value;
    }

    /// <summary>Which layers collide and which layers' objects triggers see.</summary>
    public LayerMatrix CollisionMatrix { get; } = new();

    /// <summary>True only while the simulation itself runs; game code is never called then.</summary>
    public bool IsStepping { get; private set; }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    public int ContactCount => _world.ContactManager.ContactCount;

    /// <summary>Contacts whose sweep the last step skipped (a figure for benchmarks).</summary>
    public int SkippedSweeps => _sweeps.SkippedSweeps;

    void IEngineSystem.PhysicsStep(float step) => Step(step);

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds (the engine calls this; tests may too).</summary>
    public void Step(float dt)
    {
        Sync();
        BodyStepping.Prepare(_bodies, _world.Gravity, dt);
        IsStepping = true;
        _broadPhase.Armed = true;
        try
        {
            _world.Step(dt);
        }
        catch (Exception e)
        {
            Log.Error($"Physics step failed: {e.GetType().Name}: {e.Message}. The step was skipped; check the shapes and values set on rigid bodies.");
        }
        finally
        {
            _broadPhase.Armed = false;
            _sweeps.RestoreSweeps();
            IsStepping = false;
        }

        BodyStepping.Finish(_bodies);
        _triggers.Detect(_colliders);
        _contacts.DeliverAll();
    }

    /// <summary>Brings the world up to date with the scene now (queries call it; the step does it first).</summary>
    public void Sync()
    {
        if (IsStepping)
        {
            return;
        }

        var refilterAll = _matrixVersion != CollisionMatrix.Version;
        _matrixVersion = CollisionMatrix.Version;
        SyncBodies();
        SyncColliders(refilterAll);
        foreach (var rb in _bodies)
        {
            if (rb.MassDirty && rb.Body is not null)
            {
                DistributeMass(rb);
            }
        }
    }

    internal void Register(RigidBody rb)
    {
        if (rb.Registered)
        {
            return;
        }

        rb.Registered = true;
        rb.World = this;
        _bodies.Add(rb);
        _ownersDirty = true;
    }

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        c.Registered = true;
        c.PhysicsId = ++_nextColliderId;
        _colliders.Add(c);
    }

    private void SyncBodies()
    {
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var rb = _bodies[i];
            if (!rb.IsAlive)
            {
                RemoveBody(rb);
                _bodies.RemoveAt(i);
                continue;
            }

            var active = rb.IsActiveAndEnabled;
            if (rb.Body is null)
            {
                if (active)
                {
                    CreateBody(rb);
                }

                continue;
            }

            if (rb.Body.Enabled != active)
            {
                rb.Body.Enabled = active;
            }

            if (!active)
            {
                continue;
            }

            ApplySettings(rb);
            if (ChainVersion(rb.Transform) != rb.SyncedChainVersion)
            {
                TeleportToTransform(rb);
            }
        }
    }

    private void CreateBody(RigidBody rb)
    {
        var t = rb.Transform;
        var body = _world.CreateBody(t.Position.ToAether(), t.Rotation * MathUtil.Deg2Rad, ToAether(rb.BodyType));
        body.Tag = rb;
        rb.Body = body;
        rb.MassDirty = true;
        ApplySettings(rb);
        var (linear, angular) = rb.InitialVelocity;
        if (rb.BodyType != RigidBodyType.Static)
        {
            body.LinearVelocity = linear.ToAether();
            body.AngularVelocity = angular * MathUtil.Deg2Rad;
        }

        rb.SyncedChainVersion = ChainVersion(t);
        _ownersDirty = true;
    }

    private void RemoveBody(RigidBody rb)
    {
        rb.Registered = false;
        if (rb.Body is null)
        {
            return;
        }

        foreach (var c in _colliders)
        {
            if (c.HostBody == rb.Body)
            {
                // The fixtures go with the body; the collider finds a new owner on this sync.
                c.Fixtures.Clear();
                c.Proxies.Clear();
                c.HostBody = null;
                c.OwnsHostBody = false;
                c.AttachedRigidBody = null;
            }
        }

        _world.Remove(rb.Body);
        rb.Body = null;
        _ownersDirty = true;
    }

    /// <summary>Pushes a rigid body's stored settings onto its live body.</summary>
    internal void ApplySettings(RigidBody rb)
    {
        var body = rb.Body!;
        var type = ToAether(rb.BodyType);
        if (body.BodyType != type)
        {
            body.BodyType = type;
            rb.MassDirty = true;
        }

        if (body.FixedRotation != rb.FreezeRotation)
        {
            body.FixedRotation = rb.FreezeRotation;
            rb.MassDirty = true;
        }

        body.LinearDamping = rb.LinearDamping;
        body.AngularDamping = rb.AngularDamping;
        if (rb.MassDirty)
        {
            DistributeMass(rb);
        }
    }

    /// <summary>Spreads the body's mass over its solid fixtures by area, so the turning inertia matches the shapes.</summary>
    private static void DistributeMass(RigidBody rb)
    {
        var body = rb.Body!;
        rb.MassDirty = false;
        if (body.BodyType != AetherBodyType.Dynamic)
        {
            return;
        }

        var area = 0f;
        foreach (var f in body.FixtureList)
        {
            if (!f.IsSensor)
            {
                area += f.Shape.MassData.Area;
            }
        }

        var density = area > 0f ? rb.Mass / area : 0f;
        foreach (var f in body.FixtureList)
        {
            f.Shape.Density = f.IsSensor ? 0f : density;
        }

        body.ResetMassData();
        if (area <= 0f)
        {
            body.Mass = rb.Mass;
        }
    }

    internal void TeleportToTransform(RigidBody rb)
    {
        var t = rb.Transform;
        rb.Body!.SetTransform(t.Position.ToAether(), t.Rotation * MathUtil.Deg2Rad);
        rb.SyncedChainVersion = ChainVersion(t);
    }

    private void SyncColliders(bool refilterAll)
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
            var chain = ChainVersion(t);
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

    /// <summary>Sum of the transform versions from <paramref name="t"/> up to the root: it changes whenever the world pose may have.</summary>
    internal static long ChainVersion(Transform t)
    {
        long v = 0;
        for (var x = t; x is not null; x = x.Parent)
        {
            v += x.Version;
        }

        return v;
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

    /// <summary>Contacts the library holds switched off; none may stay so between steps.</summary>
    internal int CountSwitchedOffContacts()
    {
        var list = _world.ContactManager.ContactList;
        var count = 0;
        for (var c = list.Next; c != list; c = c.Next)
        {
            count += c.Enabled ? 0 : 1;
        }

        return count;
    }

    private bool ShouldTouch(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider ca || b.Tag is not Collider cb)
        {
            return true;
        }

        // Triggers never make library contacts: their overlaps are found by the trigger pass.
        return !a.IsSensor && !b.IsSensor && CollisionMatrix.Collides(ca.BuiltLayer, cb.BuiltLayer);
    }

    private static AetherBodyType ToAether(RigidBodyType type) => type switch
    {
        RigidBodyType.Kinematic => AetherBodyType.Kinematic,
        RigidBodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    public void Dispose()
    {
        _bodies.Clear();
        _colliders.Clear();
        _world.Clear();
    }
}
