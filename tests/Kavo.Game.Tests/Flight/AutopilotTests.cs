using Kavo.Game;
using Kavo.Game.Simulation;
using Xunit.Abstractions;

namespace Kavo.Game.Tests.Flight;

public sealed class AutopilotTests : IDisposable
{
    // The pilot needs about 55 s of game time; 75 s leaves it room for a few more hovers, not for wandering.
    private const int FlightFrames = 75 * 60;

    // Three packs of five levels, and room for the hovers of the later, narrower packs.
    private const int LocationFrames = 300 * 60;

    private readonly GameSession _session = new();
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
