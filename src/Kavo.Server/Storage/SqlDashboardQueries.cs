/*
 * Answers each dashboard question with aggregate SQL: level, play-time, player and return figures
 * come from the roll-up tables, error groups from the raw error_reports table. Each query method
 * opens its own connection, and Days, Received and Filter build its WHERE text. These helpers add
 * their parameters to the command as they return the text, so each is called once per command and
 * its text reused where needed twice. The level funnel and the other-names figures share
 * LevelCountsAsync and take different keys from its dictionary. InCatalogueSql runs no query here:
 * the roll-ups' backfill embeds its condition to place old events as live storing does.
 */
using System.Data.Common;
using System.Globalization;
using Kavo.Server.Dashboard;

namespace Kavo.Server.Storage;

/// <summary>
/// The dashboard's figures, read from the roll-ups (<see cref="RollUps"/>) that storing keeps current, so a page
/// costs the same with a thousand events or ten million. A player counts at a level in the range where their
/// first start, finish or crash of it came; every level name that is no level of the catalogue counts together.
/// </summary>
public sealed class SqlDashboardQueries(Database database, LevelCatalogue catalogue) : IDashboardQueries
{
    /// <summary>The game reports a level's crashes once every this many.</summary>
    public const int CrashesPerReport = 5;

    public async Task<IReadOnlyList<LevelFunnelRow>> LevelFunnelAsync(DateRange range, CancellationToken cancellationToken)
    {
        var counts = await LevelCountsAsync(range, cancellationToken).ConfigureAwait(false);
        // Leaves out the row that gathers the other names, and also stored levels that the
        // catalogue doesn't contain now. Rows follow the catalogue's own order of locations
        // through Rank, not the alphabet, then pack and level.
        return counts
            .Where(c => c.Key.Location != RollUps.OtherLocation && catalogue.Contains(c.Key.Location, c.Key.Pack, c.Key.Level))
            .Select(c => new LevelFunnelRow(c.Key.Location, c.Key.Pack, c.Key.Level, c.Value[0], c.Value[1], c.Value[2], c.Value[3]))
            .OrderBy(r => Rank(r.Location)).ThenBy(r => r.Pack).ThenBy(r => r.Level)
            .ToArray();
    }

    public async Task<OtherLevelNames> OtherLevelNamesAsync(DateRange range, CancellationToken cancellationToken)
    {
        var counts = await LevelCountsAsync(range, cancellationToken).ConfigureAwait(false);
        // A range without other names has no such key; the lookup then gives null and four zeros
        // stand in.
        var other = counts.GetValueOrDefault((RollUps.OtherLocation, -1, -1)) ?? new int[4];
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // The other_names table holds only a day and a name, so app version and platform narrow
        // the four counts above but not this number. DISTINCT is needed because a name has one row
        // per day: one sent on two days of the range counts once.
        command.CommandText = $"SELECT COUNT(DISTINCT level) FROM other_names WHERE {Days(command, range, "day")}";
        var names = Convert.ToInt32(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture);
        return new OtherLevelNames(names, other[0], other[1], other[2], other[3]);
    }

    public async Task<IReadOnlyList<PlayTimeBucket>> PlayTimeAsync(DateRange range, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // The table has one row per device, so COUNT(*) counts devices, each at its highest
        // minute. The day is the one that highest was reported on: a device at 30 minutes on day
        // 100 and 45 on day 103 is absent from a range ending on day 102.
        command.CommandText = $"SELECT highest, COUNT(*) FROM device_play WHERE {Days(command, range, "day")} {Filter(command, range)} GROUP BY highest ORDER BY highest";
        var buckets = new List<PlayTimeBucket>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            buckets.Add(new PlayTimeBucket(Int(reader, 0), Int(reader, 1)));
        }

        return buckets;
    }

    public async Task<IReadOnlyList<DayPlayers>> PlayersPerDayAsync(DateRange range, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // Sums the version and platform rows of a day. A day without rows is missing from the
        // result rather than returned as zero.
        command.CommandText = $"SELECT day, SUM(players) FROM daily_players WHERE {Days(command, range, "day")} {Filter(command, range)} GROUP BY day ORDER BY day";
        var days = new List<DayPlayers>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            days.Add(new DayPlayers(DateOnly.FromDayNumber(Int(reader, 0)), Int(reader, 1)));
        }

        return days;
    }

    public async Task<Returns> ReturnsAsync(DateRange range, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // The NOT NULL test keeps out devices seen on game day 1 or 7 but not on day 0; with an
        // open range no other clause would. An aggregate without GROUP BY yields one row even when
        // nothing matches, so the read below needs no check, but SUM is then NULL and COALESCE
        // makes it 0.
        command.CommandText = $"""
            SELECT COUNT(*), COALESCE(SUM(day1), 0), COALESCE(SUM(day7), 0) FROM device_returns
            WHERE cohort_day IS NOT NULL AND {Days(command, range, "cohort_day")} {Filter(command, range)}
            """;
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
        return new Returns(Int(reader, 0), Int(reader, 1), Int(reader, 2));
    }

    public async Task<FilterChoices> FilterChoicesAsync(int most, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        // The column name goes into the SQL as text because a parameter can't name a column, so
        // callers must pass only fixed names.
        async Task<IReadOnlyList<string>> Most(string column)
        {
            await using var command = connection.CreateCommand();
            // Ranks values by players summed over days, so a device active on three days weighs
            // three. The name breaks ties and keeps the order stable.
            command.CommandText = $"SELECT {column} FROM daily_players GROUP BY {column} ORDER BY SUM(players) DESC, {column} LIMIT @most";
            // A negative LIMIT means no limit on SQLite and is an error on PostgreSQL; zero gives
            // an empty list on both.
            command.AddParameter("@most", Math.Max(0, most));
            var values = new List<string>();
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                values.Add(reader.GetString(0));
            }

            return values;
        }

        // The two queries share one connection, so the first is awaited to its end, its reader
        // disposed, before the second starts.
        return new FilterChoices(await Most("app_version").ConfigureAwait(false), await Most("platform").ConfigureAwait(false));
    }

    public async Task<ErrorGroups> ErrorGroupsAsync(DateRange range, int most, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // Built once for both statements below, which share its parameters; building it again
        // would add the same names twice.
        var where = Received(command, range) + Filter(command, range);
        // The second statement counts the groups without the limit: with 70 groups and a limit of
        // 50, the caller gets 50 rows and a total of 70. The lowest and highest app versions
        // compare as text, so 1.10 comes before 1.9.
        command.CommandText = $"""
            SELECT error_code, message, COUNT(*), COUNT(DISTINCT device_id), MIN(received_utc), MAX(received_utc),
                COUNT(DISTINCT app_version), MIN(app_version), MAX(app_version)
            FROM error_reports WHERE {where}
            GROUP BY error_code, message
            ORDER BY COUNT(*) DESC, MAX(received_utc) DESC, error_code, message
            LIMIT @most;
            SELECT COUNT(*) FROM (SELECT 1 AS one FROM error_reports WHERE {where} GROUP BY error_code, message) AS groups
            """;
        command.AddParameter("@most", Math.Max(0, most));
        var groups = new List<ErrorGroup>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            groups.Add(new ErrorGroup(reader.GetInt32(0), reader.GetString(1), Int(reader, 2), Int(reader, 3), Utc(reader, 4), Utc(reader, 5), Int(reader, 6), reader.GetString(7), reader.GetString(8)));
        }

        // Moves on to the total, the second result set, which is reachable only after the groups.
        await reader.NextResultAsync(cancellationToken).ConfigureAwait(false);
        await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
        return new ErrorGroups(groups, Int(reader, 0));
    }

    /// <summary>
    /// A level of the catalogue, as SQL over the parsed columns: one clause per pack. The ids are letters and digits
    /// (the catalogue checks), so they go in as literals.
    /// </summary>
    internal static string InCatalogueSql(LevelCatalogue catalogue)
    {
        // A pack's number is its position in LevelsPerPack, from 0. A location with packs of 10
        // and 5 levels gives two clauses: pack 0 with levels 0 to 9, and pack 1 with levels 0 to
        // 4.
        var packs = catalogue.Locations.SelectMany(location => location.LevelsPerPack.Select((levels, pack) =>
            string.Create(CultureInfo.InvariantCulture, $"(location = '{location.Id}' AND pack = {pack} AND level_num >= 0 AND level_num < {levels})")));
        var any = string.Join(" OR ", packs);
        // An empty catalogue must match nothing, and empty brackets would not be valid SQL. The
        // NOT NULL test makes a missing location plainly false instead of SQL's unknown.
        return any.Length == 0 ? "(1 = 0)" : $"(location IS NOT NULL AND ({any}))";
    }

    /// <summary>Per level (the other names as '', -1, -1): players who started, finished, crashed first in the range, and the crashes.</summary>
    private async Task<Dictionary<(string Location, int Pack, int Level), int[]>> LevelCountsAsync(DateRange range, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = $"""
            SELECT location, pack, level_num, event_type, SUM(players), SUM(crashes) FROM level_daily
            WHERE {Days(command, range, "day")} {Filter(command, range)}
            GROUP BY location, pack, level_num, event_type
            """;
        var counts = new Dictionary<(string, int, int), int[]>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            var key = (reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2));
            if (!counts.TryGetValue(key, out var row))
            {
                // Slots 0 to 2 hold the players per event type, slot 3 the crashes. Rows of 40
                // starts, 25 finishes and 3 crashed players with 20 crashes become 40, 25, 3, 20.
                counts[key] = row = new int[4];
            }

            var type = reader.GetInt32(3);
            if (type is >= 0 and <= 2)
            {
                row[type] += Int(reader, 4);
            }

            // Stored crashes are already multiplied by CrashesPerReport when the counter is
            // written, so they must not be multiplied again here.
            row[3] += Int(reader, 5);
        }

        return counts;
    }

    private int Rank(string location)
    {
        for (var i = 0; i < catalogue.Locations.Count; i++)
        {
            if (catalogue.Locations[i].Id == location)
            {
                return i;
            }
        }

        // An unknown location sorts after all of the catalogue's.
        return catalogue.Locations.Count;
    }

    /// <summary>
    /// Only labels the value as UTC, which the column holds; the clock time doesn't shift.
    /// </summary>
    private static DateTime Utc(DbDataReader reader, int column) => DateTime.SpecifyKind(reader.GetDateTime(column), DateTimeKind.Utc);

    // Counts come back as 64-bit on both databases; the dashboard's rows hold int.
    private static int Int(DbDataReader reader, int column) => Convert.ToInt32(reader.GetValue(column), CultureInfo.InvariantCulture);

    /// <summary>The range's days on a roll-up's day column (day numbers, both ends included).</summary>
    private static string Days(DbCommand command, DateRange range, string column)
    {
        // Keeps the WHERE valid when the range is open at both ends, and gives Filter's leading
        // AND something to follow.
        var clauses = new List<string> { "1 = 1" };
        if (range.From is { } from)
        {
            clauses.Add($"{column} >= @from_day");
            command.AddParameter("@from_day", from.DayNumber);
        }

        if (range.To is { } to)
        {
            clauses.Add($"{column} <= @to_day");
            command.AddParameter("@to_day", to.DayNumber);
        }

        return string.Join(" AND ", clauses);
    }

    /// <summary>The range's days on the raw tables' received time.</summary>
    private static string Received(DbCommand command, DateRange range)
    {
        var clauses = new List<string> { "1 = 1" };
        if (range.From is { } from)
        {
            clauses.Add("received_utc >= @from");
            command.AddParameter("@from", from.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc));
        }

        if (range.To is { } to)
        {
            clauses.Add("received_utc < @to");
            // The end is exclusive at the next midnight, so a range to the 5th takes everything
            // before 00:00 on the 6th, including the last fraction of a second.
            command.AddParameter("@to", to.AddDays(1).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc));
        }

        return string.Join(" AND ", clauses);
    }

    /// <summary>The app version and platform asked, as " AND …" (nothing when all).</summary>
    private static string Filter(DbCommand command, DateRange range)
    {
        var filter = string.Empty;
        if (range.AppVersion is { } version)
        {
            filter += " AND app_version = @version";
            command.AddParameter("@version", version);
        }

        if (range.Platform is { } platform)
        {
            filter += " AND platform = @platform";
            command.AddParameter("@platform", platform);
        }

        return filter;
    }
}
