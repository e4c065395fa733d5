using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Runs play in a location scene: stacks the current pack's levels one per frame, makes each level
/// current as the ship climbs above the one before, spawns and respawns the ship, counts crashes and
/// restarts levels and packs. Completing a pack or the location is handled in the completion half.
/// </summary>
public sealed partial class SceneJumpController : Component, ILevelPackRunner
{
    public const int LEVEL_QUEUE_LEN = 150;
    public const int STAR_COUNTER_MAX = 5;
    public const string ROOT_LEVEL_OBJECT_NAME = "rootLevelObject";

    /// <summary>The point the camera follows; every spawned ship keeps it at its own height.</summary>
    public Transform? camTargetPoint;

    /// <summary>This location's packs with their level templates and the finish piece.</summary>
    public LocationLevels? locationDescription;

    public StarshipController? starshipController;

    public IEnumerator<Template>? levelPrefabEnumerator;

    public Template? lastLevelPrefab;

    public readonly List<LevelJumpController> levelQueue = new();

    public LevelJumpController? topLevelController;

    public LevelJumpController? curLevelController;

    public LevelJumpController? toDeleteLevelController;

    public LevelJumpController? bottomLevelControllerBeforeStart;

    public int levelPackStarCounter;

    public int levelCrashCounter;

    public GameObject? rootLevelObject;

    public int levelLoadCounter;

    public Vector2 lastStarshipPos;

    public bool lastPrefabIsFinish;

    public bool finishLocation;

    public bool skipLevelProcess;

    public int loadLevelPackId;

    public bool isLoadingLevelsActive = true;

    public bool LastPrefabIsFinish
    {
        get => lastPrefabIsFinish;
        set
        {
            var becameLoaded = !lastPrefabIsFinish && value;
            lastPrefabIsFinish = value;
            if (becameLoaded)
            {
                GameManager.Instance?.DoSceneChanged();
            }
        }
    }

    public bool IsLoadingLevelsActive
    {
        get => isLoadingLevelsActive;
        set
        {
            var becameLoaded = isLoadingLevelsActive && !value;
            isLoadingLevelsActive = value;
            if (becameLoaded)
            {
                GameManager.Instance?.DoSceneChanged();
            }
        }
    }

    public bool IsLoaded => lastPrefabIsFinish || !isLoadingLevelsActive;

    bool ILevelPackRunner.IsLevelsLoaded => IsLoaded;

    public int LevelPackCount => locationDescription?.PackCount ?? 0;

    /// <summary>The runner of the loaded location scene, if it is this kind of runner and alive.</summary>
    public static SceneJumpController? Current => GameManager.Instance?.SceneJumpController as SceneJumpController is { IsAlive: true } r ? r : null;

    private static LevelPackData? CurrentPack => GameManager.Instance?.CurrentLevelPackData;

    protected override void OnCreate()
    {
        isLoadingLevelsActive = true;
        var manager = GameManager.Instance;
        if (manager is not null)
        {
            manager.SceneJumpController = this;
        }

        InitLevel(true);
        JumpLevelScreenBordersController.Instance?.Init();
    }

    protected override void OnUpdate() => DoUpdate();

    public void InitLevel(bool levelPackStarFromSaved)
    {
        rootLevelObject = new GameObject(Host, ROOT_LEVEL_OBJECT_NAME);
        InitLevelPrefabEnumerator();
        if (levelPackStarFromSaved && GameManager.Instance?.IsCurrentLevelPackLast() == true)
        {
            levelPackStarCounter = GameData.Instance.starLastLevel;
            PlayViews.StarsPanel?.InitStarView(levelPackStarCounter);
        }
        else
        {
            LevelPackStarCounter = STAR_COUNTER_MAX;
            PlayViews.StarsPanel?.ResetCrashCount();
        }

        LoadNextLvl();
    }

    /// <summary>Points the cursor so that it hands out the level below the starting level first, then the starting level.</summary>
    public void InitLevelPrefabEnumerator()
    {
        var pack = CurrentPack;
        loadLevelPackId = pack?.PackId ?? 0;
        var templates = PackTemplates(loadLevelPackId);
        levelPrefabEnumerator = templates.GetEnumerator();
        var index = pack?.CurrentLevelNumTmp ?? 0;
        if (pack is not null && templates.Count > 0 && index >= templates.Count)
        {
            // A save from longer content (or a level file that failed to load) would leave no level to start on
            // and no ship: start on the stage's last level instead.
            Log.Warning($"Saved level {index} of stage {loadLevelPackId} is past the stage's {templates.Count} levels; starting on its last level.");
            index = templates.Count - 1;
            pack.CurrentLevelNumTmp = index;
        }
        for (var i = 0; i < index - 1; i++)
        {
            levelPrefabEnumerator.MoveNext();
        }
    }

    private IReadOnlyList<Template> PackTemplates(int packId)
        => locationDescription?.GetPack(packId)?.levelList ?? Array.Empty<Template>();

    public Template? GetNextLevelPrefab()
    {
        while (true)
        {
            var pack = CurrentPack;
            if (levelLoadCounter == 0 && pack is not null && pack.CurrentLevelNumTmp == 0 && pack.PackId != 0)
            {
                // The finished pack's last level lies below the start.
                var previous = PackTemplates(loadLevelPackId - 1);
                if (previous.Count > 0)
                {
                    return lastLevelPrefab = previous[^1];
                }
            }

            if (levelPrefabEnumerator is not null && levelPrefabEnumerator.MoveNext())
            {
                return lastLevelPrefab = levelPrefabEnumerator.Current;
            }

            var packCount = locationDescription?.PackCount ?? 0;
            if (loadLevelPackId + 1 > packCount - 1)
            {
                if (lastPrefabIsFinish)
                {
                    return null;
                }

                lastLevelPrefab = locationDescription?.finishPrefab;
                LastPrefabIsFinish = true;
                return lastLevelPrefab;
            }

            IsLoadingLevelsActive = false;
            loadLevelPackId++;
            levelPrefabEnumerator = PackTemplates(loadLevelPackId).GetEnumerator();
        }
    }

    public void LoadNextLvl()
    {
        if (isLoadingLevelsActive && !lastPrefabIsFinish && levelQueue.Count < LEVEL_QUEUE_LEN)
        {
            LoadLvl();
        }
    }

    public LevelJumpController? LoadLvl()
    {
        var prefab = GetNextLevelPrefab();
        if (prefab is null)
        {
            return null;
        }

        if (!rootLevelObject.Exists())
        {
            rootLevelObject = new GameObject(Host, ROOT_LEVEL_OBJECT_NAME);
        }

        var position = topLevelController.Exists() && topLevelController!.levelTopPoint is not null
            ? topLevelController.levelTopPoint.Position
            : Vector2.Zero;
        var instance = prefab.Instantiate(Host, rootLevelObject!.Transform, position);
        var level = instance.GetComponent<LevelJumpController>();
        if (level is null)
        {
            Log.Error($"Level template '{prefab.Name}' has no LevelJumpController; it was left out. Check the level's content.");
            instance.Destroy();
            return null;
        }

        var pack = CurrentPack;
        if (!curLevelController.Exists() && pack is not null && IndexInPack(pack.PackId, prefab) != pack.CurrentLevelNumTmp)
        {
            bottomLevelControllerBeforeStart = level;
            level.SetActiveFinish(false);
            topLevelController = level;
            levelLoadCounter++;
            return level;
        }

        if (curLevelController.Exists())
        {
            var below = levelQueue.Count > 0 ? levelQueue[^1] : curLevelController;
            if (below.Exists() && below!.pickUpObjectQty > 0)
            {
                // The way up stays shut until the task below is done; the floor piece stays off.
                level.levelGatesController?.Close(false);
            }

            levelQueue.Add(level);
        }
        else
        {
            SetCurrentLevel(level);
            SpawnStarship(level, false, 0);
        }

        topLevelController = level;
        levelLoadCounter++;
        return level;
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
