using System.Net;
using System.Security.Cryptography.X509Certificates;
using Kavo.Server.Dashboard.Tests.Support;
using Kavo.Server.Hosting;
using Kavo.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Kavo.Server.Tests.Support;

/// <summary>
/// The real server on a loopback port of its own, over HTTPS with the development certificate it made in its
/// data folder, and clients that trust exactly that certificate.
/// </summary>
public sealed class ServerUnderTest : IOperatorSite, IAsyncDisposable
{
    private readonly WebApplication _app;

    private ServerUnderTest(WebApplication app, string folder)
    {
        _app = app;
        Address = ServerApp.Addresses(app)[0];
        CertificatePem = Path.Combine(folder, "dev-cert", DevCertificate.CertificateFile);
        Certificate = X509CertificateLoader.LoadCertificateFromFile(CertificatePem);
        Http = new HttpClient(TrustingHandler()) { BaseAddress = Address };
    }

    /// <summary>The base address, https://127.0.0.1:PORT/.</summary>
    public Uri Address { get; }

    /// <summary>The server's certificate as PEM, for a child process's SSL_CERT_FILE.</summary>
    public string CertificatePem { get; }

    /// <summary>The server's certificate, for a browser to trust by its public key.</summary>
    public X509Certificate2 Certificate { get; }

    /// <summary>A client that trusts this server's certificate only.</summary>
    public HttpClient Http { get; }

    public EventStore Store => _app.Services.GetRequiredService<EventStore>();

    public IDashboardQueries Dashboard => _app.Services.GetRequiredService<IDashboardQueries>();

    /// <param name="dashboardTokenHash">The dashboard's Dashboard:TokenHash; none: the dashboard stays closed.</param>
    /// <param name="log">Also gets every line the server logs, at every level its settings let through.</param>
    public static async Task<ServerUnderTest> StartAsync(TestDatabase database, TimeProvider? time = null, RateLimitSettings? limits = null, string? dashboardTokenHash = null, CapturedLog? log = null, Action<ServerSettings>? configure = null)
    {
        var settings = database.ServerSettings(limits);
        settings.Dashboard.TokenHash = dashboardTokenHash;
        configure?.Invoke(settings);
        var app = await ServerApp.BuildAsync(settings, services =>
        {
            if (time is not null)
            {
                services.AddSingleton(time);
            }

            if (log is not null)
            {
                services.AddSingleton<Microsoft.Extensions.Logging.ILoggerProvider>(log);
            }
        });
        await app.StartAsync();
        return new ServerUnderTest(app, database.Folder);
    }

    /// <summary>A handler whose certificate check accepts this server's certificate and nothing else.</summary>
    public SocketsHttpHandler TrustingHandler()
    {
        var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, presented, _, _) =>
            presented is not null && presented.GetCertHashString() == Certificate.GetCertHashString();
        return handler;
    }

    /// <summary>A client as the operator's browser: trusting this server, keeping cookies, not following redirects.</summary>
    public HttpClient CreateClient(CookieContainer? cookies = null)
    {
        var handler = TrustingHandler();
        handler.AllowAutoRedirect = false;
        handler.UseCookies = true;
        handler.CookieContainer = cookies ?? new CookieContainer();
        return new HttpClient(handler) { BaseAddress = Address };
    }

    /// <summary>Posts a form as the game does, with an idempotency key when given; the status and body.</summary>
    public async Task<(int Status, string Body)> PostAsync(string script, IEnumerable<KeyValuePair<string, string>> form, string? key = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, script) { Content = new FormUrlEncodedContent(form) };
        if (key is not null)
        {
            request.Headers.TryAddWithoutValidation("Idempotency-Key", key);
        }

        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        Certificate.Dispose();
    }
}

/// <summary>A clock that says what the test set.</summary>
public sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
