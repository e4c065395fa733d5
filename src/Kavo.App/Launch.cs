using System.Diagnostics;
using Kavo.Game;
using Kavo.Game.Simulation;
using Kavo.Engine;
using Kavo.Engine.Desktop;

namespace Kavo.App;

/// <summary>The two ways to run the game: in its window, or headless for a given number of frames.</summary>
internal static class Launch
{
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>The application icon, in the content folder; the packages render their icon files from it too.</summary>
    public static readonly string IconFile = Path.Combine("icon", "starlift.svg");

    public static int Headless(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var paths = options.ResolvePaths();
        using var dataFolder = DataFolderLock.Acquire(paths.DataFolder);
        using var host = GameProcess.CreateHost(paths, stderr, clockFollowsFrames: true);
        GameProcess.Boot(host, stderr);
        var frames = options.Frames ?? 0;
        for (var i = 0; i < frames; i++)
        {
            host.Tick(HeadlessFrameTime);
        }

        // Quitting delivers the quit event, which saves the progress as the window's close button would.
        host.Quit();
        stdout.WriteLine(
            $"starlift: ran {frames} frames ({frames * HeadlessFrameTime:F2} s of game time) without a window; " +
            $"scene {host.Scenes.ActiveScene.Name}; data folder {paths.DataFolder}");
        return CommandLine.ExitOk;
    }

    /// <summary>Opens the game window; with --frames it quits after that many frames, with --screenshot it also writes the picture.</summary>
    public static int Window(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var paths = options.ResolvePaths();
        using var dataFolder = DataFolderLock.Acquire(paths.DataFolder);

        // Tap lists and screenshots step exactly 1/60 s a frame, faster than real time for pictures: the wall
        // clock follows those frames so a recorded run replays as it does in `starlift sim`.
        using var host = GameProcess.CreateHost(paths, stderr, clockFollowsFrames: options.Taps is not null || options.OpenWindow is not null || options.Autopilot || options.ScreenshotFile is not null);
        var timing = new StartupTiming();
        var memory = new MemoryRelease();

        // The loading screen needs no content, so the window shows it at once; the game boots right after
        // that first frame and the screen follows its progress.
        LoadingScreen.Show(host);
        // A first start (nothing in the art cache yet) gains from rehearsing the boot; a later one does not.
        var content = GameProcess.ReadAhead(host, rehearse: Kavo.Engine.Desktop.Art.ArtDiskCache.ForCache(paths).IsEmpty);
        // A window to open needs play started, so a player taps the start for it (with no pedal taps of its own).
        var player = options.Taps is not null || options.OpenWindow is not null ? ScriptedPlayer.Start(host, options.Taps ?? []) : null;
        // The pilot plans the levels from the content read ahead, which is done by the time play starts.
        var pilot = options.Autopilot ? AutopilotPlayer.Start(host, () => content.GetAwaiter().GetResult()) : null;
        if (options.PersonPlays || options.LiveServices)
        {
            // Only a run a person plays reaches out, unless asked: recorded runs, pictures and timed runs (--frames,
            // which the start-up bench uses) stay the same offline and online and never touch a public address;
            // --live-services shows every outside path in one recorded run.
            Kavo.Core.PlatformServices.For(host).InstallDesktop();
        }

        var desktop = new DesktopOptions
        {
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            WindowIconFile = paths.ContentFile(IconFile),
            ScreenshotFile = options.ScreenshotFile,
            ScreenshotFrames = options.Frames ?? 60,
            FrameLimit = options.ScreenshotFile is null ? options.Frames : null,
            FirstFrameDrawn = () =>
            {
                timing.FirstFrame();

                // The music and effects render on workers (or come back from the cache folder) while the
                // levels build, after the window is up so they do not hold up its first frame; the sound
                // controller takes them when they are done.
                Kavo.Core.GameSoundBank.For(host).StartRendering(paths.CacheFile(Kavo.Core.GameSoundBank.CacheFolderName));
                GameProcess.Boot(host, stderr, content.GetAwaiter().GetResult());
                memory.Booted();
            },
            FrameDrawn = (_, _) => memory.Frame(loadingJustFinished: timing.Frame()),
        };
        if (player is not null || pilot is not null)
        {
            // A tap list plays in steps of 1/60 s, fed before each frame as `starlift sim` feeds it, so it ends
            // where the headless run ends; without a screenshot the frames keep the game's pace for watching. The
            // autopilot steps the same frames, deciding before each one as it does headless.
            desktop.FixedFrameDelta = SimulationRun.FrameSeconds;
            desktop.PaceFixedFrames = options.ScreenshotFile is null;
            desktop.BeforeFrame = pilot is not null ? pilot.BeforeFrame : options.OpenWindow is { } name ? OpenOnceStarted(player!, name) : player!.BeforeFrame;
        }

        var code = DesktopRunner.Run(host, desktop);
        Log.Info(timing.Summary());
        if (options.StartupTiming)
        {
            stdout.WriteLine(timing.Summary());
        }

        if (pilot is not null)
        {
            // Where the flight got to, as `starlift sim` prints it, once the quit has saved it.
            if (pilot.Result() is { } result)
            {
                stdout.WriteLine(Simulate.ToJson(result).ToString(Newtonsoft.Json.Formatting.None));
            }
            else
            {
                stderr.WriteLine($"starlift: the autopilot never started play: the first level was not ready in time; see {paths.DataFile(GameProcess.LogFileName)} for why.");
            }
        }

        if (code == 0 && options.ScreenshotFile is { } file)
        {
            stdout.WriteLine($"starlift: wrote {file}");
        }
        else if (code != 0)
        {
            stderr.WriteLine($"starlift: the window run failed; see {paths.DataFile(GameProcess.LogFileName)} for why.");
        }

        return code;
    }

    /// <summary>Plays as the player plays, and opens the named window in the frame play starts.</summary>
    private static Action<float> OpenOnceStarted(ScriptedPlayer player, string window)
    {
        var opened = false;
        return frameSeconds =>
        {
            player.BeforeFrame(frameSeconds);
            if (!opened && player.IsPlaying)
            {
                opened = WindowOpeners.Open(window);
            }
        };
    }

    /// <summary>Milliseconds from process start to the first drawn frame and to the first frame with loading at 100 %.</summary>
    private sealed class StartupTiming
    {
        private double? _firstFrame;
        private double? _loaded;

        public void FirstFrame() => _firstFrame ??= SinceProcessStart();

        /// <summary>Notes the frame; true for the one frame in which loading has first reached 100 %.</summary>
        public bool Frame()
        {
            if (_loaded is null && UIPreloaderController.Instance is { CanStart: true })
            {
                _loaded = SinceProcessStart();
                return true;
            }

            return false;
        }

        public string Summary() =>
            $"starlift: first frame after {Format(_firstFrame)}, loading at 100 % after {Format(_loaded)} (from process start)";

        private static string Format(double? ms) => ms is { } v ? $"{v:F0} ms" : "(not reached)";

        private static double SinceProcessStart()
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
    }
}
