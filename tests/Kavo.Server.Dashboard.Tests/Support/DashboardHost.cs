using System.Net;
using System.Security.Cryptography.X509Certificates;
using Kavo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kavo.Server.Dashboard.Tests.Support;

/// <summary>
/// A real Kestrel server on 127.0.0.1 with the dashboard mapped the way the game's server maps it: HTTPS with a
/// fresh self-signed certificate on a free port, plain HTTP on another, and an open "/ingest" endpoint standing
/// for the server's own.
/// </summary>
public sealed class DashboardHost : IOperatorSite, IAsyncDisposable
{
    public const string Token = "correct horse battery staple 42";

    /// <summary>Made once: hashing at full strength takes a noticeable fraction of a second.</summary>
    public static readonly Lazy<string> TokenHash = new(() => Security.DashboardToken.Hash(Token));

    private readonly WebApplication _app;

    private DashboardHost(WebApplication app, X509Certificate2 certificate, ManualClock clock, CapturedLog log, Uri https, Uri http)
    {
        _app = app;
        Certificate = certificate;
        Clock = clock;
        Log = log;
        Https = https;
        Http = http;
    }

    public X509Certificate2 Certificate { get; }

    public ManualClock Clock { get; }

    public CapturedLog Log { get; }

    public Uri Https { get; }

    public Uri Http { get; }

    public static async Task<DashboardHost> StartAsync(IDashboardQueries queries, Action<DashboardOptions>? configure = null)
    {
        var options = new DashboardOptions { TokenHash = TokenHash.Value };
        configure?.Invoke(options);
        var certificate = TestCertificate.Create();
        // Starts at the real time (to the minute): browsers and cookie containers drop a session cookie whose end has passed by
        // their own clock, so a clock fixed on a past day would sign nobody in once that day is over.
        var now = DateTimeOffset.UtcNow;
        var clock = new ManualClock(new DateTimeOffset(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, TimeSpan.Zero));
        var log = new CapturedLog();

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders().AddProvider(log).SetMinimumLevel(LogLevel.Debug);
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(certificate));
            kestrel.Listen(IPAddress.Loopback, 0);
        });
        builder.Services.AddSingleton(queries);
        builder.Services.AddSingleton<TimeProvider>(clock);
        builder.Services.AddDataProtection().UseEphemeralDataProtectionProvider();
        builder.Services.AddDashboard();

        var app = builder.Build();
        app.MapPost("/ingest", () => Results.Ok("stored"));
        app.MapDashboard(options);
        await app.StartAsync();

        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
        var https = new Uri(addresses.Single(address => address.StartsWith("https://", StringComparison.Ordinal)));
        var http = new Uri(addresses.Single(address => address.StartsWith("http://", StringComparison.Ordinal)));
        return new DashboardHost(app, certificate, clock, log, https, http);
    }

    /// <summary>
    /// A client that trusts this host's certificate alone (names still checked), keeps cookies like a browser, and
    /// shows redirects instead of following them.
    /// </summary>
    public HttpClient CreateClient(CookieContainer? cookies = null)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            CookieContainer = cookies ?? new CookieContainer(),
            UseCookies = true,
        };
        handler.SslOptions.CertificateChainPolicy = new X509ChainPolicy
        {
            TrustMode = X509ChainTrustMode.CustomRootTrust,
            RevocationMode = X509RevocationMode.NoCheck,
            CustomTrustStore = { Certificate },
        };
        return new HttpClient(handler) { BaseAddress = Https };
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Certificate.Dispose();
    }
}
