/*
 * Writes one location's panel from rows that DashboardPage has already completed and ordered.
 * Write takes the totals from the first and last row, then hands the same list to FunnelChart and
 * to the table, so bars and table lines match in order and naming. DisplayName and AnchorId are
 * also used by the page's navigation, which keeps link texts and targets in step with the headings
 * and ids here.
 */
using System.Text;
using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard.Pages;

/// <summary>One location's section of the dashboard: a line of totals, the funnel chart and the table of every level.</summary>
internal static class LocationSection
{
    /// <summary>
    /// The rows must not be empty and must be in play order, since the totals take the first and
    /// last entry as the location's start and end.
    /// </summary>
    public static void Write(Html html, string location, IReadOnlyList<LevelFunnelRow> rows)
    {
        var name = DisplayName(location);
        var first = rows[0];
        // Its finishers are set against the first level's starters: 400 starting and 100 finishing
        // reads 25%, and no starters gives a dash.
        var last = rows[^1];
        html.Raw("<section class=\"panel location\"").Attribute("id", AnchorId(location)).Attribute("data-location", location).Raw(">")
            .Raw("<h2>").Text(name).Raw("</h2><p class=\"muted\">")
            .Text($"{Html.Count(rows.Count, "level", "levels")} · first level started by {Html.Count(first.Started, "player", "players")} · ")
            .Text($"last level finished by {Html.Count(last.Finished)} ({Html.Percent(last.Finished, first.Started)} of those who started the first)")
            .Raw("</p>");
        FunnelChart.Write(html, name, rows);
        html.Raw("<div class=\"legend\"><span class=\"swatch\" style=\"background:var(--started)\"></span>started")
            .Raw("<span class=\"swatch\" style=\"background:var(--finished)\"></span>finished")
            .Raw("<span class=\"muted\"> · the share above each pair finished</span></div>");
        WriteTable(html, rows);
        html.Raw("</section>");
    }

    private static void WriteTable(Html html, IReadOnlyList<LevelFunnelRow> rows)
    {
        html.Raw("<table><thead><tr><th>Pack-level</th><th>Started</th><th>Finished</th><th>Finish rate</th>")
            .Raw("<th>Crashed</th><th>Crashes</th><th>Crashes per finish</th></tr></thead><tbody>");
        foreach (var row in rows)
        {
            // The attribute joins the unspaced id with pack and level, as in GrandCanyon_1_0,
            // while the visible cell shows only 1-0.
            html.Raw("<tr").Attribute("data-level", $"{row.Location}_{row.Pack}_{row.Level}").Raw(">")
                .Raw("<td class=\"level\">").Text(FunnelChart.LevelName(row)).Raw("</td>");
            Cell(html, "started", Html.Count(row.Started));
            Cell(html, "finished", Html.Count(row.Finished));
            Cell(html, "finish-rate", Html.Percent(row.Finished, row.Started));
            // Crashed counts devices and the next cell every crash, so one device crashing three
            // times gives 1 and 3.
            Cell(html, "crashed", Html.Count(row.Crashed));
            Cell(html, "crashes", Html.Count(row.Crashes));
            // Divides as double, so 3 crashes over 4 finishers give 0.75 where whole numbers would
            // give 0.
            Cell(html, "per-finish", CrashesPerFinish(row));
            html.Raw("</tr>");
        }

        html.Raw("</tbody></table>");
    }

    /// <summary>Crashes divided by finishing players, to two places; "—" when nobody finished.</summary>
    public static string CrashesPerFinish(LevelFunnelRow row)
        => row.Finished == 0 ? "—" : ((double)row.Crashes / row.Finished).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"GrandCanyon" reads as "Grand Canyon".</summary>
    public static string DisplayName(string location)
    {
        // The extra four are only spare room for spaces; the builder grows if more are needed.
        var name = new StringBuilder(location.Length + 4);
        for (var i = 0; i < location.Length; i++)
        {
            // Splits only where a capital follows a small letter, so a run of capitals or a
            // capital after a digit stays joined.
            if (i > 0 && char.IsUpper(location[i]) && char.IsLower(location[i - 1]))
            {
                name.Append(' ');
            }

            name.Append(location[i]);
        }

        return name.ToString();
    }

    /// <summary>
    /// Leaves catalogue ids unchanged, as LevelCatalogue admits only ASCII letters and digits.
    /// Dropping characters could make two other names share one anchor.
    /// </summary>
    public static string AnchorId(string location) => "location-" + new string(location.Where(char.IsAsciiLetterOrDigit).ToArray());

    private static void Cell(Html html, string cssClass, string text)
        => html.Raw("<td").Attribute("class", cssClass).Raw(">").Text(text).Raw("</td>");
}
