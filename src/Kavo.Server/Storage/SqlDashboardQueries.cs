/*
 * Computes the dashboard's level funnel and play-time distribution with aggregate queries, so that
 * only grouped rows leave the database. Both methods follow one path: open a connection, let Where
 * add the date limits to the SQL and the command, then read the groups into result rows. Where is
 * the shared rule for what a date range means, and Int narrows the numbers. The code only reads
 * and expects the tables to exist.
 */
using System.Data.Common;
using System.Globalization;
using Kavo.Server.Ingestion;

namespace Kavo.Server.Storage;

/// <summary>
/// The dashboard's figures, counted by the database. Level events whose name is not Location_pack_level (such as
/// "Unknown") have no place in the funnel and are left out of it; they stay in the table and the export.
/// </summary>
public sealed class SqlDashboardQueries(Database database) : IDashboardQueries
{
    /// <summary>The game reports a level's crashes once every this many.</summary>
    public const int CrashesPerReport = 5;

    public async Task<IReadOnlyList<LevelFunnelRow>> LevelFunnelAsync(DateRange range, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // A CASE without ELSE gives NULL, which COUNT skips, so each of the three counts is of
        // distinct devices: one device with four events of type 0 adds 1. The last column counts
        // rows instead, so 3 rows of type 2 give 3 × 5 = 15. Where runs while this string is built
        // and adds its parameters to the command.
        command.CommandText = $"""
            SELECT location, pack, level_num,
                COUNT(DISTINCT CASE WHEN event_type = 0 THEN device_id END),
                COUNT(DISTINCT CASE WHEN event_type = 1 THEN device_id END),
                COUNT(DISTINCT CASE WHEN event_type = 2 THEN device_id END),
                SUM(CASE WHEN event_type = 2 THEN {CrashesPerReport} ELSE 0 END)
            FROM level_events
            WHERE location IS NOT NULL AND {Where(command, range)}
            GROUP BY location, pack, level_num
            """;
        var rows = new List<LevelFunnelRow>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            rows.Add(new LevelFunnelRow(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), Int(reader, 3), Int(reader, 4), Int(reader, 5), Int(reader, 6)));
        }

        // The sort happens here because LevelName.Rank is C# code that the database cannot call.
        // Locations of equal rank are ordered by name, which keeps their rows together.
        return rows
            .OrderBy(r => LevelName.Rank(r.Location)).ThenBy(r => r.Location, StringComparer.Ordinal)
            .ThenBy(r => r.Pack).ThenBy(r => r.Level)
            .ToArray();
    }

    public async Task<IReadOnlyList<PlayTimeBucket>> PlayTimeAsync(DateRange range, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // The inner query reduces each device to its highest minutes, the outer one counts devices
        // per value. With A at 5 and 15, B at 15 and C at 5, the result is 5 → 1 and 15 → 2, so a
        // device appears in one bucket only.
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

    // Counts come back as 64-bit on both databases; the dashboard's rows hold int.
    private static int Int(DbDataReader reader, int column) => Convert.ToInt32(reader.GetValue(column), CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the condition and also adds its parameters to the command, so call it once per
    /// command. With neither limit set, "1 = 1" keeps the SQL valid and selects all times.
    /// </summary>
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
            // To is included as a whole day: the limit is midnight UTC of the following day,
            // compared with <. A To of the 31st therefore still counts an event at 23:59:59.999
            // that day.
            command.AddParameter("@to", to.AddDays(1).ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc));
        }

        return string.Join(" AND ", clauses);
    }
}
