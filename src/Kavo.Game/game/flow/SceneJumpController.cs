using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Runs play in a location scene: stacks the current pack's levels one per frame, makes each level
/// current as the ship climbs above the one before, spawns and respawns the ship, counts crashes and
/// restarts levels and packs. The runner owns the state of play (<see cref="PlayState"/>) and its public entry
/// points; each job is done by a helper, which is handed that state when the runner makes it and reaches another
/// job through the runner's public members, so every caller, content event and test goes through the same door.
/// </summary>
public sealed class SceneJumpController : Component, ILevelPackRunner
{
    public const int LEVEL_QUEUE_LEN = 150;
    public const int STAR_COUNTER_MAX = 5;
    public const string ROOT_LEVEL_OBJECT_NAME = "rootLevelObject";
    public const float SPACE_FLIGHT_STARSHIP_DURATION = 2.7f;
    public const float SPACE_FLIGHT_CAMERA_DURATION = 1.8f;

    private readonly PlayState _play = new();
    private readonly LevelStackBuilder _builder;
    private readonly LevelProgression _progression;
    private readonly PackCompletion _packCompletion;
    private readonly LocationFinish _locationFinish;
    private readonly LevelRestart _restart;
    private readonly StarshipSpawner _spawner;
    private readonly LevelSkipOffer _skipOffer;

    public SceneJumpController()
    {
        _builder = new LevelStackBuilder(this, _play);
        _packCompletion = new PackCompletion(this, _play);
        _locationFinish = new LocationFinish(this, _play);
        _progression = new LevelProgression(this, _play, _builder, _packCompletion, _locationFinish);
        _restart = new LevelRestart(this, _play);
        _spawner = new StarshipSpawner(this, _play);
        _skipOffer = new LevelSkipOffer(this, _play);
    }

    // What the rest of the game reads and sets of play; the values live in the play state the helpers share.
    /// <summary>The point the camera follows; every spawned ship keeps it at its own height.</summary>
    public Transform? camTargetPoint { get => _play.CamTargetPoint; set => _play.CamTargetPoint = value; }

    /// <summary>This location's packs with their level templates and the finish piece.</summary>
    public LocationLevels? locationDescription { get => _play.LocationDescription; set => _play.LocationDescription = value; }

    public StarshipController? starshipController { get => _play.StarshipController; set => _play.StarshipController = value; }

    public IEnumerator<Template>? levelPrefabEnumerator { get => _play.LevelPrefabEnumerator; set => _play.LevelPrefabEnumerator = value; }

    public Template? lastLevelPrefab { get => _play.LastLevelPrefab; set => _play.LastLevelPrefab = value; }

    public List<LevelJumpController> levelQueue => _play.LevelQueue;

    public LevelJumpController? topLevelController { get => _play.TopLevelController; set => _play.TopLevelController = value; }

    public LevelJumpController? curLevelController { get => _play.CurLevelController; set => _play.CurLevelController = value; }

    public LevelJumpController? toDeleteLevelController { get => _play.ToDeleteLevelController; set => _play.ToDeleteLevelController = value; }

    public LevelJumpController? bottomLevelControllerBeforeStart { get => _play.BottomLevelControllerBeforeStart; set => _play.BottomLevelControllerBeforeStart = value; }

    public int levelPackStarCounter { get => _play.LevelPackStarCounter; set => _play.LevelPackStarCounter = value; }

    public int levelCrashCounter { get => _play.LevelCrashCounter; set => _play.LevelCrashCounter = value; }

    public GameObject? rootLevelObject { get => _play.RootLevelObject; set => _play.RootLevelObject = value; }

    public int levelLoadCounter { get => _play.LevelLoadCounter; set => _play.LevelLoadCounter = value; }

    public Vector2 lastStarshipPos { get => _play.LastStarshipPos; set => _play.LastStarshipPos = value; }

    public bool lastPrefabIsFinish { get => _play.LastPrefabIsFinish; set => _play.LastPrefabIsFinish = value; }

    public bool finishLocation { get => _play.FinishLocation; set => _play.FinishLocation = value; }

    public bool skipLevelProcess { get => _play.SkipLevelProcess; set => _play.SkipLevelProcess = value; }

    public int loadLevelPackId { get => _play.LoadLevelPackId; set => _play.LoadLevelPackId = value; }

    public bool isLoadingLevelsActive { get => _play.IsLoadingLevelsActive; set => _play.IsLoadingLevelsActive = value; }

    public bool LastPrefabIsFinish
    {
        get => _play.LastPrefabIsFinish;
        set
        {
            var becameLoaded = !_play.LastPrefabIsFinish && value;
            _play.LastPrefabIsFinish = value;
            if (becameLoaded)
            {
                GameManager.Instance?.DoSceneChanged();
            }
        }
    }

    public bool IsLoadingLevelsActive
    {
        get => _play.IsLoadingLevelsActive;
        set
        {
            var becameLoaded = _play.IsLoadingLevelsActive && !value;
            _play.IsLoadingLevelsActive = value;
            if (becameLoaded)
            {
                GameManager.Instance?.DoSceneChanged();
            }
        }
    }

    public bool IsLoaded => _play.LastPrefabIsFinish || !_play.IsLoadingLevelsActive;

    bool ILevelPackRunner.IsLevelsLoaded => IsLoaded;

    public int LevelPackCount => _play.LocationDescription?.PackCount ?? 0;

    /// <summary>The runner of the loaded location scene, if it is this kind of runner and alive.</summary>
    public static SceneJumpController? Current => GameManager.Instance?.SceneJumpController as SceneJumpController is { IsAlive: true } r ? r : null;

    protected override void OnCreate()
    {
        _play.IsLoadingLevelsActive = true;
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
        _play.RootLevelObject = new GameObject(Host, ROOT_LEVEL_OBJECT_NAME);
        InitLevelPrefabEnumerator();
        if (levelPackStarFromSaved && GameManager.Instance?.IsCurrentLevelPackLast() == true)
        {
            _play.LevelPackStarCounter = GameData.Instance.starLastLevel;
            UIManager.Instance?.starsPanelController?.InitStarView(_play.LevelPackStarCounter);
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
        get => _play.LevelPackStarCounter;
        set
        {
            _play.LevelPackStarCounter = value;
            if (GameManager.Instance?.IsCurrentLevelPackLast() == true)
            {
                GameData.Instance.starLastLevel = value;
            }
        }
    }

    /// <summary>Takes stars away, never the last one.</summary>
    public int LevelPackStarCounterDecrement(int value)
    {
        if (_play.LevelPackStarCounter >= 2)
        {
            LevelPackStarCounter = _play.LevelPackStarCounter - value;
        }

        return _play.LevelPackStarCounter;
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
