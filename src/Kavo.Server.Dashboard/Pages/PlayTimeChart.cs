using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard.Pages;

/// <summary>The play-time histogram: for each minute from 1 to 60, how many players got that far and no further.</summary>
internal static class PlayTimeChart
{
    /// <summary>The game reports each whole minute of play up to this one.</summary>
    public const int LastMinute = 60;

    private const double Height = 260;

    /// <summary>Players per minute 1..60 (index 0 is minute 1); buckets with the same minute are added up.</summary>
    public static int[] PlayersPerMinute(IEnumerable<PlayTimeBucket> buckets)
    {
        var players = new int[LastMinute];
        foreach (var bucket in buckets.Where(bucket => bucket.Minutes is >= 1 and <= LastMinute))
        {
            players[bucket.Minutes - 1] += bucket.Players;
        }

        return players;
    }

    public static void Write(Html html, int[] players)
    {
        var frame = new ChartFrame(Height, players.Max());
        frame.Open(html, "Players by the most minutes of play they reported");
        var slot = frame.PlotWidth / LastMinute;
        for (var minute = 1; minute <= LastMinute; minute++)
        {
            var x = ChartFrame.Left + (minute - 1) * slot;
            var count = players[minute - 1];
            frame.Bar(html, x + 1, slot - 2, count, "var(--finished)", $"{minute} min: {Html.Count(count)} players");
            if (minute == 1 || minute % 5 == 0)
            {
                frame.Label(html, x + slot / 2, frame.Baseline + 18, minute.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        ChartFrame.Close(html);
    }
}
