using System.Diagnostics;
using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Server.Tests.Support;

/// <summary>
/// The game's own server client (<see cref="ServerApi"/> over <see cref="HttpsServerTransport"/>) on an engine of
/// its own whose settings point at the given main and reserve addresses. Only the certificate trust differs from
/// the game: it trusts the test server's certificate instead of the system's list.
/// </summary>
public sealed class GameClient : IDisposable
{
    private readonly string _folder;
    private readonly EngineHost _host;
    private readonly IDisposable _scope;

    /// <param name="outbox">The server-outbox.json an earlier run left, if any.</param>
    public GameClient(ServerUnderTest server, string? main = null, string? reserve = null, string? outbox = null)
    {
        _folder = Directory.CreateTempSubdirectory("starlift-server-client-").FullName;
        if (outbox is not null)
        {
            File.WriteAllText(Path.Combine(_folder, ServerOutbox.FileName), outbox);
        }

        File.WriteAllText(Path.Combine(_folder, "settings.json"),
            $"{{\"serverUrl\": \"{main ?? server.Address.AbsoluteUri}\", \"serverUrlReserve\": \"{reserve ?? server.Address.AbsoluteUri}\"}}");
        _host = GameServices.Compose(new EngineHost(new EngineOptions { Paths = new AppPaths(_folder, _folder), Preferences = new MemoryPreferenceStore(), Clock = new SystemClock() }), GameWiring.Desktop()).Host;
        _scope = _host.Enter();
        GameContext.For(_host).Settings = GameSettings.Load(_host.Paths);
        GameContext.For(_host).ReplaceService<IServerTransport>(new HttpsServerTransport(server.TrustingHandler()));
    }

    public ServerApi Api => ServerApi.Instance;

    public string DeviceId => _host.Device.DeviceUniqueIdentifier;

    public string AppVersion => _host.Device.AppVersion;

    /// <summary>Runs frames until <paramref name="done"/> holds (answers arrive on the frame loop), failing after 20 s.</summary>
    public void RunUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20))
            {
                throw new TimeoutException("The game's client heard nothing from the server within 20 s.");
            }

            _host.Tick(1f / 60f);
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        _scope.Dispose();
        _host.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
