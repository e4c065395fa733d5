/*
 * Brings a database's schema up to the version this server expects and reports which version it is
 * at. ApplyAsync opens one transaction, reads the highest number in schema_version, then runs the
 * later entries of Steps in list order, recording each beside its own changes. The SQL is kept as
 * templates: PartitionedTables fills the partition markers when Steps is built, and ApplyAsync
 * fills the dialect's time type and the roll-up backfill just before a step runs.
 * EnsurePartitionsAsync calls a database function that step 4 creates, so on PostgreSQL the
 * migrations must have been applied before it.
 */
using System.Data.Common;
using System.Globalization;

namespace Kavo.Server.Storage;

/// <summary>
/// The schema as numbered steps, the same on SQLite and PostgreSQL; <c>schema_version</c> lists the steps applied.
/// Every table is keyed by (device_id, id), so a sharding extension can distribute each on device_id, and the
/// idempotency key is unique per device (an index that holds the distribution column, as such extensions need).
/// </summary>
public static class Migrations
{
    /// <summary>
    /// One step: its number, what it does, and its SQL with {timestamp} for the dialect's time type and {backfill}
    /// for the roll-ups' SQL from the events stored (<see cref="RollUps.BackfillSql"/>).
    /// </summary>
    public sealed record Step(int Version, string Name, string Sql, bool PostgresOnly = false);

    /// <summary>
    /// Must stay in ascending order of version: ApplyAsync runs the list as it stands and
    /// LatestVersion reads its last entry. Steps are skipped by number alone, so changed SQL in a
    /// step does not reach a database that has already recorded it; a schema change needs a new
    /// entry at the end with a higher number.
    /// </summary>
    public static IReadOnlyList<Step> Steps { get; } =
    [
        new(1, "error reports, level events and play-time events", """
            CREATE TABLE error_reports (
                device_id TEXT NOT NULL,
                id TEXT NOT NULL,
                idempotency_key TEXT NULL,
                platform TEXT NOT NULL,
                app_version TEXT NOT NULL,
                class_name TEXT NOT NULL,
                method_name TEXT NOT NULL,
                error_code INTEGER NOT NULL,
                message TEXT NOT NULL,
                received_utc {timestamp} NOT NULL,
                PRIMARY KEY (device_id, id));
            CREATE UNIQUE INDEX error_reports_idempotency ON error_reports (device_id, idempotency_key);
            CREATE TABLE level_events (
                device_id TEXT NOT NULL,
                id TEXT NOT NULL,
                idempotency_key TEXT NULL,
                platform TEXT NOT NULL,
                app_version TEXT NOT NULL,
                day INTEGER NOT NULL,
                level TEXT NOT NULL,
                location TEXT NULL,
                pack INTEGER NULL,
                level_num INTEGER NULL,
                event_type INTEGER NOT NULL,
                crash_count INTEGER NULL,
                received_utc {timestamp} NOT NULL,
                PRIMARY KEY (device_id, id));
            CREATE UNIQUE INDEX level_events_idempotency ON level_events (device_id, idempotency_key);
            CREATE TABLE play_time_events (
                device_id TEXT NOT NULL,
                id TEXT NOT NULL,
                idempotency_key TEXT NULL,
                platform TEXT NOT NULL,
                app_version TEXT NOT NULL,
                day INTEGER NOT NULL,
                minutes INTEGER NOT NULL,
                received_utc {timestamp} NOT NULL,
                PRIMARY KEY (device_id, id));
            CREATE UNIQUE INDEX play_time_events_idempotency ON play_time_events (device_id, idempotency_key);
            """),
        new(2, "indexes on the received time for the export and the dashboard", """
            CREATE INDEX error_reports_received ON error_reports (received_utc);
            CREATE INDEX level_events_received ON level_events (received_utc);
            CREATE INDEX play_time_events_received ON play_time_events (received_utc);
            """),
        new(3, "the dashboard's roll-ups, filled from the events stored so far", """
            CREATE TABLE level_reach (
                device_id TEXT NOT NULL, location TEXT NOT NULL, pack INTEGER NOT NULL, level_num INTEGER NOT NULL, event_type INTEGER NOT NULL,
                PRIMARY KEY (device_id, location, pack, level_num, event_type));
            CREATE TABLE level_daily (
                day INTEGER NOT NULL, location TEXT NOT NULL, pack INTEGER NOT NULL, level_num INTEGER NOT NULL, event_type INTEGER NOT NULL,
                app_version TEXT NOT NULL, platform TEXT NOT NULL, players INTEGER NOT NULL, crashes INTEGER NOT NULL,
                PRIMARY KEY (day, location, pack, level_num, event_type, app_version, platform));
            CREATE TABLE other_names (day INTEGER NOT NULL, level TEXT NOT NULL, PRIMARY KEY (day, level));
            CREATE TABLE device_days (device_id TEXT NOT NULL, day INTEGER NOT NULL, PRIMARY KEY (device_id, day));
            CREATE TABLE daily_players (
                day INTEGER NOT NULL, app_version TEXT NOT NULL, platform TEXT NOT NULL, players INTEGER NOT NULL,
                PRIMARY KEY (day, app_version, platform));
            CREATE TABLE device_returns (
                device_id TEXT NOT NULL PRIMARY KEY, cohort_day INTEGER NULL, app_version TEXT NOT NULL, platform TEXT NOT NULL,
                day1 INTEGER NOT NULL, day7 INTEGER NOT NULL);
            CREATE INDEX device_returns_cohort ON device_returns (cohort_day);
            CREATE TABLE device_play (
                device_id TEXT NOT NULL PRIMARY KEY, highest INTEGER NOT NULL, day INTEGER NOT NULL, app_version TEXT NOT NULL, platform TEXT NOT NULL);
            CREATE INDEX device_play_day ON device_play (day);
            {backfill}
            """),
        new(4, "events partitioned by month (PostgreSQL), their idempotency keys in event_keys", Partitioning, PostgresOnly: true),
    ];

    /// <summary>How many months ahead the server keeps partitions made (at start and twice a day).</summary>
    public const int MonthsAhead = 3;

    /// <summary>
    /// PostgreSQL: the level and play-time events become tables partitioned by month of received_utc (declarative
    /// partitioning), so an old month can be detached or dropped whole; a default partition takes anything outside
    /// the months made. A unique index there must hold the partition key, so the idempotency keys move to
    /// event_keys. <c>starlift_ensure_partitions(n)</c> makes this month's and the next n months' partitions.
    /// </summary>
    private static string Partitioning => PartitionedTables("""
        CREATE TABLE event_keys (
            device_id TEXT NOT NULL, idempotency_key TEXT NOT NULL, event_table TEXT NOT NULL,
            PRIMARY KEY (device_id, idempotency_key, event_table));
        INSERT INTO event_keys SELECT device_id, idempotency_key, 'level_events' FROM level_events WHERE idempotency_key IS NOT NULL;
        INSERT INTO event_keys SELECT device_id, idempotency_key, 'play_time_events' FROM play_time_events WHERE idempotency_key IS NOT NULL;

        {partition:level_events}
        {partition:play_time_events}

        CREATE FUNCTION starlift_month_partition(parent TEXT, month DATE) RETURNS VOID LANGUAGE plpgsql AS $f$
        BEGIN
            EXECUTE format('CREATE TABLE IF NOT EXISTS %I PARTITION OF %I FOR VALUES FROM (%L) TO (%L)',
                parent || '_' || to_char(month, 'YYYY_MM'), parent,
                (month::timestamp AT TIME ZONE 'UTC'), ((month + INTERVAL '1 month')::timestamp AT TIME ZONE 'UTC'));
        EXCEPTION WHEN others THEN
            -- Rows of that month already in the default partition (a clock far off): they stay there.
            RAISE WARNING 'starlift-server: no partition % of % made: %', to_char(month, 'YYYY-MM'), parent, SQLERRM;
        END $f$;

        CREATE FUNCTION starlift_ensure_partitions(ahead INTEGER) RETURNS VOID LANGUAGE plpgsql AS $f$
        DECLARE
            month DATE := date_trunc('month', now() AT TIME ZONE 'UTC')::date;
        BEGIN
            FOR i IN 0..ahead LOOP
                PERFORM starlift_month_partition('level_events', (month + make_interval(months => i))::date);
                PERFORM starlift_month_partition('play_time_events', (month + make_interval(months => i))::date);
            END LOOP;
        END $f$;

        SELECT starlift_month_partition('level_events', m) FROM (SELECT DISTINCT date_trunc('month', received_utc AT TIME ZONE 'UTC')::date AS m FROM level_events_before) AS months;
        SELECT starlift_month_partition('play_time_events', m) FROM (SELECT DISTINCT date_trunc('month', received_utc AT TIME ZONE 'UTC')::date AS m FROM play_time_events_before) AS months;
        SELECT starlift_ensure_partitions(3);
        INSERT INTO level_events SELECT * FROM level_events_before;
        INSERT INTO play_time_events SELECT * FROM play_time_events_before;
        DROP TABLE level_events_before;
        DROP TABLE play_time_events_before;
        """);

    /// <summary>Each {partition:TABLE}: the table renamed aside, and a partitioned one of the same columns in its place.</summary>
    private static string PartitionedTables(string sql)
    {
        // These are the tables whose markers stand in the Partitioning script. Each pass replaces
        // one marker and leaves the rest of the text for the next pass.
        foreach (var table in new[] { "level_events", "play_time_events" })
        {
            // The doubled braces are literal, so the text searched for is
            // {partition:level_events}. PostgreSQL keeps index names unique within a schema, so
            // the old key and indexes are renamed too, freeing names such as level_events_received
            // for the new table. LIKE keeps the column order, which the later INSERT ... SELECT *
            // relies on, but copies no indexes, so the key and the received index are declared
            // again. The key gains received_utc because a partitioned table's key must contain the
            // partition column.
            sql = sql.Replace($"{{partition:{table}}}", $"""
                ALTER TABLE {table} RENAME TO {table}_before;
                ALTER TABLE {table}_before RENAME CONSTRAINT {table}_pkey TO {table}_before_pkey;
                ALTER INDEX {table}_idempotency RENAME TO {table}_before_idempotency;
                ALTER INDEX {table}_received RENAME TO {table}_before_received;
                CREATE TABLE {table} (LIKE {table}_before INCLUDING DEFAULTS, PRIMARY KEY (device_id, id, received_utc)) PARTITION BY RANGE (received_utc);
                CREATE INDEX {table}_received ON {table} (received_utc);
                CREATE TABLE {table}_default PARTITION OF {table} DEFAULT;
                """, StringComparison.Ordinal);
        }

        // The old rows still sit in the _before tables at this point of the script; the statements
        // after the markers make the months' partitions, copy the rows over and drop those tables.
        return sql;
    }

    /// <summary>PostgreSQL: makes this month's and the next months' event partitions (nothing on SQLite).</summary>
    public static async Task EnsurePartitionsAsync(Database database, CancellationToken cancellationToken)
    {
        // Step 4 creates no function on SQLite, so the call below would fail there. Returning
        // first also avoids opening a connection for nothing.
        if (database.Kind != DatabaseKind.Postgres)
        {
            return;
        }

        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // With 3 months ahead the function's loop runs from 0 to 3, four months for each table: a
        // call in November covers November to February. Repeating it is harmless, since existing
        // partitions are skipped, and a month that cannot be made raises a warning in the database
        // instead of failing this command.
        command.CommandText = $"SELECT starlift_ensure_partitions({MonthsAhead})";
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Taken from the last entry rather than a maximum, so it is right only while Steps is in
    /// ascending order.
    /// </summary>
    public static int LatestVersion => Steps[^1].Version;

    /// <summary>
    /// Applies the steps the database lacks, each with its schema_version row in one transaction; safe to run again
    /// and from two servers at once (PostgreSQL: an advisory lock; SQLite: an immediate transaction).
    /// </summary>
    /// <returns>How many steps were applied now.</returns>
    public static async Task<int> ApplyAsync(Database database, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        // One transaction spans the whole run, not one per step. If step 3 fails, steps 1 and 2
        // applied in the same call are rolled back with it, because disposing the transaction
        // without a commit undoes everything.
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        if (database.Kind == DatabaseKind.Postgres)
        {
            // Taken before anything is read or created. A second server waits here until the first
            // one's transaction ends, then reads the version the first has committed and finds
            // nothing left to apply. Servers hold each other off only if they use the same number,
            // so changing it would let two differing builds migrate at once.
            await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(7414521)", cancellationToken).ConfigureAwait(false);
        }

        // CurrentVersionAsync selects from this table without checking for it, so it has to exist
        // first, even in a new database.
        await ExecuteAsync(connection, transaction, $"""
            CREATE TABLE IF NOT EXISTS schema_version (
                version INTEGER NOT NULL PRIMARY KEY,
                name TEXT NOT NULL,
                applied_utc {database.TimestampType} NOT NULL)
            """, cancellationToken).ConfigureAwait(false);
        var current = await CurrentVersionAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
        // A database at version 5 would be refused by a server whose last step is 4, and nothing
        // is changed. At equal versions the loop below finds no step and the method returns 0.
        if (current > LatestVersion)
        {
            throw new InvalidOperationException($"The database is at schema version {current}, newer than this server knows ({LatestVersion}); run a newer starlift-server.");
        }

        var applied = 0;
        // Compares with the highest recorded number only: at version 2, steps 3 and 4 run. A step
        // numbered below the current version would not be noticed as missing.
        foreach (var step in Steps.Where(s => s.Version > current))
        {
            // On SQLite a PostgreSQL-only step becomes a statement without effect but is still
            // recorded below, so both kinds of database end at the same version number. The
            // backfill uses the level catalogue that EventStore falls back to when it is given
            // none.
            var sql = step.PostgresOnly && database.Kind != DatabaseKind.Postgres ? "SELECT 1" : step.Sql
                .Replace("{timestamp}", database.TimestampType, StringComparison.Ordinal)
                .Replace("{backfill}", RollUps.BackfillSql(Dashboard.LevelCatalogue.Game, database.Kind), StringComparison.Ordinal);
            await ExecuteAsync(connection, transaction, sql, cancellationToken).ConfigureAwait(false);
            // Written in the step's own transaction, so a step is recorded exactly when its
            // changes are kept. Without this row the next start would run the step again and fail
            // on tables that already exist.
            await using var record = connection.CreateCommand();
            record.Transaction = transaction;
            record.CommandText = "INSERT INTO schema_version (version, name, applied_utc) VALUES (@version, @name, @applied)";
            record.AddParameter("@version", step.Version);
            record.AddParameter("@name", step.Name);
            record.AddParameter("@applied", DateTime.UtcNow);
            await record.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            // Steps replaced by SELECT 1 count too, so a new SQLite database reports 4.
            applied++;
        }

        // Makes all the steps visible at once and, on PostgreSQL, releases the advisory lock.
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return applied;
    }

    /// <summary>The highest step applied; 0 for a database without the server's schema at all.</summary>
    public static async Task<int> CurrentVersionOrNoneAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        await using var exists = connection.CreateCommand();
        // Asks the database's own catalogue, because selecting from a missing schema_version would
        // be an error rather than an empty result. On PostgreSQL only schemas on the search path
        // are considered, so a table of that name elsewhere does not count.
        exists.CommandText = connection is Microsoft.Data.Sqlite.SqliteConnection
            ? "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'"
            : "SELECT COUNT(*) FROM information_schema.tables WHERE table_name = 'schema_version' AND table_schema = ANY (current_schemas(false))";
        if (Convert.ToInt64(await exists.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture) == 0)
        {
            return 0;
        }

        // The table is known to exist now. No transaction is passed, so the connection should not
        // have one open.
        return await CurrentVersionAsync(connection, null, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The highest step applied (0 for an empty database).</summary>
    public static async Task<int> CurrentVersionAsync(DbConnection connection, DbTransaction? transaction, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        // ApplyAsync passes its open transaction, which the SQLite provider demands of a command
        // while one is pending; it is null for a plain read.
        command.Transaction = transaction;
        // MAX over an empty table gives NULL, which COALESCE turns into 0, so that every step
        // counts as later.
        command.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version";
        // SQLite returns integers as 64-bit and PostgreSQL this one as 32-bit; Convert accepts
        // both where a cast would fail on one.
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs SQL without parameters inside the caller's transaction. The text may hold many
    /// statements, as the steps' scripts do, and a failure surfaces as an exception that leaves
    /// ApplyAsync before its commit.
    /// </summary>
    private static async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }
}
