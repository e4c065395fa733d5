using Kavo.Game;
using Kavo.Game.Simulation;
using Xunit.Abstractions;

namespace Kavo.Game.Tests.Flight;

/// <summary>
/// A sample of the generated levels flown with pedal taps only: the two hardest of each location, its last
/// stage's rescue level and the level that ends the location, entered from the rescue level as in play.
/// </summary>
public sealed class GeneratedLevelFlightTests : IDisposable
{
    // The level proof gives each level up to 120 s of game time (a late stage's rescue of two takes the pilot
    // about a minute); the pair gets the same.
    private const int FlightFrames = 2 * 120 * 60;

    private readonly GameSession _session = new(adverts: false);
    private readonly ITestOutputHelper _output;

    public GeneratedLevelFlightTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _session.Dispose();

    [Theory]
    [InlineData(LocationId.GrandCanyon)]
    [InlineData(LocationId.PolarNight)]
    [InlineData(LocationId.TropicalForest)]
    [InlineData(LocationId.Desert)]
    public void The_last_stages_rescue_and_final_level_are_flown_by_taps_alone(LocationId id)
    {
        var location = _session.Catalogue.GetLocation(id)!;
        var packId = location.levelPackDescriptionList.Count - 1;
        var levels = location.levelPackDescriptionList[packId].levelList;
        var first = levels.Count - 2;
        Assert.True(levels[first].HasPickUpTask, $"{levels[first].Id} should be the stage's last rescue");

        // A save that has reached the last stage, opened at the rescue level as the stage list would continue it.
        var opened = GameData.Instance.OpenLocation(id) ?? GameData.Instance.GetLastOpenLocation()!;
        var pack = opened.GetLevelPackData(packId) ?? opened.SetLevelPackOpen(packId);
        pack.CurrentLevelNum = first;
        GameManager.Instance!.LoadJumpScene(opened, pack, restartLevelPack: false);
        for (var i = 0; i < 240 && SceneJumpController.Current?.curLevelController?.Name != levels[first].Name; i++)
        {
            _session.Host.Tick(SimulationRun.FrameSeconds);
        }

        var run = new SimulationRun(_session.Host);
        var pilot = new Autopilot(run, location);
        pilot.Fly(FlightFrames, r => r.LevelsCompleted >= 2);

        foreach (var level in pilot.Levels)
        {
            _output.WriteLine(level.ToString());
        }

        var result = run.Result();
        Assert.True(result.LevelsCompleted >= 2, $"the autopilot did not complete {levels[first].Name} and {levels[^1].Name}: {result}");
        Assert.True(result.Rescued >= levels[first].pickUpObjectQty, $"the rescue asks for {levels[first].pickUpObjectQty}: {result}");
    }
}
