/*
 * Checks how ServerSettings.Load merges settings files, environment variables and the command
 * line, and that a server built from the result obeys them. Load receives the environment as a
 * table and the folder as an argument, so no test touches the real process environment or the
 * working directory. The first tests stop at the loaded settings; the later ones pass them to
 * StartAsync and read the bound addresses and the captured log. Each test has a temporary folder
 * of its own, which holds its settings files and its server's data.
 */
using System.Collections;
using Kavo.Server.Dashboard.Tests.Support;
using Kavo.Server.Hosting;
using Kavo.Server.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Kavo.Server.Tests;

/// <summary>Where the server's settings come from and which source wins, the ASP.NET Core way plus the server's own aliases.</summary>
public sealed class ServerConfigurationTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case, so an appsettings.json written by one case is never picked
    /// up by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("starlift-server-config-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each case sets Writer:MaxBatch in the sources named (each its own value) and names the one that must win.
    /// The sources, lowest first: appsettings.json, appsettings.{Environment}.json, starlift-server.json, an
    /// environment variable, a STARLIFT_SERVER_ variable, the command line.
    /// </summary>
    public static TheoryData<string, string?, string> Precedence() => new()
    {
        { "", null, "default" },
        { "appsettings", null, "appsettings" },
        { "appsettings appsettings.Production", null, "appsettings.Production" },
        { "appsettings appsettings.Production appsettings.Staging", "Staging", "appsettings.Staging" },
        { "appsettings appsettings.Production", "Staging", "appsettings" },
        { "appsettings appsettings.Production starlift-server", null, "starlift-server" },
        { "starlift-server variable", null, "variable" },
        { "starlift-server variable prefixed", null, "prefixed" },
        { "appsettings starlift-server variable prefixed command-line", null, "command-line" },
        { "appsettings command-line", "Staging", "command-line" },
    };

    /// <summary>
    /// Writes a distinct MaxBatch into each source the case names, loads them all, and tells the
    /// winner by the number that comes out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Precedence))]
    public void A_later_source_wins_over_an_earlier_one(string sources, string? environmentName, string winner)
    {
        var set = sources.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The values run from 100 for appsettings to 106 for command-line, with starlift-server at
        // 103, so a wrong result shows at once which source supplied it.
        var values = new[] { "appsettings", "appsettings.Production", "appsettings.Staging", "starlift-server", "variable", "prefixed", "command-line" }
            .Select((source, i) => (source, value: 100 + i)).ToDictionary(p => p.source, p => p.value);
        // The prefix covers appsettings.json and both environment variants. A file for an
        // environment that is not current is written too, because the case must show that it is
        // ignored.
        foreach (var file in set.Where(s => s.StartsWith("appsettings", StringComparison.Ordinal) || s == "starlift-server"))
        {
            File.WriteAllText(Path.Combine(_folder, file + ".json"), $$$"""{"Writer": {"MaxBatch": {{{values[file]}}}}}""");
        }

        var environment = new Hashtable();
        // When no environment is named the variable is left out entirely, and the cases with null
        // expect the Production file to be read.
        if (environmentName is not null)
        {
            environment["ASPNETCORE_ENVIRONMENT"] = environmentName;
        }

        if (set.Contains("variable"))
        {
            // Configuration reads a double underscore in a variable name as the colon between
            // section and key, so this sets Writer:MaxBatch.
            environment["Writer__MaxBatch"] = values["variable"].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (set.Contains("prefixed"))
        {
            environment["STARLIFT_SERVER_Writer__MaxBatch"] = values["prefixed"].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        string[] commandLine = set.Contains("command-line") ? [$"Writer:MaxBatch={values["command-line"]}"] : [];

        var settings = ServerSettings.Load(null, commandLine, environment, _folder);

        // With no source at all the value must be the one a new WriterSettings starts with, so the
        // test need not repeat that number.
        Assert.Equal(winner == "default" ? new WriterSettings().MaxBatch : values[winner], settings.Writer.MaxBatch);
    }

    /// <summary>
    /// The message must start with the full key, so the operator can tell which of several level
    /// settings is wrong. The case "-1" matters because enum parsing by itself accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("""{"Logging": {"LogLevel": {"Default": "Verbose"}}}""", "Logging:LogLevel:Default is 'Verbose'")]
    [InlineData("""{"Logging": {"LogLevel": {"Kavo.Server": "loud"}}}""", "Logging:LogLevel:Kavo.Server is 'loud'")]
    [InlineData("""{"LogLevel": "-1"}""", "LogLevel is '-1'")]
    public void A_log_level_that_is_no_level_is_refused_naming_its_key(string json, string expected)
    {
        File.WriteAllText(Path.Combine(_folder, "appsettings.json"), json);

        // Loading and parsing sit in the same lambda, so the refusal may come from either step.
        var problem = Assert.Throws<SettingsException>(() => ServerSettings.Load(null, [], new Hashtable(), _folder).ParsedLogLevel());

        Assert.StartsWith(expected, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ASPNETCORE_URLS_and_Kestrel_endpoints_take_the_place_of_Listen_and_the_start_line_names_every_bound_address()
    {
        var log = new CapturedLog();
        // Port 0 has the system choose a free port, so the test must read the real one back from
        // the running application.
        var environment = new Hashtable { ["ASPNETCORE_URLS"] = "https://127.0.0.1:0" };
        string[] commandLine = [$"DataFolder={_folder}", "Logging:LogLevel:Default=Information"];

        // The block disposes the first server before the second starts, since both use the same
        // data folder.
        await using (var fromUrls = await StartAsync(ServerSettings.Load(null, commandLine, environment, _folder), log))
        {
            var address = Assert.Single(ServerApp.Addresses(fromUrls));
            Assert.Equal("127.0.0.1", address.Host);
            Assert.Contains(log.Lines, line => line.Contains($"listening on https://127.0.0.1:{address.Port} with", StringComparison.Ordinal));
        }

        // Kestrel's endpoint settings win over the URLs, as in any ASP.NET Core application, and 0.0.0.0 is named as bound.
        File.WriteAllText(Path.Combine(_folder, "appsettings.json"), """
            {"Kestrel": {"Endpoints": {"All": {"Url": "https://0.0.0.0:0"}, "Loopback": {"Url": "https://127.0.0.1:0"}}}}
            """);
        await using var fromKestrel = await StartAsync(ServerSettings.Load(null, commandLine, environment, _folder), log);
        // The log still holds the first server's start line, so the last match is the one that
        // belongs to this start.
        var started = log.Lines.Last(line => line.Contains("listening on", StringComparison.Ordinal));
        // The pattern wants a port that does not begin with 0: the line has to give the port
        // actually bound, not the 0 that was asked for.
        Assert.Matches("listening on https://0\\.0\\.0\\.0:[1-9][0-9]*, https://127\\.0\\.0\\.1:[1-9][0-9]* with", started);
        // No certificate is configured here, so the client accepts whichever one the server
        // presents.
        using var client = new HttpClient(new SocketsHttpHandler { SslOptions = { RemoteCertificateValidationCallback = (_, _, _, _) => true } });
        var loopback = ServerApp.Addresses(fromKestrel).First(a => a.Host == "127.0.0.1");
        Assert.Equal("Healthy", await client.GetStringAsync(new Uri(loopback, "healthz")));
    }

    /// <summary>
    /// The start line is written at Information and serves as the probe: hidden while the section
    /// says Warning, shown once LogLevel says Information.
    /// </summary>
    [Fact]
    public async Task Logging_sections_are_honoured_and_the_old_LogLevel_alias_wins_over_them()
    {
        File.WriteAllText(Path.Combine(_folder, "appsettings.json"), """{"Logging": {"LogLevel": {"Default": "Warning"}}}""");
        string[] commandLine = [$"DataFolder={_folder}", "Listen=https://127.0.0.1:0"];

        var quiet = new CapturedLog();
        await using (var _ = await StartAsync(ServerSettings.Load(null, commandLine, new Hashtable(), _folder), quiet))
        {
            Assert.DoesNotContain(quiet.Lines, line => line.Contains("listening on", StringComparison.Ordinal));
        }

        var told = new CapturedLog();
        // LogLevel and Logging:LogLevel:Default are different keys, so ordinary source precedence
        // does not settle this; the alias has to be applied over the section.
        await using var alias = await StartAsync(ServerSettings.Load(null, [.. commandLine, "LogLevel=Information"], new Hashtable(), _folder), told);
        Assert.Contains(told.Lines, line => line.Contains("listening on", StringComparison.Ordinal));
    }

    private static async Task<WebApplication> StartAsync(ServerSettings settings, CapturedLog log)
    {
        // The captured log joins as a logger provider, so the configured level filters apply to it
        // as to any other provider.
        var app = await ServerApp.BuildAsync(settings, services => services.AddSingleton<Microsoft.Extensions.Logging.ILoggerProvider>(log));
        await app.StartAsync();
        return app;
    }
}
