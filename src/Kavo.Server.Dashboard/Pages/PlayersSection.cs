/*
 * Writes the players panel: a summary sentence, the return rates and a bar chart of daily counts.
 * Write handles the two texts separately, since either can lack data without the other, and hands
 * Chart only the latest entries. The list must be in ascending day order, because both the
 * trimming and the chart's first and last day go by position.
 */
using System.Globalization;
using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard.Pages;

/// <summary>Players per UTC day (a bar a day) and the share of new players who came back on game day 1 and day 7.</summary>
internal static class PlayersSection
{
    private const double Height = 220;

    /// <summary>Bars drawn at most: the latest days of a longer range.</summary>
    public const int MostDays = 120;

    public static void Write(Html html, IReadOnlyList<DayPlayers> days, Returns returns)
    {
        html.Raw("<section class=\"panel\" id=\"players\"><h2>Players</h2><p class=\"muted\">");
        if (days.Count == 0)
        {
            html.Text("No player sent anything in this range.");
        }
        else
        {
            var busiest = days.MaxBy(d => d.Players)!;
            // The average is taken over the entries in the list, so a day without an entry does
            // not lower it.
            html.Text($"{Html.Count(days.Count, "day", "days")} with players · {Html.Count((int)Math.Round(days.Average(d => d.Players)), "player", "players")} a day on average · ")
                .Text($"the busiest {DateRangeInput.Write(busiest.Day)} with {Html.Count(busiest.Players, "player", "players")}");
        }

        html.Raw("</p><p class=\"muted\" id=\"returns\">");
        // Both percentages are shares of the new players, so with none there is nothing to divide
        // by.
        if (returns.NewPlayers == 0)
        {
            html.Text("No new player (game day 0) in this range, so no return rates.");
        }
        else
        {
            html.Text($"Of {Html.Count(returns.NewPlayers, "new player", "new players")}, {Html.Count(returns.Day1)} ({Html.Percent(returns.Day1, returns.NewPlayers)}) came back on day 1 ")
                .Text($"and {Html.Count(returns.Day7)} ({Html.Percent(returns.Day7, returns.NewPlayers)}) on day 7");
        }

        html.Raw("</p>");
        if (days.Count > 0)
        {
            // The limit counts entries, not calendar days: of 130 entries the first 10 are
            // skipped.
            Chart(html, days.Count > MostDays ? days.Skip(days.Count - MostDays).ToArray() : days);
        }

        html.Raw("</section>");
    }

    /// <summary>
    /// Needs at least one entry, since Max and days[0] both throw on an empty list.
    /// </summary>
    private static void Chart(Html html, IReadOnlyList<DayPlayers> days)
    {
        var frame = new ChartFrame(Height, days.Max(d => d.Players));
        frame.Open(html, "Players per day");
        var first = days[0].Day;
        // Counts calendar days, both ends included, so missing days keep an empty slot: entries on
        // the 1st, 2nd and 5th give a span of 5 and bars at indexes 0, 1 and 4.
        var span = days[^1].Day.DayNumber - first.DayNumber + 1;
        // A few days are a few bars of a readable width, not bars across the whole chart.
        var slot = Math.Min(frame.PlotWidth / span, 36);
        // Aims at about ten labels at most: a span of 7 labels each index, 25 labels every third.
        var labelEvery = Math.Max(1, (int)Math.Ceiling(span / 10.0));
        foreach (var day in days)
        {
            var index = day.Day.DayNumber - first.DayNumber;
            var x = ChartFrame.Left + index * slot;
            // The inset shrinks with narrow slots and the width never drops below 1: a slot of 36
            // gives inset 1 and width 34, a slot of 2 gives 0.5 and 1.
            frame.Bar(html, x + Math.Min(1, slot / 4), Math.Max(1, slot - 2 * Math.Min(1, slot / 4)), day.Players, "var(--started)", $"{DateRangeInput.Write(day.Day)}: {Html.Count(day.Players, "player", "players")}");
            if (index % labelEvery == 0)
            {
                frame.Label(html, x + slot / 2, frame.Baseline + 18, day.Day.ToString("MM-dd", CultureInfo.InvariantCulture));
            }
        }

        ChartFrame.Close(html);
    }
}
