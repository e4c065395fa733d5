using System.Globalization;
using System.Numerics;

namespace Kavo.Game.Simulation;

/// <summary>The guillotine's closing gap: the ship must be able to wait under it while it is shut and pass while it is open.</summary>
internal static partial class LevelClearance
{
    // Where a pilot waits: this far below the halves' lower edge (the ship's top), a little more than one tap lifts it.
    private const float WaitBelowGuillotine = 0.35f;

    /// <summary>
    /// For each guillotine: whether its gap stays wide enough for the ship long enough to climb through it, and
    /// whether the ship can reach a waiting place right under the gap while this guillotine (and any above it) is shut.
    /// </summary>
    public static IEnumerable<string> GuillotineFaults(LevelDescription level, LevelDescription? above, float shipHeight = 0.8f)
    {
        foreach (var g in level.Objects.Where(o => o.Kind.Name == "guillotine"))
        {
            var width = ShipWidth + (2 * MovingHazardLanes.GuillotineSideRoom);
            var window = MovingHazardLanes.GuillotineWindow(g, width);
            var need = MovingHazardLanes.GuillotinePassSeconds(g, shipHeight);
            if (window < need)
            {
                yield return string.Create(CultureInfo.InvariantCulture, $"{level.Id}: the guillotine at {g.Position.Y:0.00} leaves {width:0.00} of room for only {window:0.00} s a cycle; a ship needs {need:0.00} s to climb through");
            }

            var wait = WaitingPlace(g, shipHeight);
            var shut = Grid(level, above, shipHeight, guillotinesClosedFrom: g.Position.Y);
            if (!shut.IsFree(wait) || shut.IsInStoneLane(wait))
            {
                yield return string.Create(CultureInfo.InvariantCulture, $"{level.Id}: no room to wait under the guillotine at {g.Position.Y:0.00}");
            }
            else if (shut.Path(level.levelStarshipPoint, p => Vector2.Distance(p, wait) <= ClearanceGrid.Cell) is null)
            {
                yield return string.Create(CultureInfo.InvariantCulture, $"{level.Id}: the ship cannot reach the place under the guillotine at {g.Position.Y:0.00} while it is shut");
            }
        }
    }

    /// <summary>Where the ship's centre waits, under the middle of the guillotine's gap.</summary>
    public static Vector2 WaitingPlace(PlacedObjectDescription guillotine, float shipHeight = 0.8f)
        => new(0f, guillotine.Position.Y - (guillotine.Size.Y / 2) - WaitBelowGuillotine - (shipHeight / 2));
}
