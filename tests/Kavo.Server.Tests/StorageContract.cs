/*
 * Runs one set of storage tests against a real server and database, once per engine through the
 * two small classes at the end. Each test seeds events over HTTP or straight into the event store,
 * then checks replies, raw rows, dashboard figures or command-line output. The dashboard's figures
 * are also recomputed in plain SQL over the raw events, so that two independent routes must agree.
 * Tests count whole tables, so they rely on starting with an empty database, and whatever one
 * renames it must name back before going on.
 */
using Kavo.Server.Hosting;
using Kavo.Server.Ingestion;
using Kavo.Server.Storage;
using Kavo.Server.Tests.Support;
using Kavo.Server.Tools;

namespace Kavo.Server.Tests;

/// <summary>The storage's behaviour, the same on each database (<see cref="SqliteStorageTests"/>, <see cref="PostgresStorageTests"/>).</summary>
public abstract class StorageContract(string kind) : IAsyncLifetime
{
    /// <summary>
    /// Midnight exactly, so an event at this instant tests the inclusive start of a day, and one a
    /// second earlier belongs to February. The UTC kind matters because days are cut in UTC.
    /// </summary>
    private static readonly DateTime March1 = new(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this initializer runs once per
    /// test and not once per class.
    /// </summary>
    private readonly TestDatabase _database = TestDatabase.Of(kind);
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test body; nothing may read it from a
    /// constructor or field initializer.
    /// </summary>
    private ServerUnderTest _server = null!;

    public async Task InitializeAsync() => _server = await ServerUnderTest.StartAsync(_database);

    /// <summary>
    /// The server goes first because it works on the database; disposing the database under a
    /// running server would pull it away from work still going on.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _database.Dispose();
    }

    private EventStore Store => _server.Store;

    [StorageFact]
    public async Task Migrations_run_again_apply_nothing_and_keep_the_rows()
    {
        await Store.InsertAsync([Play("a", 7, March1)], CancellationToken.None);

        // Starting the server has already brought the schema up to date, which is why the insert
        // above works and why even the first call here reports 0 steps applied.
        Assert.Equal(0, await Migrations.ApplyAsync(Store.Database, CancellationToken.None));
        Assert.Equal(0, await Migrations.ApplyAsync(Store.Database, CancellationToken.None));

        // Compares the recorded steps with the declared list in order, so Migrations.Steps has to
        // be listed by ascending version.
        Assert.Equal(Migrations.Steps.Select(s => $"{s.Version}|{s.Name}"), await Rows.ReadAsync(Store, "SELECT version, name FROM schema_version ORDER BY version"));
        Assert.Equal(["a|7"], await Rows.ReadAsync(Store, "SELECT device_id, minutes FROM play_time_events"));
    }

    [StorageFact]
    public async Task A_resent_request_is_stored_once_per_device_and_key_even_when_the_copies_arrive_together()
    {
        // Made a list because the same fields are posted many times and are the base for the
        // second device's form further down.
        var form = FormRefusalTests.Form("Event=Levels&Platform=&DeviceId=d1&AppVersion=1&Day=0&Level=Desert_1_2&EventType=0").ToList();
        Assert.Equal((200, "stored"), await _server.PostAsync("analytics.php", form, "key-1"));
        Assert.Equal((200, "already stored"), await _server.PostAsync("analytics.php", form, "key-1"));

        // Ten copies at once land in one or more batches: still one row.
        var copies = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => _server.PostAsync("analytics.php", form, "key-2")));
        // The nine losing copies must still get 200: a client that saw an error would go on
        // resending something already stored.
        Assert.All(copies, c => Assert.Equal(200, c.Status));
        Assert.Single(copies, c => c.Body == "stored");

        // The key is the device's: another device may use the same one; without a key nothing is matched.
        var other = form.Select(f => f.Key == "DeviceId" ? new KeyValuePair<string, string>("DeviceId", "d2") : f).ToList();
        Assert.Equal((200, "stored"), await _server.PostAsync("analytics.php", other, "key-1"));
        await _server.PostAsync("analytics.php", form);
        await _server.PostAsync("analytics.php", form);
        // Device d1 has used key-1 for a level event, yet this error report is stored as new: a
        // key is matched within its own kind of record, not across kinds.
        var error = FormRefusalTests.Form("Platform=&DeviceId=d1&AppVersion=1&ClassName=C&MethodName=M&ErrorCode=9999&Message=m");
        Assert.Equal((200, "stored"), await _server.PostAsync("error.php", error, "key-1"));
        Assert.Equal((200, "already stored"), await _server.PostAsync("error.php", error, "key-1"));

        // COALESCE shows a missing key as a dash. The two posts without a key therefore form the
        // group d1|-|2, while each keyed group holds one row however often it was sent.
        Assert.Equal(["d1|-|2", "d1|key-1|1", "d1|key-2|1", "d2|key-1|1"], await Rows.ReadAsync(Store,
            "SELECT device_id, COALESCE(idempotency_key, '-') AS k, COUNT(*) FROM level_events GROUP BY device_id, k ORDER BY device_id, k"));
        Assert.Equal(["1"], await Rows.ReadAsync(Store, "SELECT COUNT(*) FROM error_reports"));
    }

    [StorageFact]
    public async Task Every_acknowledged_request_of_many_at_once_is_committed()
    {
        // The query is lazy: no request leaves until Task.WhenAll enumerates it, and then all 300
        // start together. Seven devices share the load, and each request has its own key, so none
        // can pass for a duplicate.
        var posts = Enumerable.Range(0, 300).Select(i => _server.PostAsync("analytics.php",
            FormRefusalTests.Form($"Event=PlayTime&Platform=&DeviceId=d{i % 7}&AppVersion=1&Day=1&Time={i}"), $"k{i}"));

        var answers = await Task.WhenAll(posts);

        Assert.All(answers, a => Assert.Equal((200, "stored"), a));
        // The minutes are 0 to 299, which add up to 299 * 300 / 2 = 44850. The sum catches a lost
        // row made up for by a doubled one, which the count alone would miss.
        Assert.Equal(["300|44850"], await Rows.ReadAsync(Store, "SELECT COUNT(*), SUM(minutes) FROM play_time_events"));
    }

    [StorageFact]
    public async Task A_batch_the_database_refuses_is_answered_503_and_its_key_is_stored_when_sent_again()
    {
        // One stored first, so the refused batch runs on the writer's kept connection and statements.
        Assert.Equal((200, "stored"), await _server.PostAsync("analytics.php", FormRefusalTests.Form("Event=PlayTime&Platform=&DeviceId=d0&AppVersion=1&Day=1&Time=3"), "k0"));
        var form = FormRefusalTests.Form("Event=PlayTime&Platform=&DeviceId=d1&AppVersion=1&Day=1&Time=9");
        // With the table renamed, the insert fails inside the database while the server and its
        // connection stay up.
        await Rows.ExecuteAsync(Store, "ALTER TABLE play_time_events RENAME TO play_time_events_away");

        var refused = await _server.PostAsync("analytics.php", form, "k1");

        // Named back before any assertion, since the checks below read the table and the second
        // attempt needs it.
        await Rows.ExecuteAsync(Store, "ALTER TABLE play_time_events_away RENAME TO play_time_events");
        Assert.Equal((503, "The server could not store this now; send it again later."), refused);
        Assert.Equal(["1"], await Rows.ReadAsync(Store, "SELECT COUNT(*) FROM play_time_events"));
        // The answer must be "stored" and not "already stored": a key remembered from the failed
        // attempt would make the client drop an event that was never written.
        Assert.Equal((200, "stored"), await _server.PostAsync("analytics.php", form, "k1"));
        Assert.Equal(["d0|k0|3", "d1|k1|9"], await Rows.ReadAsync(Store, "SELECT device_id, idempotency_key, minutes FROM play_time_events ORDER BY device_id"));
    }

    [StorageFact]
    public async Task One_batch_with_a_key_twice_stores_the_first_and_reports_the_second_as_a_duplicate()
    {
        var first = Play("a", 1, March1, "same");
        // The copy made by "with" keeps device a and the key, so it differs only in its minutes.
        // The third record shares the key but comes from device b, so it is no duplicate. Outcomes
        // come back in the order of the input.
        var outcomes = await Store.InsertAsync([first, first with { Minutes = 2 }, Play("b", 3, March1, "same")], CancellationToken.None);

        Assert.Equal([StoreOutcome.Stored, StoreOutcome.Duplicate, StoreOutcome.Stored], outcomes);
        // a|1 shows that the first copy wins; the later one does not overwrite its minutes.
        Assert.Equal(["a|1", "b|3"], await Rows.ReadAsync(Store, "SELECT device_id, minutes FROM play_time_events ORDER BY device_id"));
    }

    [StorageFact]
    public async Task The_export_lists_the_events_received_since_the_day_oldest_first_as_csv()
    {
        // Seeded out of time order so that the export has to sort. Two records must stay out: the
        // one a second before the day, and the error report, which is not an event.
        await Store.InsertAsync(
        [
            Play("before", 1, March1.AddSeconds(-1)),
            Level("dev,\"quoted\"", "GrandCanyon_2_0", 2, March1.AddHours(5), crashes: 5),
            Play("p", 12, March1.AddHours(1)),
            Level("u", "Unknown", 0, March1.AddDays(3)),
            new ErrorReport("e", "", "1", null, March1.AddHours(2), "C", "M", 1, "errors are not events"),
        ], CancellationToken.None);
        // The command line finds its database through a settings file, so this one points it at
        // the database the test has just filled.
        var settings = Path.Combine(_database.Folder, "settings.json");
        File.WriteAllText(settings, System.Text.Json.JsonSerializer.Serialize(new { DataFolder = _database.Folder, Database = _database.Settings }));
        var file = Path.Combine(_database.Folder, "events.csv");
        var stderr = new StringWriter();

        var code = await ServerCommandLine.RunAsync(["export", "--since", "2026-03-01", "--out", file, "--settings", settings], new StringWriter(), stderr);

        Assert.Equal(0, code);
        // A level row leaves the last column, minutes, empty, and a play-time row leaves the level
        // columns empty. "Unknown" does not parse as a level name, so its location, pack and level
        // are blank while the name itself is kept. Quotes inside a field are doubled and the field
        // is quoted.
        Assert.Equal(
            [
                CsvExport.Header,
                "play_time,2026-03-01 01:00:00.000,p,,1,4,,,,,,,12",
                "level,2026-03-01 05:00:00.000,\"dev,\"\"quoted\"\"\",,1,4,GrandCanyon_2_0,GrandCanyon,2,0,2,5,",
                "level,2026-03-04 00:00:00.000,u,,1,4,Unknown,,,,0,,",
            ],
            File.ReadAllLines(file));
        Assert.Contains("3 events written", stderr.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Event types are 0 for a start, 1 for a finish and 2 for a crash report. The expected rows
    /// follow the catalogue's order of locations, which is why Desert comes last and not first as
    /// it would by name.
    /// </summary>
    [StorageFact]
    public async Task The_level_funnel_counts_devices_per_level_of_the_catalogue_in_game_order_and_every_other_name_together()
    {
        var day1 = March1;
        // One minute before the end of 2 March, so a range ending on that day must take in the
        // whole day and not stop at its midnight.
        var day2 = March1.AddDays(1).AddHours(23).AddMinutes(59);
        await Store.InsertAsync(
        [
            Level("a", "Desert_0_0", 0, day1),
            Level("a", "Moon_0_0", 0, day1),
            Level("b", "GrandCanyon_9_0", 1, day1),
            Level("b", "GrandCanyon_0_11", 0, day2),
            Level("a", "GrandCanyon_0_1", 0, day1),
            Level("a", "GrandCanyon_0_1", 0, day2),
            Level("b", "GrandCanyon_0_1", 0, day2),
            Level("a", "GrandCanyon_0_1", 1, day2),
            Level("a", "GrandCanyon_0_1", 2, day1, crashes: 5),
            Level("a", "GrandCanyon_0_1", 2, day2, crashes: 10),
            Level("b", "GrandCanyon_0_1", 2, day2, crashes: 5),
            Level("c", "GrandCanyon_0_0", 1, day1),
            Level("c", "TropicalForest_0_0", 0, day2),
            Level("c", "PolarNight_1_0", 0, day2),
            Level("c", "Unknown", 2, day2, crashes: 5),
        ], CancellationToken.None);

        // A null side leaves the range open at that end; both given days are inclusive.
        var all = await _server.Dashboard.LevelFunnelAsync(new DateRange(null, null), CancellationToken.None);
        var secondDay = await _server.Dashboard.LevelFunnelAsync(new DateRange(DateOnly.FromDateTime(day2), DateOnly.FromDateTime(day2)), CancellationToken.None);
        var firstDay = await _server.Dashboard.LevelFunnelAsync(new DateRange(null, DateOnly.FromDateTime(day1)), CancellationToken.None);

        // For GrandCanyon 0 1, a and b started (2), a finished (1) and both crashed (2). Crashes
        // are the number of reports times a fixed figure per report: three reports give 15,
        // although the crash values seeded here add up to 20. Repeated starts by the same device
        // add nothing.
        Assert.Equal(
            [
                new LevelFunnelRow("GrandCanyon", 0, 0, 0, 1, 0, 0),
                new LevelFunnelRow("GrandCanyon", 0, 1, 2, 1, 2, 15),
                new LevelFunnelRow("PolarNight", 1, 0, 1, 0, 0, 0),
                new LevelFunnelRow("TropicalForest", 0, 0, 1, 0, 0, 0),
                new LevelFunnelRow("Desert", 0, 0, 1, 0, 0, 0),
            ],
            all);
        // The names no level of the game has: a location it lacks, a pack and a level past its last, and "Unknown".
        Assert.Equal(new OtherLevelNames(4, 2, 1, 1, 5), await _server.Dashboard.OtherLevelNamesAsync(new DateRange(null, null), CancellationToken.None));
        // On the first day only Moon_0_0 (a start) and GrandCanyon_9_0 (a finish) lie outside the
        // catalogue: two names, one start, one finish and no crashes.
        Assert.Equal(new OtherLevelNames(2, 1, 1, 0, 0), await _server.Dashboard.OtherLevelNamesAsync(new DateRange(null, DateOnly.FromDateTime(day1)), CancellationToken.None));
        // A player counts at a level on the day of their first start (finish, crash) of it: a started and crashed
        // on the first day already; the crashes are every one reported that day.
        Assert.Equal(
            [
                new LevelFunnelRow("GrandCanyon", 0, 1, 1, 1, 1, 10),
                new LevelFunnelRow("PolarNight", 1, 0, 1, 0, 0, 0),
                new LevelFunnelRow("TropicalForest", 0, 0, 1, 0, 0, 0),
            ],
            secondDay);
        Assert.Equal(["GrandCanyon 0 0", "GrandCanyon 0 1", "Desert 0 0"], firstDay.Select(r => $"{r.Location} {r.Pack} {r.Level}"));
    }

    [StorageFact]
    public async Task Play_time_counts_each_player_once_at_their_highest_minute_in_the_days_it_was_reported()
    {
        // The highest minutes are a = 10 on the second day, b = 10 and c = 5 on the first, and d =
        // 50 on the third. Each player lands in one bucket, so the buckets over all days add up to
        // the four players.
        await Store.InsertAsync(
        [
            Play("a", 3, March1), Play("a", 10, March1.AddDays(1)), Play("b", 10, March1), Play("c", 5, March1),
            Play("c", 4, March1.AddDays(1)), Play("d", 50, March1.AddDays(2)),
        ], CancellationToken.None);

        var all = await _server.Dashboard.PlayTimeAsync(new DateRange(null, null), CancellationToken.None);
        var firstTwoDays = await _server.Dashboard.PlayTimeAsync(new DateRange(DateOnly.FromDateTime(March1), DateOnly.FromDateTime(March1.AddDays(1))), CancellationToken.None);
        var secondDayOn = await _server.Dashboard.PlayTimeAsync(new DateRange(DateOnly.FromDateTime(March1.AddDays(1)), null), CancellationToken.None);

        Assert.Equal([new PlayTimeBucket(5, 1), new PlayTimeBucket(10, 2), new PlayTimeBucket(50, 1)], all);
        Assert.Equal([new PlayTimeBucket(5, 1), new PlayTimeBucket(10, 2)], firstTwoDays);
        // c's highest minute (5) came on the first day, so from the second day on c is not counted at all.
        Assert.Equal([new PlayTimeBucket(10, 1), new PlayTimeBucket(50, 1)], secondDayOn);
    }

    /// <summary>
    /// Platform, version and game day are fixed at "", "1" and 4, which is where those cells of the
    /// expected CSV come from. Without a key the event is not matched against earlier ones.
    /// </summary>
    private static PlayTimeEvent Play(string device, int minutes, DateTime received, string? key = null)
        => new(device, "", "1", key, received, 4, minutes);

    /// <summary>
    /// Location, pack and number are filled only when the name parses; otherwise they stay null and
    /// only the raw name is kept.
    /// </summary>
    private static LevelEvent Level(string device, string level, int type, DateTime received, int? crashes = null)
        => LevelName.TryParse(level, out var location, out var pack, out var number)
            ? new(device, "", "1", null, received, 4, level, location, pack, number, type, crashes)
            : new(device, "", "1", null, received, 4, level, null, null, null, type, crashes);

    [StorageFact]
    public async Task Health_says_the_process_answers_and_readiness_follows_the_database()
    {
        async Task<(int, string)> Get(string path)
        {
            // Without its leading slash the path is resolved relative to the client's base
            // address; with it, any path in that address would be dropped.
            using var response = await _server.Http.GetAsync(path.TrimStart('/'));
            return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        Assert.Equal((200, "Healthy"), await Get(HealthEndpoints.Live));
        Assert.Equal((200, "Healthy"), await Get(HealthEndpoints.Ready));

        // The database no longer answers the server's query: not ready, though the process still answers; no
        // detail of why goes out.
        await Rows.ExecuteAsync(_server.Store, "ALTER TABLE schema_version RENAME TO schema_version_away");
        Assert.Equal((503, "Unhealthy"), await Get(HealthEndpoints.Ready));
        Assert.Equal((200, "Healthy"), await Get(HealthEndpoints.Live));

        // Readiness must come back by itself once the query works again, without a restart of the
        // server.
        await Rows.ExecuteAsync(_server.Store, "ALTER TABLE schema_version_away RENAME TO schema_version");
        Assert.Equal((200, "Healthy"), await Get(HealthEndpoints.Ready));
    }

    [StorageFact]
    public async Task Error_reports_are_grouped_by_code_and_message_within_the_days_and_exported_whole()
    {
        static ErrorReport Error(string device, string version, int code, string message, DateTime received)
            => new(device, "", version, null, received, "Loader", "Read", code, message);
        // Starts with "=", which a spreadsheet would take for a formula, and holds a line break, a
        // comma and quotes. The export is expected to put an apostrophe in front, double the
        // quotes and quote the whole field.
        var multiline = "=cmd|' /C calc'!A0\nsecond line, with \"quotes\"";
        await Store.InsertAsync(
        [
            Error("a", "1.0", 404, "Level file missing", March1.AddHours(1)),
            Error("a", "1.2", 404, "Level file missing", March1.AddDays(1)),
            Error("b", "1.1", 404, "Level file missing", March1.AddDays(2)),
            Error("c", "1.1", 404, "Another message", March1.AddDays(2).AddSeconds(1)),
            Error("c", "1.1", -7, multiline, March1.AddDays(2).AddHours(3)),
            Error("d", "1.1", 1, "old", March1.AddDays(-1)),
        ], CancellationToken.None);

        var all = await _server.Dashboard.ErrorGroupsAsync(new DateRange(null, null), 10, CancellationToken.None);
        // The limit of 2 cuts the list of groups but not Total. The "old" report of 28 February
        // falls before the range, which leaves three groups of the four.
        var fromMarch = await _server.Dashboard.ErrorGroupsAsync(new DateRange(DateOnly.FromDateTime(March1), null), 2, CancellationToken.None);
        var lastDay = await _server.Dashboard.ErrorGroupsAsync(new DateRange(DateOnly.FromDateTime(March1.AddDays(2)), DateOnly.FromDateTime(March1.AddDays(2))), 10, CancellationToken.None);

        Assert.Equal(4, all.Total);
        // Three reports from two devices in three versions, with the first and last time seen. The
        // closing versions are the lowest and the highest: the latest report came from 1.1, yet
        // 1.2 is expected.
        Assert.Equal(new ErrorGroup(404, "Level file missing", 3, 2, March1.AddHours(1), March1.AddDays(2), 3, "1.0", "1.2"), all.Groups[0]);
        // The most reported first, then the latest; two asked, three there.
        Assert.Equal(3, fromMarch.Total);
        Assert.Equal(["Level file missing", multiline], fromMarch.Groups.Select(g => g.Message));
        // One report each that day: the latest first.
        Assert.Equal(["-7 " + multiline + " 1", "404 Another message 1", "404 Level file missing 1"], lastDay.Groups.Select(g => $"{g.ErrorCode} {g.Message} {g.Reports}"));

        var settings = Path.Combine(_database.Folder, "settings.json");
        File.WriteAllText(settings, System.Text.Json.JsonSerializer.Serialize(new { DataFolder = _database.Folder, Database = _database.Settings }));
        var stdout = new StringWriter();
        // Without --out the CSV goes to standard output. Rows come oldest first, unlike the
        // dashboard's groups, and each report has a row of its own. Line endings are made equal
        // below so that the comparison holds on every platform.
        Assert.Equal(0, await ServerCommandLine.RunAsync(["export", "--kind", "errors", "--since", "2026-03-03", "--settings", settings], stdout, new StringWriter()));
        Assert.Equal(
            CsvExport.ErrorsHeader + "\n"
            + "2026-03-03 00:00:00.000,b,,1.1,Loader,Read,404,Level file missing\n"
            + "2026-03-03 00:00:01.000,c,,1.1,Loader,Read,404,Another message\n"
            + "2026-03-03 03:00:00.000,c,,1.1,Loader,Read,-7,\"'=cmd|' /C calc'!A0\nsecond line, with \"\"quotes\"\"\"\n",
            stdout.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Fills the store with random events, compares the dashboard's figures with direct SQL, then
    /// empties the roll-up tables, rebuilds them from the raw events and expects the same figures
    /// again.
    /// </summary>
    [StorageFact]
    public async Task The_roll_ups_equal_direct_counts_over_the_raw_events_and_a_backfill_makes_the_same()
    {
        // A fixed seed repeats the same events on each run, so a failure can be reproduced.
        var random = new Random(11);
        // Mixes levels of the catalogue with names outside it, such as Moon_0_0 and Unknown, so
        // that both the funnel and the other-names figures get data.
        string[] levels = ["GrandCanyon_0_0", "GrandCanyon_0_1", "GrandCanyon_1_3", "Desert_8_10", "Moon_0_0", "Unknown", "GrandCanyon_9_9"];
        var records = new List<IngestRecord>();
        for (var i = 0; i < 1500; i++)
        {
            // 1500 events over 60 devices is about 25 each, so devices often repeat a level or a
            // day and the rule that only the first counts is really exercised.
            var device = $"d{random.Next(60)}";
            var received = March1.AddMinutes(random.Next(10 * 24 * 60));
            var version = random.Next(3) == 0 ? "1.1" : "1.0";
            var platform = random.Next(4) == 0 ? "Android" : "";
            // About one event in ten carries the shared key "again", so a device that draws it
            // twice for the same kind sends a duplicate. The store drops that one, and the
            // roll-ups must not count it either.
            var key = random.Next(10) == 0 ? "again" : $"k{i}";
            // Gives 0 to 8, which covers the game days 0, 1 and 7 that the returns figures depend
            // on.
            var gameDay = random.Next(9);
            if (random.Next(4) == 0)
            {
                records.Add(new PlayTimeEvent(device, platform, version, key, received, gameDay, random.Next(1, 61)));
                continue;
            }

            var name = levels[random.Next(levels.Length)];
            var type = random.Next(3);
            records.Add(LevelName.TryParse(name, out var location, out var pack, out var number)
                ? new LevelEvent(device, platform, version, key, received, gameDay, name, location, pack, number, type, type == 2 ? 5 : null)
                : new LevelEvent(device, platform, version, key, received, gameDay, name, null, null, null, type, type == 2 ? 5 : null));
        }

        // Stored in the order they arrive, as the server stores them (each one's received time is its arrival).
        foreach (var batch in records.OrderBy(r => r.ReceivedUtc).Chunk(97))
        {
            // Awaited one by one so that arrival order also holds between batches. 1500 records
            // make 16 batches, the last of 45, and their edges fall anywhere within a day.
            await Store.InsertAsync(batch, CancellationToken.None);
        }

        // 3 to 9 March, version 1.0 and a blank platform. The empty string is a filter of its own,
        // matching events without a platform; null would mean no filter.
        var week = new DateRange(DateOnly.FromDateTime(March1.AddDays(2)), DateOnly.FromDateTime(March1.AddDays(8)), "1.0", "");
        var ranges = new[] { new DateRange(null, null), new DateRange(DateOnly.FromDateTime(March1.AddDays(3)), DateOnly.FromDateTime(March1.AddDays(5))), week };
        // Read before the tables are emptied, as these figures are also what the rebuilt ones are
        // compared with.
        var fromRollUps = await ReadEverythingAsync(ranges);
        foreach (var (range, figures) in ranges.Zip(fromRollUps))
        {
            Assert.Equal(await DirectFunnelAsync(range), figures.Funnel);
            Assert.Equal(await DirectPlayersPerDayAsync(range), figures.Players);
        }

        // Guards against two empty funnels agreeing. The space after the 3 keeps a longer level
        // number from matching.
        Assert.Contains("GrandCanyon 1 3 ", fromRollUps[0].Funnel, StringComparison.Ordinal);
        // Only the open range is compared, because DirectReturnsAsync counts over all events and
        // takes no range.
        Assert.Equal(await DirectReturnsAsync(), fromRollUps[0].Returns);

        // Made again from the raw events, as the migration does for a database that had events before the roll-ups.
        foreach (var table in new[] { "level_reach", "level_daily", "other_names", "device_days", "daily_players", "device_returns", "device_play" })
        {
            // Emptied first, so that the figures read afterwards can only come from the backfill.
            // The raw event tables are left alone.
            await Rows.ExecuteAsync(Store, $"DELETE FROM {table}");
        }

        await Rows.ExecuteAsync(Store, RollUps.BackfillSql(Dashboard.LevelCatalogue.Game, Store.Database.Kind));
        Assert.Equal(fromRollUps, await ReadEverythingAsync(ranges));
    }

    /// <summary>
    /// Turns each figure into text so that two readings compare by value and a mismatch is
    /// readable. The Direct methods build the same text, so a change of format here has to be made
    /// there too.
    /// </summary>
    private async Task<List<(string Funnel, string Other, string Players, string Returns, string PlayTime)>> ReadEverythingAsync(IEnumerable<DateRange> ranges)
    {
        var figures = new List<(string, string, string, string, string)>();
        foreach (var range in ranges)
        {
            var funnel = await _server.Dashboard.LevelFunnelAsync(range, CancellationToken.None);
            var other = await _server.Dashboard.OtherLevelNamesAsync(range, CancellationToken.None);
            var players = await _server.Dashboard.PlayersPerDayAsync(range, CancellationToken.None);
            var returns = await _server.Dashboard.ReturnsAsync(range, CancellationToken.None);
            var playTime = await _server.Dashboard.PlayTimeAsync(range, CancellationToken.None);
            figures.Add((
                string.Join("\n", funnel.Select(r => $"{r.Location} {r.Pack} {r.Level} {r.Started} {r.Finished} {r.Crashed} {r.Crashes}")),
                other.ToString(),
                string.Join(" ", players.Select(p => $"{p.Day:MM-dd}:{p.Players}")),
                $"{returns.NewPlayers} {returns.Day1} {returns.Day7}",
                string.Join(" ", playTime.Select(b => $"{b.Minutes}:{b.Players}"))));
        }

        return figures;
    }

    /// <summary>Per catalogue level, from the raw events: devices whose first start/finish/crash came in the range, and the crashes there.</summary>
    private async Task<string> DirectFunnelAsync(DateRange range)
    {
        // Goes into one query that gives level_events an alias and one that does not, so its
        // column names have to work without a table prefix.
        var inCatalogue = SqlDashboardQueries.InCatalogueSql(Dashboard.LevelCatalogue.Game);
        var (from, to) = Bounds(range);
        var filter = (range.AppVersion is null ? "" : $" AND app_version = '{range.AppVersion}'") + (range.Platform is null ? "" : $" AND platform = '{range.Platform}'");
        // Numbers each device's events per level and type by arrival, with the id settling ties.
        // Range and filter apply only outside, after n = 1 is picked: a device that first started
        // a level on 1 March is absent from a range of 2 March on, even if it started it again
        // then. Filtering inside would wrongly promote the later start.
        var first = await Rows.ReadAsync(Store, $"""
            SELECT location, pack, level_num, event_type, COUNT(*) FROM (
                SELECT e.location, e.pack, e.level_num, e.event_type, e.received_utc, e.app_version, e.platform,
                    ROW_NUMBER() OVER (PARTITION BY e.device_id, e.location, e.pack, e.level_num, e.event_type ORDER BY e.received_utc, e.id) AS n
                FROM level_events e WHERE {inCatalogue}) AS f
            WHERE n = 1 AND received_utc >= '{from}' AND received_utc < '{to}' {filter}
            GROUP BY location, pack, level_num, event_type
            """);
        // Counts every crash report in the range, not just a device's first, so a level can show
        // crashes while its count of crashed devices is 0.
        var crashes = await Rows.ReadAsync(Store, $"""
            SELECT location, pack, level_num, COUNT(*) * {SqlDashboardQueries.CrashesPerReport} FROM level_events
            WHERE {inCatalogue} AND event_type = 2 AND received_utc >= '{from}' AND received_utc < '{to}' {filter}
            GROUP BY location, pack, level_num
            """);
        // Sorted by the location's place in the catalogue, then pack and level, to match the
        // dashboard's order. The four numbers are started, finished, crashed and crashes.
        var rows = new SortedDictionary<(int, int, int), int[]>();
        var order = Dashboard.LevelCatalogue.Game.Locations.Select(l => l.Id).ToList();
        // Finds the level's numbers or adds a row of zeros, so either query may be the first to
        // mention a level and missing types stay 0.
        int[] Row(string[] cells)
        {
            var key = (order.IndexOf(cells[0]), int.Parse(cells[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(cells[2], System.Globalization.CultureInfo.InvariantCulture));
            return rows.TryGetValue(key, out var row) ? row : rows[key] = new int[4];
        }

        foreach (var cells in first.Select(r => r.Split('|')))
        {
            // The event type is itself the index: a cell row of GrandCanyon, 0, 1, 2, 7 puts 7 in
            // slot 2, the devices that crashed.
            Row(cells)[int.Parse(cells[3], System.Globalization.CultureInfo.InvariantCulture)] = int.Parse(cells[4], System.Globalization.CultureInfo.InvariantCulture);
        }

        foreach (var cells in crashes.Select(r => r.Split('|')))
        {
            Row(cells)[3] = int.Parse(cells[3], System.Globalization.CultureInfo.InvariantCulture);
        }

        return string.Join("\n", rows.Select(r => $"{order[r.Key.Item1]} {r.Key.Item2} {r.Key.Item3} {string.Join(' ', r.Value)}"));
    }

    /// <summary>Devices per received day over every level and play-time event (each counted under its first event's version and platform).</summary>
    private async Task<string> DirectPlayersPerDayAsync(DateRange range)
    {
        var (from, to) = Bounds(range);
        var filter = (range.AppVersion is null ? "" : $" AND app_version = '{range.AppVersion}'") + (range.Platform is null ? "" : $" AND platform = '{range.Platform}'");
        // SQLite holds the time as text whose first ten characters are the date. PostgreSQL has to
        // convert to UTC first, or the session's time zone could move an event to another day.
        var day = Store.Database.Kind == DatabaseKind.Sqlite ? "substr(received_utc, 1, 10)" : "to_char(received_utc AT TIME ZONE 'UTC', 'YYYY-MM-DD')";
        // Keeps one row per device and day, the earliest, and filters afterwards. A device whose
        // first event of the day came from version 1.1 is therefore not counted under 1.0, even if
        // it sent a 1.0 event later that day.
        var rows = await Rows.ReadAsync(Store, $"""
            SELECT d, COUNT(*) FROM (
                SELECT {day} AS d, app_version, platform, received_utc, ROW_NUMBER() OVER (PARTITION BY device_id, {day} ORDER BY received_utc) AS n
                FROM (SELECT device_id, app_version, platform, received_utc FROM level_events UNION ALL SELECT device_id, app_version, platform, received_utc FROM play_time_events) AS e) AS f
            WHERE n = 1 AND received_utc >= '{from}' AND received_utc < '{to}' {filter}
            GROUP BY d ORDER BY d
            """);
        // Drops the year and its dash, so "2026-03-04" becomes "03-04", the form
        // ReadEverythingAsync writes.
        return string.Join(" ", rows.Select(r => r.Split('|')).Select(c => $"{c[0][5..]}:{c[1]}"));
    }

    /// <summary>
    /// Works on the game day each event carries, not on its arrival date. A device counts as new if
    /// it has any event of day 0, and as returned if it also has one of day 1 or day 7; COALESCE
    /// gives 0 where a sum over no devices would be null.
    /// </summary>
    private async Task<string> DirectReturnsAsync()
    {
        var rows = await Rows.ReadAsync(Store, """
            SELECT COUNT(*), COALESCE(SUM(d1), 0), COALESCE(SUM(d7), 0) FROM (
                SELECT device_id, MAX(CASE WHEN day = 1 THEN 1 ELSE 0 END) AS d1, MAX(CASE WHEN day = 7 THEN 1 ELSE 0 END) AS d7, MAX(CASE WHEN day = 0 THEN 1 ELSE 0 END) AS d0
                FROM (SELECT device_id, day FROM level_events UNION ALL SELECT device_id, day FROM play_time_events) AS e GROUP BY device_id) AS f
            WHERE d0 = 1
            """);
        return rows.Single().Replace('|', ' ');
    }

    /// <summary>
    /// Makes a half-open span out of inclusive days: a range ending on 9 March gives "2026-03-10"
    /// as the upper bound, so 23:59 on the 9th is in and midnight after it is out. Open sides
    /// become dates far outside the test data.
    /// </summary>
    private static (string From, string To) Bounds(DateRange range)
        => ((range.From ?? new DateOnly(2000, 1, 1)).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
            (range.To ?? new DateOnly(2999, 12, 30)).AddDays(1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));

    [StorageFact]
    public async Task The_bench_runs_on_a_throwaway_database_and_refuses_to_count_in_one_with_real_events()
    {
        await Store.InsertAsync([Play("a real player", 3, March1)], CancellationToken.None);
        var settings = Path.Combine(_database.Folder, "settings.json");
        File.WriteAllText(settings, System.Text.Json.JsonSerializer.Serialize(new { DataFolder = _database.Folder, Database = _database.Settings }));
        // Both output streams go to one writer, so the checks find a message whichever stream it
        // was written to.
        async Task<(int Code, string Output)> Bench(params string[] options)
        {
            var output = new StringWriter();
            var code = await ServerCommandLine.RunAsync(["bench", .. options, "--settings", settings], output, output);
            return (code, output.ToString());
        }

        var own = await Bench("--events", "400", "--clients", "8");
        // Passes the output as the failure message, since the exit code alone would not tell what
        // went wrong.
        Assert.True(own.Code == 0, own.Output);
        Assert.Contains("missing = 0", own.Output, StringComparison.Ordinal);

        // Given the address of the running server, the bench would count in that server's
        // database, which holds the player's event seeded above, so it must stop with code 1.
        var refused = await Bench("--events", "10", "--clients", "1", "--url", _server.Address.ToString());
        Assert.Equal(1, refused.Code);
        Assert.Contains("holds 1 event the bench did not write", refused.Output, StringComparison.Ordinal);
        // Neither run left a row in the real database.
        Assert.Equal(["0|1"], await Rows.ReadAsync(Store, "SELECT (SELECT COUNT(*) FROM level_events), (SELECT COUNT(*) FROM play_time_events)"));
    }

    [StorageFact]
    public async Task A_key_sent_again_in_a_later_month_is_already_stored_and_postgres_keeps_each_month_in_a_partition_it_can_detach()
    {
        var postgres = Store.Database.Kind == DatabaseKind.Postgres;
        if (postgres)
        {
            // Made before the insert, because the server makes partitions only from the current
            // month on. Otherwise the March row would land in the default partition, and
            // PostgreSQL refuses to add a partition for rows the default one already holds.
            await Rows.ExecuteAsync(Store, "SELECT starlift_month_partition('play_time_events', DATE '2026-03-01')");
        }

        var first = Play("a", 1, March1.AddDays(3), "same");
        Assert.Equal([StoreOutcome.Stored], await Store.InsertAsync([first], CancellationToken.None));
        // The resend arrives on 1 April, in another month than the first copy. A unique index on a
        // partitioned table must include the partition key, so such an index alone would not
        // notice this duplicate.
        Assert.Equal([StoreOutcome.Duplicate], await Store.InsertAsync([first with { ReceivedUtc = March1.AddMonths(1), Minutes = 2 }], CancellationToken.None));
        Assert.Equal([StoreOutcome.Stored], await Store.InsertAsync([Play("a", 3, March1.AddMonths(1))], CancellationToken.None));
        Assert.Equal(["1|3"], await Rows.ReadAsync(Store, "SELECT MIN(minutes), MAX(minutes) FROM play_time_events"));
        // SQLite has no partitions, so its part of the test ends here.
        if (!postgres)
        {
            return;
        }

        var partitions = await Rows.ReadAsync(Store, """
            SELECT c.relname FROM pg_inherits i JOIN pg_class c ON c.oid = i.inhrelid
            WHERE i.inhparent = 'play_time_events'::regclass ORDER BY c.relname
            """);
        Assert.Contains("play_time_events_2026_03", partitions);
        Assert.Contains("play_time_events_default", partitions);
        // This month's and the next ones are made at start.
        Assert.Contains($"play_time_events_{DateTime.UtcNow:yyyy_MM}", partitions);
        // The March partition holds just the keyed event of 4 March; neither the refused resend
        // nor the April event is in it.
        Assert.Equal(["1"], await Rows.ReadAsync(Store, "SELECT COUNT(*) FROM play_time_events_2026_03"));
        // Detaching takes the month out of the parent table in one step without deleting its rows,
        // so only the April event with 3 minutes is left to read.
        await Rows.ExecuteAsync(Store, "ALTER TABLE play_time_events DETACH PARTITION play_time_events_2026_03");
        Assert.Equal(["3|3"], await Rows.ReadAsync(Store, "SELECT MIN(minutes), MAX(minutes) FROM play_time_events"));
    }
}

/// <summary>
/// Inherits all the tests; xUnit runs them here because the base class is abstract and is not run
/// itself.
/// </summary>
public sealed class SqliteStorageTests() : StorageContract("sqlite");

/// <summary>
/// Runs the same inherited tests on PostgreSQL, where those that look at the database kind take
/// their other branch, such as the partition checks.
/// </summary>
[UsesPostgres]
public sealed class PostgresStorageTests() : StorageContract("postgres");
