using System.Diagnostics;
using Kavo.Server.Hosting;
using Kavo.Server.Tests.Support;

namespace Kavo.Server.Tests;

/// <summary>
/// The real game, <c>starlift sim</c> in a child process, posting to the real server over loopback HTTPS and
/// trusting it only through SSL_CERT_FILE, exactly as docs/server.md tells a developer to run it.
/// </summary>
public sealed class GameOverHttpsTests : IAsyncLifetime
{
    // The tap list that completes the first level (as the game's own command-line tests play it).
    private const string Taps = "L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85";
    private readonly TestDatabase _database = TestDatabase.Sqlite();
    private readonly string _game = Directory.CreateTempSubdirectory("starlift-server-game-").FullName;
    private ServerUnderTest _server = null!;

    public async Task InitializeAsync()
    {
        _server = await ServerUnderTest.StartAsync(_database);
        File.WriteAllText(Path.Combine(_game, "settings.json"), $"{{\"serverUrl\": \"{_server.Address}\", \"serverUrlReserve\": \"{_server.Address}\"}}");
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _database.Dispose();
        Directory.Delete(_game, recursive: true);
    }

    [Fact]
    public async Task A_sims_level_events_land_in_the_database_once_and_an_untrusted_server_gets_nothing_until_trusted()
    {
        // First run trusting another certificate: the handshake fails, nothing is stored, the events stay kept.
        var stranger = DevCertificate.Write(Path.Combine(_game, "stranger")).Certificate;
        Sim(stranger, "--frames", "900", "--taps", Taps);
        Assert.Equal(["0"], await Rows.ReadAsync(_server.Store, "SELECT COUNT(*) FROM level_events"));
        Assert.NotEqual("[]", File.ReadAllText(Path.Combine(_game, "server-outbox.json")));

        // Trusting the server: the kept events go out at the start, each once, beside whatever the short run sends.
        Sim(_server.CertificatePem, "--frames", "120");

        var stored = await Rows.ReadAsync(_server.Store, "SELECT level, event_type, COUNT(*) FROM level_events GROUP BY level, event_type ORDER BY level, event_type");
        Assert.Equal(["GrandCanyon_0_0|0|1", "GrandCanyon_0_0|1|1"], stored.Take(2));
        Assert.StartsWith("GrandCanyon_0_1|0|", stored[2], StringComparison.Ordinal);
        // Rows, distinct keys, devices: every row has a key of its own, all from the one game.
        var counts = (await Rows.ReadAsync(_server.Store, "SELECT COUNT(*), COUNT(DISTINCT idempotency_key), COUNT(DISTINCT device_id) FROM level_events"))[0].Split('|');
        Assert.Equal(counts[0], counts[1]);
        Assert.Equal("1", counts[2]);
        Assert.Equal("[]", File.ReadAllText(Path.Combine(_game, "server-outbox.json")));
    }

    private void Sim(string trustedCertificate, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "starlift.dll");
        var start = new ProcessStartInfo(DotnetHost(), ["exec", program, "sim", "--data-dir", _game, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["SSL_CERT_FILE"] = trustedCertificate;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("starlift sim did not start.");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException("starlift sim did not finish within 90 s.");
        }

        Assert.True(child.ExitCode == 0, $"starlift sim ended with {child.ExitCode}: {stdout.Result} {stderr.Result}");
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
