/*
 * Compares each frame's runner state with the state remembered from the frame before, and adds to
 * its totals where they differ. Observe must run after every engine frame, since a change that
 * comes and goes between two calls is missed. Result can be asked for at any time: it joins these
 * totals to the live game state and to the hits and pick-ups gained since construction.
 */
using System.Numerics;

namespace Kavo.Game.Simulation;

/// <summary>Counts completed levels and packs and crashes by watching the runner frame by frame, and the hazard hits taken.</summary>
internal sealed class ProgressCounter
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
        // The hit count may already be above zero, so only the growth is reported: 4 now and 7
        // later gives 3 hits.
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
        // A runner seen for the first time only sets the baseline, so its starting level, pack or
        // finished state is not counted as progress. The totals so far are kept.
        if (!ReferenceEquals(runner, _runner))
        {
            _runner = runner;
            _level = runner.curLevelController;
            _pack = pack;
            _finished = runner.finishLocation;
            return;
        }

        var level = runner.curLevelController;
        // Only a move to a higher level counts: from height 10 to 20 adds one, and back to 10 adds
        // none. A frame without a level breaks the comparison, so the next level only becomes the
        // new baseline.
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

        // Finishing the location and changing pack in the same frame add one pack, not two.
        if (finishedNow || pack != _pack)
        {
            _packs++;
        }

        var ship = runner.starshipController;
        // The crash flag can stay set for many frames; remembering the ship makes them count as
        // one crash.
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
        // Works without a manager, runner or ship: the location is then None, and the pack, level,
        // hit points, position and stars are zero.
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
