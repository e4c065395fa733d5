/*
 * Drives the game manager through start-up, level and location choice, saving, remote refreshes
 * and shutdown on a test host. Most tests call Boot, which installs the game with a scene builder
 * that makes a FakeRunner, then change game data or the runner and ask the manager for its answer.
 * The journal and the runner are filled in by callbacks during those frames, so they hold nothing
 * useful before Boot. A few tests skip Boot on purpose, to watch loading frame by frame or to
 * catch the manager before its start has run.
 */
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Flow;

public sealed class GameManagerTests : GameTestBase
{
    private readonly List<string> _journal = new();
    /// <summary>
    /// Set by the scene builder, so it is null until the location scene is built and is replaced
    /// whenever that scene is built again.
    /// </summary>
    private FakeRunner? _runner;

    /// <summary>
    /// Looked up afresh on each use and assumed to exist: reading it before a manager has been
    /// installed gives null.
    /// </summary>
    private GameManager Manager => GameManager.Instance!;

    /// <summary>Boots the game as the application does and runs frames until the location scene is active.</summary>
    private void Boot(EBuildType build = EBuildType.Debug)
    {
        // Has to be set before the install, because the frames run below already build the
        // location scene through it.
        GameContext.For(Host).LocationSceneBuilder = (host, id, scene) =>
        {
            _journal.Add($"scene {id}");
            _runner = new GameObject(host, "runner").AddComponent<FakeRunner>();
        };
        // Notes the state at the moment of the fetch, so the journal shows not just that it
        // happened but what was ready by then.
        Remote.OnFetch = () => _journal.Add($"fetch loaded={GameData.IsLoaded} location={Manager.CurrentLocationData?.LocationId}");
        var settings = new GameSettings();
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON: a debug build writes {"buildType": "Debug"}.
        settings.Apply(WriteSettings($$"""{"buildType": "{{build}}"}"""));
        GameBoot.Install(Host, settings, Remote);
        Tick(6);
    }

    private string WriteSettings(string json)
    {
        var path = Path.Combine(DataFolder, "boot-settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_fresh_install_starts_in_the_first_location_at_pack_zero_level_zero()
    {
        Boot();

        Assert.Equal("GrandCanyon", Host.Scenes.ActiveScene.Name);
        Assert.Equal(LocationId.GrandCanyon, Manager.CurrentLocationData!.LocationId);
        Assert.Equal((0, 0), (Manager.CurrentLevelPackData!.PackId, Manager.CurrentLevelPackData.CurrentLevelNumTmp));
        Assert.Equal("GrandCanyon_0_0", Manager.CurrentLevelId());
        Assert.Same(_runner, Manager.SceneJumpController);
    }

    [Fact]
    public void Start_up_runs_in_order_and_the_holder_survives_the_location_load()
    {
        Boot();

        // One comparison fixes the whole order: the save is read and the location chosen before
        // the fetch, and the fetch goes out before the scene is built.
        Assert.Equal(["fetch loaded=True location=GrandCanyon", "scene GrandCanyon"], _journal);
        Assert.Single(Remote.Fetches);
        Assert.Equal(60, Host.App.TargetFrameRate);
        Assert.Equal(AppState.NeverSleep, Host.App.SleepTimeout);
        // The holder carries the manager and the timers, so it must be persistent or loading the
        // location scene would take both away.
        var holder = Host.FindObject(GameBoot.HolderName)!;
        Assert.True(holder.IsPersistent);
        Assert.NotNull(holder.GetComponent<TimerController>());
        Assert.Same(holder.GetComponent<GameManager>(), GameManager.Instance);
        Assert.True(Kavo.Core.Localization.LocalizationProvider.IsInitialized);
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void A_damaged_save_does_not_stop_the_start()
    {
        // Written before Boot, since the start is what reads it. The unreadable text must be kept
        // beside the save as .bad, and play goes on with 10 coins.
        File.WriteAllText(SavePath, "this is not a save");

        Boot();

        Assert.Equal("GrandCanyon", Host.Scenes.ActiveScene.Name);
        Assert.Equal("this is not a save", File.ReadAllText(SavePath + ".bad"));
        Assert.Equal(10, GameData.Instance.Coin);
    }

    [Theory]
    [InlineData(EBuildType.Debug, true)]
    [InlineData(EBuildType.Release, false)]
    public void The_engine_log_is_on_only_in_debug_builds(EBuildType build, bool enabled)
    {
        Boot(build);
        // The build type travels from the settings file through Apply and the install to the log
        // switch, so this covers the whole path.
        Assert.Equal(enabled, Log.Enabled);
    }

    [Fact]
    public void The_loading_screen_reaches_100_only_once_the_runner_has_built_its_levels()
    {
        // Installs by hand instead of calling Boot, because the progress has to be sampled after
        // each single frame; after six frames at once only the last value would be left.
        GameContext.For(Host).LocationSceneBuilder = (host, _, _) => _runner = new GameObject(host, "runner").AddComponent<FakeRunner>();
        GameBoot.Install(Host, new GameSettings(), Remote);
        var preloader = UIPreloaderController.Instance!;
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            Tick();
            seen.Add(preloader.Progress);
        }

        Assert.True(preloader.IsOpen);
        Assert.True(Manager.initNextScene);
        Assert.False(preloader.CanStart);
        Assert.Contains(0.9f, seen);
        // The window runs extra frames between drawn ones while this says loading.
        Assert.True(Host.App.IsLoading);

        // The fake runner does not report its levels as loaded by itself, which holds the loading
        // screen short of 100%. The flag must be set before DoSceneChanged, the call that finishes
        // loading.
        _runner!.IsLevelsLoaded = true;
        Manager.DoSceneChanged();

        Assert.Equal("100%", preloader.ProgressText);
        Assert.True(preloader.CanStart);
        Assert.False(Manager.initNextScene);
        Assert.False(Host.App.IsLoading);
    }

    [Fact]
    public void Restarting_a_pack_plays_level_zero_and_keeps_the_furthest_level()
    {
        Boot();
        var location = GameData.Instance.GetLocationData(LocationId.GrandCanyon)!;
        var pack = location.LevelPackAvailableList[0];
        pack.CurrentLevelNum = 6;
        GameData.Instance.AddCoin(40, committed: false);
        // Counted after Boot so that resets made during start-up do not matter; only the one
        // caused by the restart is checked.
        var resetsBefore = _runner!.CrashCounterResets;

        Manager.LoadJumpScene(location, pack, restartLevelPack: true);

        // CurrentLevelNum is the furthest level reached and CurrentLevelNumTmp the one being
        // played. A restart moves only the second, giving 6 and 0, and drops the 40 uncommitted
        // coins.
        Assert.Equal((6, 0), (pack.CurrentLevelNum, pack.CurrentLevelNumTmp));
        Assert.Equal(0, GameData.Instance.CoinNotCommitted);
        Assert.Equal(resetsBefore + 1, _runner.CrashCounterResets);
        Assert.Contains("SetCurrentLevelPackData(0)", Logs.Messages);
        Tick(6);
        Assert.Equal("GrandCanyon", Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Without_restart_play_resumes_at_the_furthest_level()
    {
        Boot();
        var location = GameData.Instance.GetLocationData(LocationId.GrandCanyon)!;
        var pack = location.LevelPackAvailableList[0];
        pack.CurrentLevelNum = 6;

        Manager.LoadJumpScene(location, pack, restartLevelPack: false);

        // The level played is taken from the furthest one, and the id is built from location, pack
        // and level: GrandCanyon, 0, 6.
        Assert.Equal(6, pack.CurrentLevelNumTmp);
        Assert.Equal("GrandCanyon_0_6", Manager.CurrentLevelId());
    }

    /// <summary>
    /// The limit itself already allows adverts: 9 levels of 10 is too few, 10 of 10 is enough, and
    /// a limit of 0 allows them from the start.
    /// </summary>
    [Theory]
    [InlineData(9, 10, false)]
    [InlineData(10, 10, true)]
    [InlineData(0, 0, true)]
    public void Interstitials_wait_for_the_first_levels_of_the_first_location(int levelsDone, int levelsWithNoAds, bool allowed)
    {
        Boot();
        Remote.Values["LevelsWithNoAds"] = levelsWithNoAds;
        Remote.Deliver(ConfigOrigin.Remote);
        GameData.Instance.GetLocationData(LocationId.GrandCanyon)!.LevelPackAvailableList[0].CurrentLevelNum = levelsDone;

        Assert.Equal(allowed, Manager.AllowShowingInterstitialAd());
    }

    [Fact]
    public void Interstitials_are_allowed_in_any_other_location_regardless_of_progress()
    {
        Boot();
        var polar = GameData.Instance.OpenLocation(LocationId.PolarNight)!;

        // No level of PolarNight has been played here, yet adverts are allowed: the wait applies
        // to the first location only.
        Manager.SetCurrentLocationData(polar);

        Assert.True(Manager.AllowShowingInterstitialAd());
        Assert.Contains("SetCurrentLocationData(PolarNight)", Logs.Messages);
    }

    /// <summary>
    /// The last entry, Desert, gives None; the order does not wrap round to its beginning.
    /// </summary>
    [Theory]
    [InlineData(LocationId.GrandCanyon, LocationId.PolarNight)]
    [InlineData(LocationId.TropicalForest, LocationId.Desert)]
    [InlineData(LocationId.Desert, LocationId.None)]
    public void The_next_location_follows_the_catalogue_order(LocationId current, LocationId next)
    {
        Boot();
        Manager.SetCurrentLocationData(LocationData.Construct(current));

        Assert.Equal(next, Manager.GetNextLocationId());
    }

    [Fact]
    public void A_location_missing_from_the_catalogue_is_followed_by_its_first_entry()
    {
        Boot();
        // GrandCanyon is left out of this order. An id that is not found leads to the first entry,
        // unlike the last entry, which leads to None.
        Manager.LocationOrder = [LocationId.PolarNight, LocationId.Desert];
        Manager.SetCurrentLocationData(LocationData.Construct(LocationId.GrandCanyon));

        Assert.Equal(LocationId.PolarNight, Manager.GetNextLocationId());
    }

    [Fact]
    public void The_content_sets_the_location_order_and_the_ship_catalogue_a_new_game_manager_holds()
    {
        LocationSceneBuilder.Install(Host, ContentCatalogue.Load(AppPaths.DefaultContentFolder()));
        var context = GameContext.For(Host);
        Assert.Equal([LocationId.GrandCanyon, LocationId.PolarNight, LocationId.TropicalForest, LocationId.Desert], context.LocationOrder);
        // Changed before Boot, because a manager takes its order from the context when it is made.
        // Desert is last in the content's order and would give None, so GrandCanyon as its
        // successor proves that the changed order was used.
        context.LocationOrder = [LocationId.Desert, LocationId.GrandCanyon];

        Boot();
        Manager.SetCurrentLocationData(LocationData.Construct(LocationId.Desert));

        Assert.Equal(LocationId.GrandCanyon, Manager.GetNextLocationId());
        Assert.NotNull(Manager.starshipShopList?.GetStarshipByType(StarshipType.Starship5));
    }

    [Fact]
    public void Frontier_checks_compare_records_by_identity()
    {
        Boot();
        Assert.True(Manager.IsCurrentLevelPackLast());
        Assert.True(Manager.IsCurrentLevelPackLastInLocation());

        var location = Manager.CurrentLocationData!;
        // Opening pack 1 puts a later record after the current pack 0, so both checks turn false
        // although the current pack has not changed.
        location.SetLevelPackOpen(1);
        Assert.False(Manager.IsCurrentLevelPackLast());
        Assert.False(Manager.IsCurrentLevelPackLastInLocation());

        Manager.SetCurrentLevelPackData(new LevelPackData { PackId = 1 });
        Assert.False(Manager.IsCurrentLevelPackLast()); // same content, not the same record
    }

    [Fact]
    public void The_next_pack_opens_only_while_the_location_has_one()
    {
        Boot();
        // Two packs means ids 0 and 1. The first call opens pack 1 and makes it current; the
        // second finds no pack 2 and must leave both the current pack and the list of two alone.
        _runner!.LevelPackCount = 2;

        Manager.LoadNextLevelPack();
        Assert.Equal(1, Manager.CurrentLevelPackData!.PackId);
        Assert.Same(Manager.CurrentLocationData!.LevelPackAvailableList[1], Manager.CurrentLevelPackData);

        Manager.LoadNextLevelPack();
        Assert.Equal(1, Manager.CurrentLevelPackData!.PackId);
        Assert.Equal(2, Manager.CurrentLocationData.LevelPackAvailableList.Count);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void Pausing_or_quitting_saves_with_the_runners_stars_on_the_frontier(string how)
    {
        Boot();
        _runner!.LevelPackStarCounter = 3;
        // Start-up may have saved already, so the key is removed and the clock moved on: a key and
        // a time of now can then come only from the pause or quit.
        Prefs.DeleteKey(GameData.GAME_DATA_PREFS_KEY);
        Clock.Advance(TimeSpan.FromMinutes(2));

        if (how == "pause")
        {
            Host.Pause(true);
        }
        else
        {
            Host.Quit();
        }

        Assert.True(Prefs.HasKey(GameData.GAME_DATA_PREFS_KEY));
        Assert.Equal(Clock.UtcNow, GameData.Instance.UtcTime);
        Assert.Equal(3, GameData.Instance.starLastLevel);
    }

    [Fact]
    public void Resuming_does_not_save()
    {
        Boot();
        // Removed first so that a save left from start-up cannot be taken for one made on
        // resuming.
        Prefs.DeleteKey(GameData.GAME_DATA_PREFS_KEY);

        Host.Pause(false);

        Assert.False(Prefs.HasKey(GameData.GAME_DATA_PREFS_KEY));
    }

    [Fact]
    public void Focus_refreshes_remote_values_only_after_thirty_minutes()
    {
        Boot();

        // The one fetch so far is from start-up. Focus returns at 10 and 20 minutes, too early,
        // and then at 31, which brings the second fetch.
        Clock.Advance(TimeSpan.FromMinutes(10));
        Host.Focus(false);
        Host.Focus(true);
        Clock.Advance(TimeSpan.FromMinutes(10));
        Host.Focus(true);
        Assert.Single(Remote.Fetches);

        Clock.Advance(TimeSpan.FromMinutes(11));
        Host.Focus(true);
        Assert.Equal(2, Remote.Fetches.Count);
    }

    [Fact]
    public void A_second_game_manager_destroys_itself()
    {
        Boot();
        var first = Manager;

        var second = new GameObject(Host, "another").AddComponent<GameManager>();
        // The frame gives the second manager the chance to run its start and be destroyed; the
        // single fetch shows that it did not repeat the start-up work.
        Tick();

        Assert.False(second.IsAlive);
        Assert.Same(first, GameManager.Instance);
        Assert.Single(Remote.Fetches);
    }

    [Fact]
    public void A_debug_lock_stops_the_pause_save()
    {
        Boot(EBuildType.Debug);
        // Loading the game's own save back through LoadDebug keeps the content and brings in the
        // lock. The key is deleted only afterwards, so that this call to Save cannot leave it
        // behind.
        GameData.LoadDebug(GameData.Instance.Save());
        Prefs.DeleteKey(GameData.GAME_DATA_PREFS_KEY);

        Host.Pause(true);

        Assert.False(Prefs.HasKey(GameData.GAME_DATA_PREFS_KEY));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quit_or_pause_before_the_start_read_the_save_touches_no_record(bool quit)
    {
        // As a window run of one frame: the manager is made, and the game goes away before its start.
        new GameObject(Host, "early").AddComponent<GameManager>();

        if (quit)
        {
            Host.Quit();
        }
        else
        {
            Host.Pause(true);
        }

        Assert.DoesNotContain(Logs.Messages, m => m.Contains("belore loading", StringComparison.Ordinal) || m.Contains("Save skipped", StringComparison.Ordinal));
        // Nothing has been read yet, so a save now would put an empty record where the player's
        // progress belongs; neither data nor file may appear.
        Assert.False(GameData.IsLoaded);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void Without_a_current_pack_the_level_id_is_unknown()
    {
        // No frame is run, so the manager has neither a location nor a pack. Both questions must
        // still be answered, with Unknown and None, and not throw.
        var manager = new GameObject(Host, "bare").AddComponent<GameManager>();
        Assert.Equal(LevelIds.Unknown, manager.CurrentLevelId());
        Assert.Equal(LocationId.None, manager.GetNextLocationId());
    }
}
