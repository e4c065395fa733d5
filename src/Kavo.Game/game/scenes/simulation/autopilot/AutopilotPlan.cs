using System.Numerics;

namespace Kavo.Game.Simulation;

/// <summary>
/// What the autopilot knows of one level before it flies it, all from the level's description: the rows that
/// close in on the way up, the aliens of its rescue task with where to hover over each and the rows on the way
/// there, its guillotines and the lanes of its bears' stones.
/// </summary>
internal sealed class AutopilotPlan
{
    private AutopilotPlan(ClearanceGrid space, IReadOnlyList<LevelClearance.ClimbStep> climb, IReadOnlyList<Leg> rescues, IReadOnlyList<PlacedObjectDescription> guillotines, IReadOnlyList<MovingHazardLanes.StoneWedge> stoneLanes)
    {
        Space = space;
        Climb = climb;
        Rescues = rescues;
        Guillotines = guillotines;
        StoneLanes = stoneLanes;
    }

    /// <summary>
    /// One rescue: the alien (level coordinates), the hover point and the free span of its row, and the narrowed
    /// rows of the way there.
    /// </summary>
    public sealed record Leg(Vector2 Alien, LevelClearance.ClimbStep Hover, IReadOnlyList<LevelClearance.ClimbStep> Openings)
    {
        /// <summary>Right over the alien, as far as the row lets the ship go: the beam sways with the ship's tilt either way.</summary>
        public float HoverX => Math.Clamp(Alien.X, Hover.MinX + 0.05f, Hover.MaxX - 0.05f);
    }

    /// <summary>Where the ship's centre can be without touching an obstacle.</summary>
    public ClearanceGrid Space { get; }

    /// <summary>The narrowed rows of the way up, from the spawn point, or from the last hover point of a rescue level.</summary>
    public IReadOnlyList<LevelClearance.ClimbStep> Climb { get; }

    public IReadOnlyList<Leg> Rescues { get; }

    public IReadOnlyList<PlacedObjectDescription> Guillotines { get; }

    /// <summary>The wedges the bears' stones sweep.</summary>
    public IReadOnlyList<MovingHazardLanes.StoneWedge> StoneLanes { get; }

    public static AutopilotPlan For(LevelDescription level, LevelDescription? above, LevelClearance.Beam beam)
    {
        // One grid serves the rescue route, the way up and the pilot's look at the room around the ship.
        var space = LevelClearance.Grid(level, above);
        var (stops, faults) = LevelClearance.RescueRoute(level, above, beam, space);
        if (faults.Count > 0)
        {
            throw new InvalidOperationException($"the autopilot cannot plan {level.Id}: {string.Join("; ", faults)}");
        }

        var from = stops.Count > 0 ? stops[^1].Hover : level.levelStarshipPoint;
        var path = LevelClearance.ClimbPath(level, space, from)
            ?? throw new InvalidOperationException($"{level.Id} has no way up for the autopilot to follow.");
        var legs = stops.Select(s => new Leg(s.Alien, s.Way[^1], Openings(s.Way))).ToList();
        return new AutopilotPlan(space, Openings(path), legs, level.Objects.Where(o => o.Kind.Name == "guillotine").ToList(), MovingHazardLanes.Wedges(level).ToList());
    }

    /// <summary>The rows that obstacles close in, in level coordinates, from the bottom up.</summary>
    private static List<LevelClearance.ClimbStep> Openings(IReadOnlyList<LevelClearance.ClimbStep> path)
        => path.Where(s => s.IsNarrowed).ToList();
}
