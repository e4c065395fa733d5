using System.Globalization;
using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard.Pages;

/// <summary>
/// The players' error reports of the range, grouped by code and message, most reported first. Reports come from
/// anyone, so the table is bounded: the first <see cref="MostGroups"/> groups, each message cut short, and a line
/// saying how many more there are.
/// </summary>
internal static class ErrorsSection
{
    public const int MostGroups = 50;

    /// <summary>Characters of a message shown; the whole message is in the export.</summary>
    public const int MessageShown = 300;

    public static void Write(Html html, ErrorGroups errors)
    {
        html.Raw("<section class=\"panel\" id=\"errors\"><h2>Error reports</h2><p class=\"muted\">");
        if (errors.Total == 0)
        {
            html.Text("No error report was received in this range.").Raw("</p></section>");
            return;
        }

        var reports = errors.Groups.Sum(g => g.Reports);
        html.Text($"{Html.Count(errors.Total, "kind of error", "kinds of error")} (by code and message)");
        if (errors.Total > errors.Groups.Count)
        {
            html.Text($" · the {Html.Count(errors.Groups.Count)} most reported are shown, {Html.Count(reports, "report", "reports")} among them; starlift-server export --kind errors lists all");
        }
        else
        {
            html.Text($" · {Html.Count(reports, "report", "reports")}");
        }

        html.Raw("</p><table class=\"errors\"><thead><tr><th>Code</th><th>Message</th><th>Reports</th><th>Devices</th>")
            .Raw("<th>First seen (UTC)</th><th>Last seen (UTC)</th><th>App versions</th></tr></thead><tbody>");
        foreach (var group in errors.Groups)
        {
            html.Raw("<tr class=\"error\">");
            Cell(html, "code", group.ErrorCode.ToString(CultureInfo.InvariantCulture));
            Cell(html, "message", group.Message.Length <= MessageShown ? group.Message : group.Message[..MessageShown] + "…");
            Cell(html, "reports", Html.Count(group.Reports));
            Cell(html, "devices", Html.Count(group.Devices));
            Cell(html, "first-seen", Time(group.FirstSeenUtc));
            Cell(html, "last-seen", Time(group.LastSeenUtc));
            Cell(html, "versions", group.AppVersions == 1 ? group.LowestAppVersion : $"{group.LowestAppVersion} … {group.HighestAppVersion} ({group.AppVersions})");
            html.Raw("</tr>");
        }

        html.Raw("</tbody></table></section>");
    }

    private static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    private static void Cell(Html html, string cssClass, string text)
        => html.Raw("<td").Attribute("class", cssClass).Raw(">").Text(text).Raw("</td>");
}
