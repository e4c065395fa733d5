/*
 * Runs the whole game without a fixture: a fresh session must load the first canyon level, a fixed
 * list of timed taps must complete it, and no taps must leave the ship resting there.
 * SimulationRun.Run advances the session's host by a number of frames and returns the figures that
 * the tests check.
 */
using Kavo.Game;
using Kavo.Game.Simulation;

namespace Kavo.Game.Tests.Flight;

public sealed class EndToEndFlightTests : IDisposable
{
    /// <summary>Seven taps that thread both ledge gaps of the first canyon level and climb out of it.</summary>
    private const string FirstLevelTaps = "L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85";

    private readonly GameSession _session = new();

    public void Dispose() => _session.Dispose();

    [Fact]
    public void A_fresh_game_starts_on_the_first_canyon_level_with_its_ship_and_levels_built()
    {
        var runner = _session.Runner;

        Assert.Empty(_session.Catalogue.Errors);
        Assert.Equal("GrandCanyon", _session.Host.Scenes.ActiveScene.Name);
        Assert.True(runner.IsLoaded);
        Assert.Equal("Canyon 1-1", runner.curLevelController!.Name);
        Assert.NotNull(runner.starshipController);
        Assert.Equal(3, runner.starshipController!.hp);
    }

    [Fact]
    public void A_recorded_tap_sequence_completes_the_first_level_of_grand_canyon()
    {
        // The last tap falls at 4.85 s, frame 291 at 60 frames a second, so 320 frames leave 29
        // for the ship to climb out.
        var result = SimulationRun.Run(_session.Host, 320, TapList.Parse(FirstLevelTaps));

        Assert.Equal(1, result.LevelsCompleted);
        Assert.Equal(0, result.Crashes);
        Assert.Equal((LocationId.GrandCanyon, 0, 1), (result.Location, result.PackId, result.LevelIndex));
        Assert.Equal("Canyon 1-2", _session.Runner.curLevelController!.Name);
        Assert.Equal(5, result.Stars);
    }

    [Fact]
    public void Without_taps_the_ship_rests_on_the_closed_gates_of_its_level()
    {
        var result = SimulationRun.Run(_session.Host, 180, []);

        Assert.Equal(0, result.LevelsCompleted);
        Assert.InRange(result.StarshipPosition.Y, 0.2f, 0.9f);
        Assert.Equal(0, result.LevelIndex);
    }
}
