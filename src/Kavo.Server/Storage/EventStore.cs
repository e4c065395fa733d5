using System.Data.Common;
using System.Globalization;
using Kavo.Server.Dashboard;
using Kavo.Server.Ingestion;

namespace Kavo.Server.Storage;

/// <summary>
/// Writes records in batches, one transaction each, and reads them back for the export. A record whose
/// idempotency key its device already used is left out (ON CONFLICT DO NOTHING) and reported as a duplicate.
/// </summary>
public sealed class EventStore(Database database, LevelCatalogue? catalogue = null) : IAsyncDisposable
{
    /// <summary>Marks this store committed, kept up to this many before starting over.</summary>
    private const int MostRememberedMarks = 1_000_000;

    private readonly System.Collections.Concurrent.ConcurrentBag<WriterSession> _idleSessions = [];

    private readonly RollUps _rollUps = new(catalogue ?? LevelCatalogue.Game);

    // Every mark statement does nothing when run again with the same values once it is committed (a second
    // "first start", the same day again): those are not sent at all. Only what this store committed is kept here,
    // so a mark found here is in the database.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _committedMarks = new(StringComparer.Ordinal);

    private const string ErrorInsert = """
        INSERT INTO error_reports (device_id, id, idempotency_key, platform, app_version, class_name, method_name, error_code, message, received_utc)
        VALUES (@device, @id, @key, @platform, @version, @class, @method, @code, @message, @received) ON CONFLICT DO NOTHING
        """;

    private const string LevelInsert = """
        INSERT INTO level_events (device_id, id, idempotency_key, platform, app_version, day, level, location, pack, level_num, event_type, crash_count, received_utc)
        VALUES (@device, @id, @key, @platform, @version, @day, @level, @location, @pack, @number, @type, @crashes, @received) ON CONFLICT DO NOTHING
        """;

    private const string PlayTimeInsert = """
        INSERT INTO play_time_events (device_id, id, idempotency_key, platform, app_version, day, minutes, received_utc)
        VALUES (@device, @id, @key, @platform, @version, @day, @minutes, @received) ON CONFLICT DO NOTHING
        """;

    // PostgreSQL partitions the events by month, and a unique index of a partitioned table must hold the month: the
    // keys already used are kept in event_keys instead, and an event goes in only when its key was new there.
    private const string PostgresLevelInsert = """
        WITH k AS (INSERT INTO event_keys (event_table, device_id, idempotency_key) SELECT 'level_events', @device, CAST(@key AS TEXT) WHERE CAST(@key AS TEXT) IS NOT NULL ON CONFLICT DO NOTHING RETURNING 1)
        INSERT INTO level_events (device_id, id, idempotency_key, platform, app_version, day, level, location, pack, level_num, event_type, crash_count, received_utc)
        SELECT @device, @id, CAST(@key AS TEXT), @platform, @version, @day, @level, CAST(@location AS TEXT), CAST(@pack AS INTEGER), CAST(@number AS INTEGER), @type, CAST(@crashes AS INTEGER), @received
        WHERE CAST(@key AS TEXT) IS NULL OR EXISTS (SELECT 1 FROM k)
        ON CONFLICT DO NOTHING
        """;

    private const string PostgresPlayTimeInsert = """
        WITH k AS (INSERT INTO event_keys (event_table, device_id, idempotency_key) SELECT 'play_time_events', @device, CAST(@key AS TEXT) WHERE CAST(@key AS TEXT) IS NOT NULL ON CONFLICT DO NOTHING RETURNING 1)
        INSERT INTO play_time_events (device_id, id, idempotency_key, platform, app_version, day, minutes, received_utc)
        SELECT @device, @id, CAST(@key AS TEXT), @platform, @version, @day, @minutes, @received
        WHERE CAST(@key AS TEXT) IS NULL OR EXISTS (SELECT 1 FROM k)
        ON CONFLICT DO NOTHING
        """;

    public Database Database => database;

    /// <summary>Closes the writer's kept SQLite connections; the writer has stopped by then.</summary>
    public async ValueTask DisposeAsync()
    {
        while (_idleSessions.TryTake(out var session))
        {
            await session.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Stores the batch and keeps the dashboard's roll-ups current, in one transaction; the outcome of each record,
    /// in order. Throws when nothing was stored.
    /// </summary>
    public async Task<StoreOutcome[]> InsertAsync(IReadOnlyList<IngestRecord> records, CancellationToken cancellationToken)
    {
        // First the events; then, for the ones stored (not those already stored under their key), the roll-ups'
        // marks (each insert answers "first time?"); then the counters by those answers.
        var inserts = new List<Statement>(records.Count);
        foreach (var record in records)
        {
            var parameters = new List<KeyValuePair<string, object?>>();
            inserts.Add(new Statement(Fill((name, value) => parameters.Add(new(name, value)), record, database.Kind), parameters));
        }

        // PostgreSQL prepares through its pool; SQLite keeps its writer's connection and commands between batches.
        if (database.Kind != DatabaseKind.Sqlite)
        {
            await using var owned = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
            return await StoreAsync(records, inserts, null, owned, cancellationToken).ConfigureAwait(false);
        }

        var session = _idleSessions.TryTake(out var idle) ? idle : new WriterSession(await database.OpenAsync(cancellationToken).ConfigureAwait(false));
        try
        {
            var outcomes = await StoreAsync(records, inserts, session, null, cancellationToken).ConfigureAwait(false);
            _idleSessions.Add(session);
            return outcomes;
        }
        catch
        {
            // Whatever state the connection is in after a failure, the next batch starts on a fresh one.
            await session.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private async Task<StoreOutcome[]> StoreAsync(IReadOnlyList<IngestRecord> records, List<Statement> inserts, WriterSession? session, DbConnection? owned, CancellationToken cancellationToken)
    {
        var connection = session?.Connection ?? owned!;
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        var stored = await ExecuteAsync(connection, session, transaction, inserts, cancellationToken).ConfigureAwait(false);

        var outcomes = new StoreOutcome[records.Count];
        var deltas = new Dictionary<Counter, (int Players, int Crashes)>();
        var pendingMarks = new List<(Statement Mark, Counter? IfNew)>();
        for (var i = 0; i < records.Count; i++)
        {
            outcomes[i] = stored[i] > 0 ? StoreOutcome.Stored : StoreOutcome.Duplicate;
            if (outcomes[i] == StoreOutcome.Duplicate)
            {
                continue;
            }

            pendingMarks.AddRange(_rollUps.Marks(records[i]));
            if (_rollUps.Crashes(records[i]) is { } crashes)
            {
                var (players, reports) = deltas.GetValueOrDefault(crashes);
                deltas[crashes] = (players, reports + 1);
            }
        }

        // The marks in one order in every transaction (PostgreSQL runs several writers at once): two batches that
        // touch the same device then wait for each other instead of deadlocking.
        var marks = pendingMarks
            .Where(m => !_committedMarks.ContainsKey(m.Mark.SortKey))
            .DistinctBy(m => m.Mark.SortKey)
            .OrderBy(m => m.Mark.SortKey, StringComparer.Ordinal)
            .ToList();
        var marked = await ExecuteAsync(connection, session, transaction, marks.Select(m => m.Mark).ToList(), cancellationToken).ConfigureAwait(false);
        for (var i = 0; i < marks.Count; i++)
        {
            if (marked[i] > 0 && marks[i].IfNew is { } counter)
            {
                var (players, reports) = deltas.GetValueOrDefault(counter);
                deltas[counter] = (players + 1, reports);
            }
        }

        await ExecuteAsync(connection, session, transaction, RollUps.Counters(deltas).ToList(), cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        if (_committedMarks.Count > MostRememberedMarks)
        {
            _committedMarks.Clear();
        }

        foreach (var (mark, _) in marks)
        {
            _committedMarks.TryAdd(mark.SortKey, 0);
        }

        return outcomes;
    }

    /// <summary>Runs the statements in order in the transaction; the rows each one changed.</summary>
    private static async Task<int[]> ExecuteAsync(DbConnection connection, WriterSession? session, DbTransaction transaction, IReadOnlyList<Statement> statements, CancellationToken cancellationToken)
    {
        var affected = new int[statements.Count];
        if (statements.Count == 0)
        {
            return affected;
        }

        if (connection.CanCreateBatch)
        {
            // PostgreSQL: all of them in one round trip.
            await using var batch = connection.CreateBatch();
            batch.Transaction = transaction;
            foreach (var statement in statements)
            {
                var command = batch.CreateBatchCommand();
                command.CommandText = statement.Sql;
                foreach (var (name, value) in statement.Parameters)
                {
                    command.AddParameter(name, value);
                }

                batch.BatchCommands.Add(command);
            }

            await batch.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            for (var i = 0; i < statements.Count; i++)
            {
                affected[i] = batch.BatchCommands[i].RecordsAffected;
            }

            return affected;
        }

        // SQLite: the session's prepared command per statement text, run once for each row.
        for (var i = 0; i < statements.Count; i++)
        {
            var command = session!.Command(statements[i].Sql, transaction);
            foreach (var (name, value) in statements[i].Parameters)
            {
                command.AddParameter(name, value);
            }

            affected[i] = await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        return affected;
    }

    /// <summary>
    /// Level and play-time events whose idempotency key does not start with <paramref name="keyPrefix"/> (or that have
    /// none): events the load test did not write. 0 for a database not migrated yet.
    /// </summary>
    public async Task<long> CountNotKeyedAsync(string keyPrefix, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        if (await Migrations.CurrentVersionOrNoneAsync(connection, cancellationToken).ConfigureAwait(false) == 0)
        {
            return 0;
        }

        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT (SELECT COUNT(*) FROM level_events WHERE idempotency_key IS NULL OR idempotency_key < @low OR idempotency_key >= @high)
                 + (SELECT COUNT(*) FROM play_time_events WHERE idempotency_key IS NULL OR idempotency_key < @low OR idempotency_key >= @high)
            """;
        command.AddParameter("@low", keyPrefix);
        command.AddParameter("@high", keyPrefix + "\uffff");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    /// <summary>Rows of a table whose idempotency key starts with <paramref name="keyPrefix"/> (the load test's own).</summary>
    public async Task<long> CountKeyedAsync(string table, string keyPrefix, CancellationToken cancellationToken)
    {
        if (table is not ("error_reports" or "level_events" or "play_time_events"))
        {
            throw new ArgumentException($"'{table}' is not a table of the server.", nameof(table));
        }

        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = $"SELECT COUNT(*) FROM {table} WHERE idempotency_key >= @low AND idempotency_key < @high";
        command.AddParameter("@low", keyPrefix);
        command.AddParameter("@high", keyPrefix + "\uffff");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    /// <summary>The level and play-time events received from <paramref name="sinceUtc"/> on, oldest first, as export rows.</summary>
    public async IAsyncEnumerable<ExportRow> EventsSinceAsync(DateTime sinceUtc, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT 'level' AS kind, received_utc, device_id, platform, app_version, day, level, location, pack, level_num, event_type, crash_count, NULL AS minutes, idempotency_key, id
            FROM level_events WHERE received_utc >= @since
            UNION ALL
            SELECT 'play_time', received_utc, device_id, platform, app_version, day, NULL, NULL, NULL, NULL, NULL, NULL, minutes, idempotency_key, id
            FROM play_time_events WHERE received_utc >= @since
            ORDER BY 2, 15
            """;
        command.AddParameter("@since", sinceUtc);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            yield return new ExportRow(
                reader.GetString(0),
                DateTime.SpecifyKind(reader.GetDateTime(1), DateTimeKind.Utc),
                reader.GetString(2),
                reader.GetString(3),
                reader.GetString(4),
                reader.GetInt32(5),
                reader.IsDBNull(6) ? null : reader.GetString(6),
                reader.IsDBNull(7) ? null : reader.GetString(7),
                reader.IsDBNull(8) ? null : reader.GetInt32(8),
                reader.IsDBNull(9) ? null : reader.GetInt32(9),
                reader.IsDBNull(10) ? null : reader.GetInt32(10),
                reader.IsDBNull(11) ? null : reader.GetInt32(11),
                reader.IsDBNull(12) ? null : reader.GetInt32(12));
        }
    }

    /// <summary>The error reports received from <paramref name="sinceUtc"/> on, oldest first.</summary>
    public async IAsyncEnumerable<ErrorReport> ErrorReportsSinceAsync(DateTime sinceUtc, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT device_id, platform, app_version, idempotency_key, received_utc, class_name, method_name, error_code, message
            FROM error_reports WHERE received_utc >= @since ORDER BY received_utc, id
            """;
        command.AddParameter("@since", sinceUtc);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            yield return new ErrorReport(
                reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3),
                DateTime.SpecifyKind(reader.GetDateTime(4), DateTimeKind.Utc), reader.GetString(5), reader.GetString(6), reader.GetInt32(7), reader.GetString(8));
        }
    }

    /// <summary>Adds the record's parameters through <paramref name="add"/>; the INSERT of its table.</summary>
    private static string Fill(Action<string, object?> add, IngestRecord record, DatabaseKind kind)
    {
        // Time-ordered ids keep each device's rows in arrival order and the index appends at its end.
        add("@device", record.DeviceId);
        add("@id", Guid.CreateVersion7(record.ReceivedUtc).ToString("N"));
        add("@key", record.IdempotencyKey);
        add("@platform", record.Platform);
        add("@version", record.AppVersion);
        add("@received", record.ReceivedUtc);
        switch (record)
        {
            case ErrorReport e:
                add("@class", e.ClassName);
                add("@method", e.MethodName);
                add("@code", e.ErrorCode);
                add("@message", e.Message);
                return ErrorInsert;
            case LevelEvent l:
                add("@day", l.Day);
                add("@level", l.Level);
                add("@location", l.Location);
                add("@pack", l.Pack);
                add("@number", l.LevelNumber);
                add("@type", l.EventType);
                add("@crashes", l.CrashCount);
                return kind == DatabaseKind.Postgres ? PostgresLevelInsert : LevelInsert;
            case PlayTimeEvent p:
                add("@day", p.Day);
                add("@minutes", p.Minutes);
                return kind == DatabaseKind.Postgres ? PostgresPlayTimeInsert : PlayTimeInsert;
            default:
                throw new ArgumentException($"No table keeps a {record.GetType().Name}.", nameof(record));
        }
    }
}

/// <summary>One line of the export: a level event (level fields set) or a play-time event (minutes set).</summary>
public sealed record ExportRow(
    string Kind, DateTime ReceivedUtc, string DeviceId, string Platform, string AppVersion, int Day,
    string? Level, string? Location, int? Pack, int? LevelNumber, int? EventType, int? CrashCount, int? Minutes);
