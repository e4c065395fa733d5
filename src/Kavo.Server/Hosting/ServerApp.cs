using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Kavo.Server.Dashboard;
using Kavo.Server.Ingestion;
using Kavo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Kavo.Server.Hosting;

/// <summary>
/// The web application: Kestrel over HTTPS only, the ingestion scripts behind a rate limit per client address, and
/// the operator's dashboard at "/" reading the same storage through <see cref="IDashboardQueries"/>.
/// </summary>
public static class ServerApp
{
    /// <summary>
    /// 65,536 bytes. Kestrel applies this to requests in general, dashboard forms included, unless
    /// an endpoint sets a limit of its own.
    /// </summary>
    public const long MaxBodyBytes = 64 * 1024;

    /// <summary>
    /// Builds the application with its database migrated. <paramref name="services"/> may add or replace services
    /// (a test's clock), <paramref name="routes"/> may map more endpoints beside the ingestion scripts and the dashboard.
    /// </summary>
    public static async Task<WebApplication> BuildAsync(ServerSettings settings, Action<IServiceCollection>? services = null, Action<WebApplication>? routes = null, CancellationToken cancellationToken = default)
    {
        var configuration = settings.Configuration();
        // Kestrel's own endpoint settings, when given, take the place of Listen.
        var kestrelEndpoints = configuration.GetSection("Kestrel:Endpoints").GetChildren().Any() || !string.IsNullOrWhiteSpace(configuration["urls"]);
        var listen = kestrelEndpoints ? default : ListenAddress(settings.Listen);
        var logLevel = settings.ParsedLogLevel();
        var certificate = ServerCertificate.Load(settings, out var certificateText);
        var database = Database.FromSettings(settings);
        try
        {
            await Migrations.ApplyAsync(database, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await database.DisposeAsync().ConfigureAwait(false);
            certificate.Dispose();
            throw;
        }

        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(ServerApp).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = configuration["environment"] is { Length: > 0 } environment ? environment : Environments.Production,
        });
        // The settings were read from every source already (ServerConfiguration), in the server's order.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddConfiguration(configuration);
        if (logLevel is { } alias)
        {
            builder.Configuration.AddInMemoryCollection([new("Logging:LogLevel:Default", alias.ToString())]);
        }

        // Under systemd: Type=notify (ready once listening, stopping on SIGTERM) and journald's line format by
        // default; Logging:Console:FormatterName still chooses (json, simple).
        builder.Services.AddSystemd();
        var formatter = configuration["Logging:Console:FormatterName"];
        builder.Services.PostConfigure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(o => o.FormatterName = formatter ?? o.FormatterName);
        builder.Logging.ClearProviders();
        builder.Logging.AddConsole();
        // The default time format ends in a space to part it from the level on a plain line; in JSON it is a value.
        builder.Services.PostConfigure<Microsoft.Extensions.Logging.Console.JsonConsoleFormatterOptions>(o => o.TimestampFormat = o.TimestampFormat?.TrimEnd());
        // A start that fails (a port in use) is said in one line by the command that started it; the host's own
        // report of it is a whole stack trace. Once started, the host's warnings (a failed background writer) show.
        var started = false;
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", level => started && level >= LogLevel.Warning);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
            // An https endpoint of Kestrel's settings without a certificate of its own uses the server's.
            kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate ??= certificate);
            if (kestrelEndpoints)
            {
                return;
            }

            void Https(Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions o) => o.UseHttps(certificate);
            switch (listen.Host)
            {
                case null:
                    kestrel.ListenLocalhost(listen.Port, Https);
                    break;
                default:
                    kestrel.Listen(listen.Host, listen.Port, Https);
                    break;
            }
        });

        builder.Services.AddSingleton(settings);
        // Made by a factory, so the container closes its connections when the application is disposed.
        builder.Services.AddSingleton(_ => database);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<EventStore>();
        builder.Services.AddSingleton<IDashboardQueries, SqlDashboardQueries>();
        builder.Services.AddSingleton<OtherLevelNameLimit>();
        builder.Services.AddSingleton<GroupCommitWriter>();
        builder.Services.AddHostedService(p => p.GetRequiredService<GroupCommitWriter>());
        builder.Services.AddHostedService<PartitionUpkeep>();
        builder.Services.AddServerHealthChecks();
        builder.Services.AddRateLimiter(o => RateLimits(o, settings.RateLimit));
        // The dashboard's form guards need keys only while the process runs: its sessions live in memory too, so a
        // restart signs everyone out anyway, and nothing is written to the user's profile.
        builder.Services.AddDataProtection().UseEphemeralDataProtectionProvider();
        builder.Services.AddDashboard();
        services?.Invoke(builder.Services);

        var app = builder.Build();
        app.UseExceptionHandler(error => error.Run(async context =>
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("The server met an error it did not expect; it is in the server's log.").ConfigureAwait(false);
        }));
        app.UseRateLimiter();
        app.MapHealth();
        app.MapIngestion();
        app.MapDashboard(settings.Dashboard);
        routes?.Invoke(app);
        app.Lifetime.ApplicationStarted.Register(() => started = true);
        app.Lifetime.ApplicationStarted.Register(() => LogStarted(app, certificateText, database.Description));
        app.Lifetime.ApplicationStopped.Register(() => certificate.Dispose());
        return app;
    }

    /// <summary>
    /// The start line: every address Kestrel bound, as bound (0.0.0.0 is every IPv4 interface, [::] every one), and
    /// a warning for a plain-HTTP one, which neither the game nor the dashboard uses.
    /// </summary>
    private static void LogStarted(WebApplication app, string certificateText, string database)
    {
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];
        app.Logger.LogInformation(
            "starlift-server listening on {Addresses} with {Certificate}; storing in {Database}; the operator's dashboard is at the same address",
            string.Join(", ", bound), certificateText, database);
        foreach (var plain in bound.Where(a => a.StartsWith("http://", StringComparison.OrdinalIgnoreCase)))
        {
            app.Logger.LogWarning("{Address} is plain HTTP: the game speaks only HTTPS and the dashboard answers 403 there; use it only behind a proxy that terminates TLS and passes the scheme on", plain);
        }
    }

    /// <summary>The base addresses a client on this machine reaches the running application at, each ending in "/".</summary>
    public static IReadOnlyList<Uri> Addresses(WebApplication app)
        => (app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [])
            .Select(a => new Uri(a.Replace("[::]", "localhost", StringComparison.Ordinal).Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal).TrimEnd('/') + "/"))
            .ToArray();

    /// <summary>The address and port of https://HOST:PORT; a null address is localhost (both loopbacks).</summary>
    public static (IPAddress? Host, int Port) ListenAddress(string listen)
    {
        if (!Uri.TryCreate(listen, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            throw new SettingsException($"Listen is '{listen}'; give https://ADDRESS:PORT (the game speaks only https), e.g. https://0.0.0.0:5443.");
        }

        if (uri.IsDefaultPort && !listen.Contains(":443", StringComparison.Ordinal))
        {
            throw new SettingsException($"Listen is '{listen}' without a port; add one, e.g. https://{uri.Host}:5443.");
        }

        // Uri lower-cases the host, so "LOCALHOST" matches too. The null makes BuildAsync listen
        // on both loopback addresses.
        if (uri.Host == "localhost")
        {
            return (null, uri.Port);
        }

        // Uri keeps the brackets of an IPv6 host, so "[::1]" is trimmed to "::1" before parsing.
        // Other host names are refused, not looked up.
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address)
            ? (address, uri.Port)
            : throw new SettingsException($"Listen names the host '{uri.Host}'; give an IP address (0.0.0.0 for every interface) or localhost.");
    }

    private static void RateLimits(RateLimiterOptions options, RateLimitSettings limits)
    {
        // This runs when the limiter's options are first resolved, not when they are registered,
        // so a malformed exempt address surfaces only then.
        var exempt = limits.ExemptAddresses.Select(a => IPAddress.TryParse(a, out var ip) ? ip : throw new SettingsException($"RateLimit:ExemptAddresses has '{a}', which is not an IP address.")).ToHashSet();
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = async (context, token) =>
        {
            context.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
            await context.HttpContext.Response.WriteAsync("Too many requests from this address; send again in a while.", token).ConfigureAwait(false);
        };
        options.AddPolicy(IngestEndpoints.RateLimitPolicy, context =>
        {
            var address = context.Connection.RemoteIpAddress is { IsIPv4MappedToIPv6: true } mapped ? mapped.MapToIPv4() : context.Connection.RemoteIpAddress;
            // Connections without an address share one bucket and are still limited.
            var key = address?.ToString() ?? "unknown";
            if (address is not null && exempt.Contains(address))
            {
                return RateLimitPartition.GetNoLimiter(key);
            }

            // Each address has its own bucket, which starts full. With a burst of 20 and 5 permits
            // per second, 20 requests pass at once, then 5 each second, and an idle bucket is full
            // again after 4 seconds. Settings below 1 count as 1 because the limiter rejects zero,
            // and with no queue a request without a token is refused at once.
            return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, limits.Burst),
                TokensPerPeriod = Math.Max(1, limits.PermitsPerSecond),
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            });
        });
    }
}
