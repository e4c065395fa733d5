using System.Diagnostics;
using System.Globalization;
using Kavo.Game;
using Kavo.Game.Simulation;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.App.Autopilot;

/// <summary>What <c>sim --autopilot</c> was asked for: the start (each part optional) and what to print or write.</summary>
internal sealed record AutopilotRequest(LocationId? Location, int? Pack, int? Level, int? Levels, bool Json, string? ReportFile);

/// <summary>
/// <c>starlift sim --autopilot</c>: the game's autopilot flies through the real game from a start, level after
/// level, on a throwaway data folder, and prints one line per level and a summary.
/// </summary>
internal static class AutopilotSim
{
    public static int Run(AutopilotRequest request, LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var paths = options.ResolvePaths();
        GameProcess.RequireContentFolder(paths.ContentFolder);

        var catalogue = ContentCatalogue.Load(paths.ContentFolder);
        var start = StartOf(request, PilotGame.SavedStart(paths.DataFolder));
        if (start.Find(catalogue).Error is { } error)
        {
            stderr.WriteLine($"starlift: cannot start the autopilot at {start}: {error} (see starlift sim --help)");
            return CommandLine.ExitUsage;
        }

        PilotGame.LogErrorsOnly();
        var wall = Stopwatch.StartNew();
        var outcome = PilotGame.Fly(catalogue, start, request.Levels ?? int.MaxValue, AutopilotFlight.DefaultLevelSeconds);
        wall.Stop();

        var completed = outcome.Levels.Count(l => l.Completed);
        var failed = outcome.Error is not null ? 1 : outcome.Levels.Count(l => !l.Completed);
        foreach (var level in outcome.Levels)
        {
            stdout.WriteLine(request.Json ? FlightReport.Json(level).ToString(Formatting.None) : FlightReport.Line(level));
        }

        if (outcome.Error is not null)
        {
            stdout.WriteLine(request.Json ? FlightReport.FailedJson(outcome).ToString(Formatting.None) : FlightReport.FailedLine(outcome));
        }

        var summary = new FlightSummary(outcome.Levels.Count + (outcome.Error is null ? 0 : 1), completed, failed, outcome.Seconds, outcome.Frames, wall.Elapsed.TotalSeconds, outcome.FlyingSeconds);
        stdout.WriteLine(request.Json ? summary.Json().ToString(Formatting.None) : summary.Line());
        if (request.ReportFile is { } file)
        {
            FlightReport.WriteCsv(file, [outcome]);
        }

        return failed == 0 && !outcome.Stuck ? CommandLine.ExitOk : CommandLine.ExitFailure;
    }

    /// <summary>The saved start, with the parts the command line gives: a location starts at its first pack, a pack at its first level.</summary>
    public static PlayStart StartOf(AutopilotRequest request, PlayStart saved)
    {
        var start = saved;
        if (request.Location is { } location)
        {
            start = new PlayStart(location, 0, 0);
        }

        if (request.Pack is { } pack)
        {
            start = start with { Pack = pack, Level = 0 };
        }

        return request.Level is { } level ? start with { Level = level } : start;
    }
}

/// <summary>
/// The last line of an autopilot run: levels, game time, frames and how fast they were simulated, over the whole
/// wall time and, per core, over the flights alone (<paramref name="FlyingSeconds"/>, summed over the flights;
/// booting each game and building its first levels left out).
/// </summary>
internal sealed record FlightSummary(int Levels, int Completed, int Failed, double GameSeconds, long Frames, double WallSeconds, double FlyingSeconds)
{
    public double FramesPerSecond => WallSeconds > 0 ? Frames / WallSeconds : 0;

    public double FlyingFramesPerSecond => FlyingSeconds > 0 ? Frames / FlyingSeconds : 0;

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"levels flown {Levels}, completed {Completed}, failed {Failed}; game seconds {GameSeconds:0.0}; simulated frames {Frames}; wall seconds {WallSeconds:0.00}; {FramesPerSecond:0} frames per second ({FlyingFramesPerSecond:0} per core in flight)");

    public JObject Json() => new()
    {
        ["levels"] = Levels,
        ["completed"] = Completed,
        ["failed"] = Failed,
        ["gameSeconds"] = Math.Round(GameSeconds, 3),
        ["frames"] = Frames,
        ["wallSeconds"] = Math.Round(WallSeconds, 3),
        ["framesPerSecond"] = Math.Round(FramesPerSecond),
        ["flyingFramesPerSecond"] = Math.Round(FlyingFramesPerSecond),
    };
}
