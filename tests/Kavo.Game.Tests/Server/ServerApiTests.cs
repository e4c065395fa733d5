/*
 * Drives the ServerApi singleton against a recording transport and checks which requests go out,
 * with which fields in which order, and what each callback hears. The constructor puts the
 * transport in place, a test may then choose its answers, calls the API and ticks the engine so
 * that the callbacks can run. Time queries are checked against two hosts, main and reserve, while
 * reports and analytics are checked against the main one. Failures are told to the callback as
 * false with -1 or DateTime.MinValue, so the tests compare whole tuples.
 */
using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Engine;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Server;

public sealed class ServerApiTests : GameTestBase
{
    /// <summary>
    /// An answer that parses: a JSON array with the time as its second element, in the form
    /// yyyy-MM-dd HH:mm:ss. The failing rows of TimeAnswers each break one part of this shape.
    /// </summary>
    private const string Time = "[\"ok\",\"2026-03-01 12:34:56\"]";
    private readonly RecordingServerTransport _server;

    /// <summary>
    /// xUnit builds a new instance for each theory row, so the list of recorded requests starts
    /// empty every time.
    /// </summary>
    public ServerApiTests() => _server = UseGameServer();

    /// <summary>
    /// Only 200 becomes Success, so 204 and 302 reach the API as ProtocolError. The task is already
    /// complete, which means that any delay before a callback comes from the API and not from the
    /// transport.
    /// </summary>
    private static Task<ServerReply> Reply(int code, string body = "")
        => Task.FromResult(new ServerReply(code == 200 ? ServerResult.Success : ServerResult.ProtocolError, code, body));

    /// <summary>
    /// Collects every callback instead of the last one, so a second call for the same question
    /// would show up. The empty check before the ticks pins that the callback does not run inside
    /// GetServerTime, even though the answers are complete by then.
    /// </summary>
    private List<(bool Ok, DateTime Time)> AskTime()
    {
        var heard = new List<(bool, DateTime)>();
        ServerApi.Instance.GetServerTime((ok, time) => heard.Add((ok, time)));
        Assert.Empty(heard);
        Tick(3);
        return heard;
    }

    /// <summary>
    /// One usable answer out of two is enough for success. In the fifth row the main array has no
    /// second element and the reserve body is not JSON, so both fail and false is heard. In the
    /// last row the main body is an object instead of an array, and the reserve time carries a
    /// fraction of a second that the format does not admit.
    /// </summary>
    public static TheoryData<int, string, int, string, bool> TimeAnswers() => new()
    {
        // main status, main body, reserve status, reserve body, success
        { 500, "", 500, "", false },
        { 500, "", 200, Time, true },
        { 200, Time, 500, "", true },
        { 200, Time, 200, Time, true },
        { 200, "[\"2026-03-01 12:34:56\"]", 200, "not json", false },
        { 204, "", 200, "[\"x\",\"01.03.2026 12:34\"]", false },
        { 200, "{\"1\":\"2026-03-01 12:34:56\"}", 200, "[\"x\",\"2026-03-01 12:34:56.1\"]", false },
    };

    [Theory]
    [MemberData(nameof(TimeAnswers))]
    public void The_server_time_is_heard_exactly_once(int mainCode, string mainBody, int reserveCode, string reserveBody, bool success)
    {
        _server.Answer = uri => uri.Host.StartsWith("main", StringComparison.Ordinal) ? Reply(mainCode, mainBody) : Reply(reserveCode, reserveBody);

        // Where both hosts answer well, as in the fourth row, the later answer must not fire the
        // callback again.
        var (ok, time) = Assert.Single(AskTime());

        Assert.Equal(success, ok);
        Assert.Equal(success ? new DateTime(2026, 3, 1, 12, 34, 56) : DateTime.MinValue, time);
        // Both hosts are asked in every row, main first, even when the main answer alone would do.
        Assert.Equal(["https://main.kavo.test/datetime.php", "https://reserve.kavo.test/datetime.php"], _server.Sent.Select(r => r.Uri.ToString()));
        var field = Assert.Single(_server.Sent[0].Form);
        // The expected device time is a constant, so it has to come from the test's clock and not
        // from the machine's.
        Assert.Equal((ServerApi.DEVICE_DATE_TIME_PARM, "2026-03-01 10:00:00"), (field.Key, field.Value));
    }

    [Fact]
    public void A_connection_error_counts_as_a_failed_answer_even_with_a_good_body()
    {
        // Code and body are both good here, which leaves the ServerResult as the one possible
        // cause of the failure. The host is ignored, so main and reserve fail alike.
        _server.Answer = _ => Task.FromResult(new ServerReply(ServerResult.ConnectionError, 200, Time));

        Assert.Equal((false, DateTime.MinValue), Assert.Single(AskTime()));
    }

    [Theory]
    [InlineData(KavoAnalytics.LevelEventType.Start, new[] { "Event", "Platform", "DeviceId", "AppVersion", "Day", "Level", "EventType" })]
    [InlineData(KavoAnalytics.LevelEventType.Finish, new[] { "Event", "Platform", "DeviceId", "AppVersion", "Day", "Level", "EventType" })]
    [InlineData(KavoAnalytics.LevelEventType.Crash, new[] { "Event", "Platform", "DeviceId", "AppVersion", "Day", "Level", "EventType", "CrashCount" })]
    public void A_level_event_sends_its_crash_count_only_for_a_crash_and_then_last(KavoAnalytics.LevelEventType type, string[] names)
    {
        // CrashCount is filled in for all three types, so its absence for Start and Finish shows
        // that the API picks the field by event type. Platform, AppVersion and Day are left unset,
        // yet their names are still expected in the form.
        var data = new KavoAnalyticsLevelsEventData { Level = "GrandCanyon_2_0", EventType = ((int)type).ToString(), CrashCount = "5", DeviceId = "device-1234" };

        ServerApi.Instance.KavoAnalyticsLevel(data, null);

        // There is no tick before this check, so the request must reach the transport within the
        // call itself, and the null callback must be accepted.
        var sent = Assert.Single(_server.Sent);
        Assert.Equal("https://main.kavo.test/analytics.php", sent.Uri.ToString());
        Assert.Equal(names, sent.Names);
        Assert.Equal("Levels", (string?)sent.Fields["Event"]);
    }

    [Fact]
    public void Error_reports_and_play_time_go_to_the_main_server_with_their_fields_in_order()
    {
        var heard = new List<(bool, int)>();
        ServerApi.Instance.SendError(ServerApi.CreateErrorRequestData("C", "M", ApplicationErrorCodes.ValidateDataAfterLoad, "secret body"), (ok, code) => heard.Add((ok, code)));
        ServerApi.Instance.KavoAnalyticsPlayTime(new KavoAnalyticsPlayTimeEventData { Time = "7" }, (ok, code) => heard.Add((ok, code)));
        Tick(2);

        // Success is heard as code 0, not as the HTTP status 200.
        Assert.Equal([(true, 0), (true, 0)], heard);
        Assert.Equal(["Platform", "DeviceId", "AppVersion", "ClassName", "MethodName", "ErrorCode", "Message"], _server.Sent[0].Names);
        Assert.Equal("14", (string?)_server.Sent[0].Fields["ErrorCode"]);
        Assert.Equal(["Event", "Platform", "DeviceId", "AppVersion", "Day", "Time"], _server.Sent[1].Names);
        Assert.Equal(("PlayTime", "7"), ((string?)_server.Sent[1].Fields["Event"], (string?)_server.Sent[1].Fields["Time"]));

        // The log names the request but never carries the message or the whole device id.
        var deviceId = (string)_server.Sent[0].Fields["DeviceId"]!;
        // The id is taken from the request that was really sent, so the check holds for whatever
        // device id the run uses.
        Assert.DoesNotContain(Logs.Messages, m => m.Contains("secret body", StringComparison.Ordinal) || m.Contains(deviceId, StringComparison.Ordinal));
        Assert.Contains(Logs.Messages, m => m.StartsWith("IapLog uri = https://main.kavo.test/error.php; data = Platform: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Typed as object so that the test goes through each record's own ToString. Only the first
    /// record has a Message, so that is where the message check has something to find.
    /// </summary>
    public static TheoryData<object> Records() => new()
    {
        new ErrorRequestData { DeviceId = "device-1234", Message = "secret body" },
        new KavoAnalyticsLevelsEventData { DeviceId = "device-1234", Level = "GrandCanyon_2_0" },
        new KavoAnalyticsPlayTimeEventData { DeviceId = "device-1234", Time = "7" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_printed_anywhere_shows_the_device_id_only_shortened_and_never_the_message(object record)
    {
        var text = record.ToString()!;

        // The first four characters stay and an ellipsis replaces the rest: device-1234 is printed
        // as devi….
        Assert.Contains("DeviceId: devi…", text, StringComparison.Ordinal);
        Assert.DoesNotContain("device-1234", text, StringComparison.Ordinal);
        Assert.DoesNotContain("secret body", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(204)]
    [InlineData(302)]
    [InlineData(500)]
    public void Any_status_but_200_is_a_failure(int code)
    {
        // 204 and 302 are no server errors, but they end like 500: the callback hears -1 and the
        // status itself is not passed on.
        _server.Answer = _ => Reply(code);
        var heard = new List<(bool, int)>();

        ServerApi.Instance.SendError(new ErrorRequestData(), (ok, c) => heard.Add((ok, c)));
        Tick(2);

        Assert.Equal([(false, -1)], heard);
    }

    [Fact]
    public void An_http_server_is_refused_with_an_error_and_nothing_is_sent()
    {
        var server = _server;
        // The addresses must change before the first call, since the request URLs are built from
        // the current settings.
        UseHttpSettings();
        var heard = new List<(bool, int)>();
        var times = new List<bool>();

        ServerApi.Instance.SendError(new ErrorRequestData(), (ok, c) => heard.Add((ok, c)));
        ServerApi.Instance.GetServerTime((ok, _) => times.Add(ok));
        Tick(2);

        Assert.Empty(server.Sent);
        Assert.Equal([(false, -1)], heard);
        Assert.Equal([false], times);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("refused to send to 'http://main.kavo.test/error.php'", StringComparison.Ordinal));
        // A refused report is not put aside either, so a later start will not try to send it.
        Assert.Equal(0, ServerApi.Instance.Kept);
    }

    /// <summary>
    /// An empty id counts as a missing one: with "" for Google and Apple, the Facebook id "f" is
    /// taken. When nothing is left the result is an empty string, never null.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "")]
    [InlineData("g", null, "f", "g")]
    [InlineData("g", "a", "f", "a")]
    [InlineData("", "", "f", "f")]
    [InlineData(null, "", null, "")]
    public void The_user_id_prefers_apple_then_google_then_facebook(string? google, string? apple, string? facebook, string expected)
        => Assert.Equal(expected, ServerApi.Instance.GetUserId(google, apple, facebook));

    // The settings reader refuses http addresses, so only a file that slipped past it could bring one.
    private static void UseHttpSettings()
    {
        // Reflection writes to the current settings object in place, past the reader's check. Both
        // addresses are changed, as GetServerTime would otherwise still reach the reserve host
        // over https.
        typeof(GameSettings).GetProperty(nameof(GameSettings.ServerUrl))!.SetValue(GameSettings.Current, "http://main.kavo.test/");
        typeof(GameSettings).GetProperty(nameof(GameSettings.ServerUrlReserve))!.SetValue(GameSettings.Current, "http://reserve.kavo.test/");
    }
}
