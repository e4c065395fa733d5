/*
 * Runs the game's own client code against a started server and checks both ends: what the game's
 * callback hears and which rows the server stored. A call on client.Api only starts a request;
 * RunUntil then drives the client until the given condition holds, so the assertions must come
 * after it. The server's clock is fixed, which makes its time answer exact. Each test gets its own
 * server and database through InitializeAsync and DisposeAsync.
 */
using System.Globalization;
using Kavo.Core.Server;
using Kavo.Server.Tests.Support;

namespace Kavo.Server.Tests;

/// <summary>The game's own client against the real server: each script's answer read as the game reads it, and what was stored.</summary>
public sealed class GameClientTests : IAsyncLifetime
{
    private static readonly DateTimeOffset ServerNow = new(2026, 7, 8, 9, 10, 11, TimeSpan.Zero);
    private readonly TestDatabase _database = TestDatabase.Sqlite();
    private ServerUnderTest _server = null!;

    public async Task InitializeAsync() => _server = await ServerUnderTest.StartAsync(_database, new FixedTime(ServerNow));

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _database.Dispose();
    }

    // A port nothing listens on: the connection is refused at once.
    private const string Dead = "https://127.0.0.1:9/";

    /// <summary>
    /// The rows cover both addresses up and either one down; a null address leaves the client on
    /// the running server.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_game_reads_the_servers_utc_time_from_the_main_or_the_reserve(bool mainUp, bool reserveUp)
    {
        using var client = new GameClient(_server, mainUp ? null : Dead, reserveUp ? null : Dead);
        var heard = new List<(bool Ok, DateTime Time)>();

        client.Api.GetServerTime((ok, time) => heard.Add((ok, time)));
        client.RunUntil(() => heard.Count > 0);

        // Comparing the whole list also checks that the callback had fired just once by then, even
        // with both addresses up.
        Assert.Equal([(true, ServerNow.UtcDateTime)], heard);
    }

    [Fact]
    public async Task An_error_report_is_stored_with_every_field_and_the_game_hears_success()
    {
        using var client = new GameClient(_server);
        var heard = new List<(bool, int)>();
        // The line break, quotes, comma and letters outside ASCII check that the message survives
        // form encoding and storage unchanged.
        var report = ServerApi.CreateErrorRequestData("SaveGame", "Load", ApplicationErrorCodes.ValidateDataAfterLoad, "line one\nline two, \"quoted\" ünïcode");
        report.DeviceId = client.DeviceId;

        client.Api.SendError(report, (ok, code) => heard.Add((ok, code)));
        client.RunUntil(() => heard.Count > 0);

        Assert.Equal([(true, 0)], heard);
        var code = ((int)ApplicationErrorCodes.ValidateDataAfterLoad).ToString(CultureInfo.InvariantCulture);
        // A row reads as its columns joined by bars in the order of the SELECT, so the two must be
        // changed together.
        Assert.Equal(
            [$"{client.DeviceId}|{report.Platform}|{report.AppVersion}|SaveGame|Load|{code}|line one\nline two, \"quoted\" ünïcode"],
            await Rows.ReadAsync(_server.Store, "SELECT device_id, platform, app_version, class_name, method_name, error_code, message FROM error_reports"));
        Assert.Equal(0, client.Api.Kept);
    }

    [Fact]
    public async Task A_request_whose_answer_was_lost_is_resent_at_the_next_start_and_stored_once()
    {
        var level = new KavoAnalyticsLevelsEventData { DeviceId = "device-1", Day = "1", Level = "Desert_0_3", EventType = "1" };
        using (var first = new GameClient(_server))
        {
            var heard = false;
            first.Api.KavoAnalyticsLevel(level, (_, _) => heard = true);
            first.RunUntil(() => heard);
        }

        // The game ended before the 200 reached it: its outbox still holds the request, under the key it was sent with.
        var key = Assert.Single(await Rows.ReadAsync(_server.Store, "SELECT idempotency_key FROM level_events"));
        // Rebuilds the outbox by hand with the stored key as its id and the same form fields. The
        // key is what lets the server recognise the resend; a new one would make it a second
        // event.
        var kept = new Newtonsoft.Json.Linq.JArray(new Newtonsoft.Json.Linq.JObject
        {
            ["id"] = key,
            ["script"] = ServerApi.ANALYTICS_NAME_PHP,
            ["attempts"] = 1,
            ["form"] = new Newtonsoft.Json.Linq.JArray(ServerForms.Level(level).Select(f => new Newtonsoft.Json.Linq.JArray(f.Key, f.Value))),
        });
        using var next = new GameClient(_server, outbox: kept.ToString());

        next.Api.SendKept();
        // Waits until nothing is kept and nothing is under way, so the server has answered before
        // the rows are counted.
        next.RunUntil(() => next.Api.Kept == 0 && next.Api.InFlight == 0);

        // A single row under the first key shows the resend was accepted without being stored
        // again.
        Assert.Equal([$"device-1|{key}|Desert_0_3|1"], await Rows.ReadAsync(_server.Store, "SELECT device_id, idempotency_key, level, event_type FROM level_events"));
    }

    [Fact]
    public async Task Level_events_with_and_without_a_crash_count_and_play_time_are_stored_parsed()
    {
        using var client = new GameClient(_server);
        var answers = 0;
        // A success adds 1 and a failure 1000, so exactly 5 means five successes. Four successes
        // and a failure give 1004, which still ends the wait and then fails the check instead of
        // hanging.
        void Heard(bool ok, int code) => answers += ok && code == 0 ? 1 : 1000;
        KavoAnalyticsLevelsEventData Level(string name, string type, string crashes) => new()
        {
            DeviceId = client.DeviceId, AppVersion = client.AppVersion, Day = "3", Level = name, EventType = type, CrashCount = crashes,
        };

        client.Api.KavoAnalyticsLevel(Level("GrandCanyon_2_0", "0", "0"), Heard);
        client.Api.KavoAnalyticsLevel(Level("GrandCanyon_2_0", "1", "0"), Heard);
        client.Api.KavoAnalyticsLevel(Level("PolarNight_0_11", "2", "5"), Heard);
        client.Api.KavoAnalyticsLevel(Level("Unknown", "2", "10"), Heard);
        client.Api.KavoAnalyticsPlayTime(new KavoAnalyticsPlayTimeEventData { DeviceId = client.DeviceId, Day = "3", Time = "42" }, Heard);
        client.RunUntil(() => answers >= 5);

        Assert.Equal(5, answers);
        // The first two events were given a crash count of 0 but are stored with null, as they are
        // not crashes. PolarNight_0_11 splits into location, pack 0 and level 11, while a name
        // that does not split is kept with those three columns null. The query sets no order, so
        // the rows are sorted here.
        Assert.Equal(
            [
                "GrandCanyon_2_0|GrandCanyon|2|0|0|null|3",
                "GrandCanyon_2_0|GrandCanyon|2|0|1|null|3",
                "PolarNight_0_11|PolarNight|0|11|2|5|3",
                "Unknown|null|null|null|2|10|3",
            ],
            (await Rows.ReadAsync(_server.Store, "SELECT level, location, pack, level_num, event_type, crash_count, day FROM level_events")).Order(StringComparer.Ordinal));
        // The platform was not set and reads back as empty text between two bars; a database null
        // would read as the word null.
        Assert.Equal([$"{client.DeviceId}||42|3"], await Rows.ReadAsync(_server.Store, "SELECT device_id, platform, minutes, day FROM play_time_events"));
        // Every row carries the outbox id the client sent, and the outbox is empty once the server took them.
        Assert.Equal(["0"], await Rows.ReadAsync(_server.Store, "SELECT COUNT(*) FROM level_events WHERE idempotency_key IS NULL"));
        Assert.Equal(0, client.Api.Kept);
    }
}
