using System.Globalization;
using System.Numerics;

namespace Kavo.Game.Simulation;

/// <summary>
/// Measures the room a ship has between a level's obstacles, using their bounding boxes (rotated boxes are
/// taken at their full extent, which errs on the safe side). The screen edges and the gates count too.
/// </summary>
internal static partial class LevelClearance
{
    public const float ShipWidth = 0.9f;
    public const float MinimumGap = 1.5f * ShipWidth;
    public const float ScreenHalfWidth = 2.8f;
    private const float Touching = 0.001f;

    private readonly record struct Box(string Name, float MinX, float MinY, float MaxX, float MaxY, bool IsEdge = false);

    /// <summary>Every pair of obstacles that leaves a gap narrower than <paramref name="minimum"/> without touching.</summary>
    public static IEnumerable<string> NarrowGaps(LevelDescription level, LevelDescription? above, float minimum)
    {
        var boxes = Obstacles(level, above);
        foreach (var (a, b, d) in Pairs(boxes))
        {
            if (d > Touching && d < minimum)
            {
                yield return string.Create(CultureInfo.InvariantCulture, $"{level.Id}: {a.Name} and {b.Name} leave only {d:0.00}");
            }
        }
    }

    /// <summary>
    /// The narrowest way up the level offers by design: the opening of its gates and guillotines, and the
    /// gaps between neighbouring ledges of one row.
    /// </summary>
    public static float NarrowestRowGap(LevelDescription level)
    {
        var gaps = new List<float>();
        if (level.Gates is { } g)
        {
            gaps.Add(g.OpeningWidth);
        }

        gaps.AddRange(level.Objects.Where(o => o.Kind.Name == "guillotine").Select(o => 2 * o.GetFloat("openX")));
        foreach (var row in Rows(level))
        {
            var ledges = row.OrderBy(o => o.Position.X).ToList();
            for (var i = 1; i < ledges.Count; i++)
            {
                gaps.Add((ledges[i].Position.X - (ledges[i].Size.X / 2)) - (ledges[i - 1].Position.X + (ledges[i - 1].Size.X / 2)));
            }
        }

        return gaps.DefaultIfEmpty(float.MaxValue).Min();
    }

    /// <summary>Rows of ledges at one height that leave two or more ways up.</summary>
    public static int RowsWithTwoGaps(LevelDescription level) => Rows(level).Count(row => row.Count() >= 3);

    private static IEnumerable<IGrouping<float, PlacedObjectDescription>> Rows(LevelDescription level)
        => level.Objects.Where(o => o.Kind.Name == "ledge" && o.Rotation == 0).GroupBy(o => MathF.Round(o.Position.Y, 2));

    /// <summary>One point of a way up: where the ship's centre is, and how far it may stray sideways on that row.</summary>
    public readonly record struct ClimbStep(Vector2 Point, float MinX, float MaxX)
    {
        /// <summary>Whether obstacles close the row in, rather than only the screen edges.</summary>
        public bool IsNarrowed => MinX > -ScreenHalfWidth + (ShipWidth / 2) + 0.1f || MaxX < ScreenHalfWidth - (ShipWidth / 2) - 0.1f;
    }

    /// <summary>
    /// Whether a ship of <see cref="ShipWidth"/> by <paramref name="shipHeight"/> can fly from the spawn point to
    /// the height that completes the level without touching any obstacle (gates and guillotines open, bears'
    /// stone lanes crossed, never followed: see <see cref="ClearanceGrid"/>). Searched on a grid of 0.05 units.
    /// </summary>
    public static bool CanClimb(LevelDescription level, LevelDescription? above, float shipHeight = 0.8f)
        => ClimbPath(level, above, shipHeight) is not null;

    /// <summary>
    /// A shortest way of the ship's centre from the spawn point to the height that completes the level, in level
    /// coordinates, each point with the free span of its row; null when there is none.
    /// </summary>
    public static IReadOnlyList<ClimbStep>? ClimbPath(LevelDescription level, LevelDescription? above, float shipHeight = 0.8f)
        => ClimbPath(level, above, level.levelStarshipPoint, shipHeight);

    /// <summary>The way up from <paramref name="from"/> (a point the ship reached, such as where it rescued an alien).</summary>
    public static IReadOnlyList<ClimbStep>? ClimbPath(LevelDescription level, LevelDescription? above, Vector2 from, float shipHeight = 0.8f)
        => ClimbPath(level, Grid(level, above, shipHeight), from);

    /// <summary>The way up from <paramref name="from"/> on a grid of the level already made.</summary>
    internal static IReadOnlyList<ClimbStep>? ClimbPath(LevelDescription level, ClearanceGrid grid, Vector2 from)
    {
        var goal = level.levelTopPoint.Y + level.LevelCompletePosOffsetY;
        return grid.Path(from, p => p.Y >= goal);
    }

    /// <summary>The way between two points of a level (the second reached within one grid cell); null when there is none.</summary>
    public static IReadOnlyList<ClimbStep>? PathBetween(LevelDescription level, LevelDescription? above, Vector2 from, Vector2 to, float shipHeight = 0.8f)
        => Grid(level, above, shipHeight).Path(from, p => Vector2.Distance(p, to) <= ClearanceGrid.Cell);

    internal static ClearanceGrid Grid(LevelDescription level, LevelDescription? above, float shipHeight = 0.8f, float guillotinesClosedFrom = float.MaxValue)
    {
        var boxes = Obstacles(level, above, guillotinesClosedFrom).Where(b => !b.IsEdge)
            .Select(b => (b.MinX, b.MinY, b.MaxX, b.MaxY)).ToList();
        return new ClearanceGrid(level, boxes, MovingHazardLanes.Wedges(level).ToList(), shipHeight);
    }

    private static IEnumerable<(Box A, Box B, float Distance)> Pairs(List<Box> boxes)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                if (!(boxes[i].IsEdge && boxes[j].IsEdge))
                {
                    yield return (boxes[i], boxes[j], Distance(boxes[i], boxes[j]));
                }
            }
        }
    }

    private static float Distance(Box a, Box b)
    {
        var dx = Math.Max(0, Math.Max(a.MinX - b.MaxX, b.MinX - a.MaxX));
        var dy = Math.Max(0, Math.Max(a.MinY - b.MaxY, b.MinY - a.MaxY));
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    private static List<Box> Obstacles(LevelDescription level, LevelDescription? above, float guillotinesClosedFrom = float.MaxValue)
    {
        var boxes = new List<Box>
        {
            new("left screen edge", -100, -100, -ScreenHalfWidth, 100, IsEdge: true),
            new("right screen edge", ScreenHalfWidth, -100, 100, 100, IsEdge: true),
        };
        if (level.Gates is { } g)
        {
            AddGatePair(boxes, "gates", g.Y, g.OpenX, g.HalfWidth, g.Thickness);
        }

        if (above?.Gates is { } ag)
        {
            AddGatePair(boxes, "gates above", level.levelTopPoint.Y + ag.Y, ag.OpenX, ag.HalfWidth, ag.Thickness);
        }

        for (var i = 0; i < level.Objects.Count; i++)
        {
            var o = level.Objects[i];
            if (o.Kind.Category is not (LevelObjectCategory.Solid or LevelObjectCategory.Hazard))
            {
                continue;
            }

            var name = $"objects[{i}] ({o.Kind.Name})";
            if (o.Kind.Name == "guillotine")
            {
                AddGatePair(boxes, name, o.Position.Y, o.Position.Y >= guillotinesClosedFrom ? 0f : o.GetFloat("openX"), o.Size.X, o.Size.Y);
                continue;
            }

            var half = RotatedHalfExtent(o.Size, o.Rotation);
            boxes.Add(new Box(name, o.Position.X - half.X, o.Position.Y - half.Y, o.Position.X + half.X, o.Position.Y + half.Y));
        }

        return boxes;
    }

    private static void AddGatePair(List<Box> boxes, string name, float y, float openX, float halfWidth, float thickness)
    {
        boxes.Add(new Box(name + " left", -openX - halfWidth, y - (thickness / 2), -openX, y + (thickness / 2)));
        boxes.Add(new Box(name + " right", openX, y - (thickness / 2), openX + halfWidth, y + (thickness / 2)));
    }

    private static Vector2 RotatedHalfExtent(Vector2 size, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var c = MathF.Abs(MathF.Cos(r));
        var s = MathF.Abs(MathF.Sin(r));
        return new Vector2(((size.X * c) + (size.Y * s)) / 2, ((size.X * s) + (size.Y * c)) / 2);
    }
}
