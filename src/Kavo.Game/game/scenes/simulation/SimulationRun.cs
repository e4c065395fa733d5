using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game.Simulation;

/// <summary>
/// Plays a booted game headless, pressing the pedals at recorded times the way a finger does (a touch that
/// begins on the pedal and ends in the next frame), and reports where play got to.
/// </summary>
public sealed class SimulationRun
{
    public const float FrameSeconds = 1f / 60f;

    private readonly EngineHost _host;
    private readonly TapPlayback _taps;
    private readonly ProgressCounter _counter;

    /// <summary>Play starts with the next frame of <paramref name="host"/>.</summary>
    public SimulationRun(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _taps = new TapPlayback(host);
        _counter = new ProgressCounter(HazardHits.For(GameContext.For(host)));
    }

    /// <summary>Seconds of game time since this run began.</summary>
    public float Elapsed => _taps.Elapsed;

    /// <summary>The taps pressed so far and the frames of play they went into.</summary>
    public IReadOnlyList<PressedTap> Pressed => _taps.Pressed;

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s with the recorded taps and reports the outcome.</summary>
    public static SimulationResult Run(EngineHost host, int frames, IReadOnlyList<SimulatedTap> taps)
    {
        ArgumentNullException.ThrowIfNull(taps);
        var run = new SimulationRun(host);
        run.Schedule(taps);
        run.Advance(frames);
        return run.Result();
    }

    /// <summary>Adds taps, with times counted from the start of this run.</summary>
    public void Schedule(IEnumerable<SimulatedTap> taps) => _taps.Schedule(taps);

    /// <summary>A tap in the next frame.</summary>
    public void TapNow(UIShipPedal.PedalType pedal) => Schedule([new SimulatedTap(pedal, Elapsed)]);

    public void Advance(int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            _taps.BeforeFrame(FrameSeconds);
            _host.Tick(FrameSeconds);
            _counter.Observe();
        }
    }

    public SimulationResult Result() => _counter.Result();

    /// <summary>Counts completed levels and packs and crashes by watching the runner frame by frame, and the hazard hits taken.</summary>
    private sealed class ProgressCounter
    {
        private readonly HazardHits _hits;
        private readonly int _hitsBefore;
        private LevelJumpController? _level;
        private SceneJumpController? _runner;
        private StarshipController? _crashedShip;
        private (LocationId, int) _pack;
        private bool _finished;
        private int _levels;
        private int _packs;
        private int _crashes;

        // The game's pick-up counts when the run began; the run reports what was picked up since.
        private readonly (int Rescued, int Coins, int AidKits) _pickUpsAtStart = PickUps();

        public ProgressCounter(HazardHits hits)
        {
            _hits = hits;
            _hitsBefore = hits.Count;
        }

        public void Observe()
        {
            var runner = SceneJumpController.Current;
            var manager = GameManager.Instance;
            if (runner is null || manager is null)
            {
                return;
            }

            var pack = (manager.CurrentLocationData?.LocationId ?? LocationId.None, manager.CurrentLevelPackData?.PackId ?? -1);
            if (!ReferenceEquals(runner, _runner))
            {
                _runner = runner;
                _level = runner.curLevelController;
                _pack = pack;
                _finished = runner.finishLocation;
                return;
            }

            var level = runner.curLevelController;
            if (level is not null && _level is not null && !ReferenceEquals(level, _level) && level.Transform.Position.Y > _level.Transform.Position.Y)
            {
                _levels++;
            }

            // The location's last level completes without a new current level.
            var finishedNow = runner.finishLocation && !_finished;
            if (finishedNow)
            {
                _levels++;
            }

            if (finishedNow || pack != _pack)
            {
                _packs++;
            }

            var ship = runner.starshipController;
            if (ship is not null && ship.hasCrash && !ReferenceEquals(ship, _crashedShip))
            {
                _crashes++;
                _crashedShip = ship;
            }

            _level = level;
            _pack = pack;
            _finished = runner.finishLocation;
        }

        public SimulationResult Result()
        {
            var manager = GameManager.Instance;
            var runner = SceneJumpController.Current;
            var ship = runner?.starshipController;
            var data = GameData.Instance;
            var pickUps = PickUps();
            return new SimulationResult(
                manager?.CurrentLocationData?.LocationId ?? LocationId.None,
                manager?.CurrentLevelPackData?.PackId ?? 0,
                manager?.CurrentLevelPackData?.CurrentLevelNumTmp ?? 0,
                _levels,
                _packs,
                _crashes,
                ship?.hp ?? 0,
                ship?.Transform.Position ?? Vector2.Zero,
                data.Coin,
                data.CoinNotCommitted,
                runner?.LevelPackStarCounter ?? 0,
                _hits.Count - _hitsBefore,
                pickUps.Rescued - _pickUpsAtStart.Rescued,
                pickUps.Coins - _pickUpsAtStart.Coins,
                pickUps.AidKits - _pickUpsAtStart.AidKits);
        }

        private static (int Rescued, int Coins, int AidKits) PickUps()
        {
            var tally = PickUpTally.Instance;
            return (tally.Rescued, tally.CoinsCollected, tally.AidKitsTaken);
        }
    }
}
