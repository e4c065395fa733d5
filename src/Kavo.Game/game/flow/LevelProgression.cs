using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Moves play up the stack: once the ship has risen above the current level, that level is completed (the pack or
/// the location with it when it was their last) and the first queued level becomes current.
/// </summary>
internal sealed class LevelProgression
{
    private readonly SceneJumpController _runner;
    private readonly PlayState _play;
    private readonly LevelStackBuilder _builder;
    private readonly PackCompletion _packCompletion;
    private readonly LocationFinish _locationFinish;

    public LevelProgression(SceneJumpController runner, PlayState play, LevelStackBuilder builder, PackCompletion packCompletion, LocationFinish locationFinish)
    {
        _runner = runner;
        _play = play;
        _builder = builder;
        _packCompletion = packCompletion;
        _locationFinish = locationFinish;
    }

    /// <summary>The frame's work: a level up when the ship is above the current level, and one more level built.</summary>
    public void Update()
    {
        if (_play.FinishLocation)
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
        var current = _play.CurLevelController;
        var ship = _play.StarshipController;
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
        if (manager is null || pack is null || !_play.CurLevelController.Exists())
        {
            return false;
        }

        var levelCount = _builder.PackTemplates(pack.PackId).Count;
        var lastPackIndex = (_play.LocationDescription?.PackCount ?? 0) - 1;
        var isLocationEnd = pack.CurrentLevelNumTmp >= levelCount - 1 && pack.PackId >= lastPackIndex;
        var queue = _play.LevelQueue;
        if (!isLocationEnd && queue.Count == 0)
        {
            // The level above is not built yet; complete this one once it is.
            return true;
        }

        if (manager.IsCurrentLevelPackLastInLocation())
        {
            PlayEvents.LevelFinished(manager.CurrentLevelId());
        }

        _play.CurLevelController!.SetActiveFinish(false);
        if (pack.CurrentLevelNumTmp < levelCount - 1)
        {
            _play.SkipLevelProcess = false;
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

        if (_play.ToDeleteLevelController.Exists())
        {
            _play.ToDeleteLevelController!.GameObject.Destroy();
        }

        if (_play.BottomLevelControllerBeforeStart.Exists())
        {
            _play.BottomLevelControllerBeforeStart!.GameObject.Destroy();
        }

        if (_play.CurLevelController.Exists())
        {
            _play.ToDeleteLevelController = _play.CurLevelController;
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
        _play.CurLevelController = level;
        level.levelGatesController?.Close(true);

        var arrow = _play.StarshipController.Exists() ? _play.StarshipController!.targetArrow : null;
        if (level.pickUpObjectQty <= 0)
        {
            UIManager.Instance?.pickUpPanelController?.Close();
            arrow?.SetActive(false);
        }
        else
        {
            UIManager.Instance?.pickUpPanelController?.Open(level.StartRescue());
            arrow?.SetActive(true);
        }

        if (_play.StarshipController.Exists())
        {
            _play.StarshipController!.InitHp(level.hpDefault, false);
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
        var queue = _play.LevelQueue;
        if (queue.Count > 0 && queue[0].Exists() && queue[0].levelGatesController.Exists())
        {
            queue[0].levelGatesController!.Open();
        }
    }
}
