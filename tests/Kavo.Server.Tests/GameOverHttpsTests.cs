using System.Diagnostics;
using System.Net;
using System.Text.RegularExpressions;
using Kavo.Server.Dashboard.Tests.Support;
using Kavo.Server.Hosting;
using Kavo.Server.Tests.Support;

namespace Kavo.Server.Tests;

/// <summary>
/// The real game, <c>starlift sim</c> in a child process, posting to the real server over loopback HTTPS and
/// trusting it only through SSL_CERT_FILE, exactly as docs/server.md tells a developer to run it, and what the
/// operator's dashboard then shows.
/// </summary>
public sealed partial class GameOverHttpsTests : IAsyncLifetime
{
    // The tap list that completes the first level (as the game's own command-line tests play it).
    private const string Taps = "L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85";
    private readonly TestDatabase _database = TestDatabase.Sqlite();
    private readonly string _game = Directory.CreateTempSubdirectory("starlift-server-game-").FullName;
    private ServerUnderTest _server = null!;

    public async Task InitializeAsync()
    {
        _server = await ServerUnderTest.StartAsync(_database, dashboardTokenHash: OperatorToken.Hash.Value);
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

    [Fact]
    public async Task The_levels_a_sim_played_show_in_the_funnel_the_signed_in_operator_gets()
    {
        using var operatorClient = new OperatorClient(_server);
        Assert.Empty(Funnel(await PageAsync(operatorClient, signIn: true)));

        Sim(_server.CertificatePem, "--frames", "900", "--taps", Taps);

        // The first level started and finished, the next one started, by the one device the game is.
        var funnel = Funnel(await PageAsync(operatorClient, signIn: false));
        Assert.Equal(("GrandCanyon_0_0", "1", "1", "0"), funnel[0]);
        Assert.Equal(("GrandCanyon_0_1", "1", "0"), (funnel[1].Level, funnel[1].Started, funnel[1].Finished));
        // Without the session the same page sends a stranger to sign in.
        using var stranger = new OperatorClient(_server);
        Assert.Equal(HttpStatusCode.Redirect, (await stranger.GetAsync("/")).StatusCode);
    }

    private static async Task<string> PageAsync(OperatorClient client, bool signIn)
    {
        if (signIn)
        {
            Assert.Equal(HttpStatusCode.SeeOther, (await client.SignInAsync(OperatorToken.Token)).StatusCode);
        }

        using var page = await client.GetAsync("/");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        return await page.Content.ReadAsStringAsync();
    }

    /// <summary>The funnel table's rows in the page's order: level, players who started, finished, crashed.</summary>
    private static List<(string Level, string Started, string Finished, string Crashed)> Funnel(string page)
        => FunnelRow().Matches(page)
            .Select(row => (row.Groups["level"].Value, row.Groups["started"].Value, row.Groups["finished"].Value, row.Groups["crashed"].Value))
            .ToList();

    [GeneratedRegex("""<tr data-level="(?<level>[^"]+)">.*?<td class="started">(?<started>[^<]*)</td><td class="finished">(?<finished>[^<]*)</td>.*?<td class="crashed">(?<crashed>[^<]*)</td>""")]
    private static partial Regex FunnelRow();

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
