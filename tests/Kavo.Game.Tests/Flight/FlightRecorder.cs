using System.Globalization;
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.Game.Tests.Flight;

/// <summary>
/// Splits an autopilot's run into levels, by watching which level is current after each frame, and keeps for
/// each the game time, taps, hazard hits, rescues, coins picked up and crashes.
/// </summary>
internal sealed class FlightRecorder
{
    private readonly SimulationRun _run;
    private readonly List<LevelFlight> _levels = new();
    private LevelJumpController? _level;
    private SimulationResult? _start;
    private float _startTime;
    private int _taps;

    public FlightRecorder(SimulationRun run) => _run = run;

    /// <summary>One level's flight. A level flown again after a crash keeps one record with its crashes counted.</summary>
    public sealed record LevelFlight(string Level, bool Completed, float Seconds, int Taps, int Hits, int Rescued, int Coins, int Crashes)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Level,-16} {(Completed ? "completed" : "NOT DONE"),-9} {Seconds,6:0.0} s {Taps,4} taps {Hits,2} hits {Rescued,2} rescued {Coins,3} coins{(Crashes > 0 ? $"  {Crashes} crash(es){(Completed ? ", completed on a retry" : string.Empty)}" : string.Empty)}");
    }

    public IReadOnlyList<LevelFlight> Levels => _levels;

    public void CountTap() => _taps++;

    public void Observe()
    {
        var level = SceneJumpController.Current?.curLevelController;
        var result = _run.Result();
        if (ReferenceEquals(level, _level))
        {
            Update(result, completed: false);
            return;
        }

        Update(result, completed: _level is not null && result.LevelsCompleted > _start!.LevelsCompleted);
        _level = level;
        _start = result;
        _startTime = _run.Elapsed;
        _taps = 0;
        if (level is not null)
        {
            _levels.Add(new LevelFlight(level.Name, false, 0, 0, 0, 0, 0, 0));
        }
    }

    private void Update(SimulationResult now, bool completed)
    {
        if (_start is null || _levels.Count == 0)
        {
            return;
        }

        var last = _levels[^1];
        _levels[^1] = last with
        {
            Completed = last.Completed || completed || (SceneJumpController.Current?.finishLocation == true && now.LevelsCompleted > _start.LevelsCompleted),
            Seconds = _run.Elapsed - _startTime,
            Taps = _taps,
            Hits = now.Hits - _start.Hits,
            Rescued = now.Rescued - _start.Rescued,
            Coins = now.CoinsCollected - _start.CoinsCollected,
            Crashes = now.Crashes - _start.Crashes,
        };
    }
}
