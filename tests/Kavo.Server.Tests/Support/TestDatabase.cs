using Kavo.Server.Hosting;
using Npgsql;

namespace Kavo.Server.Tests.Support;

/// <summary>A database of its own for one test class: a temporary SQLite file, or a fresh schema in the test PostgreSQL.</summary>
public sealed class TestDatabase : IDisposable
{
    /// <summary>The PostgreSQL the tests may use (CI starts one); without it the PostgreSQL tests report themselves skipped.</summary>
    public const string PostgresVariable = "STARLIFT_TEST_PG";

    private readonly string? _schema;

    private TestDatabase(string folder, DatabaseSettings settings, string? schema)
    {
        Folder = folder;
        Settings = settings;
        _schema = schema;
    }

    public static string? PostgresConnectionString => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>Where the server keeps its SQLite file and certificate.</summary>
    public string Folder { get; }

    public DatabaseSettings Settings { get; }

    public static TestDatabase Sqlite() => new(NewFolder(), new DatabaseSettings { Provider = "sqlite" }, null);

    public static TestDatabase Postgres()
    {
        var admin = PostgresConnectionString ?? throw new InvalidOperationException($"{PostgresVariable} is not set; a PostgreSQL test ran without a database.");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        Execute(admin, $"CREATE SCHEMA {schema}");
        var connection = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ConnectionString;
        return new TestDatabase(NewFolder(), new DatabaseSettings { Provider = "postgres", ConnectionString = connection }, schema);
    }

    public static TestDatabase Of(string kind) => kind == "postgres" ? Postgres() : Sqlite();

    public ServerSettings ServerSettings(RateLimitSettings? limits = null) => new()
    {
        Listen = "https://127.0.0.1:0",
        DataFolder = Folder,
        Database = Settings,
        LogLevel = "Warning",
        RateLimit = limits ?? new RateLimitSettings(),
    };

    public void Dispose()
    {
        if (_schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            Execute(PostgresConnectionString!, $"DROP SCHEMA IF EXISTS {_schema} CASCADE");
        }

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    private static string NewFolder() => Directory.CreateTempSubdirectory("starlift-server-tests-").FullName;

    private static void Execute(string connectionString, string sql)
    {
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }
}
