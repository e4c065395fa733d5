using System.Collections;
using Kavo.Core;
using Kavo.Core.Localization;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Starts the game, knows the current location and level pack, and moves between location scenes.
/// Lives on the persistent holder of the start scene.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The game's locations in play order, as the location catalogue lists them by default.</summary>
    public static readonly IReadOnlyList<LocationId> DefaultLocationOrder =
        [LocationId.GrandCanyon, LocationId.PolarNight, LocationId.TropicalForest, LocationId.Desert];

    private bool _subscribed;

    /// <summary>When set in a debug build no save is written (a downloaded save stays on disk); kept by the current game.</summary>
    public static bool LockSaveDebug
    {
        get => GameContext.CurrentOrNull?.LockSaveDebug ?? false;
        set => GameContext.Current.LockSaveDebug = value;
    }

    public static GameManager? Instance => CoreUtils.LookupSingleton<GameManager>();

    /// <summary>A scene load reached the point where the new scene is about to start; cleared when loading completes.</summary>
    public bool initNextScene;

    public LocationData? CurrentLocationData { get; private set; }

    public LevelPackData? CurrentLevelPackData { get; private set; }

    /// <summary>The runner of the loaded location scene; set by the runner itself.</summary>
    public ILevelPackRunner? SceneJumpController { get; set; }

    /// <summary>
    /// The order of locations for <see cref="GetNextLocationId"/>: the location catalogue's entries.
    /// Whoever owns the catalogue replaces this with its list; until then the four locations in order.
    /// </summary>
    public IReadOnlyList<LocationId> LocationOrder { get; set; } = GameContext.CurrentOrNull?.LocationOrder ?? DefaultLocationOrder;

    /// <summary>The catalogue of starships and aliens (read by the runner's ship lookups and the shop).</summary>
    public StarshipShopList? starshipShopList = GameContext.CurrentOrNull?.StarshipShopList;

    /// <summary>The scene load under way, if any.</summary>
    public SceneLoadOperation? LoadingOperation { get; private set; }

    protected override void OnCreate()
    {
        if (CoreUtils.ClaimSingleton(this))
        {
            Host.Scenes.ActiveSceneChanged += SceneChanged;
            _subscribed = true;
        }

        Log.Enabled = CoreUtils.IsDebugBuild;
        InitGame();
    }

    protected override void OnStart()
    {
        Host.App.TargetFrameRate = 60;
        Host.App.SleepTimeout = AppState.NeverSleep;
        GameData.Load();
        StartGame();
        RemoteConfigController.Instance.Initialize();
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
        {
            Host.Scenes.ActiveSceneChanged -= SceneChanged;
            _subscribed = false;
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            GameData.SaveIfLoaded();
        }
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused)
        {
            RemoteConfigController.Instance.UpdateConfig(false);
        }
    }

    // A quit can come before this component's start has read the save (a run of one frame).
    protected override void OnAppQuit() => GameData.SaveIfLoaded();

    public void StartGame()
    {
        var data = GameData.Instance;
        var location = data.GetLastOpenLocation();
        var pack = data.GetLastOpenLevelPack();
        if (location is null || pack is null)
        {
            Log.Error("GameManager.StartGame: the progress has no open location; restart the game to rebuild it.");
            return;
        }

        LoadJumpScene(location, pack, restartLevelPack: false);
    }

    public void LoadJumpScene(LocationData locationData, LevelPackData levelPackData, bool restartLevelPack)
    {
        CurrentLocationData = locationData;
        SetCurrentLevelPackData(levelPackData);
        if (restartLevelPack)
        {
            levelPackData.CurrentLevelNumTmp = 0;
        }

        GameData.Instance.CoinsAbortNotCommitted();
        LoadScene(locationData.LocationId.ToString());
    }

    public void SetCurrentLocationData(LocationData locationData)
    {
        CurrentLocationData = locationData;
        Log.Warning($"SetCurrentLocationData({locationData.LocationId})");
    }

    public void SetCurrentLevelPackData(LevelPackData levelPackData)
    {
        CurrentLevelPackData = levelPackData;
        levelPackData.InitCurrentLevelNumTmpFromCurrent();
        SceneJumpController?.ResetLevelCrashCounter();
        Log.Warning($"SetCurrentLevelPackData({levelPackData.PackId})");
    }

    public bool IsCurrentLevelPackLast()
    {
        var data = GameData.Instance;
        return CurrentLocationData is not null && CurrentLevelPackData is not null
            && ReferenceEquals(CurrentLocationData, data.GetLastOpenLocation())
            && ReferenceEquals(CurrentLevelPackData, data.GetLastOpenLevelPack());
    }

    public bool IsCurrentLevelPackLastInLocation()
        => CurrentLocationData is { LevelPackAvailableList: { Count: > 0 } packs }
            && CurrentLevelPackData is not null
            && ReferenceEquals(packs[^1], CurrentLevelPackData);

    public LocationId GetNextLocationId()
    {
        if (CurrentLocationData is null)
        {
            return LocationId.None;
        }

        var order = LocationOrder;
        var index = -1;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == CurrentLocationData.LocationId)
            {
                index = i;
                break;
            }
        }

        return index + 1 < order.Count ? order[index + 1] : LocationId.None;
    }

    /// <summary>Interstitials wait until the first levels of the first location are done.</summary>
    public bool AllowShowingInterstitialAd()
    {
        if (CurrentLocationData is not null && CurrentLocationData.LocationId != LocationId.GrandCanyon)
        {
            return true;
        }

        var first = GameData.Instance.GetLocationData(LocationId.GrandCanyon);
        return first is null || first.GetLevelProgress() >= RemoteConfigController.Instance.LevelsWithNoAds;
    }

    public string CurrentLevelId()
        => CurrentLocationData is null || CurrentLevelPackData is null
            ? LevelIds.Unknown
            : LevelIds.Format(CurrentLocationData.LocationId, CurrentLevelPackData.PackId, CurrentLevelPackData.CurrentLevelNumTmp);

    public void LoadScene(string sceneName) => StartRoutine(LoadingScene(sceneName));

    public void LoadNextLevelPack()
    {
        if (SceneJumpController is not { IsAlive: true } runner || CurrentLocationData is null || CurrentLevelPackData is null)
        {
            return;
        }

        var next = CurrentLevelPackData.PackId + 1;
        if (next < runner.LevelPackCount)
        {
            CurrentLevelPackData = CurrentLocationData.SetLevelPackOpen(next);
        }
    }

    /// <summary>Completes the loading screen once the scene is active and the runner has built its levels.</summary>
    public void DoSceneChanged()
    {
        if (initNextScene && SceneJumpController is { IsAlive: true, IsLevelsLoaded: true })
        {
            UIPreloaderController.Instance?.ShowProgress(1f);
            initNextScene = false;
        }
    }

    private void InitGame()
    {
        var localization = LocalizationProvider.Instance;
        localization.Initialize();

        // The settings page's language toggles switch through this.
        PlayViews.Languages ??= new ProviderLanguageSwitch(localization);
    }

    private void SceneChanged(Scene previous, Scene next) => DoSceneChanged();

    private IEnumerator LoadingScene(string sceneName)
    {
        initNextScene = false;
        UIEndController.Instance?.Close();
        UIPreloaderController.Instance?.Open();
        var load = Host.Scenes.LoadAsync(sceneName);
        LoadingOperation = load;

        // A newer load replaces this one; its own routine carries on from there.
        while (!load.IsDone && ReferenceEquals(LoadingOperation, load))
        {
            if (load.Progress >= 0.9f)
            {
                initNextScene = true;
            }

            UIPreloaderController.Instance?.ShowProgress(load.Progress);
            yield return null;
        }

        if (ReferenceEquals(LoadingOperation, load))
        {
            LoadingOperation = null;
        }
    }
}
