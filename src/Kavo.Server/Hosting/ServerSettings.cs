using Kavo.Server.Dashboard;
using Microsoft.Extensions.Configuration;

namespace Kavo.Server.Hosting;

/// <summary>
/// Everything the server is told, bound from <see cref="ServerConfiguration"/>'s sources (appsettings files, the
/// server's own JSON file, environment variables with or without <c>STARLIFT_SERVER_</c>, the command line; the key
/// path with <c>__</c> between levels in a variable, e.g. <c>STARLIFT_SERVER_Database__ConnectionString</c>).
/// Nothing secret has a built-in value: a certificate password or a connection string's password comes from there.
/// </summary>
public sealed class ServerSettings
{
    public const string EnvironmentPrefix = ServerConfiguration.EnvironmentPrefix;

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

    /// <summary>
    /// The least level of the console log: an alias of Logging:LogLevel:Default that wins over it when given.
    /// Null: Logging:LogLevel decides (Information by default).
    /// </summary>
    public string? LogLevel { get; set; }

    private IConfiguration _configuration = new ConfigurationBuilder().AddInMemoryCollection(ServerConfiguration.Defaults).Build();

    /// <summary>Everything the settings were read from, for the host's own parts (Kestrel, Logging).</summary>
    public IConfiguration Configuration() => _configuration;

    /// <summary>The settings from every source of <see cref="ServerConfiguration"/>, later ones winning.</summary>
    public static ServerSettings Load(string? file, IReadOnlyList<string>? commandLine = null, System.Collections.IDictionary? environment = null, string? folder = null)
    {
        var configuration = ServerConfiguration.Build(file, commandLine, environment, folder);
        var settings = new ServerSettings { _configuration = configuration };
        try
        {
            configuration.Bind(settings);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new SettingsException($"The settings (files, {EnvironmentPrefix}* or other environment variables, command line) cannot be read: {e.GetBaseException().Message}");
        }

        return settings;
    }

    /// <summary>
    /// The levels the console log uses, each checked: <see cref="LogLevel"/> and every Logging:LogLevel and
    /// Logging:Console:LogLevel entry must name a level (no silent fallback on "Verbose").
    /// </summary>
    public Microsoft.Extensions.Logging.LogLevel? ParsedLogLevel()
    {
        foreach (var section in new[] { "Logging:LogLevel", "Logging:Console:LogLevel" })
        {
            foreach (var entry in _configuration.GetSection(section).GetChildren())
            {
                Level(entry.Value ?? string.Empty, $"{section}:{entry.Key}");
            }
        }

        return LogLevel is null ? null : Level(LogLevel, "LogLevel");
    }

    private static Microsoft.Extensions.Logging.LogLevel Level(string text, string key)
    {
        var trimmed = text.Trim();
        if (Enum.TryParse<Microsoft.Extensions.Logging.LogLevel>(trimmed, true, out var level) && !char.IsAsciiDigit(trimmed.FirstOrDefault('x')) && trimmed[0] != '-' && Enum.IsDefined(level))
        {
            return level;
        }

        throw new SettingsException($"{key} is '{text}'; use one of {string.Join(", ", Enum.GetNames<Microsoft.Extensions.Logging.LogLevel>())}.");
    }

    private static string DefaultDataFolder()
    {
        // A systemd service with StateDirectory= gets its folder (/var/lib/starlift-server) named here.
        if (Environment.GetEnvironmentVariable("STATE_DIRECTORY") is { Length: > 0 } state)
        {
            return state.Split(':')[0];
        }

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
