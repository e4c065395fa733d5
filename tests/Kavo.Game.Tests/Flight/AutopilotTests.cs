using Kavo.Game;
using Kavo.Game.Simulation;
using Xunit.Abstractions;

namespace Kavo.Game.Tests.Flight;

public sealed class AutopilotTests : IDisposable
{
    // The pilot needs about 55 s of game time; 75 s leaves it room for a few more hovers, not for wandering.
    private const int FlightFrames = 75 * 60;

    // Three packs of five levels, and room for the hovers of the later, narrower packs, the waits under guillotines
    // and bears, and a retry or two.
    private const int LocationFrames = 480 * 60;

    // The pilot proves the levels can be flown; adverts, which stop play while they show, have tests of their own.
    private readonly GameSession _session = new(adverts: false);
    private readonly ITestOutputHelper _output;

    public AutopilotTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _session.Dispose();

    [Fact]
    public void Pedal_taps_alone_fly_the_ship_through_the_whole_first_canyon_pack()
    {
        var run = new SimulationRun(_session.Host);
        var pilot = new Autopilot(run, _session.Catalogue.GetLocation(LocationId.GrandCanyon)!);

        pilot.Fly(FlightFrames, r => r.PacksCompleted >= 1);

        var result = Report(run, pilot);
        Assert.True(result.PacksCompleted >= 1, $"the autopilot did not finish the pack in {FlightFrames / 60} s of game time: {result}");
        Assert.Equal(5, result.LevelsCompleted);
        Assert.Equal(0, result.Crashes);
        Assert.Equal((LocationId.GrandCanyon, 1), (result.Location, result.PackId));
    }

    [Fact]
    public void Pedal_taps_alone_fly_the_ship_through_grand_canyon_into_the_next_location()
    {
        var run = new SimulationRun(_session.Host);
        var pilot = new Autopilot(run, _session.Catalogue.GetLocation(LocationId.GrandCanyon)!);

        pilot.Fly(LocationFrames, r => r.Location != LocationId.GrandCanyon);

        var result = Report(run, pilot);
        Assert.True(result.Location == LocationId.PolarNight, $"the autopilot did not fly into the next location in {LocationFrames / 60} s of game time: {result}");
    }

    [Theory]
    [InlineData(LocationId.GrandCanyon)]
    [InlineData(LocationId.PolarNight)]
    [InlineData(LocationId.TropicalForest)]
    [InlineData(LocationId.Desert)]
    public void Pedal_taps_alone_complete_every_level_of_a_location_rescues_and_moving_hazards_included(LocationId id)
    {
        var location = _session.Catalogue.GetLocation(id)!;
        if (id != LocationId.GrandCanyon)
        {
            // A save that has reached this location: open it and start its first pack, as the menu's pack button does.
            var opened = GameData.Instance.OpenLocation(id)!;
            GameManager.Instance!.LoadJumpScene(opened, opened.LevelPackAvailableList[0], restartLevelPack: true);
            var first = location.levelPackDescriptionList[0].levelList[0].Name;
            for (var i = 0; i < 120 && SceneJumpController.Current?.curLevelController?.Name != first; i++)
            {
                _session.Host.Tick(SimulationRun.FrameSeconds);
            }
        }

        var run = new SimulationRun(_session.Host);
        var pilot = new Autopilot(run, location);
        pilot.Fly(LocationFrames, r => r.LevelsCompleted >= location.LevelCount);

        var result = run.Result();
        _output.WriteLine($"{id}: {result}");
        foreach (var level in pilot.Levels)
        {
            _output.WriteLine(level.ToString());
        }

        var names = location.levelPackDescriptionList.SelectMany(p => p.levelList).Select(l => l.Name).ToList();
        var missed = names.Where(n => !pilot.Levels.Any(l => l.Level == n && l.Completed)).ToList();
        Assert.True(missed.Count == 0, $"the autopilot did not complete {string.Join(", ", missed)} in {LocationFrames / 60} s of game time: {result}; last taps:{Environment.NewLine}{string.Join(Environment.NewLine, pilot.Log.Where(l => l.Contains(missed.FirstOrDefault() ?? "-", StringComparison.Ordinal)).Take(25))}");
        Assert.Equal(location.LevelCount, result.LevelsCompleted);
        Assert.True(result.Rescued >= location.levelPackDescriptionList.SelectMany(p => p.levelList).Sum(l => l.pickUpObjectQty), $"every rescue task asks for its aliens: {result}");
    }

    private SimulationResult Report(SimulationRun run, Autopilot pilot)
    {
        var result = run.Result();
        foreach (var line in pilot.Log)
        {
            _output.WriteLine(line);
        }

        _output.WriteLine(result.ToString());
        return result;
    }
}
