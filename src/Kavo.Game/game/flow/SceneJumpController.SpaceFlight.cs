using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

public sealed partial class SceneJumpController
{
    public const float SPACE_FLIGHT_STARSHIP_DURATION = 2.7f;
    public const float SPACE_FLIGHT_CAMERA_DURATION = 1.8f;

    /// <summary>Flies the ship to the space point and the camera target to its point, both starting now, in the physics step.</summary>
    private void FlyIntoSpace(StarshipController ship, SpaceController space, Action completed)
    {
        var flight = ship.GameObject.AddComponent<SpaceFlightMover>();
        flight.Begin(ship.Body, space.finishPointStarship!.Position, camTargetPoint, space.finishPointCamera!.Position, completed);
    }
}

/// <summary>Moves the ship's body and the camera target along the space flight, step by step, with the game's ease-out.</summary>
public sealed class SpaceFlightMover : Component
{
    private IStarshipBody? _body;
    private Transform? _camTarget;
    private Vector2 _shipStart;
    private Vector2 _shipEnd;
    private Vector2 _camStart;
    private Vector2 _camEnd;
    private Action? _completed;
    private float _elapsed;

    public bool IsFlying => _completed is not null;

    public void Begin(IStarshipBody? body, Vector2 shipEnd, Transform? camTarget, Vector2 camEnd, Action completed)
    {
        _body = body;
        _shipStart = body?.Position ?? Transform.Position;
        _shipEnd = shipEnd;
        _camTarget = camTarget;
        _camStart = camTarget?.Position ?? Vector2.Zero;
        _camEnd = camEnd;
        _completed = completed;
        _elapsed = 0f;
    }

    protected override void OnPhysicsStep()
    {
        if (_completed is null)
        {
            return;
        }

        _elapsed += Time.FixedDeltaTime;
        var ship = Vector2.Lerp(_shipStart, _shipEnd, Ease(_elapsed / SceneJumpController.SPACE_FLIGHT_STARSHIP_DURATION));
        if (_body is not null)
        {
            _body.MovePosition(ship);
        }
        else
        {
            Transform.Position = ship;
        }

        if (_camTarget is not null && _camTarget.GameObject.IsAlive)
        {
            _camTarget.Position = Vector2.Lerp(_camStart, _camEnd, Ease(_elapsed / SceneJumpController.SPACE_FLIGHT_CAMERA_DURATION));
        }

        if (_elapsed >= SceneJumpController.SPACE_FLIGHT_STARSHIP_DURATION - 1e-5f)
        {
            var done = _completed;
            _completed = null;
            done();
        }
    }

    private static float Ease(float t)
    {
        t = MathUtil.Clamp01(t);
        return 1f - (1f - t) * (1f - t);
    }
}
