using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Flight;

/// <summary>The whole game booted headless on the real content folder (or another one), with a fresh data folder.</summary>
public sealed class GameSession : IDisposable
{
    private readonly string _dataFolder;

    public GameSession(string? contentFolder = null)
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "starlift-flight-session", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        Host = new EngineHost(new EngineOptions
        {
            Clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            Paths = new AppPaths(_dataFolder, contentFolder ?? AppPaths.DefaultContentFolder()),
        });
        Host.Screen.SetSize(540, 960);
        Catalogue = ContentCatalogue.Load(Host.Paths.ContentFolder);
        LocationSceneBuilder.Install(Host, Catalogue);
        GameBoot.Install(Host, new GameSettings(), null);
        for (var i = 0; i < 120 && SceneJumpController.Current is not { IsLoaded: true }; i++)
        {
            Host.Tick(1f / 60f);
        }
    }

    public EngineHost Host { get; }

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
