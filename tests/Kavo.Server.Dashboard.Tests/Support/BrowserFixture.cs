using Microsoft.Playwright;

namespace Kavo.Server.Dashboard.Tests.Support;

/// <summary>
/// One dashboard host with a month of sample play and one headless chromium for all the browser tests of a class.
/// Chromium trusts the host's certificate by its public key alone (no certificate check is switched off).
/// Without chromium nothing starts, and the tests report themselves skipped.
/// </summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    private IPlaywright? _playwright;
    private IBrowser? _browser;
    private DashboardHost? _host;

    public InMemoryDashboardQueries Queries { get; } = SampleEvents.Queries();

    public DashboardHost Host => _host ?? throw new InvalidOperationException("The dashboard host did not start.");

    public async Task InitializeAsync()
    {
        if (SystemChromium.Find() is not { } chromium)
        {
            return;
        }

        _host = await DashboardHost.StartAsync(Queries);
        (_playwright, _browser) = await HeadlessChromium.LaunchAsync(chromium, _host.Certificate);
    }

    /// <summary>A fresh page with no cookies, at a laptop's screen size.</summary>
    public Task<IPage> NewPageAsync() => HeadlessChromium.NewPageAsync(_browser!, Host.Https);

    public async Task DisposeAsync()
    {
        if (_browser is not null)
        {
            await _browser.DisposeAsync();
        }

        _playwright?.Dispose();
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }
    }
}
