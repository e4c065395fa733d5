using System.Collections;
using Microsoft.Extensions.Configuration;

namespace Kavo.Server.Hosting;

/// <summary>
/// The server's configuration the ASP.NET Core way, lowest first: built-in defaults, DOTNET_ and ASPNETCORE_
/// variables (ASPNETCORE_URLS as "urls"), appsettings.json and appsettings.{Environment}.json in the working folder,
/// the server's own starlift-server.json (or --settings FILE), environment variables, STARLIFT_SERVER_ variables,
/// and the command line's KEY=VALUE settings. Later sources win.
/// </summary>
public static class ServerConfiguration
{
    public const string EnvironmentPrefix = "STARLIFT_SERVER_";

    /// <summary>A console line: its UTC time to the millisecond, then the level, the category and the message.</summary>
    public const string TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";

    /// <summary>What holds when nothing says otherwise; every one of these may be set in any source above.</summary>
    public static IReadOnlyDictionary<string, string?> Defaults { get; } = new Dictionary<string, string?>
    {
        ["Logging:LogLevel:Default"] = "Information",
        // The framework's own lines per request are noise at Information; its warnings and errors still show.
        ["Logging:LogLevel:Microsoft.AspNetCore"] = "Warning",
        // journald stamps each line itself and reads a level prefix; anywhere else a plain timestamped line.
        ["Logging:Console:FormatterName"] = Microsoft.Extensions.Hosting.Systemd.SystemdHelpers.IsSystemdService() ? "systemd" : "simple",
        ["Logging:Console:FormatterOptions:SingleLine"] = "true",
        ["Logging:Console:FormatterOptions:TimestampFormat"] = TimestampFormat,
        ["Logging:Console:FormatterOptions:UseUtcTimestamp"] = "true",
    };

    /// <param name="settingsFile">--settings FILE (must exist), or null for starlift-server.json in the working folder when there.</param>
    /// <param name="commandLine">KEY=VALUE or --KEY=VALUE settings from the command line.</param>
    /// <param name="environment">The environment variables; null: the process's.</param>
    /// <param name="folder">Where appsettings*.json and starlift-server.json are looked for; null: the working folder.</param>
    public static IConfigurationRoot Build(string? settingsFile, IReadOnlyList<string>? commandLine = null, IDictionary? environment = null, string? folder = null)
    {
        folder ??= Directory.GetCurrentDirectory();
        var variables = Variables(environment ?? Environment.GetEnvironmentVariables());
        var settingsPath = settingsFile is null ? Path.Combine(folder, ServerSettings.DefaultFileName) : Path.GetFullPath(settingsFile);
        if (settingsFile is not null && !File.Exists(settingsPath))
        {
            throw new SettingsException($"The settings file '{settingsPath}' does not exist; name an existing JSON file or leave --settings out.");
        }

        var environmentName = EnvironmentName(variables);
        var builder = new ConfigurationBuilder()
            .AddInMemoryCollection(Defaults)
            .AddInMemoryCollection(Prefixed(variables, "DOTNET_"))
            .AddInMemoryCollection(Prefixed(variables, "ASPNETCORE_"))
            .AddJsonFile(Path.Combine(folder, "appsettings.json"), optional: true, reloadOnChange: false)
            .AddJsonFile(Path.Combine(folder, $"appsettings.{environmentName}.json"), optional: true, reloadOnChange: false)
            .AddJsonFile(settingsPath, optional: true, reloadOnChange: false)
            .AddInMemoryCollection(Prefixed(variables, string.Empty))
            .AddInMemoryCollection(Prefixed(variables, EnvironmentPrefix))
            .AddCommandLine(commandLine?.ToArray() ?? []);
        try
        {
            return builder.Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            // The JSON reader's own message says where: "... LineNumber: 2 | BytePositionInLine: 4."
            throw new SettingsException($"A settings file is not JSON the server can read ({e.Message.ReplaceLineEndings(" ")} {e.GetBaseException().Message.ReplaceLineEndings(" ")}); fix it or leave it out.");
        }
    }

    /// <summary>The hosting environment: ASPNETCORE_ENVIRONMENT, else DOTNET_ENVIRONMENT, else Production.</summary>
    public static string EnvironmentName(IReadOnlyDictionary<string, string> variables)
        => variables.GetValueOrDefault("ASPNETCORE_ENVIRONMENT") is { Length: > 0 } aspnet ? aspnet
            : variables.GetValueOrDefault("DOTNET_ENVIRONMENT") is { Length: > 0 } dotnet ? dotnet
            : "Production";

    private static Dictionary<string, string> Variables(IDictionary environment)
    {
        var variables = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (DictionaryEntry entry in environment)
        {
            if (entry.Key is string key && entry.Value is string value)
            {
                variables[key] = value;
            }
        }

        return variables;
    }

    /// <summary>The variables starting with <paramref name="prefix"/>, without it, "__" read as ":" (as ASP.NET Core reads them).</summary>
    private static IEnumerable<KeyValuePair<string, string?>> Prefixed(IReadOnlyDictionary<string, string> variables, string prefix)
        => variables
            .Where(v => v.Key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && v.Key.Length > prefix.Length)
            .Select(v => new KeyValuePair<string, string?>(v.Key[prefix.Length..].Replace("__", ":", StringComparison.Ordinal), v.Value));
}
