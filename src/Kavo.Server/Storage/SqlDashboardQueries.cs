using System.Data.Common;
using System.Globalization;
using Kavo.Server.Dashboard;

namespace Kavo.Server.Storage;

/// <summary>
/// The dashboard's figures, counted by the database. The funnel has the levels of the game's catalogue; every other
/// level name (such as "Unknown", or names nobody's game sends) is counted together, so a flood of invented names
/// adds nothing to the page but one count.
/// </summary>
public sealed class SqlDashboardQueries(Database database, LevelCatalogue catalogue) : IDashboardQueries
{
    private readonly string _inCatalogue = InCatalogueSql(catalogue);

    /// <summary>The game reports a level's crashes once every this many.</summary>
    public const int CrashesPerReport = 5;

    public async Task<IReadOnlyList<LevelFunnelRow>> LevelFunnelAsync(DateRange range, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = $"""
            SELECT location, pack, level_num,
                COUNT(DISTINCT CASE WHEN event_type = 0 THEN device_id END),
                COUNT(DISTINCT CASE WHEN event_type = 1 THEN device_id END),
                COUNT(DISTINCT CASE WHEN event_type = 2 THEN device_id END),
                SUM(CASE WHEN event_type = 2 THEN {CrashesPerReport} ELSE 0 END)
            FROM level_events
            WHERE {_inCatalogue} AND {Where(command, range)}
            GROUP BY location, pack, level_num
            """;
        var rows = new List<LevelFunnelRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            rows.Add(new LevelFunnelRow(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), Int(reader, 3), Int(reader, 4), Int(reader, 5), Int(reader, 6)));
        }

        return rows
            .OrderBy(r => Rank(r.Location)).ThenBy(r => r.Pack).ThenBy(r => r.Level)
            .ToArray();
    }

    public async Task<OtherLevelNames> OtherLevelNamesAsync(DateRange range, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = $"""
            SELECT COUNT(DISTINCT level),
                COUNT(DISTINCT CASE WHEN event_type = 0 THEN device_id END),
                COUNT(DISTINCT CASE WHEN event_type = 1 THEN device_id END),
                COUNT(DISTINCT CASE WHEN event_type = 2 THEN device_id END),
                COALESCE(SUM(CASE WHEN event_type = 2 THEN {CrashesPerReport} ELSE 0 END), 0)
            FROM level_events
            WHERE NOT ({_inCatalogue}) AND {Where(command, range)}
            """;
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
        return new OtherLevelNames(Int(reader, 0), Int(reader, 1), Int(reader, 2), Int(reader, 3), Int(reader, 4));
    }

    public async Task<IReadOnlyList<PlayTimeBucket>> PlayTimeAsync(DateRange range, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = $"""
            SELECT highest, COUNT(*) FROM (
                SELECT device_id, MAX(minutes) AS highest FROM play_time_events WHERE {Where(command, range)} GROUP BY device_id) AS players
            GROUP BY highest ORDER BY highest
            """;
        var buckets = new List<PlayTimeBucket>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            buckets.Add(new PlayTimeBucket(Int(reader, 0), Int(reader, 1)));
        }

        return buckets;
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

        return catalogue.Locations.Count;
    }

    /// <summary>
    /// A level of the catalogue, as SQL over the parsed columns: one clause per pack. The ids are letters and digits
    /// (the catalogue checks), so they go in as literals.
    /// </summary>
    private static string InCatalogueSql(LevelCatalogue catalogue)
    {
        var packs = catalogue.Locations.SelectMany(location => location.LevelsPerPack.Select((levels, pack) =>
            string.Create(CultureInfo.InvariantCulture, $"(location = '{location.Id}' AND pack = {pack} AND level_num >= 0 AND level_num < {levels})")));
        var any = string.Join(" OR ", packs);
        return any.Length == 0 ? "(1 = 0)" : $"(location IS NOT NULL AND ({any}))";
    }

    public async Task<ErrorGroups> ErrorGroupsAsync(DateRange range, int most, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        var where = Where(command, range);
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

        await reader.NextResultAsync(cancellationToken).ConfigureAwait(false);
        await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
        return new ErrorGroups(groups, Int(reader, 0));
    }

    private static DateTime Utc(DbDataReader reader, int column) => DateTime.SpecifyKind(reader.GetDateTime(column), DateTimeKind.Utc);

    // Counts come back as 64-bit on both databases; the dashboard's rows hold int.
    private static int Int(DbDataReader reader, int column) => Convert.ToInt32(reader.GetValue(column), CultureInfo.InvariantCulture);

    private static string Where(DbCommand command, DateRange range)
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
            command.AddParameter("@to", to.AddDays(1).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc));
        }

        return string.Join(" AND ", clauses);
    }
}
