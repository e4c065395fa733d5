using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard.Pages;

/// <summary>
/// One location's funnel: per level a pale bar of players who started it beside a dark bar of those who finished,
/// with the share that finished above the pair, so the drop from level to level and within a level both show.
/// A dashed line parts one pack from the next.
/// </summary>
internal static class FunnelChart
{
    private const double Height = 250;

    // Past this many levels only every n-th level is named under the bars, so the names never overlap.
    private const int NamedLevels = 24;

    public static void Write(Html html, string locationName, IReadOnlyList<LevelFunnelRow> rows)
    {
        var frame = new ChartFrame(Height, rows.Max(row => Math.Max(row.Started, row.Finished)));
        frame.Open(html, $"{locationName}: players who started and finished each level");
        var group = frame.PlotWidth / rows.Count;
        var bar = group * 0.34;
        var nameEvery = (rows.Count + NamedLevels - 1) / NamedLevels;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var name = LevelName(row);
            if (i > 0 && row.Pack != rows[i - 1].Pack)
            {
                frame.Divider(html, ChartFrame.Left + i * group);
            }

            var startedX = ChartFrame.Left + i * group + group * 0.14;
            var finishedX = startedX + bar + group * 0.04;
            frame.Bar(html, startedX, bar, row.Started, "var(--started)", $"{locationName} {name}: {Html.Count(row.Started)} started");
            frame.Bar(html, finishedX, bar, row.Finished, "var(--finished)", $"{locationName} {name}: {Html.Count(row.Finished)} finished");
            var middle = startedX + bar + group * 0.02;
            if (i % nameEvery == 0)
            {
                frame.Label(html, middle, frame.Baseline + 18, name);
                var highest = frame.BarHeight(Math.Max(row.Started, row.Finished));
                frame.Label(html, middle, frame.Baseline - highest - 7, Html.Percent(row.Finished, row.Started), "value");
            }
        }

        ChartFrame.Close(html);
    }

    /// <summary>How a level is named on the page: its pack and number as the server stores them.</summary>
    public static string LevelName(LevelFunnelRow row) => $"{row.Pack}-{row.Level}";
}
