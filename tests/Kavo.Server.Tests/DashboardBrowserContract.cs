using Kavo.Server.Dashboard.Tests.Support;
using Kavo.Server.Tests.Support;
using Microsoft.Playwright;

namespace Kavo.Server.Tests;

/// <summary>
/// The operator's dashboard served by the real server, in the system's chromium, showing what the server stored
/// from play posted through its ingestion scripts (<see cref="SeededPlay"/>), on each database
/// (<see cref="SqliteDashboardBrowserTests"/>, <see cref="PostgresDashboardBrowserTests"/>).
/// </summary>
public abstract class DashboardBrowserContract(string kind) : IAsyncLifetime
{
    private readonly TestDatabase _database = TestDatabase.Of(kind);
    private readonly FixedTime _clock = new(DateTimeOffset.UtcNow);
    private ServerUnderTest _server = null!;
    private IPlaywright _playwright = null!;
    private IBrowser _browser = null!;

    public async Task InitializeAsync()
    {
        _server = await ServerUnderTest.StartAsync(_database, _clock, dashboardTokenHash: OperatorToken.Hash.Value);
        // The browser drops a session cookie that has expired by its own clock, so sign-ins happen at the real time.
        await SeededPlay.PostAsync(_server, _clock, after: DateTimeOffset.UtcNow);
        (_playwright, _browser) = await HeadlessChromium.LaunchAsync(SystemChromium.Find()!, _server.Certificate);
    }

    public async Task DisposeAsync()
    {
        await _browser.DisposeAsync();
        _playwright.Dispose();
        await _server.DisposeAsync();
        _database.Dispose();
    }

    [BrowserStorageFact]
    public async Task Without_the_token_the_browser_sees_no_numbers()
    {
        var page = await HeadlessChromium.NewPageAsync(_browser, _server.Address);

        await page.GotoAsync("/");
        Assert.EndsWith("/sign-in", page.Url);
        await page.FillAsync("input[name=token]", OperatorToken.Token + " but wrong");
        await page.ClickAsync("button[type=submit]");

        Assert.Contains("does not match", await page.InnerTextAsync("#message"));
        await page.GotoAsync("/?from=2026-12-01");
        Assert.EndsWith("/sign-in", page.Url);
        Assert.Equal(0, await page.Locator("tr[data-level]").CountAsync());
    }

    [BrowserStorageFact]
    public async Task The_signed_in_operator_reads_the_stored_funnel_and_play_time_and_narrows_them_to_a_day()
    {
        var page = await HeadlessChromium.NewPageAsync(_browser, _server.Address);
        await page.GotoAsync("/sign-in");
        await page.FillAsync("input[name=token]", OperatorToken.Token);
        await page.ClickAsync("button[type=submit]");
        await page.WaitForURLAsync(_server.Address.ToString());

        // Level, started, finished, crashed (devices), crashes (five for each report), crashes per finish.
        Assert.Equal(
            [
                ["GrandCanyon_0_0", "4", "3", "1", "5", "1.67"],
                ["GrandCanyon_0_1", "2", "1", "1", "10", "10.00"],
                ["GrandCanyon_0_2", "1", "1", "0", "0", "0.00"],
                ["PolarNight_0_0", "1", "0", "1", "5", "—"],
            ],
            await FunnelAsync(page));
        // Every level of the game is listed, those nobody reached at zero; the crash the game could not place is
        // the one other name.
        Assert.Equal(Dashboard.LevelCatalogue.Game.LevelCount, await page.Locator("tr[data-level]").CountAsync());
        Assert.Equal(["Grand Canyon", "Polar Night", "Tropical Forest", "Desert"], await page.Locator("section.location h2").AllInnerTextsAsync());
        Assert.StartsWith("1 name that no level of the game has (such as \"Unknown\") · started by 0 players, finished by 0, crashed by 1 (5 crashes)", await page.InnerTextAsync("#other-names p"), StringComparison.Ordinal);
        Assert.StartsWith("4 players reported play time · median 2 min · 1 (25%) reached 60 min", await PlayTimeAsync(page), StringComparison.Ordinal);

        await page.FillAsync("input[name=from]", "2026-12-08");
        await page.FillAsync("input[name=to]", "2026-12-08");
        await page.ClickAsync("form.filter button[type=submit]");
        await page.WaitForURLAsync("**/?from=2026-12-08&to=2026-12-08&version=*");

        Assert.Equal(
            [
                ["GrandCanyon_0_0", "1", "1", "0", "0", "0.00"],
                ["GrandCanyon_0_2", "1", "1", "0", "0", "0.00"],
                ["PolarNight_0_0", "1", "0", "1", "5", "—"],
            ],
            await FunnelAsync(page));
        Assert.StartsWith("2 players reported play time · median 5 min · 1 (50%) reached 60 min", await PlayTimeAsync(page), StringComparison.Ordinal);
        Assert.Contains("Showing 2026-12-08 to 2026-12-08", await page.InnerTextAsync("#range"));
    }

    /// <summary>The rows of the levels somebody started, finished or crashed on.</summary>
    private static async Task<string[][]> FunnelAsync(IPage page)
        => (await page.EvalOnSelectorAllAsync<string[][]>(
            "tr[data-level]",
            "rows => rows.map(r => [r.dataset.level, ...['started', 'finished', 'crashed', 'crashes', 'per-finish'].map(c => r.querySelector('td.' + c).textContent)])"))
            .Where(row => row[1..4].Any(count => count != "0")).ToArray();

    private static Task<string> PlayTimeAsync(IPage page) => page.InnerTextAsync("#play-time p");
}

public sealed class SqliteDashboardBrowserTests() : DashboardBrowserContract("sqlite");

[UsesPostgres]
public sealed class PostgresDashboardBrowserTests() : DashboardBrowserContract("postgres");
