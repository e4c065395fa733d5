/*
 * Turns an already counted DashboardView into the finished HTML of the signed-in page; it runs no
 * query itself. Render appends each part to one Html builder, so the order of its calls is the
 * order on the page, and PageLayout.Wrap gets the result. ByLocation first joins the counted rows
 * with the catalogue, and the navigation links and location sections both run over that joined
 * list. When the filter has problems, the page ends after naming them.
 */
using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard.Pages;

/// <summary>What the dashboard page shows: the filter as typed, its problems (then no numbers), and the numbers.</summary>
internal sealed record DashboardView(
    DateRangeInput Input,
    IReadOnlyList<string> Problems,
    LevelCatalogue Catalogue,
    IReadOnlyList<LevelFunnelRow> Rows,
    OtherLevelNames Others,
    IReadOnlyList<PlayTimeBucket> PlayTime,
    ErrorGroups Errors,
    IReadOnlyList<DayPlayers> Players,
    Returns Returns,
    FilterChoices Choices,
    DateOnly Today,
    FormGuard Guard,
    string PathBase);

/// <summary>
/// The signed-in page: the date filter, one section per location of the catalogue with every one of its levels
/// (those nobody reached at zero), one line for every other level name, and play time.
/// </summary>
internal static class DashboardPage
{
    /// <summary>App versions and platforms offered in the filter, most players first.</summary>
    public const int MostChoices = 20;

    public static string Render(DashboardView view)
    {
        var html = new Html();
        html.Raw("<header><h1>").Text(PageLayout.Title).Raw("</h1>")
            .Raw("<form method=\"post\"").Attribute("action", view.PathBase + DashboardRoutes.SignOut).Raw(">");
        // Must stay between the form's opening and closing tags, or the browser would not post the
        // token with the sign-out.
        view.Guard.Write(html);
        html.Raw("<button class=\"quiet\" type=\"submit\">Sign out</button></form></header>");
        // Written before the problems are looked at, so the operator gets the form back with the
        // typed dates still in it and can correct them.
        WriteFilter(html, view);
        if (view.Problems.Count > 0)
        {
            html.Raw("<div class=\"panel problems\" role=\"alert\"><strong>The dates could not be used, so no numbers are shown.</strong><ul>");
            foreach (var problem in view.Problems)
            {
                html.Raw("<li>").Text(problem).Raw("</li>");
            }

            html.Raw("</ul></div>");
            return PageLayout.Wrap(PageLayout.Title, html.ToString());
        }

        // Holds every catalogue level even when nothing was counted, so the test for an empty
        // range below has to look at the view's rows and not at this list.
        var locations = ByLocation(view.Catalogue, view.Rows);
        if (view.Rows.Count == 0 && view.Others.Names == 0)
        {
            html.Raw("<div class=\"panel notice\">No level was started, finished or crashed in this range.</div>");
        }
        else
        {
            PlayersSection.Write(html, view.Players, view.Returns);
            html.Raw("<nav class=\"locations\">");
            foreach (var (location, _) in locations)
            {
                // The target comes from the same AnchorId call that LocationSection uses for the
                // section's id; building either one differently would break the jump.
                html.Raw("<a").Attribute("href", "#" + LocationSection.AnchorId(location)).Raw(">").Text(LocationSection.DisplayName(location)).Raw("</a>");
            }

            html.Raw("<a href=\"#play-time\">Play time</a><a href=\"#errors\">Error reports</a></nav>");
            foreach (var (location, rows) in locations)
            {
                LocationSection.Write(html, location, rows);
            }

            OtherNamesSection.Write(html, view.Others);
        }

        // Outside the branch above, so play time and error reports appear even in a range without
        // any level activity.
        PlayTimeSection.Write(html, view.PlayTime);
        ErrorsSection.Write(html, view.Errors);
        html.Raw("<p class=\"muted\">Counts are distinct devices; crashes count every crash reported. Days are UTC.</p>");
        return PageLayout.Wrap(PageLayout.Title, html.ToString());
    }

    /// <summary>
    /// A get form puts the choices into the address, so a filtered page can be reloaded or
    /// bookmarked. It refills itself from the input as typed, valid or not.
    /// </summary>
    private static void WriteFilter(Html html, DashboardView view)
    {
        var home = view.PathBase + DashboardRoutes.Dashboard;
        html.Raw("<section class=\"panel\"><form class=\"filter\" method=\"get\"").Attribute("action", home).Raw(">")
            .Raw("<label>From<input type=\"date\" name=\"from\"").Attribute("value", view.Input.From).Raw("></label>")
            .Raw("<label>To<input type=\"date\" name=\"to\"").Attribute("value", view.Input.To).Raw("></label>");
        Choice(html, "App version", "version", "All versions", view.Choices.AppVersions, view.Input.AppVersion);
        Choice(html, "Platform", "platform", "All platforms", view.Choices.Platforms, view.Input.Platform);
        html.Raw("<button type=\"submit\">Show</button>")
            .Raw("<span class=\"quick\">");
        // Both ends count, so seven days means going back six: with today 2026-12-24 the range
        // starts on 2026-12-18.
        QuickLink(html, home, "Last 7 days", view.Today.AddDays(-6), view.Today);
        QuickLink(html, home, "Last 30 days", view.Today.AddDays(-29), view.Today);
        // The bare address carries no filter at all; DateRangeInput.FromQuery reads missing values
        // as open ends and every version and platform.
        html.Raw("<a").Attribute("href", home).Raw(">All days</a></span></form>")
            .Raw("<p class=\"muted\" id=\"range\">").Text(Describe(view.Input, view.Problems.Count == 0)).Raw("</p></section>");
    }

    /// <summary>
    /// Only the two dates go into the link, without version or platform. Attribute encodes the
    /// ampersand between them, and the browser decodes it again.
    /// </summary>
    private static void QuickLink(Html html, string home, string text, DateOnly from, DateOnly to)
        => html.Raw("<a").Attribute("href", $"{home}?from={DateRangeInput.Write(from)}&to={DateRangeInput.Write(to)}").Raw(">").Text(text).Raw("</a>");

    /// <summary>A select of the values there are, the one asked selected (offered even when it is not among them).</summary>
    private static void Choice(Html html, string label, string name, string all, IReadOnlyList<string> values, string chosen)
    {
        html.Raw("<label>").Text(label).Raw("<select").Attribute("name", name).Raw(">")
            .Raw("<option").Attribute("value", DateRangeInput.All).Raw(chosen == DateRangeInput.All ? " selected>" : ">").Text(all).Raw("</option>");
        // A chosen value missing from the list is added at the end: versions 1.2 and 1.1 with 0.9
        // chosen give three options, 0.9 selected. Without it the browser would fall back to the
        // first option, and the next Show would quietly ask for all.
        var offered = values.Contains(chosen) || chosen == DateRangeInput.All ? values : [.. values, chosen];
        foreach (var value in offered)
        {
            // Only the visible label is replaced for an empty value; the value attribute stays
            // empty, which the filter keeps apart from the "*" that means all.
            html.Raw("<option").Attribute("value", value).Raw(value == chosen ? " selected>" : ">").Text(value.Length == 0 ? "(none: desktop)" : value).Raw("</option>");
        }

        html.Raw("</select></label>");
    }

    /// <summary>
    /// Repeats the dates as typed, which is exact once they are valid, because validation accepts
    /// only the YYYY-MM-DD form.
    /// </summary>
    private static string Describe(DateRangeInput input, bool valid)
    {
        if (!valid)
        {
            return "Fix the dates above, or clear them to see all days.";
        }

        // An empty text is an open end: from 2026-12-01 with no end reads "Showing 2026-12-01
        // onwards".
        var days = (input.From.Length > 0, input.To.Length > 0) switch
        {
            (true, true) => $"Showing {input.From} to {input.To}",
            (true, false) => $"Showing {input.From} onwards",
            (false, true) => $"Showing everything up to {input.To}",
            _ => "Showing all days",
        };
        return days + " (UTC days, both ends included).";
    }

    /// <summary>
    /// Every level of every location of the catalogue, in its order, with its counted row or zeros. Rows of levels
    /// the catalogue lacks are not shown here: the queries count them among the other names.
    /// </summary>
    private static List<(string Location, IReadOnlyList<LevelFunnelRow> Rows)> ByLocation(LevelCatalogue catalogue, IReadOnlyList<LevelFunnelRow> rows)
    {
        var counted = new Dictionary<(string, int, int), LevelFunnelRow>();
        foreach (var row in rows)
        {
            // Should two rows name the same level, the later one replaces the earlier; they are
            // not added up.
            counted[(row.Location, row.Pack, row.Level)] = row;
        }

        var locations = new List<(string, IReadOnlyList<LevelFunnelRow>)>();
        foreach (var location in catalogue.Locations)
        {
            var levels = new List<LevelFunnelRow>();
            // Packs and levels count from zero, as CatalogueLocation.Contains does, and must match
            // the numbers in the counted rows.
            for (var pack = 0; pack < location.LevelsPerPack.Count; pack++)
            {
                for (var level = 0; level < location.LevelsPerPack[pack]; level++)
                {
                    // With packs of 3 and 2 levels and a counted row only for pack 1, level 0,
                    // this gives five rows from 0-0 to 1-1, four of them zeros.
                    levels.Add(counted.GetValueOrDefault((location.Id, pack, level)) ?? new LevelFunnelRow(location.Id, pack, level, 0, 0, 0, 0));
                }
            }

            // A location without levels is left out, because LocationSection reads the first and
            // last row and the chart takes a maximum, and both throw on an empty list.
            if (levels.Count > 0)
            {
                locations.Add((location.Id, levels));
            }
        }

        return locations;
    }
}
