using System.Numerics;

namespace Kavo.Game.Simulation;

/// <summary>The rescue task: where the ship hovers so that its beam reaches each alien, and the way between those points.</summary>
internal static partial class LevelClearance
{
    /// <summary>The beam below the ship: how far below the ship's centre it begins and ends, and its half width.</summary>
    public readonly record struct Beam(float Top, float Bottom, float HalfWidth)
    {
        public static Beam Of(RayDescription ray)
            => new(MathF.Abs(ray.BeamCenter.Y) - (ray.BeamSize.Y / 2), MathF.Abs(ray.BeamCenter.Y) + (ray.BeamSize.Y / 2), ray.BeamSize.X / 2);
    }

    /// <summary>One alien of the task and the point the ship hovers at to pull it in.</summary>
    public readonly record struct RescueStop(Vector2 Alien, Vector2 Hover, IReadOnlyList<ClimbStep> Way);

    // A hovering ship bobs about half a unit: the hover point leaves that much of the beam's reach below it, and
    // the ship's belly stays clear of the alien's head.
    private const float Bob = 0.5f;
    private const float AlienHalfHeight = 0.3f;

    /// <summary>
    /// The task's aliens in the order a pilot takes them (lowest first), each with a hover point the ship can
    /// reach from the previous one (the first from the spawn point) without touching anything, out of the bears'
    /// stone lanes, with nothing solid between the ship and the alien. Also the faults: too few reachable aliens,
    /// or no way up from the last hover point.
    /// </summary>
    public static (IReadOnlyList<RescueStop> Stops, IReadOnlyList<string> Faults) RescueRoute(LevelDescription level, LevelDescription? above, Beam beam, float shipHeight = 0.8f)
        => level.HasPickUpTask ? RescueRoute(level, above, beam, Grid(level, above, shipHeight), shipHeight) : ([], []);

    /// <summary>As <see cref="RescueRoute(LevelDescription, LevelDescription?, Beam, float)"/> on a grid of the level already made.</summary>
    internal static (IReadOnlyList<RescueStop> Stops, IReadOnlyList<string> Faults) RescueRoute(LevelDescription level, LevelDescription? above, Beam beam, ClearanceGrid grid, float shipHeight = 0.8f)
    {
        var stops = new List<RescueStop>();
        var faults = new List<string>();
        if (!level.HasPickUpTask)
        {
            return (stops, faults);
        }

        var solids = Obstacles(level, above).Where(b => !b.IsEdge).ToList();
        var aliens = level.Objects
            .Where(o => o.Kind.Name == "alien" && o.GetText("alienType") == level.pickUpObjectType.ToString())
            .OrderBy(o => o.Position.Y).ThenBy(o => o.Position.X).ToList();
        var at = level.levelStarshipPoint;
        foreach (var alien in aliens)
        {
            if (stops.Count == level.pickUpObjectQty)
            {
                break;
            }

            var a = alien.Position;
            bool Reaches(Vector2 p)
            {
                var below = p.Y - a.Y;
                return MathF.Abs(p.X - a.X) <= beam.HalfWidth - 0.1f
                    && below >= beam.Top + AlienHalfHeight + (shipHeight / 2) && below <= beam.Bottom - Bob
                    && !grid.IsInStoneLane(p)
                    && !solids.Any(b => b.MaxX > a.X - 0.2f && b.MinX < a.X + 0.2f && b.MinY < p.Y && b.MaxY > a.Y + AlienHalfHeight);
            }

            if (grid.Path(at, Reaches) is { } way)
            {
                stops.Add(new RescueStop(a, way[^1].Point, way));
                at = way[^1].Point;
            }
        }

        if (stops.Count < level.pickUpObjectQty)
        {
            faults.Add($"{level.Id}: the ship's beam can reach only {stops.Count} of the {level.pickUpObjectQty} {level.pickUpObjectType} the task asks for");
        }
        else if (ClimbPath(level, grid, at) is null)
        {
            faults.Add($"{level.Id}: no way up from the last alien's hover point ({at.X:0.00}, {at.Y:0.00})");
        }

        return (stops, faults);
    }
}
