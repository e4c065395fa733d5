/*
 * Puts a running server, its command line and its CSV export in front of input that is malformed,
 * oversized or unusable, and checks what comes back. xUnit makes a new instance for each case, so
 * each one gets a fresh SQLite database, its own captured log and a server started by
 * InitializeAsync before the test body runs. Some tests talk HTTP to that server, some start the
 * built program through RunServerAsync because the exit code and the console output are what
 * counts, and others call the code directly. The database's folder also holds the settings files
 * the tests write.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kavo.Server.Dashboard.Tests.Support;
using Kavo.Server.Ingestion;
using Kavo.Server.Tests.Support;
using Kavo.Server.Tools;

namespace Kavo.Server.Tests;

/// <summary>
/// Junk an operator's server meets from outside or from its own settings: each case answers calmly (a 400/413 and
/// one log line at most, or one line on the console and exit 1), never a stack trace, and nothing is made on a guess.
/// </summary>
public sealed class OperatorSideTests : IAsyncLifetime
{
    private readonly TestDatabase _database = TestDatabase.Sqlite();
    /// <summary>
    /// Shared with the running server, which writes to it while the tests read it, so a test that
    /// counts lines must note where its own begin.
    /// </summary>
    private readonly CapturedLog _log = new();
    private ServerUnderTest _server = null!;

    /// <summary>
    /// The token hash opens the dashboard, which the sign-in tests need. Information level lets
    /// lines of that level and above reach the captured log, so the limit on log lines is not met
    /// merely by filtering them out.
    /// </summary>
    public async Task InitializeAsync()
        => _server = await ServerUnderTest.StartAsync(_database, dashboardTokenHash: OperatorToken.Hash.Value, log: _log, configure: s => s.LogLevel = "Information");

    public async Task DisposeAsync()
    {
        // The server goes first because it still uses the database until it has stopped.
        await _server.DisposeAsync();
        _database.Dispose();
    }

    /// <summary>Bodies no browser posts from the dashboard's forms: the status each must get.</summary>
    public static TheoryData<string, string, int> JunkForms() => new()
    {
        { "/sign-in", "thousands of fields", 400 },
        { "/sign-in", "a 70 KB token", 413 },
        { "/sign-in", "a broken multipart body", 400 },
        { "/sign-in", "100 MB", 413 },
        { "/sign-out", "thousands of fields", 400 },
        { "/sign-out", "a broken multipart body", 400 },
    };

    /// <summary>
    /// Posts one malformed or oversized body and checks three things: the status, a page that
    /// speaks of an unreadable form without naming an exception, and a log that grew by one line at
    /// the most.
    /// </summary>
    [Theory]
    [MemberData(nameof(JunkForms))]
    public async Task A_junk_form_to_the_dashboard_is_answered_400_or_413_with_one_log_line_at_most(string path, string junk, int status)
    {
        using var client = _server.CreateClient();
        // The server has already logged its own start, so only the lines after this count belong
        // to the request.
        var before = _log.Lines.Count;

        // Waiting for the server's go-ahead before the body, as a client may: a body refused unread is then not sent.
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = Junk(junk) };
        request.Headers.ExpectContinue = true;
        using var response = await client.SendAsync(request);
        var page = await response.Content.ReadAsStringAsync();

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Contains("could not be read", page, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", page, StringComparison.Ordinal);
        var logged = _log.Lines.Skip(before).ToList();
        // On failure the message is the logged lines themselves, which shows what was written too
        // often.
        Assert.True(logged.Count <= 1, string.Join("\n", logged));
        // Three spaces and "at" begin a frame in a .NET stack trace, so this catches a trace
        // folded into the one permitted line.
        Assert.All(logged, line => Assert.DoesNotContain("   at ", line, StringComparison.Ordinal));
    }

    /// <summary>
    /// Forms that cannot be read still count towards the limit: of 40 posts from one address the
    /// first 30 get 400 and the last 10 get 429.
    /// </summary>
    [Fact]
    public async Task The_dashboards_forms_are_rate_limited_per_address_with_a_429()
    {
        using var client = _server.CreateClient();
        var statuses = new List<int>();
        // The posts go one after another, so a status's place in the list is the order in which
        // the server saw it, and the split at 30 below is exact.
        for (var i = 0; i < 40; i++)
        {
            using var response = await client.PostAsync("/sign-in", Junk("thousands of fields"));
            statuses.Add((int)response.StatusCode);
        }

        Assert.All(statuses.Take(30), s => Assert.Equal(400, s));
        Assert.All(statuses.Skip(30), s => Assert.Equal(429, s));
        // The flood's log: one line per refused form up to the limit, then one saying the address is held off.
        Assert.Single(_log.Lines, line => line.Contains("are refused until", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two dates are real ones, the last and first that DateOnly can hold, so they parse
    /// and must be refused by range. The third is no calendar day at all and must be refused while
    /// parsing.
    /// </summary>
    [Theory]
    [InlineData("?to=9999-12-31", "The end date 9999-12-31 is outside the days the dashboard counts")]
    [InlineData("?from=0001-01-01", "The start date 0001-01-01 is outside the days the dashboard counts")]
    [InlineData("?from=2026-02-30", "is not a day")]
    public async Task A_day_the_counts_cannot_reach_is_a_400_for_the_signed_in_operator(string query, string expected)
    {
        using var operatorClient = new OperatorClient(_server);
        // A successful sign-in answers with a redirect (303). Without this check a failed sign-in
        // would surface later as a puzzling status on the page itself.
        Assert.Equal(HttpStatusCode.SeeOther, (await operatorClient.SignInAsync(OperatorToken.Token)).StatusCode);

        using var response = await operatorClient.GetAsync("/" + query);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(expected, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Compares the dashboard before and after 3000 invented level names, to show that neither the
    /// page nor the number of distinct stored names grows with what clients make up, while each
    /// event is still kept.
    /// </summary>
    [Fact]
    public async Task A_flood_of_invented_level_names_from_many_addresses_leaves_the_page_and_the_table_bounded()
    {
        using var operatorClient = new OperatorClient(_server);
        Assert.Equal(HttpStatusCode.SeeOther, (await operatorClient.SignInAsync(OperatorToken.Token)).StatusCode);
        // One real level first, so the page measured as the baseline already has a level to show
        // and the later difference comes from the flood.
        await PostLevelAsync(_server.Http, "GrandCanyon_0_0", "player");
        var quiet = await (await operatorClient.GetAsync("/")).Content.ReadAsStringAsync();

        const int names = 3000;
        const int addresses = 30;
        var clients = Enumerable.Range(2, addresses).Select(i => FromAddress(IPAddress.Parse($"127.0.0.{i}"))).ToArray();
        await Parallel.ForEachAsync(Enumerable.Range(0, names), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
            await PostLevelAsync(clients[i % addresses], $"Junk{i:D5}<b>_{i % 7}_{i % 5}", $"bot{i % addresses}"));
        var flooded = await (await operatorClient.GetAsync("/")).Content.ReadAsStringAsync();

        // Every invented name is one count on one line, whatever their number; none is written out.
        Assert.DoesNotContain("Junk0", flooded, StringComparison.Ordinal);
        // The 1024 characters leave room for the summary line and changed figures. Even a few
        // dozen names written out would exceed them.
        Assert.True(flooded.Length < quiet.Length + 1024, $"{quiet.Length} -> {flooded.Length} characters");
        // The names kept as sent stop at NamesPerDay; the one extra is the shared name under which
        // the rest are counted.
        Assert.Contains($"{OtherLevelNameLimit.NamesPerDay + 1} names that no level of the game has", flooded, StringComparison.Ordinal);
        var stored = await Rows.ReadAsync(_server.Store, "SELECT COUNT(DISTINCT level), COUNT(*) FROM level_events");
        // The first figure is the NamesPerDay names, the shared one and GrandCanyon_0_0, hence
        // plus 2. The second is all 3000 invented events and the real one, so the limit folds
        // names together but drops no row.
        Assert.Equal([$"{OtherLevelNameLimit.NamesPerDay + 2}|{names + 1}"], stored);
        foreach (var client in clients)
        {
            client.Dispose();
        }
    }

    /// <summary>
    /// A cell starting with =, +, -, @ or a tab gets a leading apostrophe and is quoted, so a
    /// spreadsheet shows it as text instead of evaluating it.
    /// </summary>
    [Fact]
    public void An_exported_cell_a_spreadsheet_would_run_is_written_as_quoted_text()
    {
        // Quotes inside the cell are doubled, as CSV requires, in addition to the apostrophe in
        // front.
        Assert.Equal("\"'=HYPERLINK(\"\"http://x\"\")\"", CsvExport.Field("=HYPERLINK(\"http://x\")"));
        Assert.Equal("\"'+1\",\"'-1\",\"'@SUM(A1)\",\"'\tx\"", string.Join(',', new[] { "+1", "-1", "@SUM(A1)", "\tx" }.Select(CsvExport.Field)));
        // Only the first character matters for the apostrophe: a=b and 1.0-beta stay as they are,
        // and a,b is quoted just for its comma.
        Assert.Equal("1.0-beta,a=b,\"a,b\"", string.Join(',', new[] { "1.0-beta", "a=b", "a,b" }.Select(CsvExport.Field)));
    }

    /// <summary>Settings the server cannot use, the line it must print, and a path it must not have made.</summary>
    public static TheoryData<string, string> UnusableSettings() => new()
    {
        { "not json {", "is not JSON the server can read" },
        { """{"LogLevel": "Verbose"}""", "LogLevel is 'Verbose'; use one of Trace, Debug, Information" },
        { """{"LogLevel": "7"}""", "LogLevel is '7'" },
        { """{"Database": {"Provider": "sqlite", "ConnectionString": "Data Source=/starlift-missing-folder/sub/s.db"}}""", "in the folder '/starlift-missing-folder/sub', which does not exist" },
    };

    /// <summary>
    /// Runs the real program so that the exit code and both output streams are checked as an
    /// operator would see them.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableSettings))]
    public async Task Unusable_settings_print_one_line_and_exit_1_making_nothing(string json, string expected)
    {
        var file = Path.Combine(_database.Folder, "junk-settings.json");
        // Adds a data folder right after the opening brace, so {"LogLevel": "7"} becomes an object
        // with DataFolder first and LogLevel second. Text that does not start with a brace is
        // written unchanged, since the case is about its not being JSON.
        await File.WriteAllTextAsync(file, json.StartsWith('{') ? json.Insert(1, $"\"DataFolder\": \"{_database.Folder}/data\", ") : json);

        var (code, output) = await RunServerAsync("serve", "--settings", file);

        Assert.Equal(1, code);
        Assert.Contains(expected, output, StringComparison.Ordinal);
        // TrimEnd drops the final line break, which would otherwise count as a second, empty line.
        Assert.Single(output.TrimEnd().Split('\n'));
        Assert.False(Directory.Exists("/starlift-missing-folder"));
    }

    [Fact]
    public async Task A_port_in_use_prints_one_line_and_exits_1()
    {
        // Port 0 lets the system pick a free port. The listener stays open until the test ends, so
        // the server cannot find that port free.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var file = Path.Combine(_database.Folder, "port-settings.json");
        // With a token hash, so the dashboard's warning that it is closed is no line of the output.
        await File.WriteAllTextAsync(file, $$$"""{"Listen": "https://127.0.0.1:{{{port}}}", "DataFolder": "{{{_database.Folder}}}/data", "Dashboard": {"TokenHash": "{{{OperatorToken.Hash.Value}}}"}}""");

        var (code, output) = await RunServerAsync("serve", "--settings", file);

        Assert.Equal(1, code);
        // Both streams are compared as a whole, so any further line on either one fails the test.
        Assert.Equal($"starlift-server: Failed to bind to address https://127.0.0.1:{port}: address already in use.", output.Trim());
    }

    /// <summary>
    /// File.GetUnixFileMode works only on Unix, which the attribute declares to the platform
    /// analyzer.
    /// </summary>
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_database_file_is_made_readable_by_its_owner_only()
    {
        var file = Path.Combine(_database.Folder, Storage.Database.SqliteFileName);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // SQLite keeps recent pages in side files such as -wal and -journal, so they need the same
        // mode as the database. The check passes if none exists at that moment.
        Assert.All(Directory.GetFiles(_database.Folder, Storage.Database.SqliteFileName + "-*"),
            journal => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(journal)));
    }

    [Theory]
    [InlineData("https://127.0.0.1:1/", 1, "")]
    [InlineData("ftp://127.0.0.1/", 2, "--url 'ftp://127.0.0.1/' is not an https:// address")]
    [InlineData("127.0.0.1:5443", 2, "is not an https:// address")]
    public async Task The_bench_takes_an_https_url_and_refuses_anything_else_as_usage(string url, int code, string expected)
    {
        var stderr = new StringWriter();
        // Nothing is expected to listen on port 1, so the first case gets past option checking and
        // fails on connecting. One event and one client keep that attempt short.
        var exit = await ServerCommandLine.RunAsync(["bench", "--events", "1", "--clients", "1", "--url", url, "--settings", await SettingsFileAsync()], new StringWriter(), stderr);

        // A server that is not there is a failure of the run (1), not of the option (2).
        Assert.Equal(code, exit);
        Assert.Contains(expected, stderr.ToString(), StringComparison.Ordinal);
    }

    private async Task<string> SettingsFileAsync()
    {
        var file = Path.Combine(_database.Folder, "bench-settings.json");
        // A data folder of its own keeps the bench away from the database of the server this class
        // has running.
        await File.WriteAllTextAsync(file, $$"""{"DataFolder": "{{_database.Folder}}/bench"}""");
        return file;
    }

    /// <summary>
    /// Builds the body for each name used in JunkForms; the two lists must stay in step.
    /// </summary>
    private static HttpContent Junk(string kind)
    {
        switch (kind)
        {
            case "thousands of fields":
                // Fields f0 to f4999 come to about 39 KB, well under the 70 KB body that gets 413,
                // so it is their number that earns the 400.
                return new StringContent(string.Join('&', Enumerable.Range(0, 5000).Select(i => $"f{i}=x")), Encoding.ASCII, "application/x-www-form-urlencoded");
            case "a 70 KB token":
                return new StringContent("token=" + new string('t', 70_000), Encoding.ASCII, "application/x-www-form-urlencoded");
            case "a broken multipart body":
                // The body stops at --b, where a complete one would end with --b--, so the reader
                // runs out of input inside a delimiter.
                var broken = new StringContent("--b\r\nContent-Disposition: form-data; name=\"token\"\r\n\r\nabc\r\n--b", Encoding.ASCII);
                broken.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("multipart/form-data; boundary=b");
                return broken;
            case "100 MB":
                // The length is known, so it goes out in Content-Length and the server can refuse
                // 104,857,600 bytes from the header alone.
                var huge = new ByteArrayContent(new byte[100 * 1024 * 1024]);
                huge.Headers.ContentType = new("application/x-www-form-urlencoded");
                return huge;
            default:
                throw new ArgumentException(kind, nameof(kind));
        }
    }

    /// <summary>
    /// Sends one level event in the form the ingestion endpoint takes. Checking for "stored" here
    /// makes a refused or rate-limited event fail at once instead of skewing the counts later.
    /// </summary>
    private static async Task PostLevelAsync(HttpClient client, string level, string device)
    {
        using var response = await client.PostAsync("analytics.php", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["Event"] = "Levels", ["Platform"] = "", ["DeviceId"] = device, ["AppVersion"] = "1.0", ["Day"] = "0", ["Level"] = level, ["EventType"] = "0",
        }));
        Assert.Equal("stored", await response.Content.ReadAsStringAsync());
    }

    /// <summary>A client whose connections come from <paramref name="local"/>, one of the loopback's many addresses.</summary>
    private HttpClient FromAddress(IPAddress local)
    {
        var handler = _server.TrustingHandler();
        handler.ConnectCallback = async (context, token) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            // Binding before connecting fixes the source address the server sees; port 0 leaves
            // the port to the system.
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(context.DnsEndPoint, token);
            // The stream owns the socket, so closing the connection also frees the socket.
            return new NetworkStream(socket, ownsSocket: true);
        };
        return new HttpClient(handler) { BaseAddress = _server.Address };
    }

    /// <summary>Runs the built server program itself, as an operator does: its exit code and everything it printed.</summary>
    private static async Task<(int Code, string Output)> RunServerAsync(params string[] args)
    {
        // The server program is looked up beside the test assembly, so it has to be built into the
        // same output folder.
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "starlift-server.exe" : "starlift-server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that fills an unread pipe blocks on writing
        // and would never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A server that wrongly starts serving would run on for good; after 60 seconds the wait is
        // cancelled and the test fails.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        // Standard output comes first and standard error after it, whatever order the lines were
        // printed in.
        return (process.ExitCode, await stdout + await stderr);
    }
}
