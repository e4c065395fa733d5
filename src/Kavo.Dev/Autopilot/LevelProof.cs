using System.Diagnostics;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.App.Autopilot;

/// <summary>
/// <c>starlift-dev prove-levels</c>: the autopilot flies every shipped level the ways a player meets it (<see cref="ProofModes"/>):
/// each on its own from its start, at five points of its hazards' cycles, entered from the level below, every stage
/// through and every location through, each flight on a fresh game, on <c>--jobs</c> threads at once (one engine per
/// thread; an engine is current per flow of work). A level is proven when the pilot completes it without a crash
/// within the level's bound of game time in every mode; the command names each level that is not, with the mode and
/// where the ship got stuck, and exits with status 1.
/// </summary>
internal static class LevelProof
{
    /// <summary>
    /// Proves <paramref name="starts"/> on their own (default: every shipped level in every mode of <paramref name="modes"/>),
    /// each level within <paramref name="levelSeconds"/> of game time.
    /// </summary>
    public static int Run(
        string contentFolder,
        int jobs,
        string? reportFile,
        string? plotFile,
        TextWriter stdout,
        TextWriter stderr,
        float levelSeconds = AutopilotFlight.DefaultLevelSeconds,
        IReadOnlyList<PlayStart>? starts = null,
        ProofModes modes = ProofModes.All,
        string? humanReport = null,
        string? only = null)
    {
        GameProcess.RequireContentFolder(contentFolder);

        var catalogue = ContentCatalogue.Load(contentFolder);
        PilotGame.LogErrorsOnly();
        var wall = Stopwatch.StartNew();
        var flights = starts is null ? ProofFlight.Plan(catalogue, modes) : starts.Select(s => new ProofFlight(ProofModes.Alone, s, 1)).ToList();
        if (only is not null)
        {
            flights = flights.Where(f => PilotGame.StartLevel(catalogue, f.Start).StartsWith(only, StringComparison.OrdinalIgnoreCase)).ToList();
        }

        // Progress goes to standard error, the figures to standard output; a run of chosen starts is short and shows none.
        var outcomes = FlyAll(catalogue, flights, jobs, levelSeconds, starts is null ? ShowProgress(stderr) : null);
        wall.Stop();

        var failures = new List<(string Level, ProofModes Mode, string Text)>();
        var alone = new List<PilotOutcome>();
        for (var i = 0; i < flights.Count; i++)
        {
            var (flight, outcome) = (flights[i], outcomes[i]);
            if (flight.Mode == ProofModes.Alone)
            {
                alone.Add(outcome);
                stdout.WriteLine(outcome.Error is null ? FlightReport.Line(outcome.Levels[0]) : FlightReport.FailedLine(outcome));
            }

            failures.AddRange(Failures(flight, outcome, levelSeconds));
        }

        foreach (var mode in Enum.GetValues<ProofModes>().Where(m => m is not (ProofModes.None or ProofModes.All or ProofModes.Alone)))
        {
            var of = flights.Select((f, i) => (f, o: outcomes[i])).Where(p => p.f.Mode == mode).ToList();
            if (of.Count > 0)
            {
                var failed = of.Count(p => Failures(p.f, p.o, levelSeconds).Any());
                stdout.WriteLine($"{mode.ToString().ToLowerInvariant()}: {of.Count} flight(s) of {of.Sum(p => p.o.Levels.Count)} level(s), {of.Count - failed} proven, {failed} failed; game seconds {of.Sum(p => p.o.Seconds):0}");
            }
        }

        var first = alone.Where(o => o.Error is null).Select(o => o.Levels[0]).ToList();
        var aloneFailed = alone.Count(o => o.Error is not null || !FlightReport.Proven(o.Levels[0]));
        var summary = new FlightSummary(alone.Count, first.Count(FlightReport.Proven), aloneFailed, outcomes.Sum(o => o.Seconds), outcomes.Sum(o => (long)o.Frames), wall.Elapsed.TotalSeconds, outcomes.Sum(o => o.FlyingSeconds));
        stdout.WriteLine($"{summary.Line()}; {flights.Count} flight(s) in all; {jobs} job(s)");
        if (reportFile is not null)
        {
            FlightReport.WriteCsv(reportFile, alone);
        }

        if (plotFile is not null)
        {
            DifficultyPlot.Draw(DifficultyPlot.Rows(alone), plotFile, humanReport is null ? null : HumanProof.Read(humanReport));
            stdout.WriteLine($"difficulty plot: {plotFile}");
        }

        // Levels the list of known failures names are flown and reported like the others, but fail the proof only
        // once they pass: then their line must go, so the list only ever shrinks.
        HashSet<(string Level, ProofModes Mode)> known;
        try
        {
            known = starts is null ? KnownFailures.Read(contentFolder) : [];
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"starlift: {e.Message} Correct the line or remove it.");
            return CommandLine.ExitFailure;
        }

        var unexpected = 0;
        foreach (var (level, mode, text) in failures)
        {
            var listed = known.Contains((level, mode));
            unexpected += listed ? 0 : 1;
            stderr.WriteLine($"starlift: level not proven{(listed ? " (known, listed in " + KnownFailures.File + ")" : string.Empty)}: {text}");
        }

        var proven = known.Where(k => flights.Any(f => f.Mode == k.Item2) && !failures.Any(f => (f.Level, f.Mode) == k)).ToList();
        foreach (var (level, mode) in proven)
        {
            stderr.WriteLine($"starlift: {level} is proven {mode.ToString().ToLowerInvariant()} now: take its line off {KnownFailures.File}.");
        }

        var knownFlown = known.Count(k => flights.Any(f => f.Mode == k.Mode));
        if (knownFlown > 0)
        {
            stdout.WriteLine($"known failures: {failures.Select(f => (f.Level, f.Mode)).Distinct().Count(known.Contains)} of the {knownFlown} listed in {KnownFailures.File} for these modes still fail");
        }

        return unexpected == 0 && proven.Count == 0 ? CommandLine.ExitOk : CommandLine.ExitFailure;
    }

    /// <summary>
    /// A progress line rewritten in place on a terminal; into a file or a CI log, a line at each tenth of the flights.
    /// </summary>
    public static Action<int, int> ShowProgress(TextWriter stderr)
    {
        if (!(ReferenceEquals(stderr, Console.Error) && Console.IsErrorRedirected))
        {
            return (done, total) => stderr.Write($"\rflown {done} of {total} flights{(done == total ? "\n" : string.Empty)}");
        }

        var shown = 0;
        return (done, total) =>
        {
            var tenth = done * 10 / Math.Max(total, 1);
            if (tenth > shown)
            {
                shown = tenth;
                stderr.WriteLine($"flown {done} of {total} flights");
            }
        };
    }

    /// <summary>What the flight leaves unproven: its start that never came into play, or each counted level not completed without a crash.</summary>
    private static IEnumerable<(string Level, ProofModes Mode, string Text)> Failures(ProofFlight flight, PilotOutcome outcome, float levelSeconds)
    {
        var mode = flight.Mode == ProofModes.Alone ? string.Empty : $" ({flight.Name}, from {outcome.StartLevel})";
        if (outcome.Error is not null)
        {
            yield return (outcome.StartLevel, flight.Mode, $"{outcome.StartLevel}{mode}: {outcome.Error}");
            yield break;
        }

        foreach (var level in outcome.Levels.Skip(flight.FirstCounted))
        {
            if (!FlightReport.Proven(level))
            {
                var how = level.Completed ? $"completed only after {level.Crashes} crash(es)" : $"not completed in {levelSeconds:0} s of game time";
                yield return (level.Level, flight.Mode, $"{level.Level}{mode}: {how}; {level.Whereabouts()}");
            }
        }

        // A flight that stopped short of its count on a level it did complete (the game ended) is not a failure.
        if (outcome.Levels.Count <= flight.FirstCounted && outcome.Stuck)
        {
            yield return (outcome.StartLevel, flight.Mode, $"{outcome.StartLevel}{mode}: the flight got stuck before the level it proves; {outcome.Levels.LastOrDefault()?.Whereabouts()}");
        }
    }

    /// <summary>Every level the content ships, in play order: location by location, pack by pack.</summary>
    public static List<PlayStart> Starts(ContentCatalogue catalogue)
        => catalogue.Locations
            .SelectMany(l => l.levelPackDescriptionList.SelectMany((p, pack) => p.levelList.Select((_, level) => new PlayStart(l.locationId, pack, level))))
            .ToList();

    /// <summary>Flies each start on its own game, one level each; the outcomes come back in the order of the starts.</summary>
    public static List<PilotOutcome> FlyAll(ContentCatalogue catalogue, IReadOnlyList<PlayStart> starts, int jobs, float levelSeconds = AutopilotFlight.DefaultLevelSeconds)
        => FlyAll(catalogue, starts.Select(s => new ProofFlight(ProofModes.Alone, s, 1)).ToList(), jobs, levelSeconds);

    /// <summary>Flies each flight on its own game; the outcomes come back in the order of the flights.</summary>
    public static List<PilotOutcome> FlyAll(ContentCatalogue catalogue, IReadOnlyList<ProofFlight> flights, int jobs, float levelSeconds, Action<int, int>? progress = null)
        => ParallelFlights.Run(flights.Count, jobs, progress, i =>
        {
            var flight = flights[i];
            try
            {
                return PilotGame.Fly(catalogue, flight.Start, flight.Levels, levelSeconds, flight.Phase);
            }
            catch (Exception e)
            {
                // Whatever one flight meets, it fails that flight alone: the others are still flown and named.
                return PilotOutcome.Failed(flight.Start, PilotGame.StartLevel(catalogue, flight.Start), $"the flight failed with {e.GetType().Name}: {e.Message}; fly it alone with sim --autopilot to see more.");
            }
        });
}
