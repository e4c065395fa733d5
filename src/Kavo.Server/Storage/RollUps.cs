using Kavo.Server.Dashboard;
using Kavo.Server.Ingestion;

namespace Kavo.Server.Storage;

/// <summary>One SQL statement with its parameters, run in a batch (PostgreSQL) or one after another (SQLite).</summary>
internal sealed record Statement(string Sql, IReadOnlyList<KeyValuePair<string, object?>> Parameters)
{
    private string? _sortKey;

    /// <summary>The statement's table and row, for putting row locks in one order; made once, as it is asked for
    /// several times per mark.</summary>
    public string SortKey => _sortKey ??= string.Join('\u001f', Parameters.Select(p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)).Prepend(Sql));
}

/// <summary>
/// The dashboard's roll-ups, kept current in the transaction that stores the events, so its page reads a few
/// thousand counted rows however many events there are:
/// <list type="bullet">
/// <item><c>level_reach</c>: a device's first start, finish or crash of a level (a mark, set once);
/// <c>level_daily</c>: per received UTC day, level, kind, app version and platform, the players who got there
/// first that day and the crashes reported. Level names that are no level of the catalogue count as one level
/// ('', -1, -1), their names in <c>other_names</c> per day.</item>
/// <item><c>device_days</c>: the days a device sent anything; <c>daily_players</c>: players per day.</item>
/// <item><c>device_returns</c>: a device's game day 0 (the received day of it) and whether it sent on game days 1 and 7.</item>
/// <item><c>device_play</c>: a device's highest play-time minute and the day it was reported.</item>
/// </list>
/// The marks are inserted first (each insert is its own "first time?" answer); then the counters grow by what the
/// marks said, in key order, so two writers at once take the counters' row locks in the same order.
/// </summary>
internal sealed class RollUps(LevelCatalogue catalogue)
{
    public const string OtherLocation = "";

    private const string ReachMark = """
        INSERT INTO level_reach (device_id, location, pack, level_num, event_type) VALUES (@device, @location, @pack, @number, @type)
        ON CONFLICT DO NOTHING
        """;

    private const string OtherName = "INSERT INTO other_names (day, level) VALUES (@day, @level) ON CONFLICT DO NOTHING";

    private const string DayMark = "INSERT INTO device_days (device_id, day) VALUES (@device, @day) ON CONFLICT DO NOTHING";

    private const string Returns = """
        INSERT INTO device_returns (device_id, cohort_day, app_version, platform, day1, day7) VALUES (@device, @cohort, @version, @platform, @day1, @day7)
        ON CONFLICT (device_id) DO UPDATE SET
            app_version = CASE WHEN device_returns.cohort_day IS NULL AND excluded.cohort_day IS NOT NULL THEN excluded.app_version ELSE device_returns.app_version END,
            platform = CASE WHEN device_returns.cohort_day IS NULL AND excluded.cohort_day IS NOT NULL THEN excluded.platform ELSE device_returns.platform END,
            cohort_day = COALESCE(device_returns.cohort_day, excluded.cohort_day),
            day1 = CASE WHEN excluded.day1 = 1 THEN 1 ELSE device_returns.day1 END,
            day7 = CASE WHEN excluded.day7 = 1 THEN 1 ELSE device_returns.day7 END
        """;

    private const string Play = """
        INSERT INTO device_play (device_id, highest, day, app_version, platform) VALUES (@device, @minutes, @day, @version, @platform)
        ON CONFLICT (device_id) DO UPDATE SET
            day = CASE WHEN excluded.highest > device_play.highest THEN excluded.day ELSE device_play.day END,
            app_version = CASE WHEN excluded.highest > device_play.highest THEN excluded.app_version ELSE device_play.app_version END,
            platform = CASE WHEN excluded.highest > device_play.highest THEN excluded.platform ELSE device_play.platform END,
            highest = CASE WHEN excluded.highest > device_play.highest THEN excluded.highest ELSE device_play.highest END
        """;

    private const string LevelCount = """
        INSERT INTO level_daily (day, location, pack, level_num, event_type, app_version, platform, players, crashes)
        VALUES (@day, @location, @pack, @number, @type, @version, @platform, @players, @crashes)
        ON CONFLICT (day, location, pack, level_num, event_type, app_version, platform) DO UPDATE SET
            players = level_daily.players + excluded.players, crashes = level_daily.crashes + excluded.crashes
        """;

    private const string PlayersCount = """
        INSERT INTO daily_players (day, app_version, platform, players) VALUES (@day, @version, @platform, @players)
        ON CONFLICT (day, app_version, platform) DO UPDATE SET players = daily_players.players + excluded.players
        """;

    /// <summary>What a record marks: the statements, and what each one's "inserted" answer adds to which counter.</summary>
    public IEnumerable<(Statement Mark, Counter? IfNew)> Marks(IngestRecord record)
    {
        if (record is ErrorReport)
        {
            yield break;
        }

        var day = DateOnly.FromDateTime(record.ReceivedUtc).DayNumber;
        yield return (Make(DayMark, ("@device", record.DeviceId), ("@day", day)), new Counter(day, null, record.AppVersion, record.Platform));
        var gameDay = record switch
        {
            LevelEvent l => l.Day,
            PlayTimeEvent p => p.Day,
            _ => -1,
        };
        if (gameDay is 0 or 1 or 7)
        {
            yield return (Make(Returns, ("@device", record.DeviceId), ("@cohort", gameDay == 0 ? day : null), ("@version", record.AppVersion),
                ("@platform", record.Platform), ("@day1", gameDay == 1 ? 1 : 0), ("@day7", gameDay == 7 ? 1 : 0)), null);
        }

        switch (record)
        {
            case LevelEvent level:
                var (location, pack, number) = Place(level);
                if (location == OtherLocation)
                {
                    yield return (Make(OtherName, ("@day", day), ("@level", level.Level)), null);
                }

                yield return (Make(ReachMark, ("@device", record.DeviceId), ("@location", location), ("@pack", pack), ("@number", number), ("@type", level.EventType)),
                    new Counter(day, new LevelKey(location, pack, number, level.EventType), record.AppVersion, record.Platform));
                break;
            case PlayTimeEvent play:
                yield return (Make(Play, ("@device", record.DeviceId), ("@minutes", play.Minutes), ("@day", day), ("@version", record.AppVersion), ("@platform", record.Platform)), null);
                break;
        }
    }

    /// <summary>The crashes a stored level event adds to its day's counter (none for other kinds).</summary>
    public Counter? Crashes(IngestRecord record)
        => record is LevelEvent { EventType: 2 } level
            ? new Counter(DateOnly.FromDateTime(record.ReceivedUtc).DayNumber, Key(level), record.AppVersion, record.Platform)
            : null;

    /// <summary>The counters' statements for the deltas gathered, in key order.</summary>
    public static IEnumerable<Statement> Counters(Dictionary<Counter, (int Players, int Crashes)> deltas)
    {
        foreach (var (counter, delta) in deltas.OrderBy(d => d.Key))
        {
            if (counter.Level is { } level)
            {
                yield return Make(LevelCount, ("@day", counter.Day), ("@location", level.Location), ("@pack", level.Pack), ("@number", level.Number), ("@type", level.EventType),
                    ("@version", counter.AppVersion), ("@platform", counter.Platform), ("@players", delta.Players), ("@crashes", delta.Crashes * SqlDashboardQueries.CrashesPerReport));
            }
            else
            {
                yield return Make(PlayersCount, ("@day", counter.Day), ("@version", counter.AppVersion), ("@platform", counter.Platform), ("@players", delta.Players));
            }
        }
    }

    /// <summary>
    /// The roll-ups from the events already stored, for a database made before them: the same marks and counts
    /// as storing each event would have made, in SQL over the raw tables.
    /// </summary>
    public static string BackfillSql(LevelCatalogue catalogue, DatabaseKind kind)
    {
        var inCatalogue = SqlDashboardQueries.InCatalogueSql(catalogue);
        var day = kind == DatabaseKind.Sqlite
            ? "CAST(julianday(substr(received_utc, 1, 10)) - 1721425.5 AS INTEGER)"
            : "((received_utc AT TIME ZONE 'UTC')::date - DATE '0001-01-01')";
        var placed = $"""
            SELECT device_id, {day} AS day, received_utc, app_version, platform, level, event_type,
                CASE WHEN {inCatalogue} THEN location ELSE '' END AS location,
                CASE WHEN {inCatalogue} THEN pack ELSE -1 END AS pack,
                CASE WHEN {inCatalogue} THEN level_num ELSE -1 END AS level_num
            , id FROM level_events
            """;
        var everything = $"SELECT device_id, {day} AS day, app_version, platform, day AS game_day, received_utc FROM level_events UNION ALL SELECT device_id, {day}, app_version, platform, day, received_utc FROM play_time_events";
        return $"""
            INSERT INTO level_reach (device_id, location, pack, level_num, event_type)
                SELECT DISTINCT device_id, location, pack, level_num, event_type FROM ({placed}) AS p;
            INSERT INTO other_names (day, level) SELECT DISTINCT day, level FROM ({placed}) AS p WHERE location = '';
            INSERT INTO level_daily (day, location, pack, level_num, event_type, app_version, platform, players, crashes)
                SELECT day, location, pack, level_num, event_type, app_version, platform, SUM(first), SUM(crashes) FROM (
                    SELECT p.*, CASE WHEN event_type = 2 THEN {SqlDashboardQueries.CrashesPerReport} ELSE 0 END AS crashes,
                        CASE WHEN ROW_NUMBER() OVER (PARTITION BY device_id, location, pack, level_num, event_type ORDER BY received_utc, id) = 1 THEN 1 ELSE 0 END AS first
                    FROM ({placed}) AS p) AS counted
                GROUP BY day, location, pack, level_num, event_type, app_version, platform;
            INSERT INTO device_days (device_id, day) SELECT DISTINCT device_id, day FROM ({everything}) AS e;
            INSERT INTO daily_players (day, app_version, platform, players)
                SELECT day, app_version, platform, COUNT(*) FROM (
                    SELECT day, app_version, platform, ROW_NUMBER() OVER (PARTITION BY device_id, day ORDER BY received_utc) AS n FROM ({everything}) AS e) AS d
                WHERE n = 1 GROUP BY day, app_version, platform;
            INSERT INTO device_returns (device_id, cohort_day, app_version, platform, day1, day7)
                SELECT device_id, MIN(CASE WHEN game_day = 0 THEN day END), MAX(CASE WHEN n = 1 THEN app_version END), MAX(CASE WHEN n = 1 THEN platform END),
                    MAX(CASE WHEN game_day = 1 THEN 1 ELSE 0 END), MAX(CASE WHEN game_day = 7 THEN 1 ELSE 0 END)
                FROM (
                    SELECT e.*, ROW_NUMBER() OVER (PARTITION BY device_id ORDER BY CASE WHEN game_day = 0 THEN 0 ELSE 1 END, received_utc) AS n
                    FROM ({everything}) AS e WHERE game_day IN (0, 1, 7)) AS r
                GROUP BY device_id;
            INSERT INTO device_play (device_id, highest, day, app_version, platform)
                SELECT device_id, minutes, day, app_version, platform FROM (
                    SELECT device_id, minutes, {day} AS day, app_version, platform,
                        ROW_NUMBER() OVER (PARTITION BY device_id ORDER BY minutes DESC, received_utc) AS n
                    FROM play_time_events) AS ranked
                WHERE n = 1;
            """;
    }

    private LevelKey Key(LevelEvent level)
    {
        var (location, pack, number) = Place(level);
        return new LevelKey(location, pack, number, level.EventType);
    }

    private (string Location, int Pack, int Number) Place(LevelEvent level)
        => catalogue.Contains(level.Location, level.Pack, level.LevelNumber) ? (level.Location!, level.Pack!.Value, level.LevelNumber!.Value) : (OtherLocation, -1, -1);

    private static Statement Make(string sql, params (string Name, object? Value)[] parameters)
        => new(sql, parameters.Select(p => new KeyValuePair<string, object?>(p.Name, p.Value)).ToArray());
}

/// <summary>A level of a roll-up: a catalogue level, or ('', -1, -1) for every other name; and the event's kind.</summary>
internal readonly record struct LevelKey(string Location, int Pack, int Number, int EventType) : IComparable<LevelKey>
{
    public int CompareTo(LevelKey other)
        => (string.CompareOrdinal(Location, other.Location), Pack.CompareTo(other.Pack), Number.CompareTo(other.Number), EventType.CompareTo(other.EventType)) switch
        {
            (not 0 and var c, _, _, _) => c,
            (_, not 0 and var c, _, _) => c,
            (_, _, not 0 and var c, _) => c,
            var (_, _, _, c) => c,
        };
}

/// <summary>One counter row: a day's level counter (with <see cref="Level"/>) or its players counter (without).</summary>
internal readonly record struct Counter(int Day, LevelKey? Level, string AppVersion, string Platform) : IComparable<Counter>
{
    public int CompareTo(Counter other)
    {
        var order = Day.CompareTo(other.Day);
        if (order == 0)
        {
            order = (Level, other.Level) switch
            {
                (null, null) => 0,
                (null, _) => -1,
                (_, null) => 1,
                var (a, b) => a!.Value.CompareTo(b!.Value),
            };
        }

        if (order == 0)
        {
            order = string.CompareOrdinal(AppVersion, other.AppVersion);
        }

        return order != 0 ? order : string.CompareOrdinal(Platform, other.Platform);
    }
}
