/*
 * Builds small levels from JSON text and checks what LevelClearance says about bears' stones,
 * guillotines and rescue tasks. Each test passes object fragments to Read, which sends them
 * through the game's own parser and level reader, and then hands the level to LevelClearance with
 * null for the level above. Where a test compares two levels, they differ in one object or
 * setting, so that difference alone explains the change of verdict.
 */
using System.Numerics;
using Kavo.Game.Simulation;

namespace Kavo.Game.Tests.Content;

/// <summary>The content checker's view of bears' stones, guillotines and rescue tasks, on small levels that show each fault.</summary>
public sealed class MovingHazardClearanceTests
{
    private static readonly LevelClearance.Beam FirstShipBeam = new(0.35f, 2.55f, 0.4f);

    /// <summary>
    /// Callers join their objects with commas themselves, and more must begin with a comma because
    /// it is pasted straight after topPoint. Content errors are asserted here, so a mistake in a
    /// test's JSON shows up as itself and not as a wrong clearance verdict.
    /// </summary>
    private static LevelDescription Read(string objects, string more = "")
    {
        var errors = new ContentErrorList();
        var json = "{ \"height\": 10, \"spawnPoint\": [0, 1], \"topPoint\": [0, 10]" + more + ", \"objects\": [" + objects + "] }";
        var level = LevelReader.Read(ContentFile.Parse("content/levels/test.json", json, errors)!, "test");
        Assert.Empty(errors.Errors.Select(e => e.ToString()));
        return level!;
    }

    // Up through the left end of the lower row, along the corridor above it, and up through the middle of the upper row.
    private const string Corridor =
        "{\"kind\": \"ledge\", \"position\": [0.8, 2.0], \"size\": [4.4, 0.4]}," +
        "{\"kind\": \"ledge\", \"position\": [-1.5, 4.4], \"size\": [3.0, 0.4]}," +
        "{\"kind\": \"ledge\", \"position\": [2.1, 4.4], \"size\": [1.4, 0.4]}";

    [Fact]
    public void A_way_that_runs_along_a_bears_stone_lane_does_not_count_but_the_same_way_without_the_bear_does()
    {
        // The bear stands at the corridor's right end and throws low along it.
        var bear = ",{\"kind\": \"bear\", \"position\": [2.3, 2.75], \"size\": [0.9, 1.1], \"params\": {\"interval\": 1.0, \"stonesOffset\": [0.3, -0.4]}}";

        // The corridor is tried alone first, so that the refusal after it can only come from the
        // bear.
        Assert.True(LevelClearance.CanClimb(Read(Corridor), null));
        Assert.False(LevelClearance.CanClimb(Read(Corridor + bear), null));

        // A slower bear leaves a longer quiet spell, long enough to run the corridor.
        Assert.True(LevelClearance.CanClimb(Read(Corridor + bear.Replace("1.0,", "3.0,")), null));
    }

    [Theory]
    [InlineData(0.85f, 3.0f, 1.0f, true)]
    [InlineData(0.72f, 2.2f, 0.8f, true)]
    [InlineData(0.6f, 2.0f, 1.0f, false)]
    [InlineData(0.85f, 1.0f, 0.5f, false)]
    public void A_guillotine_must_stay_open_long_enough_for_the_ship_to_climb_through(float openX, float interval, float speed, bool passable)
    {
        // Invariant formatting keeps the decimal point on machines whose culture writes 0,85,
        // which would break the JSON. Doubled braces give literal ones.
        var level = Read(FormattableString.Invariant(
            $"{{\"kind\": \"guillotine\", \"position\": [0, 5.0], \"size\": [2.8, 0.45], \"params\": {{\"openX\": {openX}, \"interval\": {interval}, \"speed\": {speed}}}}}"));

        var faults = LevelClearance.GuillotineFaults(level, null).ToList();

        // One comparison serves both outcomes: a passable guillotine must give no faults and an
        // impassable one at least one. The message lists faults that were not expected.
        Assert.True(passable == (faults.Count == 0), string.Join("; ", faults));
    }

    [Fact]
    public void A_guillotine_with_a_ledge_right_under_its_gap_leaves_nowhere_to_wait()
    {
        // Measured from centres, the guillotine's underside is at 5.0 - 0.225 = 4.775 and the
        // ledge's top at 4.2 + 0.2 = 4.4, which leaves only 0.375 units between them.
        var guillotine = "{\"kind\": \"guillotine\", \"position\": [0, 5.0], \"size\": [2.8, 0.45]}";
        var ledge = ",{\"kind\": \"ledge\", \"position\": [0, 4.2], \"size\": [1.0, 0.4]}";

        Assert.Empty(LevelClearance.GuillotineFaults(Read(guillotine), null));
        Assert.Contains("no room to wait", Assert.Single(LevelClearance.GuillotineFaults(Read(guillotine + ledge), null)));
    }

    [Fact]
    public void An_alien_under_a_roof_is_out_of_the_beams_reach_and_one_in_the_open_is_not()
    {
        const string Shelf = "{\"kind\": \"ledge\", \"position\": [-2.0, 2.0], \"size\": [2.0, 0.4]}, {\"kind\": \"alien\", \"position\": [-2.0, 2.5], \"params\": {\"alienType\": \"Alien1\"}}";
        const string Roof = ", {\"kind\": \"ledge\", \"position\": [-2.0, 3.4], \"size\": [2.0, 0.4]}";
        const string Task = ", \"pickUp\": {\"type\": \"Alien1\", \"qty\": 1}";

        var (stops, faults) = LevelClearance.RescueRoute(Read(Shelf, Task), null, FirstShipBeam);
        Assert.Empty(faults);
        var stop = Assert.Single(stops);
        // The ship has to hover within 0.3 units to either side of the alien's shelf position at x
        // = -2.0.
        Assert.InRange(stop.Hover.X, -2.3f, -1.7f);
        Assert.InRange(stop.Hover.Y - stop.Alien.Y, 1.05f, 2.05f);

        // The roof covers x from -3.0 to -1.0 and y from 3.2 to 3.6, right over the alien placed
        // at y 2.5, so the one alien asked for stays out of reach.
        Assert.Contains("reach only 0 of the 1", Assert.Single(LevelClearance.RescueRoute(Read(Shelf + Roof, Task), null, FirstShipBeam).Faults));
    }
}
