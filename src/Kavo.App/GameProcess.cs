using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.App;

/// <summary>Builds the engine for one run of the game and boots the game on it.</summary>
internal static class GameProcess
{
    public const string LogFileName = "starlift.log";

    /// <summary>
    /// The engine with the data folder's preferences, the content folder and the system clock. Take the folder's
    /// <see cref="DataFolderLock"/> first (it also makes the folder) and hold it until the host is disposed.
    /// </summary>
    public static EngineHost CreateHost(AppPaths paths, TextWriter stderr)
    {
        if (!Directory.Exists(paths.ContentFolder))
        {
            throw new IOException($"The content folder '{paths.ContentFolder}' does not exist; pass --content-dir with the game's content folder.");
        }

        Log.ClearSinks();
        Log.AddSink(new FileLogSink(paths.DataFile(LogFileName)));
        Log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
        var prefs = new JsonFilePreferenceStore(paths.DataFile(JsonFilePreferenceStore.FileName));
        return new EngineHost(new EngineOptions { Paths = paths, Preferences = prefs, Clock = new SystemClock() });
    }

    /// <summary>
    /// Loads the settings and the content (reporting problems before anything flies), then installs the game
    /// and loads its start scene.
    /// </summary>
    public static void Boot(EngineHost host, TextWriter stderr) => Boot(host, stderr, ContentCatalogue.Load(host.Paths.ContentFolder));

    /// <summary>
    /// Starts reading the content and warming the save reader on a worker, for a window run to boot with once its
    /// first frame is up: the window takes longer to open than both, so the boot then finds them done.
    /// </summary>
    public static Task<ContentCatalogue> ReadAhead(EngineHost host) => Task.Run(() =>
    {
        // A round trip of an empty record loads the compression and the JSON contracts the first save read needs.
        _ = GameData.Decode(GameData.FromJson("{}")!.Encode());
        return ContentCatalogue.Load(host.Paths.ContentFolder);
    });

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
