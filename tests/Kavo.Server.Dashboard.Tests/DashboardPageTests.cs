/*
 * Renders the dashboard page to an HTML string from rows built in memory and checks the text,
 * order and encoding of what comes out, with no server or browser involved. Most tests go through
 * the Render helper, which fills in a whole DashboardView around the few parts a test cares about;
 * the encoding test builds its view by hand so that hostile text reaches many fields at once. The
 * checks then look for exact fragments, or use Cells and the generated patterns at the end to pick
 * out rows, sections and bars. Those patterns depend on attribute order and spacing, so a change
 * of markup can fail tests whose numbers are still right.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kavo.Server.Dashboard.Pages;
using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard.Tests;

/// <summary>The dashboard page as the server writes it, from rows a test chooses.</summary>
public sealed partial class DashboardPageTests
{
    /// <summary>
    /// Fixed so that the quick range links, which end on the view's current day, have the same
    /// dates on every run.
    /// </summary>
    private static readonly DateOnly Today = new(2026, 12, 24);

    /// <summary>
    /// The finish rate is finished over started, as 48 of 120 gives 40%, and the last column is
    /// crashes over finishes, as 72 over 48 gives 1.50. A zero divisor gives a dash instead of a
    /// number: nine starts without a finish still have a rate of 0%, but no crashes per finish. The
    /// last case checks thousands separators and rounding, with 2,000,005 crashes over 1,000,000
    /// finishes shown as 2.00.
    /// </summary>
    [Theory]
    [InlineData(120, 48, 31, 72, "48", "40%", "31", "72", "1.50")]
    [InlineData(9, 0, 9, 14, "0", "0%", "9", "14", "—")]
    [InlineData(3, 3, 1, 1, "3", "100%", "1", "1", "0.33")]
    [InlineData(0, 0, 0, 0, "0", "—", "0", "0", "—")]
    [InlineData(1_234_567, 1_000_000, 20_000, 2_000_005, "1,000,000", "81%", "20,000", "2,000,005", "2.00")]
    public void Each_level_row_shows_its_counts_finish_rate_and_crashes_per_finish(
        int started, int finished, int crashed, int crashes, string finishedText, string rate, string crashedText, string crashesText, string perFinish)
    {
        var page = Render([new LevelFunnelRow("Desert", 0, 3, started, finished, crashed, crashes)]);

        // Rows are found by location, pack and level joined with underscores, while the visible
        // level cell holds only pack and level.
        var cells = Cells(page, "Desert_0_3");
        Assert.Equal("0-3", cells["level"]);
        Assert.Equal(started.ToString("N0", CultureInfo.InvariantCulture), cells["started"]);
        Assert.Equal(finishedText, cells["finished"]);
        Assert.Equal(rate, cells["finish-rate"]);
        Assert.Equal(crashedText, cells["crashed"]);
        Assert.Equal(crashesText, cells["crashes"]);
        Assert.Equal(perFinish, cells["per-finish"]);
    }

    /// <summary>
    /// The order here is neither alphabetical nor the reverse, so a page that sorted the locations
    /// itself would fail.
    /// </summary>
    [Fact]
    public void Locations_keep_the_order_the_rows_come_in_with_their_levels_under_each()
    {
        var page = Render(
        [
            new LevelFunnelRow("GrandCanyon", 0, 0, 100, 90, 5, 6),
            new LevelFunnelRow("GrandCanyon", 0, 1, 90, 70, 20, 31),
            new LevelFunnelRow("GrandCanyon", 1, 0, 68, 60, 2, 2),
            new LevelFunnelRow("PolarNight", 0, 0, 55, 50, 1, 1),
            new LevelFunnelRow("TropicalForest", 0, 0, 40, 30, 9, 12),
            new LevelFunnelRow("Desert", 0, 0, 20, 10, 10, 25),
        ]);

        var sections = Sections().Matches(page).Select(match => match.Groups[1].Value).ToList();
        Assert.Equal(["GrandCanyon", "PolarNight", "TropicalForest", "Desert"], sections);
        Assert.Contains("<h2>Grand Canyon</h2>", page);
        Assert.Contains("<h2>Tropical Forest</h2>", page);
        // Cuts out the markup from the first location up to the second, so that only the first
        // one's rows are counted. It needs both markers present and in this order, or the range
        // throws.
        var canyon = page[page.IndexOf("data-location=\"GrandCanyon\"", StringComparison.Ordinal)..page.IndexOf("data-location=\"PolarNight\"", StringComparison.Ordinal)];
        Assert.Equal(3, Rows().Matches(canyon).Count);
        // First and last follow the row order across packs: 100 started 0-0 and 60 finished 1-0,
        // hence 60%. The 70 who finished 0-1 play no part.
        Assert.Contains("3 levels · first level started by 100 players · last level finished by 60 (60% of those who started the first)", canyon);
        // Four locations are expected to give five svg elements in all, so a chart added anywhere
        // on the page changes this count.
        Assert.Equal(4, Regex.Matches(page, "<svg ").Count - 1);
    }

    [Fact]
    public void Funnel_bars_are_drawn_to_one_scale_with_the_finish_share_above_each_pair()
    {
        var page = Render(
        [
            new LevelFunnelRow("GrandCanyon", 0, 0, 400, 300, 0, 0),
            new LevelFunnelRow("GrandCanyon", 0, 1, 300, 100, 0, 0),
        ]);

        // Maps each bar's title to its drawn height. Titles must be unique, because ToDictionary
        // throws on a repeated key.
        var bars = Bars().Matches(page).ToDictionary(match => match.Groups[2].Value, match => double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        var started = bars["Grand Canyon 0-0: 400 started"];
        // Heights are compared as shares of the 400 bar, so the test does not depend on the
        // chart's pixel size; the 0.2 leaves room for rounded heights. The 300 who started 0-1
        // must be as tall as the 300 who finished 0-0, which fails if each level is scaled by
        // itself.
        Assert.Equal(0.75 * started, bars["Grand Canyon 0-0: 300 finished"], 0.2);
        Assert.Equal(0.75 * started, bars["Grand Canyon 0-1: 300 started"], 0.2);
        Assert.Equal(0.25 * started, bars["Grand Canyon 0-1: 100 finished"], 0.2);
        Assert.Contains(">75%</text>", page);
        // The printed share is of the level's own starts, 100 of 300, although its bar is a
        // quarter of the tallest one.
        Assert.Contains(">33%</text>", page);
    }

    [Fact]
    public void Everything_from_data_and_the_request_is_encoded()
    {
        // Mixes a tag, both kinds of quote and an ampersand, so that both element text and
        // attribute values are put to the test.
        const string hostile = "<script>alert('x')</script>\"&";
        // A level name from outside is never shown (only counted among the other names); the filter echoes what was typed.
        var page = DashboardPage.Render(new DashboardView(
            DateRangeInput.FromQuery("\"><img src=x onerror=alert(1)>", "2026-12-24"),
            [hostile],
            CatalogueOf([]),
            [new LevelFunnelRow(hostile, 0, 0, 5, 4, 1, 1)],
            new OtherLevelNames(1, 5, 4, 1, 5),
            [],
            new ErrorGroups([new ErrorGroup(-3, hostile, 2, 1, new DateTime(2026, 12, 1), new DateTime(2026, 12, 2), 1, hostile, hostile)], 1),
            [new DayPlayers(Today, 1)],
            new Returns(1, 1, 0),
            new FilterChoices([hostile], [hostile]),
            Today,
            new FormGuard("guard", "tok\"en<"),
            "/base\"path"));

        // Holds for the whole page, so it also fails if the page gains a script element of its
        // own.
        Assert.DoesNotContain("<script", page);
        Assert.DoesNotContain("<img", page);
        // The hostile text ends in a quote and an ampersand, so this sequence would appear
        // wherever it was written raw just before a tag.
        Assert.DoesNotContain("\"&<", page);
        Assert.Contains("&lt;script&gt;alert(&#39;x&#39;)&lt;/script&gt;&quot;&amp;", page);
        Assert.Contains("value=\"&quot;&gt;&lt;img src=x onerror=alert(1)&gt;\"", page);
        Assert.Contains("value=\"tok&quot;en&lt;\"", page);
        Assert.Contains("action=\"/base&quot;path/sign-out\"", page);

        // The problem text is handed over with raw markup inside it, which makes the page
        // responsible for encoding it along with the typed date.
        var problems = Render([], [], DateRangeInput.FromQuery("<b>bold</b>", ""), ["The start date \"<b>bold</b>\" is not a day"]);
        Assert.DoesNotContain("<b>", problems);
        Assert.Contains("&quot;&lt;b&gt;bold&lt;/b&gt;&quot;", problems);
    }

    [Fact]
    public void Date_problems_replace_the_numbers_with_the_reasons_and_keep_what_was_typed()
    {
        var input = DateRangeInput.FromQuery("2026-12-24", "2026-12-01");
        // Takes the reasons from the real validation rather than from made-up text, so the wording
        // checked below is what a reversed range produces.
        input.Validate(out var problems);

        var page = Render([], [], input, problems);

        Assert.Contains("role=\"alert\"", page);
        Assert.Contains("The start date 2026-12-24 is after the end date 2026-12-01", page);
        Assert.Contains("name=\"from\" value=\"2026-12-24\"", page);
        Assert.Contains("name=\"to\" value=\"2026-12-01\"", page);
        Assert.DoesNotContain("<svg", page);
        Assert.DoesNotContain("Play time", page);
    }

    /// <summary>
    /// The links count back from Today whatever range was typed. Both ends are included, so seven
    /// days run from the 18th to the 24th, and thirty from the 25th of the month before.
    /// </summary>
    [Theory]
    [InlineData("", "", "Showing all days")]
    [InlineData("2026-12-01", "", "Showing 2026-12-01 onwards")]
    [InlineData("", "2026-12-10", "Showing everything up to 2026-12-10")]
    [InlineData("2026-12-01", "2026-12-10", "Showing 2026-12-01 to 2026-12-10")]
    public void The_page_says_which_days_it_shows_and_offers_ranges_ending_today(string from, string to, string described)
    {
        var page = Render([], [], DateRangeInput.FromQuery(from, to));

        Assert.Contains(described + " (UTC days, both ends included).", page);
        Assert.Contains("href=\"/?from=2026-12-18&amp;to=2026-12-24\">Last 7 days", page);
        Assert.Contains("href=\"/?from=2026-11-25&amp;to=2026-12-24\">Last 30 days", page);
        Assert.Contains("No level was started, finished or crashed in this range.", page);
        Assert.Contains("<title>Starlift — level funnel</title>", page);
    }

    [Fact]
    public void Play_time_adds_up_players_per_minute_and_counts_those_outside_the_chart()
    {
        // Minute 2 comes twice and must add up to 35. Minutes 0 and 61 lie just outside the chart,
        // and their 4 and 2 players make the 6 reported as not drawn.
        var buckets = new PlayTimeBucket[] { new(1, 10), new(2, 30), new(2, 5), new(30, 20), new(60, 35), new(0, 4), new(61, 2) };

        var players = PlayTimeChart.PlayersPerMinute(buckets);
        var page = Render([], buckets);

        Assert.Equal(60, players.Length);
        // Minute m sits at index m - 1, so the last minute, 60, is at index 59.
        Assert.Equal([10, 35], players[..2]);
        Assert.Equal(20, players[29]);
        Assert.Equal(35, players[59]);
        Assert.Equal(100, players.Sum());
        // Half of the 100 players is 50. The running total is 45 after minute 2 and 65 at minute
        // 30, so the median is 30.
        Assert.Contains("100 players reported play time · median 30 min · 35 (35%) reached 60 min", page);
        Assert.Contains("6 players reported minutes outside 1–60 and are not drawn", page);
        // Minutes without players must have a titled bar too, since only four of the sixty have
        // any here.
        Assert.Equal(60, Regex.Matches(page, @"<title>\d+ min: [\d,]+ players</title>").Count);
    }

    /// <summary>
    /// The median is the first minute whose running total reaches half of the players. With 1, 0, 2
    /// half is 1.5, which is reached at minute 3; with 1, 1 half is exactly 1, so minute 1 already
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 1, 1 }, 1)]
    [InlineData(new[] { 1, 0, 2 }, 3)]
    [InlineData(new[] { 0, 0, 0, 4 }, 4)]
    [InlineData(new[] { 5, 0, 0, 4 }, 1)]
    public void The_median_is_the_minute_by_which_half_the_players_stopped(int[] players, int median)
        => Assert.Equal(median, PlayTimeSection.Median(players, players.Sum()));

    /// <summary>
    /// The second argument of ErrorGroups is the number of kinds in all, 120, while the 13 reports
    /// are summed over just the two groups given, 12 and 1.
    /// </summary>
    [Fact]
    public void Error_reports_show_most_reported_first_with_long_messages_cut_and_a_line_for_the_rest()
    {
        var first = new DateTime(2026, 12, 1, 8, 30, 0);
        var page = Render([new LevelFunnelRow("Desert", 0, 0, 1, 1, 0, 0)], errors: new ErrorGroups(
        [
            new ErrorGroup(404, "Level file missing", 12, 7, first, first.AddDays(3), 3, "1.0", "1.2"),
            new ErrorGroup(-1, new string('m', 1000), 1, 1, first, first, 1, "1.1", "1.1"),
        ], 120));

        var section = page[page.IndexOf("id=\"errors\"", StringComparison.Ordinal)..];
        Assert.Contains("120 kinds of error (by code and message) · the 2 most reported are shown, 13 reports among them", section);
        Assert.Contains("<td class=\"code\">404</td><td class=\"message\">Level file missing</td><td class=\"reports\">12</td><td class=\"devices\">7</td><td class=\"first-seen\">2026-12-01 08:30</td><td class=\"last-seen\">2026-12-04 08:30</td><td class=\"versions\">1.0 … 1.2 (3)</td>", section);
        // The 1000 letters have to exceed MessageShown for the cut and its ellipsis to appear, so
        // raising that limit far enough means a longer message here.
        Assert.Contains($"<td class=\"message\">{new string('m', ErrorsSection.MessageShown)}…</td>", section);
        // A group seen in one version shows it alone, without the range and count of the row
        // above.
        Assert.Contains("<td class=\"versions\">1.1</td>", section);
        Assert.Contains("No error report was received in this range.", Render([new LevelFunnelRow("Desert", 0, 0, 1, 1, 0, 0)]));
    }

    [Fact]
    public void Players_per_day_and_return_rates_are_counted_with_the_plural_right()
    {
        var day = new DateOnly(2026, 12, 20);
        // The average is over days that have players: 6 over 2 days gives 3, whereas counting the
        // empty day between them would give 2.
        var page = Render([new LevelFunnelRow("Desert", 0, 0, 1, 1, 0, 0)], players: [new DayPlayers(day, 1), new DayPlayers(day.AddDays(2), 5)], returns: new Returns(1, 1, 0));

        Assert.Contains("2 days with players · 3 players a day on average · the busiest 2026-12-22 with 5 players", page);
        Assert.Contains("Of 1 new player, 1 (100%) came back on day 1 and 0 (0%) on day 7", page);
        Assert.Contains("<title>2026-12-20: 1 player</title>", page);
        Assert.Contains("No new player (game day 0) in this range, so no return rates.", Render([new LevelFunnelRow("Desert", 0, 0, 1, 1, 0, 0)]));
    }

    /// <summary>
    /// Arguments left out become empty parts, except play time, which gets one player at minute 3;
    /// pass an empty list to render without any. The catalogue is derived from the rows, so each
    /// row's level is one the catalogue knows.
    /// </summary>
    private static string Render(
        IReadOnlyList<LevelFunnelRow> rows, IReadOnlyList<PlayTimeBucket>? playTime = null, DateRangeInput? input = null, IReadOnlyList<string>? problems = null, ErrorGroups? errors = null,
        IReadOnlyList<DayPlayers>? players = null, Returns? returns = null)
        => DashboardPage.Render(new DashboardView(
            input ?? DateRangeInput.FromQuery(null, null), problems ?? [], CatalogueOf(rows), rows, OtherLevelNames.None, playTime ?? [new PlayTimeBucket(3, 1)], errors ?? ErrorGroups.None, players ?? [], returns ?? Returns.None, FilterChoices.None, Today, new FormGuard("guard", "t"), string.Empty));

    /// <summary>A catalogue of just the locations, packs and levels the rows name, locations in the rows' order.</summary>
    internal static LevelCatalogue CatalogueOf(IReadOnlyList<LevelFunnelRow> rows)
        => new(rows.GroupBy(row => row.Location).Select(location => new CatalogueLocation(location.Key,
            Enumerable.Range(0, location.Max(row => row.Pack) + 1)
                .Select(pack => location.Where(row => row.Pack == pack).Select(row => row.Level + 1).DefaultIfEmpty(0).Max()).ToArray())).ToArray());

    /// <summary>
    /// Returns one level row's cell texts by their class, decoded so that tests can compare plain
    /// characters. A class repeated within the row would throw.
    /// </summary>
    private static Dictionary<string, string> Cells(string page, string level)
    {
        var start = page.IndexOf($"data-level=\"{level}\"", StringComparison.Ordinal);
        // Stops with the level's name when the row is missing, before the slice below fails on a
        // negative start.
        Assert.True(start >= 0, $"no row for {level}");
        var row = page[start..page.IndexOf("</tr>", start, StringComparison.Ordinal)];
        return Cell().Matches(row).ToDictionary(match => match.Groups[1].Value, match => System.Net.WebUtility.HtmlDecode(match.Groups[2].Value));
    }

    /// <summary>
    /// Matches only cells with a single lowercase class and no nested tags; other cells are left
    /// out of the result.
    /// </summary>
    [GeneratedRegex("<td class=\"([a-z-]+)\">([^<]*)</td>")]
    private static partial Regex Cell();

    [GeneratedRegex("data-location=\"([^\"]+)\"")]
    private static partial Regex Sections();

    [GeneratedRegex("<tr data-level=")]
    private static partial Regex Rows();

    /// <summary>
    /// Captures the height and the title text. The title must directly follow the opening tag that
    /// carries the height.
    /// </summary>
    [GeneratedRegex("height=\"([0-9.]+)\"[^>]*><title>([^<]+)</title>")]
    private static partial Regex Bars();
}
