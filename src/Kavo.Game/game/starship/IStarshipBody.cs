using System.Numerics;

namespace Kavo.Game;

/// <summary>
/// What the flight model needs from the ship's rigid body. Kept narrow so the flight rules can be
/// driven by the engine's physics in play and by a plain stand-in when only the arithmetic matters.
/// Angles are degrees, counter-clockwise, y up.
/// </summary>
public interface IStarshipBody
{
    Vector2 Position { get; }

    float Rotation { get; }

    Vector2 Velocity { get; set; }

    float AngularVelocity { get; set; }

    /// <summary>Sets the body's rotation outside the world step.</summary>
    void SetRotation(float degrees);

    /// <summary>A continuous force at the centre of mass, applied over the next physics step.</summary>
    void AddForce(Vector2 force);

    /// <summary>A continuous force at a world point, so an off-centre push also turns the body.</summary>
    void AddForceAtPosition(Vector2 force, Vector2 worldPoint);

    /// <summary>Teleports the body (and its object) to a world point.</summary>
    void MoveTo(Vector2 position);

    /// <summary>Moves the body toward a point during the next physics step, through the simulation.</summary>
    void MovePosition(Vector2 target);

    bool FreezeRotation { get; set; }

    /// <summary>Stops the body for good: it no longer moves under forces or gravity.</summary>
    void MakeStatic();
}
