using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game.Simulation;

/// <summary>
/// Flies the live game with pedal taps only, as a player would: it steers the ship to the middle of the next
/// opening above, found by searching the level's free way up, and taps whenever the ship stops rising. On a
/// rescue level it first hovers over each alien of the task until the beam has pulled it in; under a
/// guillotine it waits until the gap will stay open for the climb through. It reads the game's state to decide,
/// and acts only through taps.
/// </summary>
public sealed class Autopilot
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

    // How much room a hovering ship keeps over its centre before it counts as under a ceiling.
    private const float CeilingRoom = 0.3f;

    // What a tap does to the sideways speed of the first ship: it keeps this share and gains this push.
    private const float KeptSpeed = 0.6f;
    private const float SidePush = 0.75f;
    private const float DecisionSeconds = 0.7f;

    // Roughly how fast the ship rises while it taps at every slowdown.
    private const float ClimbSpeed = 2.4f;

    // Under a guillotine: the ship waits this far below the halves (its top to their lower edge), and climbs only
    // when the gap will stay this wide while the ship is in it, between these times from now.
    private const float WaitUnderGuillotine = 1.7f;
    private const float GuillotinePassWidth = 1.1f;
    private const float GuillotineEnterSeconds = 0.4f;
    private const float GuillotineLeaveSeconds = 1.4f;

    // Longer than a bear's slowest throw cycle (interval and stone flights) with room to spare.
    private const float LaneWaitLimit = 5f;

    private const float ShipHalfWidth = 0.46f;

    // The first ship's fall, world gravity at its gravity scale; what a burst adds against it; the share of the
    // climb speed a tap keeps.
    private const float ShipGravity = 5.9f;
    private const float BurstLift = 14.1f;
    private const float KeptClimbSpeed = 0.4f;
    private const float ShipHalfHeight = 0.41f;

    // The first ship's beam, which the shipped game starts with.
    private static readonly LevelClearance.Beam FirstShipBeam = new(0.35f, 2.55f, 0.4f);

    private readonly IPlayControls _controls;
    private readonly SimulationRun? _run;
    private readonly Dictionary<string, (LevelDescription Level, LevelDescription? Above)> _levels = new();
    private readonly FlightRecorder? _recorder;

    // Only the plan of the level in play: a long flight passes hundreds of levels, and each plan's grids take tens
    // of kilobytes, so plans of every level passed would grow the heap for as long as the pilot flies.
    private (string Level, AutopilotPlan Plan)? _plan;
    private float _lastTap = float.NegativeInfinity;
    private float _laneWaitStart = float.NaN;

    /// <summary>A pilot of a headless run, which can also <see cref="Fly"/> it and record its levels.</summary>
    public Autopilot(SimulationRun run, LocationDescription location)
        : this((IPlayControls)run, location)
    {
        _run = run;
        _recorder = new FlightRecorder(run);
    }

    /// <summary>
    /// A pilot that only steers: the caller runs the frames (the window, or a flight of its own) and calls
    /// <see cref="Steer"/> before each one.
    /// </summary>
    public Autopilot(IPlayControls controls, LocationDescription location)
    {
        ArgumentNullException.ThrowIfNull(controls);
        ArgumentNullException.ThrowIfNull(location);
        _controls = controls;
        var sequence = location.levelPackDescriptionList.SelectMany(p => p.levelList).ToList();
        for (var i = 0; i < sequence.Count; i++)
        {
            var above = i + 1 < sequence.Count ? sequence[i + 1] : location.finishPrefab;
            _levels.TryAdd(sequence[i].Name, (sequence[i], above));
        }
    }

    /// <summary>Log of every tap with the ship's state, to show where a flight went wrong; kept only when asked for.</summary>
    public List<string> Log { get; } = new();

    /// <summary>Whether <see cref="Log"/> keeps a line per tap (the tests read it; long runs leave it off).</summary>
    public bool KeepsLog { get; init; } = true;

    /// <summary>How far above the ship the pilot looks for its way: the whole level, or no more than a screen shows.</summary>
    public float SightAbove { get; init; } = float.PositiveInfinity;

    /// <summary>Each level flown so far by <see cref="Fly"/>: how it went.</summary>
    public IReadOnlyList<FlightRecorder.LevelFlight> Levels => _recorder?.Levels ?? [];

    /// <summary>The plan the pilot is flying by: that of the level it last steered in.</summary>
    internal AutopilotPlan? PlanInUse => _plan?.Plan;

    /// <summary>
    /// Flies frame by frame until <paramref name="done"/> holds or <paramref name="frames"/> have run. A test's
    /// manual clock advances with the frames, so the hazards that keep time by the wall clock act as in the window.
    /// </summary>
    public void Fly(int frames, Func<SimulationResult, bool> done)
    {
        if (_run is null || _recorder is null)
        {
            throw new InvalidOperationException("This pilot only steers: make it with a SimulationRun to let it fly the frames itself.");
        }

        for (var frame = 0; frame < frames && !done(_run.Result()); frame++)
        {
            Steer();
            (EngineHost.CurrentOrNull?.Clock as ManualClock)?.Advance(TimeSpan.FromSeconds(SimulationRun.FrameSeconds));
            _run.Advance(1);
            _recorder.Observe();
        }
    }

    /// <summary>
    /// Decides the next frame: taps a pedal (into the run's next frame) or lets the ship be. Call it before every
    /// frame the run advances; a plan of a level is made the first time the ship flies it.
    /// </summary>
    public void Steer()
    {
        var runner = SceneJumpController.Current;
        var level = runner?.curLevelController;
        var ship = runner?.starshipController;
        // A shown advert stands the game still and covers it: nobody steers until it has closed.
        if (level is null || ship?.Body is not { } body || ship.hasCrash || _controls.Elapsed - _lastTap < BurstSeconds + 0.02f
            || Kavo.Core.Ads.AdvertOverlay.Instance is { IsAlive: true, IsPlaying: true })
        {
            return;
        }

        var at = body.Position - level.Transform.Position;
        var plan = PlanFor(level.Name);
        var rescue = plan is null ? null : NextRescue(plan, level);
        var openings = rescue?.Openings ?? plan?.Climb ?? [];
        var ahead = openings.Where(o => o.Point.Y >= at.Y && o.Point.Y <= at.Y + SightAbove && (rescue is null || o.Point.Y <= rescue.Hover.Point.Y)).ToList();
        var target = ahead.FirstOrDefault(o => o.Point.Y >= at.Y + Lookahead, ahead.LastOrDefault());
        var hovering = rescue is not null && ahead.Count == 0;
        var shut = hovering ? null : ShutGuillotineAbove(plan, level, at, body.Velocity.Y);

        // Under a shut guillotine the ship lines up with the middle of its gap, where the halves meet.
        var targetX = hovering ? rescue!.HoverX : shut is not null ? 0f : ahead.Count > 0 ? (target.MinX + target.MaxX) / 2 : 0f;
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

        // Below a bear's stone lanes the ship waits until a throw has gone past its column, then crosses.
        var lane = hovering || shut is not null ? null : StoneLaneAbove(plan, level, at);

        // A bear that has not thrown past the ship for longer than any throw cycle takes is not throwing (a player
        // sees it stand still): the ship goes on rather than wait for good.
        if (lane is null)
        {
            _laneWaitStart = float.NaN;
        }
        else if (float.IsNaN(_laneWaitStart))
        {
            _laneWaitStart = _controls.Elapsed;
        }
        else if (_controls.Elapsed - _laneWaitStart > LaneWaitLimit)
        {
            lane = null;
        }

        // A ship that must move across under a row hovers below a bear's stone lanes, not in them: there a throw
        // at another moment of the bear's rhythm would meet it while it waits.
        if (blocking != default && lane is null && plan is not null && plan.Space.IsInStoneLane(new Vector2(at.X, holdY)))
        {
            var underLanes = plan.StoneLanes.Select(l => l.Start.Y - ShipHalfHeight - MovingHazardLanes.StoneWedge.Stone - HoldBelowOpening)
                .Where(y => y < holdY && y > (cleared == default ? 0f : cleared.Point.Y + 0.1f))
                .DefaultIfEmpty(holdY).Min();
            holdY = underLanes;
        }

        // A ship standing on a ledge never falls below its hold height: it taps to move on all the same.
        var resting = MathF.Abs(velocity.Y) < 0.05f && MathF.Abs(velocity.X) < 0.05f;
        bool tap;
        if (hovering)
        {
            tap = velocity.Y < 0f && at.Y < rescue!.Hover.Point.Y;
        }
        else if (shut is { } bladeBottom)
        {
            // Wait low enough that a tap cannot carry the ship into the halves.
            // and never tap so high that the burst and the coast after it would carry the canopy into the halves.
            tap = (velocity.Y < 0f && at.Y < bladeBottom - WaitUnderGuillotine - 0.4f && at.Y + TapRise(velocity.Y) + ShipHalfHeight < bladeBottom - 0.35f)
                || (resting && MathF.Abs(at.X) > 0.25f);
        }
        else if (lane is { } laneBottom)
        {
            var below = MathF.Min(holdY, laneBottom - HoldBelowOpening);
            tap = velocity.Y < 0f && at.Y < (blocking == default ? laneBottom - HoldBelowOpening : below);
        }
        else
        {
            // Waiting under a row it may not enter yet, a ship with an obstacle right over it is let sink: a tap would
            // press it against that ceiling, where it sticks instead of moving across.
            var underCeiling = plan is not null && !plan.Space.IsFree(at + new Vector2(0f, CeilingRoom));
            tap = blocking == default ? velocity.Y < ClimbBelowSpeed : !underCeiling && ((velocity.Y < 0f && at.Y < holdY) || resting);
        }

        if (!tap)
        {
            return;
        }

        var pedal = side < 0 ? UIShipPedal.PedalType.Left : UIShipPedal.PedalType.Right;
        _controls.TapNow(pedal);
        _lastTap = _controls.Elapsed;
        if (!KeepsLog)
        {
            return;
        }

        Log.Add(FormattableString.Invariant(
            $"{_controls.Elapsed:0.00}s {level.Name} at ({at.X:0.00}, {at.Y:0.00}) v ({velocity.X:0.00}, {velocity.Y:0.00}) tilt {body.Rotation:0} -> {pedal} toward ({targetX:0.00}, {target.Point.Y:0.00}) blocked {blocking.Point.Y:0.00}{(hovering ? " hovering" : string.Empty)}{(shut is { } b ? FormattableString.Invariant($" waiting under {b:0.00}") : string.Empty)}"));
    }

    /// <summary>
    /// How far a tap now lifts the first ship before it falls again: the tap keeps part of the climb speed, the burst
    /// pushes for its length against gravity, and the ship coasts on.
    /// </summary>
    private static float TapRise(float climbSpeed)
    {
        var start = climbSpeed * KeptClimbSpeed;
        var end = start + (BurstLift * BurstSeconds);
        var burst = (start * BurstSeconds) + (0.5f * BurstLift * BurstSeconds * BurstSeconds);
        return burst + (MathF.Max(end, 0f) * MathF.Max(end, 0f) / (2 * ShipGravity));
    }

    /// <summary>The plan of the level of that name, made when the ship enters it; none for a level this location does not have.</summary>
    private AutopilotPlan? PlanFor(string name)
    {
        if (_plan is { } kept && kept.Level == name)
        {
            return kept.Plan;
        }

        if (!_levels.TryGetValue(name, out var level))
        {
            return null;
        }

        var plan = AutopilotPlan.For(level.Level, level.Above, FirstShipBeam);
        _plan = (name, plan);
        return plan;
    }

    /// <summary>The first alien of the task still waiting in the level, with its leg of the plan; none once all are in.</summary>
    private static AutopilotPlan.Leg? NextRescue(AutopilotPlan plan, LevelJumpController level)
    {
        if (plan.Rescues.Count == 0)
        {
            return null;
        }

        var waiting = level.GameObject.GetComponentsInChildren<RayPickUpObject>()
            .Select(a => (a.StartPositionInited ? new Vector2(a.StartPosition.X, a.StartPosition.Y) : a.Transform.Position) - level.Transform.Position)
            .ToList();
        return plan.Rescues.FirstOrDefault(leg => waiting.Any(p => Vector2.Distance(p, leg.Alien) < 0.2f));
    }

    /// <summary>
    /// The lower edge of a guillotine the ship is about to climb into, in level coordinates, while its gap will not
    /// stay open long enough for the climb through; null when there is none, the ship is already in it, or the ship
    /// is still well below its waiting height (the rows below come first).
    /// </summary>
    private float? ShutGuillotineAbove(AutopilotPlan? plan, LevelJumpController level, Vector2 at, float climbSpeed)
    {
        if (plan is null || plan.Guillotines.Count == 0)
        {
            return null;
        }

        foreach (var live in level.GameObject.GetComponentsInChildren<GuillotineController>())
        {
            var y = live.Transform.Position.Y - level.Transform.Position.Y;
            
            var placed = plan.Guillotines.FirstOrDefault(g => MathF.Abs(g.Position.Y - y) < 0.05f);
            if (placed is null)
            {
                continue;
            }

            var bottom = y - (placed.Size.Y / 2);
            var shipTop = at.Y + 0.4f;
            // A climbing ship coasts on after its last burst: it starts waiting as far lower as it would coast.
            var coast = MathF.Max(climbSpeed, 0f) * MathF.Max(climbSpeed, 0f) / (2 * ShipGravity);
            if (shipTop < bottom - 0.3f && at.Y + coast > bottom - WaitUnderGuillotine - 0.9f && !StaysOpen(live, placed))
            {
                return bottom;
            }
        }

        return null;
    }

    /// <summary>
    /// The lower edge (for the ship's centre) of a bear's stone lanes that the ship's next climb would enter at its
    /// column, while no throw has just gone past that column; null when there is none.
    /// </summary>
    private float? StoneLaneAbove(AutopilotPlan? plan, LevelJumpController level, Vector2 at)
    {
        if (plan is null || plan.StoneLanes.Count == 0)
        {
            return null;
        }

        var bears = level.GameObject.GetComponentsInChildren<BearController>();
        foreach (var lane in plan.StoneLanes)
        {
            var bottom = lane.Start.Y - ShipHalfHeight - MovingHazardLanes.StoneWedge.Stone;
            if (at.Y >= bottom - 0.1f || at.Y + ClimbReach < bottom || !lane.Touches(at.X, bottom + 0.05f, ShipHalfWidth, ShipHalfHeight))
            {
                continue;
            }

            var live = bears.FirstOrDefault(b => Vector2.Distance(b.Transform.Position - level.Transform.Position, lane.Bear) < 0.05f);
            if (live is not null && !ThrowJustPassed(live, level, lane, at.X))
            {
                return bottom;
            }
        }

        return null;
    }

    /// <summary>Whether a throw is under way and every one of its stones is already past the ship's column.</summary>
    private static bool ThrowJustPassed(BearController bear, LevelJumpController level, MovingHazardLanes.StoneWedge lane, float x)
    {
        if (!bear.hasAnimation || bear.flyingStones is null)
        {
            return false;
        }

        // Hidden stones fly on unseen (after a hit) and stones not yet thrown wait at the paw, so where they are tells
        // more than whether they show: a bear winding up its first throw has its stones hidden at home.
        var direction = MathF.Sign(lane.EndX - lane.Start.X);
        return new[] { bear.stone1, bear.stone2, bear.stone3 }
            .All(s => s is null || ((s.Position.X - level.Transform.Position.X - x) * direction) > ShipHalfWidth + 0.3f);
    }

    /// <summary>
    /// Whether the gap stays wide enough while the ship climbs through. The pilot goes by what it sees: halves in
    /// motion strike from their last start; open halves strike next when the interval since that start is up, or at
    /// once when it is long past (the wall clock runs on under a window over the game, so a strike can be overdue).
    /// </summary>
    private static bool StaysOpen(GuillotineController live, PlacedObjectDescription placed)
    {
        if (live.lastAnimationTime == DateTime.MinValue)
        {
            return false;
        }

        var now = live.Host.Clock.Now;
        var strike = live.hasAnimation ? live.lastAnimationTime : Max(live.lastAnimationTime.AddSeconds(live.interval), now);
        var since = (float)(now - strike).TotalSeconds;
        var full = 2 * placed.GetFloat("openX");
        var (speed, period) = (live.speed, MathF.Max(live.interval, 2 * live.speed) + SimulationRun.FrameSeconds);
        for (var ahead = GuillotineEnterSeconds; ahead <= GuillotineLeaveSeconds; ahead += 0.05f)
        {
            var t = since + ahead;
            if (t < 0f)
            {
                continue;
            }

            t %= period;

            // The halves move with the engine's default easing, out-quad.
            var gap = t < speed ? full * MathF.Pow(1 - (t / speed), 2)
                : t < 2 * speed ? full * (1 - MathF.Pow(1 - ((t - speed) / speed), 2))
                : full;
            if (gap < GuillotinePassWidth)
            {
                return false;
            }
        }

        return true;
    }

    private static DateTime Max(DateTime a, DateTime b) => a > b ? a : b;
}
