/*
 * Undoes progress at two scales: RestartLevel resets the current level in place, while
 * RestartLevelPack tears down the ship, the level root and the building state, then has InitLevel
 * build again. The state must be cleared before InitLevel, because that call ends by loading a
 * level.
 */
using Kavo.Engine;

namespace Kavo.Game;

public sealed partial class SceneJumpController
{
    /// <summary>After a crash: the level's objects return to their start and a delivered task is undone.</summary>
    public void RestartLevel()
    {
        if (!curLevelController.Exists())
        {
            return;
        }

        curLevelController!.RestartLevel();
        // Gates opened by OpenFloorNextLevel shut again, so the pick-up task has to be repeated
        // before the ship can go on.
        if (curLevelController.pickUpObjectQty > 0 && levelQueue.Count > 0 && levelQueue[0].Exists())
        {
            var gates = levelQueue[0].levelGatesController;
            if (gates.Exists() && gates!.isOpen)
            {
                gates.Close(true);
            }
        }
    }

    /// <summary>Rebuilds the location from a pack, at its furthest level or (with <paramref name="resetLevelNum"/>) at level 0.</summary>
    public void RestartLevelPack(int levelPackId, bool resetLevelNum)
    {
        PlayViews.ClosingScreen?.Close();
        var manager = GameManager.Instance;
        var pack = manager?.CurrentLocationData?.GetLevelPackData(levelPackId);
        // Checked before anything is torn down, so a pack that is not open leaves the running
        // levels and ship in place.
        if (manager is null || pack is null)
        {
            Log.Error($"Stage {levelPackId} is not open in this location, so it cannot be restarted. Pick an open stage.");
            return;
        }

        manager.SetCurrentLevelPackData(pack);

        curLevelController = null;
        topLevelController = null;
        toDeleteLevelController = null;
        bottomLevelControllerBeforeStart = null;
        lastLevelPrefab = null;
        levelLoadCounter = 0;
        lastPrefabIsFinish = false;
        finishLocation = false;
        levelQueue.Clear();

        // SpawnStarship does nothing while a ship exists, so the old one has to go first.
        DestroyStarship();
        if (resetLevelNum)
        {
            pack.ResetCurrentLevelNumTmp();
        }
        else if (manager.IsCurrentLevelPackLast())
        {
            levelPackStarCounter = GameData.Instance.starLastLevel;
        }

        DestoryRootLevelObject();
        // The flag is inverted: a reset passes false, which gives the full 5 stars, while true on
        // the newest pack reads the saved count.
        InitLevel(!resetLevelNum);
        GameData.Instance.CoinsAbortNotCommitted();
    }

    /// <summary>
    /// Also marks levels as loading again, so IsLoaded turns false once lastPrefabIsFinish is false
    /// too.
    /// </summary>
    public void DestoryRootLevelObject()
    {
        if (rootLevelObject.Exists())
        {
            rootLevelObject!.Destroy();
        }

        rootLevelObject = null;
        isLoadingLevelsActive = true;
    }
}
