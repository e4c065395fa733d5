/*
 * Checks how a chosen start is put into play and how the autopilot's flight through successive
 * levels is recorded and ended. A PlayStart is looked up in the session's catalogue and entered on
 * its host; an AutopilotFlight then flies from the level in play. Fly ends at the requested level
 * count, after the game's last level, or when a level exceeds its time bound, and the tests tell
 * these apart by Stuck, Levels, Frames and Seconds. xUnit builds a new instance, and so a new
 * GameSession, for each test case.
 */
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.Game.Tests.Flight;

/// <summary>The autopilot's flight through the game: where it starts, what it records per level, and where it reports being stuck.</summary>
public sealed class AutopilotFlightTests : IDisposable
{
    private readonly GameSession _session = new(adverts: false);

    public void Dispose() => _session.Dispose();

    [Theory]
    [InlineData(LocationId.None, 0, 0, "the content has no location None")]
    [InlineData(LocationId.PolarNight, 99, 0, "PolarNight has packs 0 to ")]
    [InlineData(LocationId.PolarNight, -1, 0, "PolarNight has packs 0 to ")]
    [InlineData(LocationId.Desert, 0, 99, "pack 0 of Desert has levels 0 to ")]
    public void A_start_the_content_lacks_is_refused_with_what_the_content_has(LocationId location, int pack, int level, string expected)
    {
        // Find reports a bad start through its error text, while Enter throws for the same start,
        // so callers of either get a refusal. Index -1 is refused like 99, and the message names
        // the range that does exist.
        var (found, error) = new PlayStart(location, pack, level).Find(_session.Catalogue);

        Assert.Null(found);
        Assert.Contains(expected, error);
        Assert.Throws<ArgumentException>(() => new PlayStart(location, pack, level).Enter(_session.Host, _session.Catalogue));
    }

    [Fact]
    public void Entering_a_start_plays_that_level_and_keeps_the_furthest_level_reached()
    {
        var start = new PlayStart(LocationId.TropicalForest, 0, 2);

        Assert.True(start.Enter(_session.Host, _session.Catalogue));
        // Goes back from index 2 to index 1, which makes the level in play differ from the
        // furthest level reached.
        Assert.True(new PlayStart(LocationId.TropicalForest, 0, 1).Enter(_session.Host, _session.Catalogue));

        var pack = GameData.Instance.GetLocationData(LocationId.TropicalForest)!.GetLevelPackData(0)!;
        Assert.Equal((1, 2), (pack.CurrentLevelNumTmp, pack.CurrentLevelNum));
        // PlayStart.Of gives back the furthest level (index 2), not the level in play (index 1).
        Assert.Equal(start, PlayStart.Of(GameData.Instance));
        Assert.Equal(_session.Catalogue.GetLocation(LocationId.TropicalForest)!.levelPackDescriptionList[0].levelList[1].Name, _session.Runner.curLevelController!.Name);
    }

    [Fact]
    public void A_flight_records_each_level_by_its_id_with_its_figures_and_stops_on_the_count()
    {
        // No start is entered here, so the flight begins where a fresh game does, on the first
        // canyon level.
        var canyon = _session.Catalogue.GetLocation(LocationId.GrandCanyon)!.levelPackDescriptionList[0].levelList;
        var flight = new AutopilotFlight(_session.Host, _session.Catalogue);

        flight.Fly(levels: 2);

        Assert.False(flight.Stuck);
        Assert.Equal(canyon.Take(2).Select(l => l.Id), flight.Levels.Select(l => l.Level));
        Assert.All(flight.Levels, l => Assert.True(l.Completed && l.Taps > 0 && l.Seconds > 1 && l.HighestY >= l.GoalHeight - 0.5f, l.ToString()));
        Assert.Equal((LocationId.GrandCanyon, 0, 1), (flight.Levels[1].Location, flight.Levels[1].Pack, flight.Levels[1].Index));
        Assert.Equal(flight.Frames * SimulationRun.FrameSeconds, flight.Seconds, 2);
    }

    [Fact]
    public void A_flight_goes_on_into_the_last_location_and_ends_with_the_game_s_last_level()
    {
        var locations = _session.Catalogue.Locations;
        var (before, last) = (locations[^2], locations[^1]);
        var beforePack = before.levelPackDescriptionList.Count - 1;
        var lastPack = last.levelPackDescriptionList.Count - 1;

        // Starts on the last level of the last pack of the last location but one, so the second
        // level flown has to be the first of the final location.
        Assert.True(new PlayStart(before.locationId, beforePack, before.levelPackDescriptionList[beforePack].levelList.Count - 1).Enter(_session.Host, _session.Catalogue));
        var crossing = new AutopilotFlight(_session.Host, _session.Catalogue);
        crossing.Fly(levels: 2);
        Assert.Equal([before.levelPackDescriptionList[beforePack].levelList[^1].Id, last.levelPackDescriptionList[0].levelList[0].Id], crossing.Levels.Select(l => l.Level));
        Assert.All(crossing.Levels, l => Assert.True(l.Completed, l.ToString()));

        Assert.True(new PlayStart(last.locationId, lastPack, last.levelPackDescriptionList[lastPack].levelList.Count - 1).Enter(_session.Host, _session.Catalogue));
        var end = new AutopilotFlight(_session.Host, _session.Catalogue);
        // With int.MaxValue the level count cannot end the flight; only the end of the game or the
        // time bound can. Seconds staying under LevelSeconds rules out the time bound.
        end.Fly(levels: int.MaxValue);
        Assert.False(end.Stuck);
        Assert.True(Assert.Single(end.Levels).Completed);
        Assert.True(end.Seconds < end.LevelSeconds, $"the flight ran on past the game's end, to {end.Seconds} s");
    }

    [Fact]
    public void A_level_not_completed_in_its_bound_is_reported_stuck_with_where_the_ship_is()
    {
        var flight = new AutopilotFlight(_session.Host, _session.Catalogue) { LevelSeconds = 2f };

        flight.Fly(levels: 1);

        var stuck = flight.Levels.Single();
        Assert.True(flight.Stuck);
        Assert.False(stuck.Completed);
        // 2 s at 60 frames a second is 120 frames; the range allows up to two more before the
        // flight stops.
        Assert.InRange(flight.Frames, 120, 122);
        Assert.True(stuck.HighestY < stuck.GoalHeight, stuck.Whereabouts());
        Assert.Contains(FormattableString.Invariant($"highest {stuck.HighestY:0.00} of {stuck.GoalHeight:0.00}"), stuck.Whereabouts());
    }
}
