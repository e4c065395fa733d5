/*
 * Checks that the game's state hangs on an engine host and not on the process. One test fills a
 * first game with state, disposes it and looks for leftovers on a second host; another keeps two
 * hosts alive and switches between them. The static accessors follow whichever host is current, so
 * the order in which hosts are made and entered decides what each assertion sees. The last test
 * saves straight to an explicit target, with no game manager involved.
 */
using Kavo.Game.Tests.Support;
using Kavo.Core;
using Kavo.Core.Localization;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Simulation;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Flow;

/// <summary>The game's state belongs to the engine it was installed on, and goes with it.</summary>
public sealed class GameContextTests
{
    private sealed class NoSound : ISoundFxPlayer
    {
        public void PlaySoundFx(string soundFxType, bool sound3d)
        {
        }
    }

    [Fact]
    public void A_game_installed_on_a_second_engine_sees_nothing_of_the_first()
    {
        RemoteConfigController firstRemote;
        GameSettings firstSettings;
        using (var first = new GameSession())
        {
            // Play, coins, the lock, a sound and settings are all put in place first, and some
            // confirmed below; without that, finding them absent on the second host would prove
            // nothing.
            SimulationRun.Run(first.Host, 320, TapList.Parse("L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85"));
            GameData.Instance.AddCoin(40, committed: true);
            GameManager.LockSaveDebug = true;
            PlayViews.Sound = new NoSound();
            firstSettings = GameSettings.Current = new GameSettings();
            firstRemote = RemoteConfigController.Instance;
            Assert.NotNull(GameManager.Instance);
            Assert.NotNull(StarshipTemplates.Starship);
            Assert.True(LocalizationProvider.IsInitialized);
        }

        // Made only after the first session is disposed. No Enter is needed, because a newly
        // composed host is already the current one.
        using var second = TestWiring.Composed(new EngineHost(new EngineOptions { Clock = new ManualClock(new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc)) }));

        Assert.False(GameData.IsLoaded);
        Assert.Null(GameManager.Instance);
        Assert.Null(TimerController.Instance);
        Assert.Null(UIPreloaderController.Instance);
        Assert.Null(SceneJumpController.Current);
        Assert.Null(PlayViews.Sound);
        Assert.Null(StarshipTemplates.Starship);
        Assert.False(GameManager.LockSaveDebug);
        Assert.False(LocalizationProvider.IsInitialized);
        Assert.NotSame(firstRemote, RemoteConfigController.Instance);
        Assert.NotSame(firstSettings, GameSettings.Current);
        Assert.Null(GameContext.Current.LocationSceneBuilder);
        Assert.Equal(new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc), TimeProvider.Instance.GetUtcTime());
    }

    [Fact]
    public void Two_engines_alive_at_once_each_keep_their_own_game()
    {
        using var a = TestWiring.Composed(new EngineHost());
        var aData = new GameData();
        GameContext.For(a).Progress = aData;
        GameContext.For(a).Views.Sound = new NoSound();
        var aTimers = new GameObject(a, "Scripts").AddComponent<TimerController>();

        // Composing b makes it current while a is still alive, so the accessors go empty although
        // a's timers, data and sound still exist.
        using var b = TestWiring.Composed(new EngineHost());

        Assert.Same(b, EngineHost.Current);
        Assert.Null(TimerController.Instance);
        Assert.Null(PlayViews.Sound);
        Assert.False(GameData.IsLoaded);
        // Entering a makes it current for this block only; leaving it must give the place back to
        // b, as the last assertion checks.
        using (a.Enter())
        {
            Assert.Same(aTimers, TimerController.Instance);
            Assert.Same(aData, GameData.Instance);
            Assert.NotNull(PlayViews.Sound);
        }

        Assert.Same(b, EngineHost.Current);
    }

    [Fact]
    public void A_save_is_written_where_its_target_says_with_its_time_and_stars()
    {
        using var host = TestWiring.Composed(new EngineHost());
        var data = new GameData();
        data.InitDefault(openThroughRules: false);
        var folder = Directory.CreateTempSubdirectory("starlift-save-target-").FullName;
        try
        {
            var prefs = new MemoryPreferenceStore();
            var when = new DateTime(2026, 7, 8, 9, 10, 11, DateTimeKind.Utc);
            var path = Path.Combine(folder, GameData.SAVE_FILE_NAME);

            // Two refusals, each with one cause: progress not loaded, then the lock set. Both
            // return empty text and leave no file behind.
            Assert.Equal(string.Empty, data.Save(new SaveTarget(path, prefs, when, 3, Locked: false, ProgressLoaded: false)));
            Assert.Equal(string.Empty, data.Save(new SaveTarget(path, prefs, when, 3, Locked: true, ProgressLoaded: true)));
            Assert.False(File.Exists(path));

            var text = data.Save(new SaveTarget(path, prefs, when, 3, Locked: false, ProgressLoaded: true));

            Assert.Equal(text, File.ReadAllText(path));
            Assert.Equal(text, prefs.GetString(GameData.GAME_DATA_PREFS_KEY));
            // Decoding the text proves that the stars and time come from the target: 3 and
            // 09:10:11, neither of which was set on the data itself.
            var back = SaveCodec.Decode(text).Data!;
            Assert.Equal((3, when), (back.starLastLevel, back.UtcTime));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
