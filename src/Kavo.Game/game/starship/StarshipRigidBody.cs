/*
 * Forwards the flight model's reads and writes to the RigidBody on the same object, so the model
 * can work through IStarshipBody instead of the engine's class. Calls go through the Body
 * property, which looks the component up on first use and keeps it; that reference is the only
 * state held here.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>The flight model's view of the engine's rigid body on the same object.</summary>
public sealed class StarshipRigidBody : Component, IStarshipBody
{
    private RigidBody? _body;

    /// <summary>
    /// The kept reference is used while it still exists, otherwise the lookup runs again. A ship
    /// without a body throws here with the object's name.
    /// </summary>
    private RigidBody Body => _body.Exists() ? _body! : _body = GetComponent<RigidBody>()
        ?? throw new InvalidOperationException($"'{Name}' has no RigidBody: the starship template must give the ship one.");

    public Vector2 Position => Body.Position;

    public float Rotation => Body.Rotation;

    public Vector2 Velocity
    {
        get => Body.Velocity;
        set => Body.Velocity = value;
    }

    public float AngularVelocity
    {
        get => Body.AngularVelocity;
        set => Body.AngularVelocity = value;
    }

    public bool FreezeRotation
    {
        get => Body.FreezeRotation;
        set => Body.FreezeRotation = value;
    }

    public void SetRotation(float degrees) => Body.Rotation = degrees;

    public void AddForce(Vector2 force) => Body.AddForce(force);

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint) => Body.AddForceAtPosition(force, worldPoint);

    public void MoveTo(Vector2 position) => Body.Position = position;

    public void MovePosition(Vector2 target) => Body.MovePosition(target);

    /// <summary>
    /// Both velocities are cleared before the type changes, so the body carries no leftover motion
    /// into its static state.
    /// </summary>
    public void MakeStatic()
    {
        Body.Velocity = Vector2.Zero;
        Body.AngularVelocity = 0f;
        Body.BodyType = RigidBodyType.Static;
    }

    /// <summary>The engine's body itself, for physics-driven moves.</summary>
    public RigidBody RigidBody => Body;
}
