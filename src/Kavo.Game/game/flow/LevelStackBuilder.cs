using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Builds the runner's levels one on top of the other: hands out the level templates in play order (the finished
/// pack's last level below the start, the packs that follow, then the finish piece) and instantiates one at a time
/// on the top of the stack.
/// </summary>
internal sealed class LevelStackBuilder
{
    private readonly SceneJumpController _runner;
    private readonly PlayState _play;

    public LevelStackBuilder(SceneJumpController runner, PlayState play)
    {
        _runner = runner;
        _play = play;
    }

    private static LevelPackData? CurrentPack => GameManager.Instance?.CurrentLevelPackData;

    /// <summary>The pack's level templates in play order; none for a pack the location does not have.</summary>
    public IReadOnlyList<Template> PackTemplates(int packId)
        => _play.LocationDescription?.GetPack(packId)?.levelList ?? Array.Empty<Template>();

    /// <summary>Points the cursor so that it hands out the level below the starting level first, then the starting level.</summary>
    public void InitCursor()
    {
        var pack = FitPackToContent(CurrentPack);
        _play.LoadLevelPackId = pack?.PackId ?? 0;
        var templates = PackTemplates(_play.LoadLevelPackId);
        var cursor = templates.GetEnumerator();
        _play.LevelPrefabEnumerator = cursor;
        var index = pack?.CurrentLevelNumTmp ?? 0;
        if (pack is not null && templates.Count > 0 && index >= templates.Count)
        {
            // A save from longer content (or a level file that failed to load) would leave no level to start on
            // and no ship: start on the stage's last level instead.
            Log.Warning($"Saved level {index} of stage {_play.LoadLevelPackId} is past the stage's {templates.Count} levels; starting on its last level.");
            index = templates.Count - 1;
            pack.CurrentLevelNumTmp = index;
        }
        for (var i = 0; i < index - 1; i++)
        {
            cursor.MoveNext();
        }
    }

    /// <summary>
    /// A save that names a pack this location's content lacks would start with no level and no ship: play goes on
    /// in the content's last pack instead.
    /// </summary>
    private LevelPackData? FitPackToContent(LevelPackData? pack)
    {
        var packCount = _runner.LevelPackCount;
        var manager = GameManager.Instance;
        var location = manager?.CurrentLocationData;
        if (pack is null || packCount == 0 || pack.PackId < packCount || location is null)
        {
            return pack;
        }

        var last = location.KeepPacksOf(packCount);
        Log.Warning($"The save names stage {pack.PackId} of {location.LocationId}, whose content has {packCount} stages; play goes on in its last stage.");
        manager!.SetCurrentLevelPackData(last);
        return last;
    }

    public Template? NextTemplate()
    {
        while (true)
        {
            var pack = CurrentPack;
            if (_play.LevelLoadCounter == 0 && pack is not null && pack.CurrentLevelNumTmp == 0 && pack.PackId != 0)
            {
                // The finished pack's last level lies below the start.
                var previous = PackTemplates(_play.LoadLevelPackId - 1);
                if (previous.Count > 0)
                {
                    return _play.LastLevelPrefab = previous[^1];
                }
            }

            var cursor = _play.LevelPrefabEnumerator;
            if (cursor is not null && cursor.MoveNext())
            {
                return _play.LastLevelPrefab = cursor.Current;
            }

            var packCount = _play.LocationDescription?.PackCount ?? 0;
            if (_play.LoadLevelPackId + 1 > packCount - 1)
            {
                if (_play.LastPrefabIsFinish)
                {
                    return null;
                }

                _play.LastLevelPrefab = _play.LocationDescription?.finishPrefab;
                _runner.LastPrefabIsFinish = true;
                return _play.LastLevelPrefab;
            }

            _runner.IsLoadingLevelsActive = false;
            _play.LoadLevelPackId++;
            _play.LevelPrefabEnumerator = PackTemplates(_play.LoadLevelPackId).GetEnumerator();
        }
    }

    /// <summary>One more level while building is on and the queue has room.</summary>
    public void LoadNext()
    {
        if (_play.IsLoadingLevelsActive && !_play.LastPrefabIsFinish && _play.LevelQueue.Count < SceneJumpController.LEVEL_QUEUE_LEN)
        {
            Load();
        }
    }

    /// <summary>
    /// Builds the next level on the top of the stack. Below the starting level it is only the floor; the starting
    /// level becomes current and gets the ship; the levels above wait in the queue.
    /// </summary>
    public LevelJumpController? Load()
    {
        var prefab = NextTemplate();
        if (prefab is null)
        {
            return null;
        }

        if (!_play.RootLevelObject.Exists())
        {
            _play.RootLevelObject = new GameObject(_runner.Host, SceneJumpController.ROOT_LEVEL_OBJECT_NAME);
        }

        var top = _play.TopLevelController;
        var position = top.Exists() && top!.levelTopPoint is not null
            ? top.levelTopPoint.Position
            : Vector2.Zero;
        var instance = prefab.Instantiate(_runner.Host, _play.RootLevelObject!.Transform, position);
        var level = instance.GetComponent<LevelJumpController>();
        if (level is null)
        {
            Log.Error($"Level template '{prefab.Name}' has no LevelJumpController; it was left out. Check the level's content.");
            instance.Destroy();
            return null;
        }

        level.placeInLocation = PlaceOf(prefab);
        var pack = CurrentPack;
        var current = _play.CurLevelController;
        if (!current.Exists() && pack is not null && IndexInPack(pack.PackId, prefab) != pack.CurrentLevelNumTmp)
        {
            _play.BottomLevelControllerBeforeStart = level;
            level.SetActiveFinish(false);
            _play.TopLevelController = level;
            _play.LevelLoadCounter++;
            return level;
        }

        if (current.Exists())
        {
            var queue = _play.LevelQueue;
            var below = queue.Count > 0 ? queue[^1] : current;
            if (below.Exists() && below!.pickUpObjectQty > 0)
            {
                // The way up stays shut until the task below is done; the floor piece stays off.
                level.levelGatesController?.Close(false);
            }

            queue.Add(level);
        }
        else
        {
            _runner.SetCurrentLevel(level);
            _runner.SpawnStarship(level, false, 0);
        }

        _play.TopLevelController = level;
        _play.LevelLoadCounter++;
        return level;
    }

    /// <summary>Which pack of the location holds the template, and where in it; null when none does (the finish piece).</summary>
    private (int Pack, int Index)? PlaceOf(Template prefab)
    {
        for (var pack = 0; pack < (_runner.locationDescription?.PackCount ?? 0); pack++)
        {
            if (IndexInPack(pack, prefab) is var index and >= 0)
            {
                return (pack, index);
            }
        }

        return null;
    }

    private int IndexInPack(int packId, Template prefab)
    {
        var list = PackTemplates(packId);
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], prefab))
            {
                return i;
            }
        }

        return -1;
    }
}
