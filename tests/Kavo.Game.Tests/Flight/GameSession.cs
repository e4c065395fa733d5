using Kavo.Game.Tests.Support;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.Game.Tests.Flight;

/// <summary>The whole game booted headless on the real content folder (or another one), with a fresh data folder.</summary>
public sealed class GameSession : IDisposable
{
    private readonly string _dataFolder;

    public GameSession(int? randomSeed = null, string? contentFolder = null, bool adverts = true)
        : this(randomSeed, taps: null, contentFolder, adverts)
    {
    }

    private GameSession(int? randomSeed, IEnumerable<SimulatedTap>? taps, string? contentFolder = null, bool adverts = true, bool autopilot = false)
    {
        // Not under a shared parent, which another user's run (as root, say) would own.
        _dataFolder = Directory.CreateTempSubdirectory("starlift-flight-session-").FullName;
        Host = TestWiring.Composed(new EngineHost(new EngineOptions
        {
            Clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            Paths = new AppPaths(_dataFolder, contentFolder ?? AppPaths.DefaultContentFolder()),
            RandomSeed = randomSeed,
        }));
        Host.Screen.SetSize(540, 960);

        // Texts are asserted in English whatever language the machine running the tests is set to.
        Kavo.Core.Localization.LocalizationProvider.For(Host).DeviceLanguage = new Kavo.Core.Localization.FixedDeviceLanguage(Kavo.Core.Localization.GameLanguage.English);
        if (taps is not null || autopilot)
        {
            // The window's order: the loading screen and the scripted player, one frame drawn, then the boot.
            LoadingScreen.Show(Host);
            Player = taps is null ? null : ScriptedPlayer.Start(Host, taps);
            Pilot = autopilot ? AutopilotPlayer.Start(Host, () => Catalogue!) : null;
            WindowFrame();
        }

        Catalogue = ContentCatalogue.Load(Host.Paths.ContentFolder);
        LocationSceneBuilder.Install(Host, Catalogue);
        GameBoot.Install(Host, new GameSettings(), null);
        for (var i = 0; taps is null && !autopilot && i < 120 && SceneJumpController.Current is not { IsLoaded: true }; i++)
        {
            Host.Tick(SimulationRun.FrameSeconds);
        }

        if (!adverts)
        {
            // No advert service at all, as on a build without an advertising network: no wait notice after a crash.
            PlayViews.Interstitials = null;
            PlayViews.RewardedAdverts = NoRewardedAdverts.Instance;
        }
    }

    /// <summary>The game started as <c>starlift --taps</c> starts it in the window; drive it with <see cref="WindowFrame"/>.</summary>
    public static GameSession InTheWindowsOrder(IEnumerable<SimulatedTap> taps) => new(randomSeed: null, taps);

    /// <summary>The game started as <c>starlift --autopilot</c> starts it in the window; drive it with <see cref="WindowFrame"/>.</summary>
    public static GameSession FlownByTheAutopilotInTheWindowsOrder() => new(randomSeed: null, taps: null, autopilot: true);

    public EngineHost Host { get; }

    /// <summary>The autopilot of a session started as the window's autopilot run.</summary>
    public AutopilotPlayer? Pilot { get; }

    /// <summary>The scripted player of a session started in the window's order.</summary>
    public ScriptedPlayer? Player { get; }

    /// <summary>One frame as the window runs it for a tap list: the player feeds its taps, then the engine ticks 1/60 s.</summary>
    public void WindowFrame()
    {
        Player?.BeforeFrame(SimulationRun.FrameSeconds);
        Pilot?.BeforeFrame(SimulationRun.FrameSeconds);

        // The window's clock follows its frames in play, as a headless pilot's manual clock does.
        if (Pilot is { IsPlaying: true })
        {
            (Host.Clock as ManualClock)?.Advance(TimeSpan.FromSeconds(SimulationRun.FrameSeconds));
        }

        Host.Tick(SimulationRun.FrameSeconds);
    }

    public ContentCatalogue Catalogue { get; }

    private readonly LogCapture _log = new();

    public MemoryLogSink LogLines => _log.Sink;

    public SceneJumpController Runner => SceneJumpController.Current!;

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
