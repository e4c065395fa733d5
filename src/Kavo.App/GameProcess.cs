using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.App;

/// <summary>Builds the engine for one run of the game and boots the game on it.</summary>
internal static class GameProcess
{
    public const string LogFileName = "starlift.log";

    // Enough frames for a location scene to load and build its levels; the rehearsal stops at 100 % before that.
    private const int RehearsalFrames = 60;

    /// <summary>
    /// Stops a command before it reads content from a folder that is not there: the command line prints the
    /// message of the <see cref="IOException"/> and exits with a failure.
    /// </summary>
    public static void RequireContentFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            throw new IOException($"the content folder '{folder}' does not exist; pass --content-dir with the game's content folder.");
        }
    }

    /// <summary>
    /// The engine with the data folder's preferences, the content folder and the system clock. Take the folder's
    /// <see cref="DataFolderLock"/> first (it also makes the folder) and hold it until the host is disposed.
    /// </summary>
    public static EngineHost CreateHost(AppPaths paths, TextWriter stderr) => CreateHost(paths, stderr, clockFollowsFrames: false);

    /// <summary>
    /// As <see cref="CreateHost(AppPaths, TextWriter)"/>; with <paramref name="clockFollowsFrames"/> the wall clock
    /// moves with the frames (a <see cref="FrameClock"/>), for runs that step frames faster than real time.
    /// </summary>
    public static EngineHost CreateHost(AppPaths paths, TextWriter stderr, bool clockFollowsFrames)
    {
        RequireContentFolder(paths.ContentFolder);
        Log.ClearSinks();
        Log.AddSink(new FileLogSink(paths.DataFile(LogFileName)));
        Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
        var prefs = new JsonFilePreferenceStore(paths.DataFile(JsonFilePreferenceStore.FileName));
        var host = new EngineHost(new EngineOptions { Paths = paths, Preferences = prefs, Clock = new SystemClock() });
        if (clockFollowsFrames)
        {
            host.Clock = new FrameClock(DateTime.UtcNow, host.Time);
        }

        // The services first: the launch reaches the platform services and the sound bank before the game boots.
        GameServices.Compose(host, GameWiring.Desktop());

        return host;
    }

    /// <summary>
    /// Loads the settings and the content (reporting problems before anything flies), then installs the game
    /// and loads its start scene.
    /// </summary>
    public static void Boot(EngineHost host, TextWriter stderr) => Boot(host, stderr, ContentCatalogue.Load(host.Paths.ContentFolder));

    /// <summary>
    /// Starts reading the content on a worker, for a window run to boot with once its first frame is up; with
    /// <paramref name="rehearse"/> it then rehearses the start-up there on a throwaway engine, so the code the real
    /// boot runs is ready when it runs. Measured on the packaged build, the rehearsal brings loading at 100 % of a
    /// first start 15 % sooner, but on a later start the main thread only waited for it after the first frame
    /// (start, one frame and quit 7 % slower, 7 MB more at the peak).
    /// </summary>
    public static Task<ContentCatalogue> ReadAhead(EngineHost host, bool rehearse) => Task.Run(() =>
    {
        var catalogue = ContentCatalogue.Load(host.Paths.ContentFolder);
        if (rehearse)
        {
            Rehearse(catalogue, host.Paths.ContentFolder);
        }

        return catalogue;
    });

    /// <summary>
    /// Boots the game on an engine of its own (a temporary data folder, preferences in memory, no log output) and
    /// runs it until its loading screen reaches 100 %. Nothing it does reaches the player's game or files.
    /// </summary>
    private static void Rehearse(ContentCatalogue catalogue, string contentFolder)
    {
        var folder = Directory.CreateTempSubdirectory("starlift-rehearsal-");
        try
        {
            using var quiet = Log.MuteProcessSinks();
            using var rehearsal = new EngineHost(new EngineOptions
            {
                Paths = new AppPaths(folder.FullName, contentFolder),
                Preferences = new MemoryPreferenceStore(),
                Clock = new SystemClock(),
            });
            rehearsal.Screen.SetSize(540, 960);
            GameServices.Compose(rehearsal, GameWiring.Desktop());
            LocationSceneBuilder.Install(rehearsal, catalogue);
            GameBoot.Install(rehearsal, new GameSettings(), null);
            for (var frame = 0; frame < RehearsalFrames && UIPreloaderController.Instance is not { CanStart: true }; frame++)
            {
                rehearsal.Tick(1f / 60f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a head start is lost: the real boot does the same work without it.
        }
        finally
        {
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    /// <summary>As <see cref="Boot(EngineHost, TextWriter)"/> with content already read.</summary>
    public static void Boot(EngineHost host, TextWriter stderr, ContentCatalogue catalogue)
    {
        // Content errors are logged as errors, which the console sink shows, each naming its file and field.
        LocationSceneBuilder.Install(host, catalogue);

        var settings = GameSettings.Load(host.Paths);
        foreach (var problem in settings.Problems)
        {
            stderr.WriteLine($"starlift: {problem}");
        }

        GameBoot.Install(host, settings, GameBoot.CreateRemoteSettingsService(host, settings));
    }
}
