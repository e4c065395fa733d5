using Kavo.Engine;

namespace Kavo.Game;

public sealed partial class SceneJumpController
{
    public const float SPACE_FLIGHT_STARSHIP_DURATION = 2.7f;
    public const float SPACE_FLIGHT_CAMERA_DURATION = 1.8f;

    /// <summary>Flies the ship to the space point and the camera target to its point, both starting now, in the physics step.</summary>
    private void FlyIntoSpace(StarshipController ship, SpaceController space, Action completed)
    {
        var shipEnd = space.finishPointStarship!.Position;
        var shipMove = ship.Body is StarshipRigidBody body
            ? body.RigidBody.MoveTo(shipEnd, SPACE_FLIGHT_STARSHIP_DURATION)
            : ship.Transform.MoveTo(shipEnd, SPACE_FLIGHT_STARSHIP_DURATION);
        var flight = Host.Tweens.Sequence().Append(shipMove);
        if (camTargetPoint is not null)
        {
            flight.Join(camTargetPoint.MoveTo(space.finishPointCamera!.Position, SPACE_FLIGHT_CAMERA_DURATION));
        }

        flight.SetClock(TweenClock.Physics).SetLink(ship.GameObject).OnComplete(completed);
    }
}
