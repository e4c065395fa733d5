/*
 * Runs the server's commands in process through ServerCommandLine.RunAsync, with string writers in
 * place of the console, and checks exit codes, printed lines and the files left behind. Other
 * tests go directly to the parts under those commands: certificate loading, the order of hosted
 * services and the PostgreSQL connection string. Each test works in its own temporary folder, and
 * WriteSettings points the commands at it so that their data lands there too. Failures of use and
 * of running are told apart by exit code, and either is expected to print a single line.
 */
using System.Security.Cryptography.X509Certificates;
using Kavo.Server.Hosting;
using Kavo.Server.Ingestion;
using Kavo.Server.Storage;
using Kavo.Server.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Kavo.Server.Tests;

/// <summary>Settings, certificates and the commands around them.</summary>
public sealed class ServerSettingsTests : IDisposable
{
    /// <summary>
    /// Holds settings, certificates and the database alike, so deleting it in Dispose clears up
    /// whatever the commands made.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("starlift-server-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Each row is a settings file and a piece of the message it must cause. The last row is well
    /// formed and gets as far as connecting to the database; Timeout=2 keeps that attempt to about
    /// two seconds.
    /// </summary>
    public static TheoryData<string, string> Unusable() => new()
    {
        { """{"Listen": "http://127.0.0.1:5443"}""", "give https://ADDRESS:PORT" },
        { """{"Listen": "https://127.0.0.1"}""", "without a port" },
        { """{"Listen": "https://game.example:5443"}""", "give an IP address (0.0.0.0 for every interface) or localhost" },
        { """{"Database": {"Provider": "mysql"}}""", "use \"sqlite\" or \"postgres\"" },
        { """{"Database": {"Provider": "postgres"}}""", "Database:ConnectionString is empty" },
        { """{"Certificate": {"Path": "/nowhere/cert.pem"}}""", "Certificate:Path '/nowhere/cert.pem' does not exist" },
        { """{"RateLimit": {"ExemptAddresses": ["loopback"]}}""", "'loopback', which is not an IP address" },
        { """{"Writer": {"MaxBatch": "many"}}""", "cannot be read" },
        { """{"Database": {"ConnectionString": "Host=127.0.0.1;Port=9;Database=none;Username=none;Timeout=2"}}""", "the database refused or could not be reached" },
    };

    /// <summary>
    /// Here serve must return and not run on, because each case stops it before it begins to
    /// listen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task Unusable_settings_stop_serve_with_one_line_saying_what_to_change(string json, string expected)
    {
        var file = Path.Combine(_folder, "settings.json");
        // Editing the parsed object adds the data folder with correct JSON escaping, whatever
        // characters the path contains.
        var settings = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        settings["DataFolder"] = _folder;
        File.WriteAllText(file, settings.ToJsonString());
        var stderr = new StringWriter();

        var code = await ServerCommandLine.RunAsync(["serve", "--settings", file], new StringWriter(), stderr);

        Assert.Equal(ServerCommandLine.ExitFailure, code);
        Assert.Contains(expected, stderr.ToString(), StringComparison.Ordinal);
        // TrimEnd removes the closing line break, so the split yields exactly one piece when one
        // line was printed.
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
    }

    /// <summary>
    /// Makes one certificate and loads it back in both supported forms. Equal thumbprints show that
    /// the PEM pair and the PFX give the server the same certificate.
    /// </summary>
    [Fact]
    public async Task A_dev_certificate_serves_as_pem_files_and_as_a_pfx_whose_password_comes_from_the_settings()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, await ServerCommandLine.RunAsync(["dev-cert", "--out", _folder], stdout, new StringWriter()));
        var pem = Path.Combine(_folder, DevCertificate.CertificateFile);
        var key = Path.Combine(_folder, DevCertificate.KeyFile);
        Assert.Contains($"SSL_CERT_FILE={pem}", stdout.ToString(), StringComparison.Ordinal);
        using var made = X509Certificate2.CreateFromPemFile(pem, key);
        Assert.Contains("127.0.0.1", made.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single().EnumerateIPAddresses().Select(a => a.ToString()));
        if (!OperatingSystem.IsWindows())
        {
            // The key file holds the private key unencrypted, so only its owner may read it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        }

        var pfx = Path.Combine(_folder, "server.pfx");
        // Exports the same certificate under a password, which the second pass of the loop must
        // hand over from the settings.
        File.WriteAllBytes(pfx, made.Export(X509ContentType.Pfx, "pfx-secret"));

        foreach (var certificate in new[] { new CertificateSettings { Path = pem, KeyPath = key }, new CertificateSettings { Path = pfx, Password = "pfx-secret" } })
        {
            using var loaded = ServerCertificate.Load(new ServerSettings { DataFolder = _folder, Certificate = certificate }, out _);
            // A certificate loaded without its private key could not answer a TLS handshake, so
            // matching thumbprints alone would not be enough.
            Assert.True(loaded.HasPrivateKey);
            Assert.Equal(made.Thumbprint, loaded.Thumbprint);
        }

        // A wrong password must come out as a SettingsException naming the setting, not as the
        // bare cryptographic error.
        var wrong = Assert.Throws<SettingsException>(() => ServerCertificate.Load(new ServerSettings { Certificate = new CertificateSettings { Path = pfx, Password = "guess" } }, out _));
        Assert.Contains("needs Certificate:Password", wrong.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_writer_stops_after_the_web_server_so_requests_under_way_still_get_their_commits()
    {
        using var database = TestDatabase.Sqlite();
        // The application is only built, never started: the order of registration is enough to
        // know the order of starting and stopping.
        await using var app = await ServerApp.BuildAsync(database.ServerSettings());

        var order = app.Services.GetServices<IHostedService>().Select(s => s.GetType().Name).ToList();

        // Hosted services stop in the reverse order of their start.
        Assert.True(order.IndexOf(nameof(GroupCommitWriter)) < order.IndexOf("GenericWebHostService"), string.Join(", ", order));
    }

    /// <summary>
    /// Without --url the bench brings up a server of its own, so this covers the whole way from
    /// sending an event to finding it in the store.
    /// </summary>
    [Fact]
    public async Task The_load_test_on_its_own_server_finds_every_acknowledged_event()
    {
        var stdout = new StringWriter();

        var code = await ServerCommandLine.RunAsync(["bench", "--events", "400", "--clients", "8", "--settings", WriteSettings()], stdout, new StringWriter());

        // The bench's own report is the failure message, since it tells more than the exit code.
        Assert.True(code == 0, stdout.ToString());
        // Acknowledged and stored must both be 400: an event the server confirmed but did not keep
        // would show up as missing.
        Assert.Contains("acknowledged: 400, refused or failed: 0, stored: 400, missing = 0", stdout.ToString(), StringComparison.Ordinal);
        Assert.Matches(@"events per second: \d+", stdout.ToString());
        Assert.Matches(@"p99 \d+\.\d\d", stdout.ToString());
    }

    /// <summary>
    /// Both runs use the same settings and so the same database, which is what lets the second show
    /// that migrating again is harmless.
    /// </summary>
    [Fact]
    public async Task Migrate_makes_the_schema_and_says_so_and_a_second_run_applies_nothing()
    {
        var settings = WriteSettings();
        var first = new StringWriter();
        var second = new StringWriter();

        Assert.Equal(0, await ServerCommandLine.RunAsync(["migrate", "--settings", settings], first, new StringWriter()));
        Assert.Equal(0, await ServerCommandLine.RunAsync(["migrate", "--settings", settings], second, new StringWriter()));

        // A new database takes each step in Migrations.Steps; the count is read from there, so
        // adding a migration does not break the test.
        Assert.Contains($"schema at version {Migrations.LatestVersion} ({Migrations.Steps.Count} steps applied now)", first.ToString(), StringComparison.Ordinal);
        Assert.Contains($"schema at version {Migrations.LatestVersion} (0 steps applied now)", second.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_folder, Database.SqliteFileName)));
    }

    /// <summary>
    /// The cases are a month 13, a load of zero events, an export without its required option, and
    /// a token given as an argument. Each is a mistake in usage, so the code is ExitUsage and not
    /// ExitFailure.
    /// </summary>
    [Theory]
    [InlineData("export", "--since", "2026-13-01")]
    [InlineData("bench", "--events", "0", "--clients", "1")]
    [InlineData("export")]
    // The process list shows every argument to every user of the machine: the token is never taken from there.
    [InlineData("hash-token", "a long operator token on the command line")]
    public async Task A_wrong_option_prints_one_line_and_exits_2(params string[] args)
    {
        var stderr = new StringWriter();

        var code = await ServerCommandLine.RunAsync([.. args, "--settings", WriteSettings()], new StringWriter(), stderr);

        Assert.Equal(ServerCommandLine.ExitUsage, code);
        Assert.StartsWith("starlift-server: ", stderr.ToString(), StringComparison.Ordinal);
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
    }

    [Fact]
    public async Task Hash_token_prints_a_hash_of_the_token_on_standard_input_that_the_settings_file_hands_to_the_dashboard()
    {
        const string token = "a long operator token, with spaces";
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // The token arrives through the reader that stands for standard input. Its line break ends
        // the line and is not part of the token, as the check against the plain token shows.
        var code = await ServerCommandLine.RunAsync(["hash-token"], stdout, stderr, new StringReader(token + "\n"));

        Assert.Equal(0, code);
        // Standard output carries the hash and nothing else, so it can be redirected or piped; the
        // advice on where to put it goes to standard error.
        var hash = Assert.Single(stdout.ToString().TrimEnd().Split('\n'));
        Assert.True(Dashboard.Security.DashboardToken.Verify(token, hash), hash);
        // One trailing space makes a different token, so spaces are significant and are not
        // trimmed away.
        Assert.False(Dashboard.Security.DashboardToken.Verify(token + " ", hash));
        Assert.Contains("STARLIFT_SERVER_Dashboard__TokenHash", stderr.ToString(), StringComparison.Ordinal);
        var file = Path.Combine(_folder, "settings.json");
        // Writes the hash to a settings file and loads it again, to show that it survives JSON and
        // reaches the dashboard's settings unchanged.
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(new { Dashboard = new { TokenHash = hash, SessionLifetime = "00:30:00" } }));
        var loaded = ServerSettings.Load(file).Dashboard;
        // Comparing tuples checks the three values together: the hash, "00:30:00" read as 30
        // minutes, and the setting name the dashboard is given.
        Assert.Equal((hash, TimeSpan.FromMinutes(30), ServerSettings.TokenHashSetting), (loaded.TokenHash, loaded.SessionLifetime, loaded.TokenHashSetting));
    }

    /// <summary>
    /// The second token is 15 characters long without its line break, one short of the minimum, so
    /// it tests the limit at its edge and shows that the line break is not counted.
    /// </summary>
    [Theory]
    [InlineData("", "No token was given")]
    [InlineData("fifteen chars..\n", "The token has 15 characters; choose one of at least 16")]
    public async Task Hash_token_refuses_a_missing_or_short_token_in_one_line_and_prints_no_hash(string input, string expected)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = await ServerCommandLine.RunAsync(["hash-token"], stdout, stderr, new StringReader(input));

        Assert.Equal(ServerCommandLine.ExitFailure, code);
        // Nothing may reach standard output on refusal, or a script that captures it would store
        // something that is no hash.
        Assert.Equal(string.Empty, stdout.ToString());
        Assert.StartsWith($"starlift-server: {expected}", stderr.ToString(), StringComparison.Ordinal);
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));
    }

    /// <summary>
    /// Each call overwrites the same file. Warning level keeps routine messages out of the way of
    /// the commands' own output.
    /// </summary>
    private string WriteSettings()
    {
        var file = Path.Combine(_folder, "settings.json");
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(new { DataFolder = _folder, LogLevel = "Warning" }));
        return file;
    }

    /// <summary>
    /// Database.Postgres supplies 64 and 2 only where the operator was silent. An explicit 0 keeps
    /// preparing off, and the usage count then stays at Npgsql's default of 5; 10 and 3 pass
    /// through, even with the key spelled without spaces.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Database=starlift", 64, 2)]
    [InlineData("Host=127.0.0.1;Database=starlift;Max Auto Prepare=0", 0, 5)]
    [InlineData("Host=127.0.0.1;Database=starlift;MaxAutoPrepare=10;Auto Prepare Min Usages=3", 10, 3)]
    public void PostgresPreparesRepeatedStatementsUnlessTheOperatorSaysOtherwise(string given, int prepared, int minUsages)
    {
        // Parsing the result again compares values and not text, so key order and alternative
        // spellings do not matter.
        var builder = new Npgsql.NpgsqlConnectionStringBuilder(Database.Postgres(given));

        Assert.Equal((prepared, minUsages), (builder.MaxAutoPrepare, builder.AutoPrepareMinUsages));
        // The rest of the operator's string has to survive the additions; the database name stands
        // as the sample.
        Assert.Equal("starlift", builder.Database);
    }
}
