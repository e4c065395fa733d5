using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Runs play in a location scene: stacks the current pack's levels one per frame, makes each level
/// current as the ship climbs above the one before, spawns and respawns the ship, counts crashes and
/// restarts levels and packs. The runner holds the state of play and its public entry points; each job is
/// done by a collaborator, which reads and writes that state and reaches another job through the runner's
/// public members, so every caller, content event and test goes through the same door.
/// </summary>
public sealed class SceneJumpController : Component, ILevelPackRunner
{
    public const int LEVEL_QUEUE_LEN = 150;
    public const int STAR_COUNTER_MAX = 5;
    public const string ROOT_LEVEL_OBJECT_NAME = "rootLevelObject";
    public const float SPACE_FLIGHT_STARSHIP_DURATION = 2.7f;
    public const float SPACE_FLIGHT_CAMERA_DURATION = 1.8f;

    private readonly LevelStackBuilder _builder;
    private readonly LevelProgression _progression;
    private readonly PackCompletion _packCompletion;
    private readonly LocationFinish _locationFinish;
    private readonly LevelRestart _restart;
    private readonly StarshipSpawner _spawner;
    private readonly LevelSkipOffer _skipOffer;

    public SceneJumpController()
    {
        _builder = new LevelStackBuilder(this);
        _packCompletion = new PackCompletion(this);
        _locationFinish = new LocationFinish(this);
        _progression = new LevelProgression(this, _builder, _packCompletion, _locationFinish);
        _restart = new LevelRestart(this);
        _spawner = new StarshipSpawner(this);
        _skipOffer = new LevelSkipOffer(this);
    }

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
            UIManager.Instance?.starsPanelController?.InitStarView(levelPackStarCounter);
        }
        else
        {
            LevelPackStarCounter = STAR_COUNTER_MAX;
            UIManager.Instance?.starsPanelController?.ResetCrashCount();
        }

        LoadNextLvl();
    }

    /// <summary>Points the cursor so that it hands out the level below the starting level first, then the starting level.</summary>
    public void InitLevelPrefabEnumerator() => _builder.InitCursor();

    public Template? GetNextLevelPrefab() => _builder.NextTemplate();

    public void LoadNextLvl() => _builder.LoadNext();

    public LevelJumpController? LoadLvl() => _builder.Load();

    public void DoUpdate() => _progression.Update();

    /// <summary>True when the flying ship has risen far enough above the current level's top.</summary>
    public bool CheckNextLevel() => _progression.HasShipRisenAboveCurrent();

    /// <summary>Completes the current level; returns whether building should go on.</summary>
    public bool LevelUp() => _progression.LevelUp();

    public void SetCurrentLevel(LevelJumpController level) => _progression.SetCurrent(level);

    /// <summary>The pick-up task of the current level is done: the gates of the level above open.</summary>
    public void OpenFloorNextLevel() => _progression.OpenFloorNextLevel();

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
    public int CalcLevelPackReward(int packReward) => PackCompletion.Reward(packReward);

    /// <summary>Records the pack's stars and makes the next pack, or the given new location, current.</summary>
    public void LevelPackComplete(LocationData? nextLocationData) => _packCompletion.LevelPackComplete(nextLocationData);

    /// <summary>The location's last level is done: the next location opens and the ship flies off into space.</summary>
    public void FinishLocation() => _locationFinish.FinishLocation();

    /// <summary>Called when the results window's star animation ends and the game stays in this location.</summary>
    public void StarshipCentering() => _spawner.Centre();

    /// <summary>After a crash: the level's objects return to their start and a delivered task is undone.</summary>
    public void RestartLevel() => _restart.RestartLevel();

    /// <summary>Rebuilds the location from a pack, at its furthest level or (with <paramref name="resetLevelNum"/>) at level 0.</summary>
    public void RestartLevelPack(int levelPackId, bool resetLevelNum) => _restart.RestartLevelPack(levelPackId, resetLevelNum);

    public void DestoryRootLevelObject() => _restart.DestroyRootLevelObject();

    /// <summary>Creates the selected ship at the level's spawn point (or where the last one was) unless one exists.</summary>
    public void SpawnStarship(LevelJumpController level, bool useLastPosition, int setHP) => _spawner.Spawn(level, useLastPosition, setHP);

    /// <summary>Replaces the ship with a fresh one; after a crash its hit points are spent, so the level default applies.</summary>
    public void RespawnStarship(bool useLastPosition) => _spawner.Respawn(useLastPosition);

    public void DestroyStarship() => _spawner.Destroy();

    public void IncLevelCrashCounter() => _skipOffer.IncLevelCrashCounter();

    public void ResetLevelCrashCounter() => _skipOffer.ResetLevelCrashCounter();

    /// <summary>Completion of the skip advert: when it was watched through, the ship is lifted past the level's top.</summary>
    public void SkipLevel(bool doSkip) => _skipOffer.SkipLevel(doSkip);
}
