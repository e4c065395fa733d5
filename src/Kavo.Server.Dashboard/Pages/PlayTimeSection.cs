/*
 * Writes the play-time panel from buckets of players per minute. Write has PlayTimeChart fold the
 * buckets into one array, and the totals, the median and the histogram all read that same array,
 * so they agree with each other. Buckets outside the drawn minutes are summed separately and only
 * mentioned in the text.
 */
using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard.Pages;

/// <summary>The play-time section of the dashboard: totals, the median, and the histogram.</summary>
internal static class PlayTimeSection
{
    public static void Write(Html html, IReadOnlyList<PlayTimeBucket> buckets)
    {
        var players = PlayTimeChart.PlayersPerMinute(buckets);
        var total = players.Sum();
        var outside = buckets.Where(bucket => bucket.Minutes is < 1 or > PlayTimeChart.LastMinute).Sum(bucket => bucket.Players);
        html.Raw("<section class=\"panel\" id=\"play-time\"><h2>Play time</h2><p class=\"muted\">");
        // Only minutes inside the drawn range count here, so this branch can still be followed by
        // the sentence about players outside it.
        if (total == 0)
        {
            html.Text("No player reported a minute of play in this range.");
        }
        else
        {
            // The array has LastMinute entries, so its last one is minute 60.
            var full = players[^1];
            html.Text($"{Html.Count(total, "player", "players")} reported play time · median {Median(players, total)} min · ")
                .Text($"{Html.Count(full)} ({Html.Percent(full, total)}) reached {PlayTimeChart.LastMinute} min, the last minute the game reports");
        }

        if (outside > 0)
        {
            html.Text($" · {Html.Count(outside, "player", "players")} reported minutes outside 1–{PlayTimeChart.LastMinute} and are not drawn");
        }

        html.Raw("</p>");
        if (total > 0)
        {
            PlayTimeChart.Write(html, players);
            html.Raw("<div class=\"legend\">Players by the most minutes of play they reported (minutes along the bottom)</div>");
        }

        html.Raw("</section>");
    }

    /// <summary>The minute by which half of the players had stopped.</summary>
    public static int Median(int[] players, int total)
    {
        var seen = 0;
        for (var minute = 1; minute <= players.Length; minute++)
        {
            seen += players[minute - 1];
            // Doubling seen avoids the rounding of total / 2: with players 1, 1, 3 and a total of
            // 5, the sums 1 and 2 give 2 and 4, and the sum 5 gives 10, so the median is minute 3.
            if (2 * seen >= total)
            {
                return minute;
            }
        }

        return players.Length;
    }
}
