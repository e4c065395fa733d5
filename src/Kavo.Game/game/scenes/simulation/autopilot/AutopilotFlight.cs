using Kavo.Engine;

namespace Kavo.Game.Simulation;

/// <summary>
/// Flies the booted game level after level with an <see cref="Autopilot"/> for whichever location is in play,
/// recording each level, until enough levels are completed, the game has no level left, or a level is not
/// completed within <see cref="LevelSeconds"/> of game time (the pilot is stuck there, and the record says where).
/// </summary>
public sealed class AutopilotFlight
{
    /// <summary>Game time a level may take, retries after crashes included; the shipped levels take well under a minute.</summary>
    public const float DefaultLevelSeconds = 120f;

    private readonly EngineHost _host;
    private readonly SimulationRun _run;
    private readonly FlightRecorder _recorder;
    private readonly ContentCatalogue _catalogue;
    private LocationPilots? _pilots;
    private HumanControls? _hands;

    /// <summary>Play starts with the next frame of <paramref name="host"/>, on the level in play now.</summary>
    public AutopilotFlight(EngineHost host, ContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(catalogue);
        _host = host;
        _run = new SimulationRun(host);
        _recorder = new FlightRecorder(_run, catalogue);
        _catalogue = catalogue;
    }

    public float LevelSeconds { get; init; } = DefaultLevelSeconds;

    /// <summary>Where in their cycles the hazards meet the ship; none leaves them as play has them.</summary>
    public HazardPhase? Phase { get; init; }

    /// <summary>Fly with a person's hands and sight (<see cref="HumanControls"/>) instead of the autopilot's; none flies as the autopilot.</summary>
    public HumanModel? Human { get; init; }

    /// <summary>The seed of the human hands' reaction delay and tap errors.</summary>
    public int HumanSeed { get; init; }

    /// <summary>The reaction delay of this flight's human hands; 0 for the autopilot's.</summary>
    public float Reaction => _hands?.Reaction ?? 0f;

    /// <summary>
    /// The levels flown, in order; the last one is the one the pilot got stuck on when <see cref="Stuck"/>. The level
    /// play had just moved on to when the flight stopped on its count of levels was not flown, and is left out.
    /// </summary>
    public IReadOnlyList<FlightRecorder.LevelFlight> Levels
        => Stuck || _recorder.Levels is not [.., { Completed: false }] ? _recorder.Levels : _recorder.Levels.Take(_recorder.Levels.Count - 1).ToList();

    /// <summary>Whether the flight ended on a level not completed in time.</summary>
    public bool Stuck { get; private set; }

    /// <summary>Frames flown so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Game seconds flown so far.</summary>
    public float Seconds => _run.Elapsed;

    /// <summary>What the run did to the game as a whole (completed levels and packs, coins, crashes).</summary>
    public SimulationResult Result() => _run.Result();

    /// <summary>Flies until <paramref name="levels"/> levels are completed, the game's last level is done, or a level takes too long.</summary>
    public void Fly(int levels)
    {
        var limit = (int)MathF.Ceiling(LevelSeconds / SimulationRun.FrameSeconds);
        var sinceLastLevel = 0;
        var seen = 0;
        if (_pilots is null)
        {
            _hands = Human is null ? null : new HumanControls(_run, Human, HumanSeed);
            _pilots = new LocationPilots(_catalogue, (IPlayControls?)_hands ?? _run, Human?.SightAbove ?? float.PositiveInfinity);
        }

        _recorder.Observe();
        while (Completed() < levels && !Stuck)
        {
            Phase?.Apply();
            _pilots.InPlay()?.Steer();
            if (_hands is not null)
            {
                if (SceneJumpController.Current?.starshipController is { hasCrash: true })
                {
                    _hands.Drop();
                }

                _hands.BeforeFrame();
            }

            (_host.Clock as ManualClock)?.Advance(TimeSpan.FromSeconds(SimulationRun.FrameSeconds));
            _run.Advance(1);
            _recorder.Observe();
            Frames++;

            var flights = _recorder.Levels;
            if (flights.Count != seen)
            {
                (seen, sinceLastLevel) = (flights.Count, 0);
            }

            // The last location is done: the game has no level left. Asked of the runner's own location, as the game
            // moves on to the next location while the finished one is still on screen.
            if (SceneJumpController.Current is { finishLocation: true, locationDescription: { } finished }
                && GameManager.Instance?.LocationOrder is [.., var last] && finished.locationId == last && Completed() > 0)
            {
                return;
            }

            // Counted per level, not from the level's start: a level held up between levels (a scene that never
            // loads) is stuck just the same.
            if (++sinceLastLevel > limit)
            {
                Stuck = flights.Count == 0 || !flights[^1].Completed;
                return;
            }
        }
    }

    private int Completed()
    {
        var count = 0;
        foreach (var level in _recorder.Levels)
        {
            count += level.Completed ? 1 : 0;
        }

        return count;
    }
}
