using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.App;

/// <summary>Builds the engine for one run of the game and boots the game on it.</summary>
internal static class GameProcess
{
    public const string LogFileName = "starlift.log";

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

        return host;
    }

    /// <summary>
    /// Loads the settings and the content (reporting problems before anything flies), then installs the game
    /// and loads its start scene.
    /// </summary>
    public static void Boot(EngineHost host, TextWriter stderr) => Boot(host, stderr, ContentCatalogue.Load(host.Paths.ContentFolder));

    /// <summary>
    /// Starts reading the content on a worker, for a window run to boot with once its first frame is up. Only the
    /// content: a rehearsal of the boot on a throwaway engine here once readied the code ahead of the real boot,
    /// but the compiled-ahead build gains little from it and the main thread waited for it after the first frame.
    /// </summary>
    public static Task<ContentCatalogue> ReadAhead(EngineHost host) => Task.Run(() => ContentCatalogue.Load(host.Paths.ContentFolder));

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
