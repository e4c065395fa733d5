using System.Globalization;
using System.Numerics;

namespace Kavo.Game.Simulation;

/// <summary>
/// Splits an autopilot's run into levels, by watching which level is current after each frame, and keeps for
/// each the game time, taps, hazard hits, rescues, coins picked up and crashes, and where the ship was: the
/// highest it climbed, where it is now and what it last touched, which is where a pilot that cannot finish got stuck.
/// </summary>
public sealed class FlightRecorder
{
    private readonly SimulationRun _run;
    private readonly ContentCatalogue? _catalogue;
    private readonly List<LevelFlight> _levels = new();
    private LevelJumpController? _level;
    private SimulationResult? _start;
    private float _startTime;
    private int _tapsAtStart;
    private Kavo.Engine.GameObject? _touched;
    private HazardHits? _hits;
    private string? _lastHit;

    /// <summary>With <paramref name="catalogue"/>, levels are named by their content ids; without, by their names.</summary>
    public FlightRecorder(SimulationRun run, ContentCatalogue? catalogue = null)
    {
        _run = run;
        _catalogue = catalogue;
    }

    /// <summary>
    /// One level's flight. A level flown again after a crash keeps one record with its crashes counted. Heights and
    /// positions are in the level's own coordinates (its floor at 0); <see cref="GoalHeight"/> is the height that
    /// completes it.
    /// </summary>
    public sealed record LevelFlight(string Level, bool Completed, float Seconds, int Taps, int Hits, int Rescued, int Coins, int Crashes)
    {
        public LocationId Location { get; init; }

        public int Pack { get; init; } = -1;

        public int Index { get; init; } = -1;

        public float HighestY { get; init; }

        public float GoalHeight { get; init; }

        public Vector2 LastPosition { get; init; }

        /// <summary>The object the ship last touched and where (level coordinates), or null when it touched nothing.</summary>
        public string? LastTouched { get; init; }

        /// <summary>Where the ship was and which hazard dealt the last hit when it first crashed in this level; null without a crash.</summary>
        public string? FirstCrash { get; init; }

        /// <summary>Where the ship is and how far up it got, for a level it did not complete, and where it first crashed.</summary>
        public string Whereabouts() => string.Create(CultureInfo.InvariantCulture,
            $"ship at ({LastPosition.X:0.00}, {LastPosition.Y:0.00}), highest {HighestY:0.00} of {GoalHeight:0.00}, last touched {LastTouched ?? "nothing"}{(FirstCrash is null ? string.Empty : $"; first crash {FirstCrash}")}");

        /// <summary>The level's line as the autopilot commands print it; a level not completed says where the ship got stuck.</summary>
        public override string ToString()
        {
            var figures = string.Create(CultureInfo.InvariantCulture,
                $"{Level,-28} {(Completed ? "completed" : "NOT DONE"),-9} {Seconds,6:0.0} s {Taps,4} taps {Hits,2} hits {Coins,3} coins {Rescued,2} rescues");
            if (Crashes > 0)
            {
                figures += string.Create(CultureInfo.InvariantCulture, $"  {Crashes} crash(es)");
            }

            return Completed ? figures : $"{figures}  stuck: {Whereabouts()}";
        }
    }

    public IReadOnlyList<LevelFlight> Levels => _levels;

    /// <summary>Call after every frame of play.</summary>
    public void Observe()
    {
        if (_hits is null && GameContext.CurrentOrNull is { } context)
        {
            _hits = HazardHits.For(context);
            _hits.Hit += hazard => _lastHit = _level is null ? hazard.GameObject.Name : Touched(hazard.GameObject, _level);
        }

        var runner = SceneJumpController.Current;
        var level = runner?.curLevelController;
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
        _tapsAtStart = _run.Pressed.Count;
        _touched = null;
        if (level is not null)
        {
            _levels.Add(Begin(level));
            Update(result, completed: false);
        }
    }

    private LevelFlight Begin(LevelJumpController level)
    {
        var manager = GameManager.Instance;
        var location = manager?.CurrentLocationData?.LocationId ?? LocationId.None;
        var pack = manager?.CurrentLevelPackData?.PackId ?? -1;
        var index = manager?.CurrentLevelPackData?.CurrentLevelNumTmp ?? -1;
        var described = _catalogue?.GetLocation(location)?.levelPackDescriptionList.ElementAtOrDefault(pack)?.levelList.ElementAtOrDefault(index);

        // The pack and index say which level the game means to be on; the name confirms the runner built that one.
        var id = described is not null && described.Name == level.Name ? described.Id : level.Name;
        var goal = (level.levelTopPoint?.Position.Y ?? level.Transform.Position.Y) - level.Transform.Position.Y + level.LevelCompletePosOffsetY;
        return new LevelFlight(id, false, 0, 0, 0, 0, 0, 0) { Location = location, Pack = pack, Index = index, GoalHeight = goal, HighestY = float.NegativeInfinity };
    }

    private void Update(SimulationResult now, bool completed)
    {
        if (_start is null || _levels.Count == 0)
        {
            return;
        }

        var last = _levels[^1];
        var ship = SceneJumpController.Current?.starshipController;
        var (at, touched) = (last.LastPosition, last.LastTouched);
        if (_level is not null && ship?.Body is { } body && !completed)
        {
            at = body.Position - _level.Transform.Position;
            if (ship.checkPenetrationColliders.Count > 0 && ship.checkPenetrationColliders[^1].collision.Other is { } other)
            {
                // The same object is touched frame after frame while the ship rests on it; its text is made once.
                if (!ReferenceEquals(other, _touched))
                {
                    _touched = other;
                    touched = Touched(other, _level);
                }
            }
        }

        _levels[^1] = last with
        {
            Completed = last.Completed || completed || (SceneJumpController.Current?.finishLocation == true && now.LevelsCompleted > _start.LevelsCompleted),
            Seconds = _run.Elapsed - _startTime,
            Taps = _run.Pressed.Count - _tapsAtStart,
            Hits = now.Hits - _start.Hits,
            Rescued = now.Rescued - _start.Rescued,
            Coins = now.CoinsCollected - _start.CoinsCollected,
            Crashes = now.Crashes - _start.Crashes,
            LastPosition = at,
            HighestY = MathF.Max(last.HighestY, at.Y),
            LastTouched = touched,
            FirstCrash = last.FirstCrash ?? (now.Crashes > _start.Crashes
                ? string.Create(CultureInfo.InvariantCulture, $"at ({at.X:0.00}, {at.Y:0.00}) after a hit by {_lastHit ?? "nothing"}")
                : null),
        };
    }

    private static string Touched(Kavo.Engine.GameObject other, LevelJumpController level)
    {
        var p = other.Transform.Position - level.Transform.Position;
        var parent = other.Transform.Parent?.GameObject.Name;
        var name = parent is null || parent == level.Name ? other.Name : $"{parent}/{other.Name}";
        return string.Create(CultureInfo.InvariantCulture, $"{name} at ({p.X:0.00}, {p.Y:0.00})");
    }
}
