using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

/// <summary>
/// The 2D physics world of one engine. Each physics step it first brings the world in line with the scene
/// (new, removed, enabled, disabled, moved and re-layered bodies and colliders), applies the forces gathered
/// since the last step, steps the simulation, lets transforms follow their bodies, and then delivers the contact
/// callbacks collected during the step. Game code never sees the simulation mid-step.
/// The world owns the rigid bodies and the order of a step; colliders' fixtures, the body work around the step,
/// contact delivery, the trigger pass, the sweep filter and the queries each have a class of their own.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IDisposable
{
    private const uint AllLayers = uint.MaxValue;

    private readonly EngineHost _host;
    private readonly World _world;
    private readonly SolveAwareBroadPhase _broadPhase;
    private readonly ShapeQueries _queries;
    private readonly ContactDispatch _contacts = new();
    private readonly TriggerTracker _triggers;
    private readonly ContinuousSweepFilter _sweeps;
    private readonly List<RigidBody> _bodies = new();
    private readonly ColliderFixtureSync _colliders;
    private int _matrixVersion;

    public PhysicsWorld(EngineHost host)
    {
        _host = host;

        // The broad phase calls the sweep filter mid-step, so the filter comes before the world.
        _sweeps = new ContinuousSweepFilter(_bodies);
        _broadPhase = new SolveAwareBroadPhase(_sweeps.SkipSweepsThatFindNothing);
        _world = new World(_broadPhase) { Gravity = new Vector2(0f, -9.81f).ToAether() };
        _broadPhase.World = _world;
        _colliders = new ColliderFixtureSync(_world);
        _queries = new ShapeQueries(_world);
        _triggers = new TriggerTracker(_world, CollisionMatrix, _contacts);
        _world.ContactManager.ContactFilter = ShouldTouch;
        _world.ContactManager.BeginContact = _contacts.OnContactBegin;
        _world.ContactManager.EndContact = _contacts.OnContactEnd;
    }

    /// <summary>World gravity in units per second squared; (0, -9.81) at first.</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>
    /// Sweeps fast bodies against static ones so they cannot pass through thin walls between steps. On by default.
    /// It is one setting for the whole process (the library keeps it globally). The library allocates a little for
    /// each sweep; sweeps that cannot find a hit are skipped (see <see cref="ContinuousSweepFilter"/>), so only
    /// bodies moving fast toward static shapes cost garbage.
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
        _triggers.Detect(_colliders.Colliders);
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
        _colliders.Sync(refilterAll);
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
        _colliders.MarkOwnersDirty();
    }

    internal void Register(Collider c) => _colliders.Register(c);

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
        _colliders.MarkOwnersDirty();
    }

    private void RemoveBody(RigidBody rb)
    {
        rb.Registered = false;
        if (rb.Body is null)
        {
            return;
        }

        _colliders.DetachFrom(rb.Body);
        _world.Remove(rb.Body);
        rb.Body = null;
        _colliders.MarkOwnersDirty();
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
