using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The end of a pack: its reward is paid through the results window (or without one), its stars are recorded
/// and the next pack, or a newly opened location, becomes current.
/// </summary>
internal sealed class PackCompletion
{
    private readonly SceneJumpController _runner;
    private readonly PlayState _play;

    public PackCompletion(SceneJumpController runner, PlayState play)
    {
        _runner = runner;
        _play = play;
    }

    /// <summary>Ten times the base reward until the pack has been completed once.</summary>
    public static int Reward(int packReward)
    {
        var pack = GameManager.Instance?.CurrentLevelPackData;
        return pack is null ? packReward : packReward * pack.CoinLevelFactor();
    }

    /// <summary>End of a pack that is not the location's last: results window, stars recorded, next pack opened.</summary>
    public void CompleteLevelPack()
    {
        var manager = GameManager.Instance!;
        var pack = manager.CurrentLevelPackData!;
        _play.SkipLevelProcess = false;
        var reward = _runner.CalcLevelPackReward(_play.LocationDescription?.GetPack(pack.PackId)?.coinReward ?? 0);
        var locationId = manager.CurrentLocationData?.LocationId ?? LocationId.None;
        var results = UIManager.Instance?.newStageController;
        if (results is null)
        {
            StageContinuation.WithoutWindow(reward, LocationId.None, false);
        }
        else
        {
            results.Open(reward, _play.LevelPackStarCounter, pack.PackId, locationId, LocationId.None, false);
        }

        _runner.LevelPackComplete(null);
        _runner.LevelPackStarCounter = SceneJumpController.STAR_COUNTER_MAX;
        if (results is not null && _play.StarshipController.Exists())
        {
            // The window is over the game until it centres the ship again.
            _play.StarshipController!.IsUndying = true;
        }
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

        pack.SetStarCount(_play.LevelPackStarCounter);
        if (nextLocationData is not null)
        {
            manager.SetCurrentLocationData(nextLocationData);
            var firstPack = GameData.Instance.GetLastOpenLevelPack();
            if (firstPack is not null)
            {
                manager.SetCurrentLevelPackData(firstPack);
            }
        }
        else if (pack.PackId + 1 < (_play.LocationDescription?.PackCount ?? 0) && manager.CurrentLocationData is not null)
        {
            var next = manager.CurrentLocationData.SetLevelPackOpen(pack.PackId + 1);
            manager.SetCurrentLevelPackData(next);
            next.ResetCurrentLevelNumTmp();
            if (_play.CurLevelController.Exists() && _play.StarshipController.Exists())
            {
                _play.StarshipController!.InitHp(_play.CurLevelController!.hpDefault, true);
            }
        }

        UIManager.Instance?.starsPanelController?.ResetCrashCount();
    }
}
