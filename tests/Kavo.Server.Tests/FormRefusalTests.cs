using Kavo.Server.Hosting;
using Kavo.Server.Tests.Support;

namespace Kavo.Server.Tests;

/// <summary>What the server refuses: a clear 400 in plain text naming the fault, and nothing stored.</summary>
public sealed class FormRefusalTests : IAsyncLifetime
{
    /// <summary>
    /// Has what a level event needs except EventType and CrashCount, so a case appends just the
    /// fields it is about; sent as it stands, it is refused for the missing EventType.
    /// </summary>
    private const string Level = "Event=Levels&Platform=&DeviceId=d1&AppVersion=1.0&Day=3&Level=GrandCanyon_2_0";
    /// <summary>
    /// Lacks only Time: adding Time=4 completes it, which the idempotency key test relies on.
    /// </summary>
    private const string PlayTime = "Event=PlayTime&Platform=&DeviceId=d1&AppVersion=1.0&Day=3";
    /// <summary>
    /// Carries no Event field, since the cases that use it go to error.php; ErrorCode and Message
    /// are left for the case to add.
    /// </summary>
    private const string Error = "Platform=&DeviceId=d1&AppVersion=1.0&ClassName=C&MethodName=M";
    private readonly TestDatabase _database = TestDatabase.Sqlite();
    private ServerUnderTest _server = null!;

    public async Task InitializeAsync() => _server = await ServerUnderTest.StartAsync(_database);

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _database.Dispose();
    }

    public static TheoryData<string, string, string> Malformed() => new()
    {
        { "analytics.php", Level, "the field EventType is missing" },
        { "analytics.php", Level + "&EventType=2", "the field CrashCount is missing" },
        { "analytics.php", Level + "&EventType=1&CrashCount=5", "CrashCount comes only with a crash" },
        { "analytics.php", Level + "&EventType=0&CrashCount=", "CrashCount comes only with a crash" },
        { "analytics.php", Level + "&EventType=3", "EventType 3 is not known" },
        { "analytics.php", Level + "&EventType=x", "the field EventType is 'x', not a whole non-negative decimal number" },
        { "analytics.php", Level + "&EventType=2&CrashCount=-1", "the field CrashCount is '-1'" },
        { "analytics.php", Level + "&EventType=2&CrashCount=99999999999", "the field CrashCount is '99999999999'" },
        { "analytics.php", Level.Replace("Level=GrandCanyon_2_0", "Level=", StringComparison.Ordinal) + "&EventType=0", "Level is empty" },
        { "analytics.php", Level.Replace("Day=3", "Day=3.5", StringComparison.Ordinal) + "&EventType=0", "the field Day is '3.5'" },
        // Sent text quoted in the answer (and so in any log of it) carries no terminal control characters.
        { "analytics.php", Level.Replace("Day=3", "Day=%1B%5B2J%07%0A", StringComparison.Ordinal) + "&EventType=0", "the field Day is '\\u001b[2J\\u0007\\u000a'" },
        { "analytics.php", "Event=" + new string('x', 100), $"Event '{new string('x', 40)}…' is not known" },
        { "analytics.php", Level.Replace("DeviceId=d1", "DeviceId=" + new string('d', 201), StringComparison.Ordinal) + "&EventType=0", "the field DeviceId has 201 characters; at most 200" },
        { "analytics.php", Level + "&EventType=0&EventType=1", "the field EventType is given 2 times" },
        { "analytics.php", Level.Replace("Event=Levels", "Event=Purchase", StringComparison.Ordinal), "Event 'Purchase' is not known" },
        { "analytics.php", "Platform=&DeviceId=d1", "the field Event is missing" },
        { "analytics.php", "Event=Login", "Event 'Login' is not known" },
        { "analytics.php", PlayTime, "the field Time is missing" },
        { "analytics.php", PlayTime + "&Time=1h", "the field Time is '1h'" },
        { "error.php", Error + "&ErrorCode=12&Message=" + new string('m', 4001), "the field Message has 4001 characters; at most 4000" },
        { "error.php", Error + "&ErrorCode=E12&Message=x", "the field ErrorCode is 'E12', not a whole decimal number" },
        { "error.php", Error + "&Message=x", "the field ErrorCode is missing" },
        { "datetime.php", "DeviceDateTime=yesterday", "DeviceDateTime 'yesterday' is not a time written as yyyy-MM-dd HH:mm:ss" },
        { "datetime.php", "Other=1", "the field DeviceDateTime is missing" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_form_is_refused_with_400_naming_the_fault_and_nothing_is_stored(string script, string body, string expected)
    {
        // The body goes out as raw text, so repeated, empty and unescaped fields reach the server
        // just as the row writes them.
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await _server.Http.PostAsync(script, content);
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(400, (int)response.StatusCode);
        Assert.Contains(expected, text, StringComparison.Ordinal);
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType?.ToString(), StringComparison.Ordinal);
        // One line for a person, never a stack trace.
        Assert.DoesNotContain("Exception", text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', text);
        // The three counts come back as one row joined by bars. They cover whole tables, so this
        // holds only while no other case writes to the same database.
        Assert.Equal(["0|0|0"], await Rows.ReadAsync(_server.Store,
            "SELECT (SELECT COUNT(*) FROM error_reports), (SELECT COUNT(*) FROM level_events), (SELECT COUNT(*) FROM play_time_events)"));
    }

    /// <summary>
    /// In the second row the x's alone fill the allowed size and the 13 characters before them take
    /// the body over it. The third has broken percent escapes, yet it is read as a form and refused
    /// only for having no Event.
    /// </summary>
    public static TheoryData<string, string?, string> NotForms() => new()
    {
        { "{\"Event\":\"Levels\"}", "application/json", "the body must be a form" },
        { "Event=Levels&" + new string('x', (int)ServerApp.MaxBodyBytes), "application/x-www-form-urlencoded", "the body is larger than the 64 KiB" },
        { "%zz=%", "application/x-www-form-urlencoded", "the field Event is missing" },
    };

    [Theory]
    [MemberData(nameof(NotForms))]
    public async Task A_body_that_is_not_a_form_or_too_large_is_refused_with_400(string body, string? type, string expected)
    {
        // Waiting for the go-ahead: a body too large is answered unread, and the client then sends none of it
        // (otherwise the server may close the connection while the client still writes).
        using var request = new HttpRequestMessage(HttpMethod.Post, "analytics.php") { Content = new StringContent(body, System.Text.Encoding.UTF8, type ?? "text/plain") };
        request.Headers.ExpectContinue = true;
        using var response = await _server.Http.SendAsync(request);

        Assert.Equal(400, (int)response.StatusCode);
        Assert.Contains(expected, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("key-of-201-characters")]
    public async Task An_empty_or_overlong_idempotency_key_is_refused(string key)
    {
        // The text in the second row is only a label: a non-empty key is replaced by 201 letters,
        // one over the limit, while the empty key is sent as it is.
        key = key.Length > 0 ? new string('k', 201) : key;
        // The form itself is complete, so the key is the only thing left to refuse.
        var (status, body) = await _server.PostAsync("analytics.php", Form(PlayTime + "&Time=4"), key);

        Assert.Equal(400, status);
        Assert.Contains("the Idempotency-Key header must be one text of 1 to 200 characters", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_path_that_is_no_script_is_not_found_and_a_get_is_not_taken()
    {
        // The method is right and the name unknown here, while the next request has a known name
        // and the wrong method; that is what separates 404 from 405.
        using var missing = await _server.Http.PostAsync("user.php", new FormUrlEncodedContent([]));
        using var get = await _server.Http.GetAsync("analytics.php");

        Assert.Equal(404, (int)missing.StatusCode);
        Assert.Equal(405, (int)get.StatusCode);
    }

    /// <summary>
    /// Decodes a query string into form fields. A name given twice comes out as one pair with its
    /// values joined by a comma, so a test about repeated fields has to send raw text instead.
    /// </summary>
    internal static IEnumerable<KeyValuePair<string, string>> Form(string body)
        => System.Web.HttpUtility.ParseQueryString(body) is var q ? q.AllKeys.Select(k => new KeyValuePair<string, string>(k!, q[k]!)) : [];
}

/// <summary>The rate limit per client address on the ingestion scripts.</summary>
public sealed class RateLimitTests
{
    [Fact]
    public async Task An_address_over_its_burst_hears_429_and_an_exempt_address_is_never_limited()
    {
        using var database = TestDatabase.Sqlite();
        // The block ends the limited server before the exempt one starts on the same database.
        await using (var limited = await ServerUnderTest.StartAsync(database, limits: new RateLimitSettings { PermitsPerSecond = 1, Burst = 3 }))
        {
            var answers = new List<(int Status, string Body)>();
            for (var i = 0; i < 30; i++)
            {
                answers.Add(await limited.PostAsync("datetime.php", [new("DeviceDateTime", "2026-01-01 00:00:00")]));
            }

            // The bucket of 3 refills by one a second: however slow the machine, most of 30 requests in a row are refused.
            Assert.All(answers.Take(3), a => Assert.Equal(200, a.Status));
            // Fifteen refusals leave room for 15 accepted requests: the burst of 3 and 12 refills,
            // so the loop may take about 12 seconds before the count falls short.
            var refused = answers.Where(a => a.Status == 429).ToList();
            Assert.True(refused.Count >= 15, string.Join(", ", answers.Select(a => a.Status)));
            Assert.All(refused, a => Assert.Equal("Too many requests from this address; send again in a while.", a.Body));
        }

        // With a burst of 1, a second request straight after the first would be refused if the
        // exemption did not apply, so ten in a row show that it does.
        await using var exempt = await ServerUnderTest.StartAsync(database, limits: new RateLimitSettings { PermitsPerSecond = 1, Burst = 1, ExemptAddresses = ["127.0.0.1"] });
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(200, (await exempt.PostAsync("datetime.php", [new("DeviceDateTime", "2026-01-01 00:00:00")])).Status);
        }
    }
}
