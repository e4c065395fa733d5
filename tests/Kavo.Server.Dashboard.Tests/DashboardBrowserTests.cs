/*
 * Opens the dashboard in chromium and compares what an operator reads there with what the storage
 * counts. The fixture is shared by the whole class and supplies the pages, the host and the
 * queries. Most tests begin with SignedInPageAsync, then read the level table from the page and
 * set it against rows built from the same queries. Both sides are compared as formatted text, so a
 * change in the page's number format has to be matched in Expected and Count.
 */
using System.Globalization;
using Kavo.Server.Dashboard.Tests.Support;
using Kavo.Server.Storage;
using Microsoft.Playwright;

namespace Kavo.Server.Dashboard.Tests;

/// <summary>The operator's view in a real chromium: signing in, reading the funnel, filtering by days, signing out.</summary>
public sealed class DashboardBrowserTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    /// <summary>Set to a file path to keep the dashboard's picture (docs/screenshots/dashboard.png is made this way).</summary>
    public const string ScreenshotSetting = "STARLIFT_DASHBOARD_SCREENSHOT";

    [FactNeedingChromium]
    public async Task Without_the_token_the_browser_lands_on_sign_in_and_a_wrong_token_stays_there()
    {
        var page = await browser.NewPageAsync();

        await page.GotoAsync("/");
        Assert.EndsWith("/sign-in", page.Url);
        await page.FillAsync("input[name=token]", "a guess that is long enough");
        await page.ClickAsync("button[type=submit]");

        Assert.EndsWith("/sign-in", page.Url);
        Assert.Contains("does not match", await page.InnerTextAsync("#message"));
        // The refused page must show no level rows, and the second visit to the root shows that
        // the wrong token has not opened a session.
        Assert.Equal(0, await page.Locator("tr[data-level]").CountAsync());
        await page.GotoAsync("/");
        Assert.EndsWith("/sign-in", page.Url);
    }

    [FactNeedingChromium]
    public async Task The_signed_in_operator_reads_every_levels_numbers_as_the_storage_counted_them()
    {
        var page = await SignedInPageAsync();

        Assert.Equal("Starlift — level funnel", await page.TitleAsync());
        // Compares row by row and in order, so a missing, extra or moved level fails. A level with
        // 3 crashes and 2 finishes must read 1.50, and one without finishes shows a dash, as there
        // is nothing to divide by. The open range matches the page before any filter is set.
        Assert.Equal(Expected(await browser.Queries.LevelFunnelAsync(new DateRange(null, null), default)), await ReadTableAsync(page));
        Assert.Equal(
            ["Grand Canyon", "Polar Night", "Tropical Forest", "Desert"],
            await page.Locator("section.location h2").AllInnerTextsAsync());
        var chart = await page.Locator("#location-GrandCanyon svg").BoundingBoxAsync();
        // A chart that is not laid out gives no box, and the pattern then fails just as it does
        // for one that is too small.
        Assert.True(chart is { Width: > 800, Height: > 150 }, $"the funnel chart is laid out at {chart?.Width}x{chart?.Height}");
    }

    [FactNeedingChromium]
    public async Task Filtering_by_days_through_the_form_shows_the_numbers_of_those_days()
    {
        var page = await SignedInPageAsync();
        var allDays = await ReadTableAsync(page);

        await page.FillAsync("input[name=from]", "2026-12-10");
        await page.FillAsync("input[name=to]", "2026-12-16");
        await page.ClickAsync("form.filter button[type=submit]");
        await page.WaitForURLAsync("**/?from=2026-12-10&to=2026-12-16&version=*");

        var week = await ReadTableAsync(page);
        var expected = Expected(await browser.Queries.LevelFunnelAsync(new DateRange(new DateOnly(2026, 12, 10), new DateOnly(2026, 12, 16)), default));
        Assert.Equal(expected, week);
        // Column 1 is the started count of the first level. The texts carry thousands separators,
        // so parsing has to allow them. The strict comparison proves that the filter left some
        // starts out, which needs counted starts outside that week.
        Assert.True(int.Parse(week[0][1], NumberStyles.AllowThousands, CultureInfo.InvariantCulture) < int.Parse(allDays[0][1], NumberStyles.AllowThousands, CultureInfo.InvariantCulture));
        Assert.Contains("Showing 2026-12-10 to 2026-12-16", await page.InnerTextAsync("#range"));

        // Only the start date is changed; the end date still holds the 16th from the filter
        // before. That makes the range run backwards, and the page answers with an alert and no
        // rows at all.
        await page.FillAsync("input[name=from]", "2026-12-20");
        await page.ClickAsync("form.filter button[type=submit]");
        Assert.Contains("The start date 2026-12-20 is after the end date 2026-12-16", await page.InnerTextAsync("[role=alert]"));
        Assert.Equal(0, await page.Locator("tr[data-level]").CountAsync());
    }

    [FactNeedingChromium]
    public async Task Signing_out_closes_the_dashboard_to_that_browser()
    {
        var page = await SignedInPageAsync();

        await page.ClickAsync("text=Sign out");
        await page.WaitForURLAsync("**/sign-in?signed-out");
        Assert.Contains("You are signed out.", await page.InnerTextAsync("#message"));
        // Asks for the root again, so the test covers access after signing out and not just the
        // message shown.
        await page.GotoAsync("/");
        Assert.EndsWith("/sign-in", page.Url);
    }

    [FactNeedingChromium]
    public async Task The_dashboard_draws_as_a_picture_of_a_laptop_screen()
    {
        var page = await SignedInPageAsync();

        var picture = await page.ScreenshotAsync(new PageScreenshotOptions { FullPage = true });

        // These four bytes open every PNG file, so the check tells a real picture from empty or
        // other data.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], picture[..4]);
        // The scroll width grows beyond the window when something is too wide, so at most 1280
        // means no sideways scrolling at that size.
        var width = await page.EvaluateAsync<int>("document.documentElement.scrollWidth");
        Assert.True(width <= 1280, $"the page is {width} px wide and scrolls sideways on a laptop screen");
        // The picture is written only when the variable holds a path; unset or empty, the test
        // leaves no file behind.
        if (Environment.GetEnvironmentVariable(ScreenshotSetting) is { Length: > 0 } path)
        {
            await File.WriteAllBytesAsync(path, picture);
        }
    }

    private async Task<IPage> SignedInPageAsync()
    {
        var page = await browser.NewPageAsync();
        await page.GotoAsync("/sign-in");
        await page.FillAsync("input[name=token]", DashboardHost.Token);
        await page.ClickAsync("button[type=submit]");
        // Waits for the root address. A refused token would leave the browser on the sign-in page,
        // so the wait fails here and not later in a test that expects the table.
        await page.WaitForURLAsync(browser.Host.Https.ToString());
        return page;
    }

    /// <summary>Each level row as the page shows it: key, started, finished, crashed, crashes, crashes per finish.</summary>
    private static async Task<string[][]> ReadTableAsync(IPage page)
        => await page.EvalOnSelectorAllAsync<string[][]>(
            "tr[data-level]",
            "rows => rows.map(r => [r.dataset.level, ...['started', 'finished', 'crashed', 'crashes', 'per-finish'].map(c => r.querySelector('td.' + c).textContent)])");

    /// <summary>Every level of the game's catalogue, in its order, with the storage's count or zeros.</summary>
    private static string[][] Expected(IReadOnlyList<LevelFunnelRow> counted)
        => LevelCatalogue.Game.Locations
            .SelectMany(location => location.LevelsPerPack.SelectMany((levels, pack) => Enumerable.Range(0, levels).Select(level =>
                counted.SingleOrDefault(row => row.Location == location.Id && row.Pack == pack && row.Level == level)
                ?? new LevelFunnelRow(location.Id, pack, level, 0, 0, 0, 0))))
            .Select(row => new[]
        {
            $"{row.Location}_{row.Pack}_{row.Level}",
            Count(row.Started),
            Count(row.Finished),
            Count(row.Crashed),
            Count(row.Crashes),
            row.Finished == 0 ? "—" : (row.Crashes / (double)row.Finished).ToString("0.00", CultureInfo.InvariantCulture),
        }).ToArray();

    /// <summary>
    /// Gives 1234 as 1,234 and 0 as 0. The invariant culture keeps the separator the same on each
    /// machine, so the text can be compared with the page.
    /// </summary>
    private static string Count(int value) => value.ToString("N0", CultureInfo.InvariantCulture);
}
