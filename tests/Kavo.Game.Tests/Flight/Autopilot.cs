using System.Numerics;
using Kavo.Game;
using Kavo.Game.Simulation;
using Kavo.Game.Tests.Content;

namespace Kavo.Game.Tests.Flight;

/// <summary>
/// Flies the live game with pedal taps only, as a player would: it steers the ship to the middle of the next
/// opening above, found by searching the level's free way up, and taps whenever the ship stops rising.
/// </summary>
internal sealed class Autopilot
{
    // A tap runs its burst this long; tapping again sooner would cut the burst and waste its lift.
    private const float BurstSeconds = 0.25f;
    private const float ClimbBelowSpeed = 0.8f;

    // Steer for the row a little above the ship, so it is lined up before its nose enters the opening.
    private const float Lookahead = 0.3f;

    // How high one climb carries the ship, and the room it keeps from the sides of an opening: a tilted hull
    // is wider than a level one. The narrowest openings leave the ship's centre only about 0.3 either way, so
    // more room than this would leave a window that taps of 0.5 sideways never hit, and the ship would hover
    // under the opening for good.
    private const float ClimbReach = 2.0f;
    private const float Margin = 0.1f;

    // A tap from a hover lifts the ship about this much, so it hovers this far below a row it may not enter yet.
    private const float HoldBelowOpening = 1.6f;

    // What a tap does to the sideways speed of the first ship: it keeps this share and gains this push.
    private const float KeptSpeed = 0.6f;
    private const float SidePush = 0.75f;
    private const float DecisionSeconds = 0.7f;

    // Roughly how fast the ship rises while it taps at every slowdown.
    private const float ClimbSpeed = 2.4f;

    private readonly SimulationRun _run;
    private readonly Dictionary<string, List<LevelClearance.ClimbStep>> _openings = new();
    private float _lastTap = float.NegativeInfinity;

    public Autopilot(SimulationRun run, LocationDescription location)
    {
        _run = run;
        var sequence = location.levelPackDescriptionList.SelectMany(p => p.levelList).ToList();
        for (var i = 0; i < sequence.Count; i++)
        {
            var above = i + 1 < sequence.Count ? sequence[i + 1] : location.finishPrefab;
            var path = LevelClearance.ClimbPath(sequence[i], above)
                ?? throw new InvalidOperationException($"{sequence[i].Id} has no way up for the autopilot to follow.");
            _openings[sequence[i].Name] = Openings(path);
        }
    }

    /// <summary>Log of every tap with the ship's state, to show where a flight went wrong.</summary>
    public List<string> Log { get; } = new();

    /// <summary>Flies frame by frame until <paramref name="done"/> holds or <paramref name="frames"/> have run.</summary>
    public void Fly(int frames, Func<SimulationResult, bool> done)
    {
        for (var frame = 0; frame < frames && !done(_run.Result()); frame++)
        {
            Steer();
            _run.Advance(1);
        }
    }

    /// <summary>The rows that obstacles close in, in level coordinates, from the bottom up.</summary>
    private static List<LevelClearance.ClimbStep> Openings(IReadOnlyList<LevelClearance.ClimbStep> path)
        => path.Where(s => s.IsNarrowed).ToList();

    private void Steer()
    {
        var runner = SceneJumpController.Current;
        var level = runner?.curLevelController;
        var ship = runner?.starshipController;
        if (level is null || ship?.Body is not { } body || ship.hasCrash || _run.Elapsed - _lastTap < BurstSeconds + 0.02f)
        {
            return;
        }

        var at = body.Position - level.Transform.Position;
        var openings = _openings.GetValueOrDefault(level.Name) ?? [];
        var ahead = openings.Where(o => o.Point.Y >= at.Y).ToList();
        var target = ahead.FirstOrDefault(o => o.Point.Y >= at.Y + Lookahead, ahead.LastOrDefault());
        var targetX = ahead.Count > 0 ? (target.MinX + target.MaxX) / 2 : 0f;
        var velocity = body.Velocity;

        // A tap keeps part of the sideways speed and adds a fixed push toward its side: take the side that
        // brings the ship nearer the target by the time it decides again.
        var kept = velocity.X * KeptSpeed;
        float Miss(float push) => MathF.Abs(at.X + ((kept + push) * DecisionSeconds) - targetX);
        var side = Miss(SidePush) < Miss(-SidePush) ? 1 : -1;
        var vxAfter = kept + (side * SidePush);

        // Climb only while every row the climb reaches leaves the ship room where it will be by then; otherwise
        // hover below the first row that does not, and move across.
        float XAt(LevelClearance.ClimbStep row) => at.X + (vxAfter * MathF.Min(DecisionSeconds, (row.Point.Y - at.Y) / ClimbSpeed));
        var blocking = ahead.FirstOrDefault(o => o.Point.Y < at.Y + ClimbReach && (XAt(o) < o.MinX + Margin || XAt(o) > o.MaxX - Margin));

        // Hover no lower than just clear of the opening passed last, or the ship falls back through it.
        var cleared = openings.LastOrDefault(o => o.Point.Y < blocking.Point.Y - 0.3f);
        var holdY = MathF.Max(blocking.Point.Y - HoldBelowOpening, cleared == default ? 0f : cleared.Point.Y + 0.1f);
        var tap = blocking == default
            ? velocity.Y < ClimbBelowSpeed
            : velocity.Y < 0f && at.Y < holdY;
        if (!tap)
        {
            return;
        }

        var pedal = side < 0 ? UIShipPedal.PedalType.Left : UIShipPedal.PedalType.Right;
        _run.TapNow(pedal);
        _lastTap = _run.Elapsed;
        Log.Add(FormattableString.Invariant(
            $"{_run.Elapsed:0.00}s {level.Name} at ({at.X:0.00}, {at.Y:0.00}) v ({velocity.X:0.00}, {velocity.Y:0.00}) tilt {body.Rotation:0} -> {pedal} toward ({targetX:0.00}, {target.Point.Y:0.00}) blocked {blocking.Point.Y:0.00}"));
    }
}
