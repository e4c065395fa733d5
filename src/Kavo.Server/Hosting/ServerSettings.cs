using Kavo.Server.Dashboard;
using Microsoft.Extensions.Configuration;

namespace Kavo.Server.Hosting;

/// <summary>
/// Everything the server is told, from a JSON settings file and then environment variables
/// (<c>STARLIFT_SERVER_</c> + the key path with <c>__</c> between levels, e.g. <c>STARLIFT_SERVER_Database__ConnectionString</c>).
/// Nothing secret has a built-in value: a certificate password or a connection string's password comes from there.
/// </summary>
public sealed class ServerSettings
{
    public const string EnvironmentPrefix = "STARLIFT_SERVER_";

    /// <summary>The settings file read when none is named: in the working folder, optional.</summary>
    public const string DefaultFileName = "starlift-server.json";

    /// <summary>Where to listen: https://ADDRESS:PORT with an IP address, localhost, or 0.0.0.0 for every interface.</summary>
    public string Listen { get; set; } = "https://127.0.0.1:5443";

    /// <summary>The server's own folder: the SQLite file and the generated development certificate live here.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    public CertificateSettings Certificate { get; set; } = new();

    public DatabaseSettings Database { get; set; } = new();

    public RateLimitSettings RateLimit { get; set; } = new();

    public WriterSettings Writer { get; set; } = new();

    /// <summary>
    /// The operator dashboard's settings (section "Dashboard"): the token hash that <c>starlift-server hash-token</c>
    /// prints, the session's lifetime, the failed sign-in limit.
    /// </summary>
    public DashboardOptions Dashboard { get; set; } = new() { TokenHashSetting = TokenHashSetting };

    /// <summary>Where the operator puts the token hash, as the dashboard names it when none is set.</summary>
    public const string TokenHashSetting = "Dashboard:TokenHash of the settings file (or the environment variable " + EnvironmentPrefix + "Dashboard__TokenHash)";

    /// <summary>The least level of the log lines on the console (Information by default).</summary>
    public string LogLevel { get; set; } = "Information";

    /// <summary>The settings file (when given or present) overridden by the environment.</summary>
    public static ServerSettings Load(string? file)
    {
        var path = file ?? Path.Combine(Directory.GetCurrentDirectory(), DefaultFileName);
        if (file is not null && !File.Exists(path))
        {
            throw new SettingsException($"The settings file '{path}' does not exist; name an existing JSON file or leave --settings out.");
        }

        IConfigurationRoot configuration;
        try
        {
            configuration = new ConfigurationBuilder()
                .AddJsonFile(Path.GetFullPath(path), optional: true, reloadOnChange: false)
                .AddEnvironmentVariables(EnvironmentPrefix)
                .Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            // The JSON reader's own message says where: "... LineNumber: 2 | BytePositionInLine: 4."
            throw new SettingsException($"The settings file '{path}' is not JSON the server can read ({e.GetBaseException().Message.ReplaceLineEndings(" ")}); fix it or leave it out.");
        }

        var settings = new ServerSettings();
        try
        {
            configuration.Bind(settings);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new SettingsException($"The settings in '{path}' or the {EnvironmentPrefix}* environment cannot be read: {e.GetBaseException().Message}");
        }

        return settings;
    }

    /// <summary>The <see cref="LogLevel"/> named, or a settings error naming the levels there are (no silent fallback).</summary>
    public Microsoft.Extensions.Logging.LogLevel ParsedLogLevel()
    {
        if (Enum.TryParse<Microsoft.Extensions.Logging.LogLevel>(LogLevel.Trim(), true, out var level) && !char.IsAsciiDigit(LogLevel.Trim().FirstOrDefault('x')) && Enum.IsDefined(level))
        {
            return level;
        }

        throw new SettingsException($"LogLevel is '{LogLevel}'; use one of {string.Join(", ", Enum.GetNames<Microsoft.Extensions.Logging.LogLevel>())}.");
    }

    private static string DefaultDataFolder()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
        {
            root = OperatingSystem.IsLinux()
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }

        return Path.Combine(root, "starlift-server");
    }
}

/// <summary>
/// The TLS certificate: a PEM certificate with its key (in the same file or <see cref="KeyPath"/>) or a PFX file.
/// Empty <see cref="Path"/>: a development certificate for localhost is made in the data folder.
/// </summary>
public sealed class CertificateSettings
{
    public string Path { get; set; } = string.Empty;

    public string KeyPath { get; set; } = string.Empty;

    /// <summary>The PFX's or encrypted PEM key's password; from the settings file or STARLIFT_SERVER_Certificate__Password.</summary>
    public string Password { get; set; } = string.Empty;
}

public sealed class DatabaseSettings
{
    /// <summary>"sqlite" or "postgres"; empty: PostgreSQL when a connection string is given, else SQLite.</summary>
    public string Provider { get; set; } = string.Empty;

    /// <summary>Empty with SQLite: the file starlift-server.db in the data folder.</summary>
    public string ConnectionString { get; set; } = string.Empty;
}

/// <summary>Ingestion requests per client address: a bucket of <see cref="Burst"/> refilled by <see cref="PermitsPerSecond"/>.</summary>
public sealed class RateLimitSettings
{
    public int PermitsPerSecond { get; set; } = 200;

    public int Burst { get; set; } = 2000;

    /// <summary>Addresses never limited (e.g. a load test's 127.0.0.1).</summary>
    public List<string> ExemptAddresses { get; set; } = [];
}

/// <summary>The group-commit writer: how many rows one commit takes at most, and how many commits may run at once.</summary>
public sealed class WriterSettings
{
    public int MaxBatch { get; set; } = 2000;

    /// <summary>0: one for SQLite (a single writer is all it takes), four for PostgreSQL.</summary>
    public int Writers { get; set; }

    /// <summary>Requests waiting for a commit at most; further ones wait to be queued.</summary>
    public int QueueCapacity { get; set; } = 50_000;
}

/// <summary>Settings that cannot be used; the message says which and what to do.</summary>
public sealed class SettingsException(string message) : Exception(message);
