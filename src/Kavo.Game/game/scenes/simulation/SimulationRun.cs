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

    internal const int TouchFinger = 7;

    private readonly EngineHost _host;
    private readonly double _startTime;
    private readonly List<SimulatedTap> _schedule = new();
    private readonly ProgressCounter _counter = new();
    private int _next;
    private bool _releaseNextFrame;

    public SimulationRun(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _startTime = host.Time.TimeAsDouble;
    }

    /// <summary>Seconds of game time since this run began.</summary>
    public float Elapsed => (float)(_host.Time.TimeAsDouble - _startTime);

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
    public void Schedule(IEnumerable<SimulatedTap> taps)
    {
        _schedule.AddRange(taps);
        _schedule.Sort(_next, _schedule.Count - _next, Comparer<SimulatedTap>.Create((a, b) => a.Time.CompareTo(b.Time)));
    }

    /// <summary>A tap in the next frame.</summary>
    public void TapNow(UIShipPedal.PedalType pedal) => Schedule([new SimulatedTap(pedal, Elapsed)]);

    public void Advance(int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            ContinueFromStageResults();
            if (_releaseNextFrame)
            {
                // A finger lifts in the frame after it touched, so taps are at least two frames apart.
                var at = _host.Input.TryGetTouch(TouchFinger, out var t) ? t.Position : Vector2.Zero;
                _host.Input.FeedTouch(TouchFinger, TouchPhase.Ended, at);
                _releaseNextFrame = false;
            }
            else if (_next < _schedule.Count && _schedule[_next].Time <= Elapsed + FrameSeconds + 1e-5f)
            {
                _releaseNextFrame = Press(_host, _schedule[_next].Pedal);
                _next++;
            }

            _host.Tick(FrameSeconds);
            _counter.Observe();
        }
    }

    public SimulationResult Result() => _counter.Result();

    /// <summary>A scripted player leads on from the stage results as soon as the window offers its buttons.</summary>
    internal static void ContinueFromStageResults()
    {
        // The registered view, not a search of the scene: this runs every frame of a scripted run.
        if (PlayViews.StageResults is UINewStageController { IsAlive: true, IsOpen: true, ButtonsShown: true } results)
        {
            results.ButtonContinueClick();
        }
    }

    /// <summary>A touch that begins on the pedal's screen rectangle; without the pedal on screen, the pedal is pressed directly.</summary>
    internal static bool Press(EngineHost host, UIShipPedal.PedalType side)
    {
        var pedal = host.FindObjectsOfType<UIShipPedal>().FirstOrDefault(p => p.pedalType == side);
        if (pedal is null)
        {
            SceneJumpController.Current?.starshipController?.Move((int)side);
            return false;
        }

        var rect = pedal.GetComponent<RectTransform>();
        if (rect is null || rect.ScreenRect.Width <= 0f)
        {
            pedal.Press();
            return false;
        }

        host.Input.FeedTouch(TouchFinger, TouchPhase.Began, rect.ScreenRect.Center);
        return true;
    }

    /// <summary>Counts completed levels and packs and crashes by watching the runner frame by frame.</summary>
    private sealed class ProgressCounter
    {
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
