using System.Diagnostics;
using System.Globalization;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Simulation;
using Xunit.Abstractions;

namespace Kavo.Game.Tests.Flight;

/// <summary>
/// Long headless play with the autopilot: no error logged, and the managed heap ends near where it was after
/// warm-up. Minutes of game time take seconds of wall time, but still more than the test suite's budget, so the
/// soak runs only when <c>STARLIFT_SOAK_MINUTES</c> asks for it (CI's soak step).
/// </summary>
[Trait("Category", "Soak")]
public sealed class SoakTests : IDisposable
{
    public const string MinutesVariable = "STARLIFT_SOAK_MINUTES";

    private const int FramesPerMinute = 60 * 60;
    private const int WarmUpFrames = 2 * FramesPerMinute;
    private const int TrendFrames = 10 * FramesPerMinute;

    // Room for caches that fill once per location; a leak of even a few hundred bytes a frame passes this in an hour.
    private const double HeapGrowthFactor = 2.0;
    private const long HeapAllowanceBytes = 10L * 1024 * 1024;

    // Over the second half of the soak a flat heap moves by well under a megabyte; a sound history kept without
    // bound on the silent output once added about four.
    private const long SecondHalfGrowthBytes = 3L * 1024 * 1024;

    // No level completed in this long: the game is done, or the pilot cannot find the way.
    private const int ReplayAfterFrames = 90 * 60;

    private readonly GameSession _session = new();
    private int _levelsSeen;
    private int _stalledFrames;
    private int _replays;
    private readonly List<string> _errors = new();
    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _session.Dispose();

    [SoakFact]
    public void An_autopilot_soak_logs_no_error_and_keeps_the_managed_heap_flat()
    {
        var frames = SoakFactAttribute.Minutes() * FramesPerMinute;
        Assert.True(frames > WarmUpFrames, $"{MinutesVariable} must be above {WarmUpFrames / FramesPerMinute} (the warm-up).");
        var run = new SimulationRun(_session.Host);
        var pilots = new Dictionary<LocationId, Autopilot>();
        // The session's own start-up may warn about what it leaves out (no remote settings service); the soak
        // answers for what is logged once play has begun.
        _session.LogLines.Clear();
        var wall = Stopwatch.StartNew();

        Fly(run, pilots, WarmUpFrames);
        var warm = GC.GetTotalMemory(forceFullCollection: true);
        long? midway = null;
        // The heap every ten minutes of game time shows the trend, not only the two ends.
        for (var played = WarmUpFrames; played < frames; played += Math.Min(TrendFrames, frames - played))
        {
            Fly(run, pilots, Math.Min(TrendFrames, frames - played));
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            if (midway is null && played + TrendFrames >= frames / 2)
            {
                midway = heap;
            }

            Report(FormattableString.Invariant($"soak: {(played + Math.Min(TrendFrames, frames - played)) / FramesPerMinute} min, heap {heap / 1024.0 / 1024.0:0.0} MB; {Census()}"));
        }

        var end = GC.GetTotalMemory(forceFullCollection: true);

        var result = run.Result();
        Report(FormattableString.Invariant(
            $"soak: {frames} frames = {frames / 60.0 / 60.0:0.0} min of game time in {wall.Elapsed.TotalSeconds:0.0} s wall, {_replays} pack(s) replayed; heap after warm-up {warm / 1024.0 / 1024.0:0.0} MB, at the end {end / 1024.0 / 1024.0:0.0} MB; {result}"));
        Assert.True(_errors.Count == 0, $"the soak logged {_errors.Count} error(s), the first: {_errors.FirstOrDefault()}");
        Assert.True(end <= (warm * HeapGrowthFactor) + HeapAllowanceBytes, $"the managed heap grew from {warm} to {end} bytes");
        Assert.True(end - (midway ?? warm) <= SecondHalfGrowthBytes, $"the managed heap kept growing: {midway} bytes halfway, {end} at the end");
        Assert.True(result.LevelsCompleted > 0, $"the autopilot completed no level: {result}");
    }

    /// <summary>
    /// Flies <paramref name="frames"/> frames, with a pilot for whichever location is in play. The content is
    /// done in a few minutes of game time, so when no level has been completed for a while (the end of the game,
    /// or a pilot hovering for good) play starts the next opened pack over, as the menu's pack buttons do.
    /// </summary>
    private void Fly(SimulationRun run, Dictionary<LocationId, Autopilot> pilots, int frames)
    {
        const int Stretch = 60;
        for (var done = 0; done < frames; done += Stretch)
        {
            var levels = run.Result().LevelsCompleted;
            if (levels != _levelsSeen)
            {
                (_levelsSeen, _stalledFrames) = (levels, 0);
            }
            else if ((_stalledFrames += Stretch) >= ReplayAfterFrames)
            {
                ReplayNextPack();
                _stalledFrames = 0;
            }

            var location = GameManager.Instance?.CurrentLocationData?.LocationId ?? LocationId.None;
            if (!pilots.TryGetValue(location, out var pilot) && _session.Catalogue.GetLocation(location) is { } description)
            {
                pilot = new Autopilot(run, description);
                pilots[location] = pilot;
            }

            if (pilot is null)
            {
                run.Advance(Math.Min(Stretch, frames - done));
                KeepErrorsOnly();
                continue;
            }

            pilot.Fly(Math.Min(Stretch, frames - done), _ => false);
            pilot.Log.Clear();
            KeepErrorsOnly();
        }
    }

    // The captured log would otherwise hold every line of an hour and grow the heap the soak is measuring.
    private void KeepErrorsOnly()
    {
        _errors.AddRange(_session.LogLines.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message).Take(100 - _errors.Count));
        _session.LogLines.Clear();
    }

    private void ReplayNextPack()
    {
        var packs = GameData.Instance.LocationAvailableList
            .SelectMany(l => l.LevelPackAvailableList.Select(p => (Location: l, Pack: p)))
            .ToList();
        var (location, pack) = packs[_replays % packs.Count];
        _replays++;
        GameManager.Instance!.LoadJumpScene(location, pack, restartLevelPack: true);
    }

    // What the engine holds: a count that climbs with the heap names the leak.
    private string Census()
    {
        var host = _session.Host;
        return FormattableString.Invariant(
            $"objects {host.ObjectCount}, bodies {host.Physics.BodyCount}, colliders {host.Physics.ColliderCount}, tweens {host.Tweens.ActiveCount}, animators {host.Animations.Count}, routines {host.Routines.Count}");
    }

    private void Report(string line)
    {
        _output.WriteLine(line);
        Console.WriteLine(line);
    }
}

/// <summary>A fact that runs only when <see cref="SoakTests.MinutesVariable"/> gives the minutes of game time to play.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(SoakTests.MinutesVariable) is null)
        {
            Skip = $"a soak runs only when {SoakTests.MinutesVariable} gives the minutes of game time (CI's soak step sets it).";
        }
    }

    public static int Minutes()
    {
        var text = Environment.GetEnvironmentVariable(SoakTests.MinutesVariable) ?? string.Empty;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var minutes)
            ? minutes
            : throw new InvalidOperationException($"{SoakTests.MinutesVariable} is '{text}'; give a whole number of minutes of game time, e.g. 60.");
    }
}
