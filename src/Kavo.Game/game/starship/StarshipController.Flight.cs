using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

public sealed partial class StarshipController
{
    /// <summary>
    /// One tap of thrust toward <paramref name="sideSign"/> (-1 left, +1 right, 0 = the side of the newest touch).
    /// The push acts at a point offset to the other side, so the nose tilts toward the tapped side.
    /// </summary>
    public void Move(int sideSign)
    {
        if (hasCrash || spaceMode)
        {
            return;
        }

        if (sideSign == 0)
        {
            sideSign = GetMoveSideSign();
            if (sideSign == 0)
            {
                return;
            }
        }

        force.X = MathF.Abs(force.X) * sideSign;
        forcePosition.X = MathF.Abs(forcePosition.X) * -sideSign;
        if (_body is not null)
        {
            _body.Velocity *= velocityLimitFactor;
        }

        forceIntervalTmp = forceInterval;
        nextMove = true;
        AddForce(0f);

        if (sideSign < 0)
        {
            rightFlame?.Play();
        }
        else
        {
            leftFlame?.Play();
        }

        PlayViews.Sound?.PlaySoundFx(PlaySounds.EngineFlame, false);
    }

    /// <summary>Thrust while a burst lasts, the tilt limit, and the side walls kept level with the ship.</summary>
    public void AddForce(float deltaTime)
    {
        nextMove = false;
        if (forceIntervalTmp > 0f)
        {
            // The step in which the burst runs out still pushes.
            forceIntervalTmp -= MathF.Min(deltaTime, forceIntervalTmp);
            if (forceIntervalTmp < FORCE_INTERVAL_LIMIT)
            {
                forceIntervalTmp = 0f;
            }

            if (_body is not null)
            {
                var at = _body.Position + new Vector2(forcePosition.X, forcePosition.Y);
                _body.AddForceAtPosition(force, at);
            }
        }
        else if (!spaceMode)
        {
            leftFlame?.Stop();
            rightFlame?.Stop();
        }

        if (_body is null)
        {
            return;
        }

        var rotation = _body.Rotation;
        if (MathF.Abs(rotation) > maxRotation)
        {
            _body.SetRotation(rotation >= 0f ? maxRotation : -maxRotation);
        }

        if (jumpLevelScreenBordersController.Exists())
        {
            jumpLevelScreenBordersController!.MoveY(_body.Position.Y);
        }
    }

    /// <summary>The camera target keeps the ship's height; it follows no more once the ship is in space.</summary>
    public void UpdateCamTargetPosition()
    {
        if (camTargetPoint is null || spaceMode || !camTargetPoint.GameObject.IsAlive)
        {
            return;
        }

        var p = camTargetPoint.Position;
        camTargetPoint.Position = new Vector2(p.X, Transform.Position.Y);
    }
}
