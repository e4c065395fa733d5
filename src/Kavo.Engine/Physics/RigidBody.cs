using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

public enum RigidBodyType
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by moves; pushes dynamic bodies, is not pushed.</summary>
    Kinematic,

    /// <summary>Does not move in the simulation; a moved transform teleports it.</summary>
    Static,
}

/// <summary>
/// Puts an object into the physics world. Colliders on the object and below it move with the body.
/// The body takes its pose from the transform when game code moves the transform, and after every physics step
/// the transform follows the body. Settings may be changed at any time, also inside contact callbacks.
/// </summary>
public sealed class RigidBody : Component
{
    private RigidBodyType _type = RigidBodyType.Dynamic;
    private float _mass = 1f;
    private bool _freezeRotation;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private Vector2 _velocity;
    private float _angularVelocity;

    public RigidBodyType BodyType
    {
        get => _type;
        set
        {
            _type = value;
            ApplyIfLive();
        }
    }

    /// <summary>Total mass, spread over the solid colliders so that turning follows from their shapes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number.");
            }

            _mass = value;
            MassDirty = true;
            ApplyIfLive();
        }
    }

    /// <summary>Share of the world's gravity this body feels: 0 floats, 1 falls normally.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>The body keeps its rotation whatever pushes it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            ApplyIfLive();
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = MathF.Max(0f, value);
            if (Body is not null)
            {
                Body.LinearDamping = _linearDamping;
            }
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = MathF.Max(0f, value);
            if (Body is not null)
            {
                Body.AngularDamping = _angularDamping;
            }
        }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is not null ? Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Body is not null)
            {
                Body.LinearVelocity = value.ToAether();
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity * MathUtil.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null)
            {
                Body.AngularVelocity = value * MathUtil.Deg2Rad;
            }
        }
    }

    /// <summary>World position of the body; setting it teleports the body and its transform.</summary>
    public Vector2 Position
    {
        get => Body is not null ? Body.Position.ToNumerics() : Transform.Position;
        set
        {
            Transform.Position = value;
            Teleport();
        }
    }

    /// <summary>Rotation in degrees (counter-clockwise, not wrapped); setting it turns the body at once.</summary>
    public float Rotation
    {
        get => Body is not null ? Body.Rotation * MathUtil.Rad2Deg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Teleport();
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector2 WorldCenterOfMass => Body is not null ? Body.WorldCenter.ToNumerics() : Transform.Position;

    /// <summary>Adds a force at the centre of mass, applied over the next physics step.</summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    /// <summary>Adds a force acting at a world point, applied over the next physics step; off the centre it also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint)
    {
        PendingForce += force;
        PendingTorque += AetherConvert.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>Adds a turning force (counter-clockwise positive), applied over the next physics step.</summary>
    public void AddTorque(float torque) => PendingTorque += torque;

    /// <summary>Moves the body to a point during the next physics step, through the simulation (it pushes what it meets).</summary>
    public void MovePosition(Vector2 target)
    {
        MoveTarget = target;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to a rotation in degrees during the next physics step.</summary>
    public void MoveRotation(float degrees)
    {
        RotationTarget = degrees;
        HasRotationTarget = true;
    }

    // State kept by the physics world.
    internal Body? Body { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal Vector2 PendingForce { get; set; }

    internal float PendingTorque { get; set; }

    internal bool HasMoveTarget { get; set; }

    internal Vector2 MoveTarget { get; set; }

    internal bool HasRotationTarget { get; set; }

    internal float RotationTarget { get; set; }

    internal bool MassDirty { get; set; } = true;

    internal long SyncedChainVersion { get; set; } = -1;

    internal bool Registered { get; set; }

    internal bool MovingThisStep { get; set; }

    internal Vector2 SavedVelocity { get; set; }

    internal float SavedAngularVelocity { get; set; }

    // For skipping continuous-collision sweeps that cannot find a hit (see ContinuousSweepFilter).
    internal Vector2 StepStartCentre { get; set; }

    internal float StepStartRotation { get; set; }

    protected override void OnEnable() => Host.Physics.Register(this);

    /// <summary>Pushes the stored settings onto the live body, unless the world is mid-step (then the next sync does).</summary>
    private void ApplyIfLive()
    {
        if (Body is not null && World is { IsStepping: false })
        {
            World.ApplySettings(this);
        }
    }

    private void Teleport()
    {
        if (Body is not null && World is { IsStepping: false })
        {
            World.TeleportToTransform(this);
        }
    }

    /// <summary>The stored velocities, for the moment the body is made.</summary>
    internal (Vector2 Linear, float Angular) InitialVelocity => (_velocity, _angularVelocity);
}
