using System.Globalization;
using ScottPlot;

namespace Kavo.App.Autopilot;

/// <summary>One level of the difficulty curve: its place in play order and what the autopilot needed to fly it.</summary>
internal sealed record DifficultyRow(string Level, string Location, int Pack, bool Proven, double Seconds, int Taps, int Hits);

/// <summary>
/// <c>starlift-dev plot-difficulty</c>: draws the level proof's per-level figures as a PNG, one panel each for the
/// game seconds, taps and hits of every level in play order, with each location's start marked by a solid line
/// and its name and each stage's start by a dotted one. Levels not proven are marked red in every panel.
/// </summary>
internal static class DifficultyPlot
{
    private const int Width = 1600;
    private const int PanelHeight = 330;

    public static List<DifficultyRow> Rows(IEnumerable<PilotOutcome> outcomes)
        => outcomes.Select(o => o.Error is not null || o.Levels.Count == 0
                ? new DifficultyRow(o.StartLevel, o.Start.Location.ToString(), o.Start.Pack, false, 0, 0, 0)
                : new DifficultyRow(o.Levels[0].Level, o.Levels[0].Location.ToString(), o.Levels[0].Pack, FlightReport.Proven(o.Levels[0]), o.Levels[0].Seconds, o.Levels[0].Taps, o.Levels[0].Hits))
            .ToList();

    /// <summary>The rows of a report written by <c>--report</c> (the proof's or <c>sim --autopilot</c>'s); a faulty file throws a <see cref="FormatException"/> naming the line.</summary>
    public static List<DifficultyRow> Read(string csvFile)
    {
        string[] lines;
        try
        {
            lines = Kavo.Engine.BoundedFile.ReadAllLines(csvFile, Kavo.Engine.BoundedFile.ContentFileBytes);
        }
        catch (Kavo.Engine.FileRefusedException e)
        {
            throw new FormatException($"{csvFile} cannot be a report: {e.Message}.", e);
        }

        if (lines.Length == 0)
        {
            throw new FormatException($"{csvFile} is empty; it should hold the CSV that prove-levels --report writes.");
        }

        var header = SplitCsv(lines[0]);
        int Column(string name) => header.IndexOf(name) is var i and >= 0
            ? i
            : throw new FormatException($"{csvFile} has no '{name}' column; it should hold the CSV that prove-levels --report writes ({string.Join(",", FlightReport.CsvColumns)}).");
        var (level, location, pack, completed, seconds, taps, hits, crashes, error) =
            (Column("level"), Column("location"), Column("pack"), Column("completed"), Column("seconds"), Column("taps"), Column("hits"), Column("crashes"), Column("error"));
        var rows = new List<DifficultyRow>();
        for (var n = 1; n < lines.Length; n++)
        {
            if (lines[n].Length == 0)
            {
                continue;
            }

            var cells = SplitCsv(lines[n]);
            try
            {
                rows.Add(new DifficultyRow(
                    cells[level],
                    cells[location],
                    int.Parse(cells[pack], CultureInfo.InvariantCulture),
                    bool.Parse(cells[completed]) && int.Parse(cells[crashes], CultureInfo.InvariantCulture) == 0 && cells[error].Length == 0,
                    double.Parse(cells[seconds], CultureInfo.InvariantCulture),
                    int.Parse(cells[taps], CultureInfo.InvariantCulture),
                    int.Parse(cells[hits], CultureInfo.InvariantCulture)));
            }
            catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or OverflowException)
            {
                throw new FormatException($"{csvFile} line {n + 1} is not a row of the level report: {e.Message}", e);
            }
        }

        return rows;
    }

    /// <summary>
    /// Draws the standard pilot's seconds, taps and hits per level and, given the human pilot's report, its first-try
    /// rate per level (matched to the rows by level id; a level it did not fly stays at 0).
    /// </summary>
    public static void Draw(IReadOnlyList<DifficultyRow> rows, string pngFile, IReadOnlyList<HumanLevel>? human = null)
    {
        var firstTry = human?.GroupBy(h => h.Level).ToDictionary(g => g.Key, g => g.First().FirstTryRate);
        var multiplot = new Multiplot();
        var xs = Enumerable.Range(1, rows.Count).Select(i => (double)i).ToArray();
        var panels = new List<(string Title, Func<DifficultyRow, double> Value, Color Color)>
        {
            ("game seconds", r => r.Seconds, Colors.SteelBlue),
            ("taps", r => r.Taps, Colors.DarkGreen),
            ("hits", r => r.Hits, Colors.DarkOrange),
        };
        if (firstTry is not null)
        {
            panels.Insert(1, ("human first-try rate", r => firstTry.GetValueOrDefault(r.Level), Colors.Purple));
        }

        multiplot.AddPlots(panels.Count);
        for (var p = 0; p < panels.Count; p++)
        {
            var plot = multiplot.GetPlot(p);
            var ys = rows.Select(panels[p].Value).ToArray();
            var line = plot.Add.Scatter(xs, ys, panels[p].Color);
            line.MarkerSize = rows.Count > 120 ? 3 : 5;
            MarkFailures(plot, rows, xs, ys);
            MarkSections(plot, rows, ys.DefaultIfEmpty(0).Max(), labels: p == 0);
            plot.YLabel(panels[p].Title);
            plot.Axes.SetLimitsX(0.5, rows.Count + 0.5);
            plot.Axes.SetLimitsY(0, panels[p].Title.StartsWith("human", StringComparison.Ordinal) ? 1.2 : (ys.DefaultIfEmpty(0).Max() * 1.15) + 1);
        }

        multiplot.GetPlot(0).Title(string.Create(CultureInfo.InvariantCulture,
            $"What the autopilot needs per level{(firstTry is null ? string.Empty : ", and how often the human pilot passes first time")}: {rows.Count} levels in play order, {rows.Count(r => !r.Proven)} not proven"));
        multiplot.GetPlot(panels.Count - 1).XLabel("level (locations marked by solid lines, stages by dotted lines)");
        multiplot.SavePng(pngFile, Width, PanelHeight * panels.Count);
    }

    private static void MarkFailures(Plot plot, IReadOnlyList<DifficultyRow> rows, double[] xs, double[] ys)
    {
        var failed = Enumerable.Range(0, rows.Count).Where(i => !rows[i].Proven).ToList();
        if (failed.Count == 0)
        {
            return;
        }

        var marks = plot.Add.ScatterPoints(failed.Select(i => xs[i]).ToArray(), failed.Select(i => ys[i]).ToArray(), Colors.Red);
        marks.MarkerSize = 9;
    }

    private static void MarkSections(Plot plot, IReadOnlyList<DifficultyRow> rows, double top, bool labels)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var newLocation = i == 0 || rows[i].Location != rows[i - 1].Location;
            var newStage = !newLocation && rows[i].Pack != rows[i - 1].Pack;
            if (!newLocation && !newStage)
            {
                continue;
            }

            var x = i + 0.5;
            var line = plot.Add.VerticalLine(x, width: newLocation ? 2 : 1, color: newLocation ? Colors.Black : Colors.Gray);
            line.LinePattern = newLocation ? LinePattern.Solid : LinePattern.Dotted;
            if (labels && newLocation)
            {
                var text = plot.Add.Text(rows[i].Location, x + 0.3, (top * 1.1) + 0.5);
                text.LabelFontSize = 14;
            }
        }
    }

    /// <summary>Splits one CSV line, with quoted cells ("" for a quote inside one).</summary>
    private static List<string> SplitCsv(string line)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted && c == '"' && i + 1 < line.Length && line[i + 1] == '"')
            {
                cell.Append('"');
                i++;
            }
            else if (c == '"')
            {
                quoted = !quoted;
            }
            else if (c == ',' && !quoted)
            {
                cells.Add(cell.ToString());
                cell.Clear();
            }
            else
            {
                cell.Append(c);
            }
        }

        cells.Add(cell.ToString());
        return cells;
    }
}
