using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The end of the location's last level: the location is finished once, the next one opens, and the ship flies
/// off into space before the results window shows.
/// </summary>
internal sealed class LocationFinish
{
    private readonly SceneJumpController _runner;
    private readonly PlayState _play;

    public LocationFinish(SceneJumpController runner, PlayState play)
    {
        _runner = runner;
        _play = play;
    }

    /// <summary>End of the location's last pack: coins are banked, the location is finished once, and both are saved.</summary>
    public void CompleteLocation()
    {
        // Banked first: without a results window, finishing loads the next location at once, which drops
        // uncommitted coins.
        GameData.Instance.CoinsCommit();
        if (!_play.FinishLocation)
        {
            _runner.FinishLocation();
        }

        // What finishing recorded (the pack's stars, the opened location) is on disk before the results show.
        GameData.Instance.Save();
        _runner.ResetLevelCrashCounter();
    }

    /// <summary>The location's last level is done: the next location opens and the ship flies off into space.</summary>
    public void FinishLocation()
    {
        _play.FinishLocation = true;
        var manager = GameManager.Instance;
        var nextLocationId = manager?.GetNextLocationId() ?? LocationId.None;
        var nextLocationData = nextLocationId != LocationId.None ? GameData.Instance.OpenLocation(nextLocationId) : null;
        var packId = manager?.CurrentLevelPackData?.PackId ?? 0;
        var locationId = manager?.CurrentLocationData?.LocationId ?? LocationId.None;
        _runner.LevelPackComplete(nextLocationData);

        void OpenResults()
        {
            _play.SkipLevelProcess = false;
            var currentPackId = GameManager.Instance?.CurrentLevelPackData?.PackId ?? packId;
            var reward = _runner.CalcLevelPackReward(_play.LocationDescription?.GetPack(currentPackId)?.coinReward ?? 0);
            var end = nextLocationId == LocationId.None;
            if (UIManager.Instance?.newStageController is { } results)
            {
                results.Open(reward, _play.LevelPackStarCounter, packId, locationId, nextLocationId, end);
            }
            else
            {
                StageContinuation.WithoutWindow(reward, nextLocationId, end);
            }

            _runner.LevelPackStarCounter = SceneJumpController.STAR_COUNTER_MAX;
        }

        var ship = _play.StarshipController.Exists() ? _play.StarshipController : null;
        var space = SpaceController.Instance;
        if (!_play.SkipLevelProcess && ship is not null && space is not null && space.finishPointStarship is not null && space.finishPointCamera is not null)
        {
            ship.SpaceModeActivation();
            PlayViews.Sound?.PlaySoundFx(PlaySounds.StarshipBoost, false);
            if (ship.Body is not null)
            {
                ship.Body.FreezeRotation = true;
            }

            FlyIntoSpace(ship, space, () =>
            {
                ship.Body?.MakeStatic();
                OpenResults();
            });
        }
        else
        {
            ship?.Body?.MakeStatic();
            OpenResults();
        }
    }

    /// <summary>Flies the ship to the space point and the camera target to its point, both starting now, in the physics step.</summary>
    private void FlyIntoSpace(StarshipController ship, SpaceController space, Action completed)
    {
        var shipEnd = space.finishPointStarship!.Position;
        var shipMove = ship.Body is StarshipRigidBody body
            ? body.RigidBody.MoveTo(shipEnd, SceneJumpController.SPACE_FLIGHT_STARSHIP_DURATION)
            : ship.Transform.MoveTo(shipEnd, SceneJumpController.SPACE_FLIGHT_STARSHIP_DURATION);
        var flight = _runner.Host.Tweens.Sequence().Append(shipMove);
        var camTarget = _play.CamTargetPoint;
        if (camTarget is not null)
        {
            flight.Join(camTarget.MoveTo(space.finishPointCamera!.Position, SceneJumpController.SPACE_FLIGHT_CAMERA_DURATION));
        }

        flight.SetClock(TweenClock.Physics).SetLink(ship.GameObject).OnComplete(completed);
    }
}
