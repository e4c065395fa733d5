using System.Diagnostics;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.App.Autopilot;

/// <summary>
/// <c>starlift prove-levels</c>: the autopilot flies every shipped level on its own, from its start, each on a
/// fresh game, on <c>--jobs</c> threads at once (one engine per thread; an engine is current per flow of work).
/// A level is proven when the pilot completes it without a crash within the level's bound of game time; the
/// command names each level that is not, with where the ship got stuck, and exits with status 1.
/// </summary>
internal static class LevelProof
{
    /// <summary>Proves <paramref name="starts"/> (default: every shipped level), each within <paramref name="levelSeconds"/> of game time.</summary>
    public static int Run(
        string contentFolder,
        int jobs,
        string? reportFile,
        string? plotFile,
        TextWriter stdout,
        TextWriter stderr,
        float levelSeconds = AutopilotFlight.DefaultLevelSeconds,
        IReadOnlyList<PlayStart>? starts = null)
    {
        GameProcess.RequireContentFolder(contentFolder);

        var catalogue = ContentCatalogue.Load(contentFolder);
        PilotGame.LogErrorsOnly();
        var wall = Stopwatch.StartNew();
        var outcomes = FlyAll(catalogue, starts ?? Starts(catalogue), jobs, levelSeconds);
        wall.Stop();

        var failures = new List<string>();
        foreach (var outcome in outcomes)
        {
            if (outcome.Error is not null)
            {
                stdout.WriteLine(FlightReport.FailedLine(outcome));
                failures.Add($"{outcome.StartLevel}: {outcome.Error}");
                continue;
            }

            var level = outcome.Levels[0];
            stdout.WriteLine(FlightReport.Line(level));
            if (!FlightReport.Proven(level))
            {
                failures.Add($"{level.Level}: {(level.Completed ? $"completed only after {level.Crashes} crash(es)" : $"not completed in {levelSeconds:0} s of game time")}; {level.Whereabouts()}");
            }
        }

        var first = outcomes.Where(o => o.Error is null).Select(o => o.Levels[0]).ToList();
        var summary = new FlightSummary(outcomes.Count, first.Count(FlightReport.Proven), failures.Count, outcomes.Sum(o => o.Seconds), outcomes.Sum(o => (long)o.Frames), wall.Elapsed.TotalSeconds, outcomes.Sum(o => o.FlyingSeconds));
        stdout.WriteLine($"{summary.Line()}; {jobs} job(s)");
        if (reportFile is not null)
        {
            FlightReport.WriteCsv(reportFile, outcomes);
        }

        if (plotFile is not null)
        {
            DifficultyPlot.Draw(DifficultyPlot.Rows(outcomes), plotFile);
            stdout.WriteLine($"difficulty plot: {plotFile}");
        }

        foreach (var failure in failures)
        {
            stderr.WriteLine($"starlift: level not proven: {failure}");
        }

        return failures.Count == 0 ? CommandLine.ExitOk : CommandLine.ExitFailure;
    }

    /// <summary>Every level the content ships, in play order: location by location, pack by pack.</summary>
    public static List<PlayStart> Starts(ContentCatalogue catalogue)
        => catalogue.Locations
            .SelectMany(l => l.levelPackDescriptionList.SelectMany((p, pack) => p.levelList.Select((_, level) => new PlayStart(l.locationId, pack, level))))
            .ToList();

    /// <summary>Flies each start on its own game; the outcomes come back in the order of the starts.</summary>
    public static List<PilotOutcome> FlyAll(ContentCatalogue catalogue, IReadOnlyList<PlayStart> starts, int jobs, float levelSeconds = AutopilotFlight.DefaultLevelSeconds)
    {
        var outcomes = new PilotOutcome[starts.Count];
        var next = -1;
        var workers = Enumerable.Range(0, Math.Min(jobs, Math.Max(starts.Count, 1))).Select(_ => new Thread(() =>
        {
            // The longest levels first would balance better, but play order keeps the log readable and the
            // levels are close enough in length.
            for (var i = Interlocked.Increment(ref next); i < starts.Count; i = Interlocked.Increment(ref next))
            {
                try
                {
                    outcomes[i] = PilotGame.Fly(catalogue, starts[i], levels: 1, levelSeconds);
                }
                catch (Exception e)
                {
                    // Whatever one level's flight meets, it fails that level alone: the others are still flown and named.
                    outcomes[i] = PilotOutcome.Failed(starts[i], PilotGame.StartLevel(catalogue, starts[i]), $"the flight failed with {e.GetType().Name}: {e.Message}; fly it alone with sim --autopilot to see more.");
                }
            }
        })
        {
            IsBackground = true,
            Name = "level proof",
        }).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        return outcomes.ToList();
    }
}
