using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Moves play up the stack: once the ship has risen above the current level, that level is completed (the pack or
/// the location with it when it was their last) and the first queued level becomes current.
/// </summary>
internal sealed class LevelProgression
{
    private readonly SceneJumpController _runner;
    private readonly LevelStackBuilder _builder;
    private readonly PackCompletion _packCompletion;
    private readonly LocationFinish _locationFinish;

    public LevelProgression(SceneJumpController runner, LevelStackBuilder builder, PackCompletion packCompletion, LocationFinish locationFinish)
    {
        _runner = runner;
        _builder = builder;
        _packCompletion = packCompletion;
        _locationFinish = locationFinish;
    }

    /// <summary>The frame's work: a level up when the ship is above the current level, and one more level built.</summary>
    public void Update()
    {
        if (_runner.finishLocation)
        {
            return;
        }

        if (!HasShipRisenAboveCurrent())
        {
            _builder.LoadNext();
        }
        else if (LevelUp())
        {
            _builder.LoadNext();
        }
    }

    /// <summary>True when the flying ship has risen far enough above the current level's top.</summary>
    public bool HasShipRisenAboveCurrent()
    {
        var current = _runner.curLevelController;
        var ship = _runner.starshipController;
        if (!current.Exists() || !ship.Exists() || ship!.hasCrash)
        {
            return false;
        }

        var top = current!.levelTopPoint;
        if (top is null)
        {
            return false;
        }

        return ship.Transform.Position.Y >= top.Position.Y + current.LevelCompletePosOffsetY;
    }

    /// <summary>Completes the current level; returns whether building should go on.</summary>
    public bool LevelUp()
    {
        var manager = GameManager.Instance;
        var pack = manager?.CurrentLevelPackData;
        if (manager is null || pack is null || !_runner.curLevelController.Exists())
        {
            return false;
        }

        var levelCount = _builder.PackTemplates(pack.PackId).Count;
        var lastPackIndex = (_runner.locationDescription?.PackCount ?? 0) - 1;
        var isLocationEnd = pack.CurrentLevelNumTmp >= levelCount - 1 && pack.PackId >= lastPackIndex;
        var queue = _runner.levelQueue;
        if (!isLocationEnd && queue.Count == 0)
        {
            // The level above is not built yet; complete this one once it is.
            return true;
        }

        if (manager.IsCurrentLevelPackLastInLocation())
        {
            PlayEvents.LevelFinished(manager.CurrentLevelId());
        }

        _runner.curLevelController!.SetActiveFinish(false);
        if (pack.CurrentLevelNumTmp < levelCount - 1)
        {
            _runner.skipLevelProcess = false;
            pack.CurrentLevelNumTmp = pack.CurrentLevelNumTmp + 1;
        }
        else if (!isLocationEnd)
        {
            _packCompletion.CompleteLevelPack();
        }
        else
        {
            _locationFinish.CompleteLocation();
            return false;
        }

        if (_runner.toDeleteLevelController.Exists())
        {
            _runner.toDeleteLevelController!.GameObject.Destroy();
        }

        if (_runner.bottomLevelControllerBeforeStart.Exists())
        {
            _runner.bottomLevelControllerBeforeStart!.GameObject.Destroy();
        }

        if (_runner.curLevelController.Exists())
        {
            _runner.toDeleteLevelController = _runner.curLevelController;
        }

        var next = queue[0];
        queue.RemoveAt(0);
        _runner.SetCurrentLevel(next);
        GameData.Instance.CoinsCommit();
        _runner.ResetLevelCrashCounter();
        return true;
    }

    /// <summary>Makes a level current: its gates shut behind the ship, its pick-up task shown, its hit points applied.</summary>
    public void SetCurrent(LevelJumpController level)
    {
        _runner.curLevelController = level;
        level.levelGatesController?.Close(true);

        var arrow = _runner.starshipController.Exists() ? _runner.starshipController!.targetArrow : null;
        if (level.pickUpObjectQty <= 0)
        {
            UIManager.Instance?.pickUpPanelController?.Close();
            arrow?.SetActive(false);
        }
        else
        {
            UIManager.Instance?.pickUpPanelController?.Open(level.pickUpObjectType, level.pickUpObjectQty);
            arrow?.SetActive(true);
        }

        if (_runner.starshipController.Exists())
        {
            _runner.starshipController!.InitHp(level.hpDefault, false);
        }

        UIManager.Instance?.levelNameLabel?.SetLevelNameTextStatic(Label(level));
    }

    /// <summary>The level's label in the selected language, from its place in the location's packs; its own name when it has none (a finish piece).</summary>
    private string Label(LevelJumpController level)
        => level.placeInLocation is { } place && _runner.locationDescription is { } location
            ? HudText.LevelLabel(location.locationId, place.Pack, place.Index)
            : level.Name;

    /// <summary>The pick-up task of the current level is done: the gates of the level above open.</summary>
    public void OpenFloorNextLevel()
    {
        var queue = _runner.levelQueue;
        if (queue.Count > 0 && queue[0].Exists() && queue[0].levelGatesController.Exists())
        {
            queue[0].levelGatesController!.Open();
        }
    }
}
