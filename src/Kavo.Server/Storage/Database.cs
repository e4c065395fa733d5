using System.Data.Common;
using Kavo.Server.Hosting;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kavo.Server.Storage;

public enum DatabaseKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// The one database of the server and how to open connections to it. Both kinds take the same SQL but for the
/// column type of a time (<see cref="TimestampType"/>).
/// </summary>
public sealed class Database : IAsyncDisposable
{
    public const string SqliteFileName = "starlift-server.db";

    /// <summary>
    /// Set exactly when Kind is Postgres; OpenAsync and DisposeAsync test it for null instead of
    /// asking Kind.
    /// </summary>
    private readonly NpgsqlDataSource? _postgres;

    private Database(DatabaseKind kind, string connectionString)
    {
        Kind = kind;
        ConnectionString = connectionString;
        if (kind == DatabaseKind.Postgres)
        {
            _postgres = NpgsqlDataSource.Create(connectionString);
        }
    }

    public DatabaseKind Kind { get; }

    /// <summary>
    /// Can contain the PostgreSQL password, so use Description for anything that is printed or
    /// logged.
    /// </summary>
    public string ConnectionString { get; }

    /// <summary>Where a time is kept: ISO text in SQLite (sorts as it reads), a timestamptz in PostgreSQL.</summary>
    public string TimestampType => Kind == DatabaseKind.Sqlite ? "TEXT" : "timestamptz";

    /// <summary>What the log may say about the database: never a password.</summary>
    public string Description => Kind == DatabaseKind.Sqlite
        ? "SQLite " + new SqliteConnectionStringBuilder(ConnectionString).DataSource
        : PostgresDescription(ConnectionString);

    public static Database FromSettings(ServerSettings settings)
    {
        var given = settings.Database.ConnectionString;
        var provider = settings.Database.Provider.Trim().ToLowerInvariant();
        var kind = provider switch
        {
            "" => given.Length > 0 ? DatabaseKind.Postgres : DatabaseKind.Sqlite,
            "sqlite" => DatabaseKind.Sqlite,
            "postgres" or "postgresql" => DatabaseKind.Postgres,
            _ => throw new SettingsException($"Database:Provider is '{settings.Database.Provider}'; use \"sqlite\" or \"postgres\" (or leave it empty)."),
        };
        if (kind == DatabaseKind.Postgres && given.Length == 0)
        {
            throw new SettingsException("Database:Provider is postgres but Database:ConnectionString is empty; give a connection string such as \"Host=127.0.0.1;Port=5432;Database=starlift;Username=starlift;Password=…\".");
        }

        try
        {
            return kind == DatabaseKind.Postgres ? new Database(kind, Postgres(given)) : Sqlite(given, settings.DataFolder);
        }
        catch (ArgumentException e)
        {
            throw new SettingsException($"Database:ConnectionString cannot be read as a {kind} connection string: {e.Message}");
        }
    }

    /// <summary>
    /// The operator's connection string, with statements prepared once they repeat unless it says otherwise: the
    /// writer sends the same few statements for every batch, and planning the insert into the partitioned events
    /// anew each time costs more than running it.
    /// </summary>
    internal static string Postgres(string given)
    {
        var builder = new NpgsqlConnectionStringBuilder(given);
        if (!ContainsKey(given, "Max Auto Prepare", "MaxAutoPrepare"))
        {
            builder.MaxAutoPrepare = AutoPreparedStatements;
            builder.AutoPrepareMinUsages = 2;
        }

        return builder.ConnectionString;
    }

    /// <summary>Prepared statements kept per connection: the writer's statements and the dashboard's, with room.</summary>
    internal const int AutoPreparedStatements = 64;

    private static bool ContainsKey(string connectionString, params string[] names)
    {
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        return names.Any(given.ContainsKey);
    }

    private static Database Sqlite(string given, string dataFolder)
    {
        var builder = new SqliteConnectionStringBuilder(given.Length > 0 ? given : string.Empty);
        if (string.IsNullOrEmpty(builder.DataSource))
        {
            // The server's own folder: made when missing, like the development certificate's.
            Directory.CreateDirectory(dataFolder);
            builder.DataSource = Path.Combine(dataFolder, SqliteFileName);
        }
        else if (builder.DataSource != ":memory:" && Path.GetDirectoryName(Path.GetFullPath(builder.DataSource)) is { } folder && !Directory.Exists(folder))
        {
            // A folder named by the operator is not made on a guess: a typo would scatter databases (even at /).
            throw new SettingsException($"The SQLite Data Source '{builder.DataSource}' is in the folder '{folder}', which does not exist; make that folder or fix Database:ConnectionString.");
        }

        if (builder.DataSource != ":memory:")
        {
            CreateOwnerOnly(Path.GetFullPath(builder.DataSource));
        }

        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        builder.Pooling = true;
        builder.DefaultTimeout = 30;
        return new Database(DatabaseKind.Sqlite, builder.ConnectionString);
    }

    /// <summary>
    /// Makes a missing database file readable by its owner alone, like the key: the events name devices. SQLite
    /// gives its journal files the database file's mode.
    /// </summary>
    private static void CreateOwnerOnly(string path)
    {
        if (File.Exists(path))
        {
            return;
        }

        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using var _ = new FileStream(path, options);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made it at the same moment.
        }
    }

    private static string PostgresDescription(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        return $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
    }

    /// <summary>
    /// Returns an open connection that the caller owns and must dispose, which gives it back to the
    /// pool.
    /// </summary>
    public async Task<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        if (_postgres is not null)
        {
            return await _postgres.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        }

        var connection = new SqliteConnection(ConnectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        // WAL lets the dashboard and the export read while the writer commits; FULL makes every commit reach the
        // disk before the requests in it hear 200.
        await using var pragma = connection.CreateCommand();
        // The synchronous and busy_timeout settings belong to a connection and not to the file, so
        // they are sent at each open. The 30000 milliseconds match the 30 seconds of
        // DefaultTimeout.
        pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;";
        await pragma.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null)
        {
            await _postgres.DisposeAsync().ConfigureAwait(false);
        }
    }
}
