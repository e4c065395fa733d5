using System.Numerics;

namespace Kavo.Game.Simulation;

/// <summary>
/// Where and when the hazards that move by themselves are in the way: the wedge a bear's stones sweep from its
/// paw to where they land, and the rhythm of a guillotine's closing gap.
/// </summary>
internal static class MovingHazardLanes
{
    /// <summary>Roughly how fast a ship rises while its pilot taps at every slowdown (the first ship, measured).</summary>
    public const float ClimbSpeed = 2.4f;

    /// <summary>The guillotine's gap must leave the ship this much room either side to pass.</summary>
    public const float GuillotineSideRoom = 0.1f;

    /// <summary>
    /// Stones start at the bear's paw and fly straight to its throw line, at heights up to the top of the throw;
    /// <see cref="Bear"/> is where the bear stands.
    /// </summary>
    public readonly record struct StoneWedge(Vector2 Bear, Vector2 Start, float EndX, float Height, float QuietSeconds)
    {
        /// <summary>
        /// Whether a ship box of the given half size centred at (x, y) can meet a stone: its columns cross the
        /// wedge, and its rows reach the wedge's height there. Stones are taken with their radius.
        /// </summary>
        public bool Touches(float x, float y, float halfW, float halfH)
        {
            var reachW = halfW + Stone;
            var (lo, hi) = (MathF.Min(Start.X, EndX), MathF.Max(Start.X, EndX));
            if (x + reachW < lo || x - reachW > hi)
            {
                return false;
            }

            // The wedge is highest at the far column of the ship's reach.
            var far = EndX > Start.X ? MathF.Min(x + reachW, hi) : MathF.Max(x - reachW, lo);
            var t = MathF.Abs(far - Start.X) / MathF.Abs(EndX - Start.X);
            var top = Start.Y + (t * Height);
            return y + halfH + Stone > Start.Y && y - halfH - Stone < top;
        }

        /// <summary>The stones' radius, as the game builds them.</summary>
        public const float Stone = 0.12f;
    }

    public static IEnumerable<StoneWedge> Wedges(LevelDescription level)
    {
        foreach (var bear in level.Objects.Where(o => o.Kind.Name == "bear"))
        {
            var throwX = bear.GetFloat("throwX");
            if (bear.GetBool("leftPosition"))
            {
                throwX = -throwX;
            }

            // Level coordinates are world coordinates shifted up; the throw line is a world x, and levels sit at x = 0.
            var start = bear.Position + bear.GetPoint("stonesOffset");
            var flights = new[] { bear.GetFloat("stoneSpeed1"), bear.GetFloat("stoneSpeed2"), bear.GetFloat("stoneSpeed3") };

            // A column is busy from the fastest stone's pass to the slowest one's; the rest of the throw cycle it is quiet.
            var quiet = bear.GetFloat("interval") - (flights.Max() - flights.Min());
            yield return new StoneWedge(bear.Position, start, throwX, bear.GetFloat("throwHeight"), quiet);
        }
    }

    /// <summary>
    /// How long each throw cycle leaves the guillotine's gap at least <paramref name="width"/> wide: from when the
    /// opening halves pass that width until the next strike closes them past it again. The halves move with the
    /// engine's default easing (out-quad); a strike starts no sooner than the interval after the last one began,
    /// and never while the halves still move.
    /// </summary>
    public static float GuillotineWindow(PlacedObjectDescription guillotine, float width)
    {
        var full = 2 * guillotine.GetFloat("openX");
        if (width >= full)
        {
            return 0f;
        }

        var speed = guillotine.GetFloat("speed");
        var period = MathF.Max(guillotine.GetFloat("interval"), 2 * speed);
        var share = width / full;

        // Opening: gap = full * (1 - (1 - u)^2); closing: gap = full * (1 - u)^2, u the share of the move done.
        var openedAt = speed + (speed * (1 - MathF.Sqrt(1 - share)));
        var closedAt = period + (speed * (1 - MathF.Sqrt(share)));
        return closedAt - openedAt;
    }

    /// <summary>The time a climbing ship spends in the guillotine's row: its thickness and the ship's height, with a margin.</summary>
    public static float GuillotinePassSeconds(PlacedObjectDescription guillotine, float shipHeight)
        => ((guillotine.Size.Y + shipHeight) / ClimbSpeed) + 0.2f;
}
