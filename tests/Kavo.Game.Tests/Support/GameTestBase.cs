using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Support;

/// <summary>
/// A fresh engine with a temporary data folder, a manual clock, memory preferences and a log capture. The game's
/// state lives on that engine, so each test starts a fresh game and nothing needs resetting afterwards.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    protected GameTestBase()
        : this(reportProgress: true)
    {
    }

    /// <param name="reportProgress">False leaves the progress record's events unreported, to watch the record alone.</param>
    protected GameTestBase(bool reportProgress)
    {
        // Not under a shared parent, which another user's run (as root, say) would own.
        DataFolder = Directory.CreateTempSubdirectory("starlift-game-tests-").FullName;
        ContentFolder = Path.Combine(DataFolder, "content-under-test");
        Directory.CreateDirectory(ContentFolder);
        Clock = new ManualClock(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc));
        Prefs = new MemoryPreferenceStore();
        Host = TestWiring.Composed(new EngineHost(new EngineOptions { Clock = Clock, Preferences = Prefs, Paths = new AppPaths(DataFolder, ContentFolder) }));

        // As the game is put together: what the progress record raises is reported.
        if (reportProgress)
        {
            ProgressReporting.Attach(GameContext.For(Host));
        }
        Remote = new FakeRemoteSettingsService();
        RemoteConfigController.Reset(Remote);
    }

    protected EngineHost Host { get; }

    protected ManualClock Clock { get; }

    protected MemoryPreferenceStore Prefs { get; }

    private readonly LogCapture _log = new();

    protected MemoryLogSink Logs => _log.Sink;

    protected FakeRemoteSettingsService Remote { get; }

    protected string DataFolder { get; }

    protected string ContentFolder { get; }

    protected string SavePath => Path.Combine(DataFolder, GameData.SAVE_FILE_NAME);

    /// <summary>Puts <paramref name="data"/> in place as the live record, as if it had been loaded.</summary>
    protected static void UseLoadedRecord(GameData data)
    {
        var context = GameContext.Current;
        context.Progress = data;
        context.ProgressLoaded = true;
    }

    /// <summary>Puts the build setting in place that decides debug or release.</summary>
    protected CoreMono UseBuild(EBuildType type)
    {
        var obj = new GameObject(Host, "core");
        var mono = obj.AddComponent<CoreMono>();
        mono.buildSetting = new BuildSetting(type);
        return mono;
    }

    /// <summary>
    /// Points the settings at a main and a reserve game server and answers their requests in memory; call before
    /// anything talks to the server.
    /// </summary>
    protected RecordingServerTransport UseGameServer(string main = "https://main.kavo.test/", string reserve = "https://reserve.kavo.test/", EngineHost? host = null)
    {
        host ??= Host;
        using var scope = host.Enter();
        var file = Path.Combine(DataFolder, "server-settings-under-test.json");
        File.WriteAllText(file, new Newtonsoft.Json.Linq.JObject { ["serverUrl"] = main, ["serverUrlReserve"] = reserve }.ToString());
        var settings = new GameSettings();
        settings.Apply(file);
        GameSettings.Current = settings;
        var server = new RecordingServerTransport();
        GameContext.For(host).ReplaceService<Kavo.Core.Server.IServerTransport>(server);
        return server;
    }

    /// <summary>How many packs the saved copy in the preferences holds (0 when nothing is saved yet).</summary>
    protected int SavedPacks()
        => GameData.Decode(Prefs.GetString(GameData.GAME_DATA_PREFS_KEY)) is { } saved
            ? saved.LocationAvailableList.Sum(l => l.LevelPackAvailableList.Count)
            : 0;

    /// <summary>Lines of a journal file in the data folder (analytics.jsonl, error-reports.jsonl).</summary>
    protected string[] Journal(string fileName)
    {
        var path = Path.Combine(DataFolder, fileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    protected void Tick(int frames = 1, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Tick(dt);
        }
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }

        GC.SuppressFinalize(this);
    }
}
