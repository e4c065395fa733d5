using Kavo.Engine;

namespace Kavo.Game;

public sealed partial class SceneJumpController
{
    /// <summary>Stars the player will get for the pack; on the frontier pack it is mirrored into the save.</summary>
    public int LevelPackStarCounter
    {
        get => levelPackStarCounter;
        set
        {
            levelPackStarCounter = value;
            if (GameManager.Instance?.IsCurrentLevelPackLast() == true)
            {
                GameData.Instance.starLastLevel = value;
            }
        }
    }

    /// <summary>Takes stars away, never the last one.</summary>
    public int LevelPackStarCounterDecrement(int value)
    {
        if (levelPackStarCounter >= 2)
        {
            LevelPackStarCounter = levelPackStarCounter - value;
        }

        return levelPackStarCounter;
    }

    /// <summary>Ten times the base reward until the pack has been completed once.</summary>
    public int CalcLevelPackReward(int packReward)
    {
        var pack = GameManager.Instance?.CurrentLevelPackData;
        return pack is null ? packReward : packReward * pack.CoinLevelFactor();
    }

    /// <summary>End of a pack that is not the location's last: results window, stars recorded, next pack opened.</summary>
    private void CompleteLevelPack()
    {
        var manager = GameManager.Instance!;
        var pack = manager.CurrentLevelPackData!;
        skipLevelProcess = false;
        var reward = CalcLevelPackReward(locationDescription?.GetPack(pack.PackId)?.coinReward ?? 0);
        var locationId = manager.CurrentLocationData?.LocationId ?? LocationId.None;
        var results = PlayViews.StageResults;
        if (results is null)
        {
            StageContinuation.WithoutWindow(reward, LocationId.None, false);
        }
        else
        {
            results.Open(reward, levelPackStarCounter, pack.PackId, locationId, LocationId.None, false);
        }

        LevelPackComplete(null);
        LevelPackStarCounter = STAR_COUNTER_MAX;
        if (results is not null && starshipController.Exists())
        {
            // The window is over the game until it centres the ship again.
            starshipController!.IsUndying = true;
        }
    }

    /// <summary>End of the location's last pack: the location is finished once; coins are banked.</summary>
    private void CompleteLocation()
    {
        if (!finishLocation)
        {
            FinishLocation();
        }

        GameData.Instance.CoinsCommit();
        ResetLevelCrashCounter();
    }

    /// <summary>Records the pack's stars and makes the next pack, or the given new location, current.</summary>
    public void LevelPackComplete(LocationData? nextLocationData)
    {
        var manager = GameManager.Instance;
        var pack = manager?.CurrentLevelPackData;
        if (manager is null || pack is null)
        {
            return;
        }

        pack.SetStarCount(levelPackStarCounter);
        if (nextLocationData is not null)
        {
            manager.SetCurrentLocationData(nextLocationData);
            var firstPack = GameData.Instance.GetLastOpenLevelPack();
            if (firstPack is not null)
            {
                manager.SetCurrentLevelPackData(firstPack);
            }
        }
        else if (pack.PackId + 1 < (locationDescription?.PackCount ?? 0) && manager.CurrentLocationData is not null)
        {
            var next = manager.CurrentLocationData.SetLevelPackOpen(pack.PackId + 1);
            manager.SetCurrentLevelPackData(next);
            next.ResetCurrentLevelNumTmp();
            if (curLevelController.Exists() && starshipController.Exists())
            {
                starshipController!.InitHp(curLevelController!.hpDefault, true);
            }
        }

        PlayViews.StarsPanel?.ResetCrashCount();
    }

    /// <summary>The location's last level is done: the next location opens and the ship flies off into space.</summary>
    public void FinishLocation()
    {
        finishLocation = true;
        var manager = GameManager.Instance;
        var nextLocationId = manager?.GetNextLocationId() ?? LocationId.None;
        var nextLocationData = nextLocationId != LocationId.None ? GameData.Instance.OpenLocation(nextLocationId) : null;
        var packId = manager?.CurrentLevelPackData?.PackId ?? 0;
        var locationId = manager?.CurrentLocationData?.LocationId ?? LocationId.None;
        LevelPackComplete(nextLocationData);

        void OpenResults()
        {
            skipLevelProcess = false;
            var currentPackId = GameManager.Instance?.CurrentLevelPackData?.PackId ?? packId;
            var reward = CalcLevelPackReward(locationDescription?.GetPack(currentPackId)?.coinReward ?? 0);
            var end = nextLocationId == LocationId.None;
            if (PlayViews.StageResults is { } results)
            {
                results.Open(reward, levelPackStarCounter, packId, locationId, nextLocationId, end);
            }
            else
            {
                StageContinuation.WithoutWindow(reward, nextLocationId, end);
            }

            LevelPackStarCounter = STAR_COUNTER_MAX;
        }

        var ship = starshipController.Exists() ? starshipController : null;
        var space = SpaceController.Instance;
        if (!skipLevelProcess && ship is not null && space is not null && space.finishPointStarship is not null && space.finishPointCamera is not null)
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

    /// <summary>Called when the results window's star animation ends and the game stays in this location.</summary>
    public void StarshipCentering()
    {
        if (!starshipController.Exists() || !curLevelController.Exists() || curLevelController!.levelStarshipPoint is null)
        {
            return;
        }

        var ship = starshipController!;
        var target = new System.Numerics.Vector2(curLevelController.levelStarshipPoint.Position.X, ship.Transform.Position.Y);
        MoveStarship(ship, target);
        ship.IsUndying = false;
    }
}
