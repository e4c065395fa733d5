using System.Diagnostics;
using System.Globalization;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.App.Autopilot;

/// <summary>How the human pilot fared on one level over its runs.</summary>
internal sealed record HumanLevel(string Level, LocationId Location, int Pack, int Index, int Runs, double FirstTryRate, double CompletedRate, double MeanSeconds, double MeanTaps, double MeanCrashes);

/// <summary>
/// <c>starlift-dev prove-levels --pilot human</c>: flies every shipped level <c>--runs</c> times with a person's hands
/// (<see cref="HumanControls"/>: a reaction delay drawn per run, jitter on every tap, sight of a screen above the ship),
/// each run meeting the hazards at a phase of their cycles drawn for it, and writes per level the share of runs
/// completed without a crash (<c>firstTryRate</c>), the mean game seconds and the mean taps. The draws come from
/// <c>--seed</c>, the level and the run, so a report is the same for the same seed on any number of threads.
/// </summary>
internal static class HumanProof
{
    public const int DefaultRuns = 8;

    /// <summary>The columns of the report, in order.</summary>
    public static readonly string[] CsvColumns = ["level", "location", "pack", "index", "runs", "firstTryRate", "completedRate", "meanSeconds", "meanTaps", "meanCrashes"];

    public static int Run(string contentFolder, int jobs, int runs, int seed, string reportFile, TextWriter stdout, TextWriter stderr, string? only = null, IReadOnlyList<PlayStart>? starts = null)
    {
        GameProcess.RequireContentFolder(contentFolder);
        var catalogue = ContentCatalogue.Load(contentFolder);
        PilotGame.LogErrorsOnly();
        var levels = (starts ?? LevelProof.Starts(catalogue)).Where(s => only is null || PilotGame.StartLevel(catalogue, s).StartsWith(only, StringComparison.OrdinalIgnoreCase)).ToList();
        var wall = Stopwatch.StartNew();
        var outcomes = Fly(catalogue, levels, runs, seed, jobs, starts is null ? LevelProof.ShowProgress(stderr) : null);
        wall.Stop();

        var rows = levels.Select((start, i) => Summarise(catalogue, start, outcomes.Skip(i * runs).Take(runs).ToList())).ToList();
        Write(reportFile, rows);
        foreach (var stage in rows.GroupBy(r => (r.Location, r.Pack)))
        {
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{stage.Key.Location,-15} stage {stage.Key.Pack + 1}: first-try rate {stage.Average(r => r.FirstTryRate):0.00} (lowest {stage.Min(r => r.FirstTryRate):0.00}), {stage.Average(r => r.MeanSeconds):0.0} s, {stage.Average(r => r.MeanTaps):0} taps"));
        }

        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"human pilot: {rows.Count} levels, {runs} run(s) each, seed {seed}; first-try rate {rows.Average(r => r.FirstTryRate):0.00}, lowest {rows.Min(r => r.FirstTryRate):0.00} ({rows.MinBy(r => r.FirstTryRate)!.Level}); wall seconds {wall.Elapsed.TotalSeconds:0.0}; {jobs} job(s); report {reportFile}"));
        return CommandLine.ExitOk;
    }

    /// <summary>Each level's runs, level after level; run r of level i is at <c>i * runs + r</c>.</summary>
    public static List<PilotOutcome> Fly(ContentCatalogue catalogue, IReadOnlyList<PlayStart> levels, int runs, int seed, int jobs, Action<int, int>? progress = null)
        => ParallelFlights.Run(levels.Count * runs, jobs, progress, i =>
        {
            var start = levels[i / runs];
            var draw = new Random(RunSeed(seed, start, i % runs));
            var phase = new HazardPhase((float)draw.NextDouble() * 0.99f);
            try
            {
                return PilotGame.Fly(catalogue, start, 1, AutopilotFlight.DefaultLevelSeconds, phase, new HumanModel(), draw.Next());
            }
            catch (Exception e)
            {
                return PilotOutcome.Failed(start, PilotGame.StartLevel(catalogue, start), $"the flight failed with {e.GetType().Name}: {e.Message}");
            }
        });

    /// <summary>The seed of one run, from the report's seed, the level's place and the run's number (never from the thread that flies it).</summary>
    /// <remarks>A fixed mix, not <see cref="HashCode"/>, whose seed changes with every process.</remarks>
    public static int RunSeed(int seed, PlayStart start, int run)
    {
        unchecked
        {
            var h = (uint)seed;
            foreach (var part in new[] { (int)start.Location, start.Pack, start.Level, run })
            {
                h = (h ^ (uint)part) * 16_777_619u;
                h ^= h >> 15;
            }

            return (int)h;
        }
    }

    private static HumanLevel Summarise(ContentCatalogue catalogue, PlayStart start, IReadOnlyList<PilotOutcome> runs)
    {
        var flown = runs.Select(o => o.Levels.FirstOrDefault()).ToList();
        double Mean(Func<FlightRecorder.LevelFlight, double> of) => flown.Average(l => l is null ? 0 : of(l));
        return new HumanLevel(
            PilotGame.StartLevel(catalogue, start), start.Location, start.Pack, start.Level, runs.Count,
            flown.Count(l => l is not null && FlightReport.Proven(l)) / (double)runs.Count,
            flown.Count(l => l is { Completed: true }) / (double)runs.Count,
            Mean(l => l.Seconds), Mean(l => l.Taps), Mean(l => l.Crashes));
    }

    public static void Write(string file, IEnumerable<HumanLevel> rows)
    {
        using var writer = new StreamWriter(file);
        writer.WriteLine(string.Join(",", CsvColumns));
        foreach (var r in rows)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level},{r.Location},{r.Pack},{r.Index},{r.Runs},{r.FirstTryRate:0.###},{r.CompletedRate:0.###},{r.MeanSeconds:0.###},{r.MeanTaps:0.###},{r.MeanCrashes:0.###}"));
        }
    }

    /// <summary>Reads a report back (what the difficulty plot draws); a line that is not a row is an error naming it.</summary>
    public static List<HumanLevel> Read(string file)
    {
        var rows = new List<HumanLevel>();
        var lines = File.ReadAllLines(file);
        for (var i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split(',');
            if (f.Length != CsvColumns.Length || !Enum.TryParse<LocationId>(f[1], out var location)
                || !int.TryParse(f[2], CultureInfo.InvariantCulture, out var pack) || !int.TryParse(f[3], CultureInfo.InvariantCulture, out var index)
                || !int.TryParse(f[4], CultureInfo.InvariantCulture, out var runs) || !TryNumbers(f.Skip(5), out var n))
            {
                throw new FormatException($"{file}: line {i + 1} is not a row of the human pilot's report; write it again with prove-levels --pilot human --report FILE.");
            }

            rows.Add(new HumanLevel(f[0], location, pack, index, runs, n[0], n[1], n[2], n[3], n[4]));
        }

        return rows;
    }

    private static bool TryNumbers(IEnumerable<string> fields, out double[] numbers)
    {
        var list = new List<double>();
        foreach (var field in fields)
        {
            if (!double.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            {
                numbers = [];
                return false;
            }

            list.Add(value);
        }

        numbers = [.. list];
        return true;
    }
}
