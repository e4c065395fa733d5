using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

/// <summary>
/// What each rigid body goes through around a world step: before it, the forces, torque, gravity share and move
/// targets asked for since the last step go onto the live body; after it, moved bodies land on their targets and get
/// their own velocities back, and transforms follow their bodies.
/// </summary>
internal static class BodyStepping
{
    /// <summary>Just before the world step: hands the pending forces and move targets to the live bodies, then clears them.</summary>
    public static void Prepare(List<RigidBody> bodies, AVector2 gravity, float dt)
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body is null || !body.Enabled)
            {
                rb.PendingForce = Vector2.Zero;
                rb.PendingTorque = 0f;
                continue;
            }

            var type = body.BodyType;
            rb.MovingThisStep = false;
            if (rb.HasMoveTarget || rb.HasRotationTarget)
            {
                if (type == AetherBodyType.Static)
                {
                    // A static body does not travel: a move places it (a tween may end by making its body static).
                    PlaceStatic(rb, body);
                }
                else
                {
                    StartMove(rb, body, dt);
                }
            }

            if (type == AetherBodyType.Dynamic)
            {
                ContinuousSweepFilter.MarkStepStart(rb, body);
                if (rb.PendingForce != Vector2.Zero)
                {
                    body.ApplyForce(rb.PendingForce.ToAether());
                }

                if (rb.PendingTorque != 0f)
                {
                    body.ApplyTorque(rb.PendingTorque);
                }

                var scale = rb.GravityScale;
                var ignore = scale != 1f || rb.MovingThisStep;
                if (body.IgnoreGravity != ignore)
                {
                    body.IgnoreGravity = ignore;
                }

                // Like the library's own gravity, a share of it leaves sleeping bodies asleep.
                if (ignore && scale != 0f && !rb.MovingThisStep && body.Awake)
                {
                    body.ApplyForce(gravity * (body.Mass * scale));
                }
            }

            rb.PendingForce = Vector2.Zero;
            rb.PendingTorque = 0f;
        }
    }

    private static void PlaceStatic(RigidBody rb, Body body)
    {
        var position = rb.HasMoveTarget ? rb.MoveTarget.ToAether() : body.Position;
        var rotation = rb.HasRotationTarget ? rb.RotationTarget * MathUtil.Deg2Rad : body.Rotation;
        body.SetTransform(position, rotation);
        rb.HasMoveTarget = false;
        rb.HasRotationTarget = false;
        rb.Transform.Position = position.ToNumerics();
        rb.Transform.Rotation = rotation * MathUtil.Rad2Deg;
        rb.SyncedChainVersion = PhysicsWorld.ChainVersion(rb.Transform);
    }

    /// <summary>Sets the velocities that carry the body exactly onto its move targets over this step.</summary>
    private static void StartMove(RigidBody rb, Body body, float dt)
    {
        rb.MovingThisStep = true;
        rb.SavedVelocity = body.LinearVelocity.ToNumerics();
        rb.SavedAngularVelocity = body.AngularVelocity;
        var dynamic = body.BodyType == AetherBodyType.Dynamic;
        if (rb.HasMoveTarget)
        {
            var v = (rb.MoveTarget - body.Position.ToNumerics()) / dt;
            // The solver damps velocity before moving; ask for a little more so the body still lands on the target.
            body.LinearVelocity = (dynamic ? v * (1f + dt * body.LinearDamping) : v).ToAether();
        }

        if (rb.HasRotationTarget)
        {
            var w = (rb.RotationTarget * MathUtil.Deg2Rad - body.Rotation) / dt;
            body.AngularVelocity = dynamic ? w * (1f + dt * body.AngularDamping) : w;
        }
    }

    /// <summary>Just after the world step: ends this step's moves and lets transforms follow their awake bodies.</summary>
    public static void Finish(List<RigidBody> bodies)
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body is null || !body.Enabled)
            {
                continue;
            }

            if (rb.MovingThisStep)
            {
                SnapOntoMoveTarget(rb, body);
                body.LinearVelocity = rb.SavedVelocity.ToAether();
                body.AngularVelocity = rb.SavedAngularVelocity;
                rb.HasMoveTarget = false;
                rb.HasRotationTarget = false;
                rb.MovingThisStep = false;
            }

            if (body.BodyType == AetherBodyType.Static || !body.Awake)
            {
                continue;
            }

            var t = rb.Transform;
            t.Position = body.Position.ToNumerics();
            t.Rotation = body.Rotation * MathUtil.Rad2Deg;
            rb.SyncedChainVersion = PhysicsWorld.ChainVersion(t);
        }
    }

    /// <summary>
    /// Float rounding in the solver leaves a moved body a hair off its target; put it there exactly, unless
    /// something in the way held it back.
    /// </summary>
    private static void SnapOntoMoveTarget(RigidBody rb, Body body)
    {
        const float Tolerance = 1e-3f;
        var position = body.Position.ToNumerics();
        var rotation = body.Rotation;
        var snap = false;
        if (rb.HasMoveTarget && Vector2.Distance(position, rb.MoveTarget) < Tolerance)
        {
            position = rb.MoveTarget;
            snap = true;
        }

        if (rb.HasRotationTarget && MathF.Abs(rotation - rb.RotationTarget * MathUtil.Deg2Rad) < Tolerance)
        {
            rotation = rb.RotationTarget * MathUtil.Deg2Rad;
            snap = true;
        }

        if (snap)
        {
            body.SetTransform(position.ToAether(), rotation);
        }
    }
}
