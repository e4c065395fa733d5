using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Flies the ship: a tap starts a short thrust burst toward its side, the burst pushes every physics step until it
/// runs out, the tilt stays within the limit, and the side walls and the camera target keep the ship's height.
/// </summary>
internal sealed class StarshipFlight
{
    private readonly StarshipController _ship;

    public StarshipFlight(StarshipController ship) => _ship = ship;

    /// <summary>
    /// One tap of thrust toward <paramref name="sideSign"/> (-1 left, +1 right, 0 = the side of the newest touch).
    /// The push acts at a point offset to the other side, so the nose tilts toward the tapped side.
    /// </summary>
    public void Move(int sideSign)
    {
        var ship = _ship;
        if (ship.hasCrash || ship.spaceMode)
        {
            return;
        }

        if (sideSign == 0)
        {
            sideSign = SideOfNewTouch();
            if (sideSign == 0)
            {
                return;
            }
        }

        ship.force.X = MathF.Abs(ship.force.X) * sideSign;
        ship.forcePosition.X = MathF.Abs(ship.forcePosition.X) * -sideSign;
        if (ship.Body is not null)
        {
            ship.Body.Velocity *= ship.velocityLimitFactor;
        }

        ship.forceIntervalTmp = ship.forceInterval;
        ship.nextMove = true;
        AddForce(0f);

        if (sideSign < 0)
        {
            ship.rightFlame?.Play();
        }
        else
        {
            ship.leftFlame?.Play();
        }

        PlayViews.Sound?.PlaySoundFx(PlaySounds.EngineFlame, false);
    }

    /// <summary>Thrust while a burst lasts, the tilt limit, and the side walls kept level with the ship.</summary>
    public void AddForce(float deltaTime)
    {
        var ship = _ship;
        var body = ship.Body;
        ship.nextMove = false;
        if (ship.forceIntervalTmp > 0f)
        {
            // The step in which the burst runs out still pushes.
            ship.forceIntervalTmp -= MathF.Min(deltaTime, ship.forceIntervalTmp);
            if (ship.forceIntervalTmp < StarshipController.FORCE_INTERVAL_LIMIT)
            {
                ship.forceIntervalTmp = 0f;
            }

            if (body is not null)
            {
                var at = body.Position + new Vector2(ship.forcePosition.X, ship.forcePosition.Y);
                body.AddForceAtPosition(ship.force, at);
            }
        }
        else if (!ship.spaceMode)
        {
            ship.leftFlame?.Stop();
            ship.rightFlame?.Stop();
        }

        if (body is null)
        {
            return;
        }

        var rotation = body.Rotation;
        if (MathF.Abs(rotation) > ship.maxRotation)
        {
            body.SetRotation(rotation >= 0f ? ship.maxRotation : -ship.maxRotation);
        }

        if (ship.jumpLevelScreenBordersController.Exists())
        {
            ship.jumpLevelScreenBordersController!.MoveY(body.Position.Y);
        }
    }

    /// <summary>Ends the burst and pushes the ship off the obstacle along the first contact's normal.</summary>
    public void PushBack(StarshipContact collision, float damagePushBackFactor)
    {
        if (collision.Points.Count == 0)
        {
            return;
        }

        var ship = _ship;
        ship.forceIntervalTmp = 0f;
        ship.force = new Vector2(MathF.Abs(ship.force.X), MathF.Abs(ship.force.Y));
        var n = collision.Points[0].Normal;
        ship.Body?.AddForce(new Vector2(n.X * ship.force.X * damagePushBackFactor, n.Y * ship.force.Y * damagePushBackFactor));
    }

    /// <summary>The screen side of the newest touch that just began: -1 left, +1 right (the middle counts as right), 0 for none.</summary>
    public int SideOfNewTouch()
    {
        var ship = _ship;
        var touches = ship.Host.Input.Touches;
        var sign = 0;
        if (touches.Count > 0 && !ship.Host.UI.IsPointerOverElement(touches[0].FingerId))
        {
            var newest = touches[^1];
            if (newest.Phase == TouchPhase.Began)
            {
                sign = newest.Position.X < ship.middleScreenPoint.X ? -1 : 1;
            }
        }

        return ship.hasCrash || ship.spaceMode ? 0 : sign;
    }

    /// <summary>The camera target keeps the ship's height; it follows no more once the ship is in space.</summary>
    public void FollowWithCamera()
    {
        var target = _ship.camTargetPoint;
        if (target is null || _ship.spaceMode || !target.GameObject.IsAlive)
        {
            return;
        }

        var p = target.Position;
        target.Position = new Vector2(p.X, _ship.Transform.Position.Y);
    }
}
