/*
 * Drives the climb from one level to the next. Each DoUpdate either asks for another level to be
 * stacked or, once CheckNextLevel sees the ship past the completion height, lets LevelUp finish
 * the current level. LevelUp then takes the front of levelQueue, which holds the levels built
 * above the current one, and SetCurrentLevel brings gates, task display, hit points and name label
 * in line with it.
 */
using Kavo.Engine;

namespace Kavo.Game;

public sealed partial class SceneJumpController
{
    public void DoUpdate()
    {
        if (finishLocation)
        {
            return;
        }

        if (!CheckNextLevel())
        {
            LoadNextLvl();
        }
        else if (LevelUp())
        {
            // LevelUp also returns true while it waits for a level above, so this call keeps
            // building until the queue has one.
            LoadNextLvl();
        }
    }

    /// <summary>True when the flying ship has risen far enough above the current level's top.</summary>
    public bool CheckNextLevel()
    {
        // A crashed ship cannot complete a level, however high it is; false here sends DoUpdate
        // back to building.
        if (!curLevelController.Exists() || !starshipController.Exists() || starshipController!.hasCrash)
        {
            return false;
        }

        var top = curLevelController!.levelTopPoint;
        if (top is null)
        {
            return false;
        }

        // With the top at Y 40 and an offset of 2, the level counts as passed from 42 upwards, 42
        // included.
        return starshipController.Transform.Position.Y >= top.Position.Y + curLevelController.LevelCompletePosOffsetY;
    }

    /// <summary>Completes the current level; returns whether building should go on.</summary>
    public bool LevelUp()
    {
        var manager = GameManager.Instance;
        var pack = manager?.CurrentLevelPackData;
        if (manager is null || pack is null || !curLevelController.Exists())
        {
            return false;
        }

        var levelCount = PackTemplates(pack.PackId).Count;
        var lastPackIndex = (locationDescription?.PackCount ?? 0) - 1;
        // Level and pack numbers start at 0: with 3 packs and 10 levels in the last, the end is
        // level 9 of pack 2.
        var isLocationEnd = pack.CurrentLevelNumTmp >= levelCount - 1 && pack.PackId >= lastPackIndex;
        if (!isLocationEnd && !HasLoadedLevelAbove())
        {
            // The level above is not built yet; complete this one once it is.
            return true;
        }

        if (manager.IsCurrentLevelPackLastInLocation())
        {
            PlayEvents.LevelFinished(manager.CurrentLevelId());
        }

        curLevelController!.SetActiveFinish(false);
        if (pack.CurrentLevelNumTmp < levelCount - 1)
        {
            skipLevelProcess = false;
            pack.CurrentLevelNumTmp = pack.CurrentLevelNumTmp + 1;
        }
        else if (!isLocationEnd)
        {
            CompleteLevelPack();
        }
        else
        {
            // The wait above lets the location's end through with an empty queue, so returning
            // here also keeps levelQueue[0] from being read.
            CompleteLocation();
            return false;
        }

        // Levels are removed one step late: moving from level 4 to 5 destroys 3 and keeps 4 below
        // the ship. The old reference must be destroyed before it is overwritten.
        if (toDeleteLevelController.Exists())
        {
            toDeleteLevelController!.GameObject.Destroy();
        }

        if (bottomLevelControllerBeforeStart.Exists())
        {
            bottomLevelControllerBeforeStart!.GameObject.Destroy();
        }

        if (curLevelController.Exists())
        {
            toDeleteLevelController = curLevelController;
        }

        var next = levelQueue[0];
        levelQueue.RemoveAt(0);
        SetCurrentLevel(next);
        GameData.Instance.CoinsCommit();
        ResetLevelCrashCounter();
        return true;
    }

    private bool HasLoadedLevelAbove() => levelQueue.Count > 0;

    public void SetCurrentLevel(LevelJumpController level)
    {
        curLevelController = level;
        level.levelGatesController?.Close(true);

        var arrow = starshipController.Exists() ? starshipController!.targetArrow : null;
        if (level.pickUpObjectQty <= 0)
        {
            PlayViews.PickUpPanel?.Close();
            arrow?.SetActive(false);
        }
        else
        {
            PlayViews.PickUpPanel?.Open(level.pickUpObjectType, level.pickUpObjectQty);
            arrow?.SetActive(true);
        }

        if (starshipController.Exists())
        {
            // A ship that carries on into the level starts it with that level's default hit
            // points.
            starshipController!.InitHp(level.hpDefault, false);
        }

        PlayViews.LevelNameLabel?.SetLevelNameTextStatic(level.Name);
    }

    /// <summary>The pick-up task of the current level is done: the gates of the level above open.</summary>
    public void OpenFloorNextLevel()
    {
        if (levelQueue.Count > 0 && levelQueue[0].Exists() && levelQueue[0].levelGatesController.Exists())
        {
            levelQueue[0].levelGatesController!.Open();
        }
    }
}
