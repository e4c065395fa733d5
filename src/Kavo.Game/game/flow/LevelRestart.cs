using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Puts play back: the current level after a crash, or the whole stack rebuilt from a pack.</summary>
internal sealed class LevelRestart
{
    private readonly SceneJumpController _runner;
    private readonly PlayState _play;

    public LevelRestart(SceneJumpController runner, PlayState play)
    {
        _runner = runner;
        _play = play;
    }

    /// <summary>After a crash: the level's objects return to their start and a delivered task is undone.</summary>
    public void RestartLevel()
    {
        var current = _play.CurLevelController;
        if (!current.Exists())
        {
            return;
        }

        current!.RestartLevel();
        var queue = _play.LevelQueue;
        if (current.pickUpObjectQty > 0 && queue.Count > 0 && queue[0].Exists())
        {
            var gates = queue[0].levelGatesController;
            if (gates.Exists() && gates!.isOpen)
            {
                gates.Close(true);
            }
        }
    }

    /// <summary>Rebuilds the location from a pack, at its furthest level or (with <paramref name="resetLevelNum"/>) at level 0.</summary>
    public void RestartLevelPack(int levelPackId, bool resetLevelNum)
    {
        UIManager.Instance?.endController?.Close();
        var manager = GameManager.Instance;
        var pack = manager?.CurrentLocationData?.GetLevelPackData(levelPackId);
        if (manager is null || pack is null)
        {
            Log.Error($"Stage {levelPackId} is not open in this location, so it cannot be restarted. Pick an open stage.");
            return;
        }

        manager.SetCurrentLevelPackData(pack);

        _play.CurLevelController = null;
        _play.TopLevelController = null;
        _play.ToDeleteLevelController = null;
        _play.BottomLevelControllerBeforeStart = null;
        _play.LastLevelPrefab = null;
        _play.LevelLoadCounter = 0;
        _play.LastPrefabIsFinish = false;
        _play.FinishLocation = false;
        _play.LevelQueue.Clear();

        _runner.DestroyStarship();
        if (resetLevelNum)
        {
            pack.ResetCurrentLevelNumTmp();
        }
        else if (manager.IsCurrentLevelPackLast())
        {
            _play.LevelPackStarCounter = GameData.Instance.starLastLevel;
        }

        _runner.DestoryRootLevelObject();
        _runner.InitLevel(!resetLevelNum);
        GameData.Instance.CoinsAbortNotCommitted();
    }

    /// <summary>Removes every built level at once; building is on again for the next stack.</summary>
    public void DestroyRootLevelObject()
    {
        if (_play.RootLevelObject.Exists())
        {
            _play.RootLevelObject!.Destroy();
        }

        _play.RootLevelObject = null;
        _play.IsLoadingLevelsActive = true;
    }
}
