using Kavo.Game;
using Kavo.Game.Simulation;
using Xunit.Abstractions;

namespace Kavo.Game.Tests.Flight;

/// <summary>
/// The game's autopilot flies the real game with pedal taps alone. These fly a few representative stretches;
/// every shipped level is flown on its own by <c>starlift-dev prove-levels</c>, CI's level proof.
/// </summary>
public sealed class AutopilotTests : IDisposable
{
    // The pilot needs about 11 s of game time a level; 15 s leaves it room for a few more hovers, not for wandering.
    private const int FramesPerLevel = 15 * 60;

    // A pack's levels and the space flight into the next location, with room for the hovers of the narrower
    // levels, the waits under guillotines and bears, and a retry or two.
    private const int FramesPerLevelWithRetries = 60 * 60;

    // The pilot proves the levels can be flown; adverts, which stop play while they show, have tests of their own.
    private readonly GameSession _session = new(adverts: false);
    private readonly ITestOutputHelper _output;

    public AutopilotTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _session.Dispose();

    [Fact]
    public void Pedal_taps_alone_fly_the_ship_through_the_whole_first_canyon_pack()
    {
        var levels = _session.Catalogue.GetLocation(LocationId.GrandCanyon)!.levelPackDescriptionList[0].levelList.Count;
        var run = new SimulationRun(_session.Host);
        var pilot = new Autopilot(run, _session.Catalogue.GetLocation(LocationId.GrandCanyon)!);

        pilot.Fly(levels * FramesPerLevel, r => r.PacksCompleted >= 1);

        var result = Report(run, pilot);
        Assert.True(result.PacksCompleted >= 1, $"the autopilot did not finish the pack in {levels * FramesPerLevel / 60} s of game time: {result}");
        Assert.Equal(levels, result.LevelsCompleted);
        Assert.Equal(0, result.Crashes);
        Assert.Equal((LocationId.GrandCanyon, 1), (result.Location, result.PackId));
    }

    [Fact]
    public void Pedal_taps_alone_fly_the_ship_through_grand_canyon_s_last_pack_into_the_next_location()
    {
        var canyon = _session.Catalogue.GetLocation(LocationId.GrandCanyon)!;
        var last = canyon.levelPackDescriptionList.Count - 1;
        Assert.True(new PlayStart(LocationId.GrandCanyon, last, 0).Enter(_session.Host, _session.Catalogue), "the last canyon pack did not come into play");
        var frames = canyon.levelPackDescriptionList[last].levelList.Count * FramesPerLevelWithRetries;
        var run = new SimulationRun(_session.Host);
        var pilot = new Autopilot(run, canyon);

        pilot.Fly(frames, r => r.Location != LocationId.GrandCanyon);

        var result = Report(run, pilot);
        Assert.True(result.Location == LocationId.PolarNight, $"the autopilot did not fly into the next location in {frames / 60} s of game time: {result}");
    }

    /// <summary>
    /// A pilot flies by the plan of the level in play only: plans of the levels passed (grids of tens of kilobytes
    /// each) kept for the whole flight grew the heap of an hour's soak without end.
    /// </summary>
    [Fact]
    public void The_pilot_lets_go_of_a_level_s_plan_once_the_ship_has_left_the_level()
    {
        var run = new SimulationRun(_session.Host);
        var pilot = new Autopilot(run, _session.Catalogue.GetLocation(LocationId.GrandCanyon)!) { KeepsLog = false };

        var first = FlyIntoTheSecondLevel(run, pilot);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(first.IsAlive, "the plan of the level the ship has left is still held");
    }

    // Flies apart from the test, so no local or temporary of the test's own frame keeps the first plan alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference FlyIntoTheSecondLevel(SimulationRun run, Autopilot pilot)
    {
        pilot.Fly(FramesPerLevel, _ => pilot.PlanInUse is not null);
        var first = new WeakReference(pilot.PlanInUse ?? throw new InvalidOperationException("the pilot made no plan of the first level"));
        pilot.Fly(2 * FramesPerLevel, _ => pilot.PlanInUse is { } plan && !ReferenceEquals(first.Target, plan));
        Assert.True(run.Result().LevelsCompleted >= 1 && !ReferenceEquals(first.Target, pilot.PlanInUse), $"the pilot did not fly on into the next level: {run.Result()}");
        return first;
    }

    /// <summary>
    /// The first level of the location with each thing the pilot must handle (a rescue task, a guillotine, a
    /// bear), each flown on its own from its start, as the level proof flies every level.
    /// </summary>
    [Theory]
    [InlineData(LocationId.GrandCanyon)]
    [InlineData(LocationId.PolarNight)]
    [InlineData(LocationId.TropicalForest)]
    [InlineData(LocationId.Desert)]
    public void Pedal_taps_alone_complete_a_location_s_first_rescue_guillotine_and_bear_levels(LocationId id)
    {
        var location = _session.Catalogue.GetLocation(id)!;
        var placed = location.levelPackDescriptionList
            .SelectMany((p, pack) => p.levelList.Select((level, index) => (Level: level, Start: new PlayStart(id, pack, index))))
            .ToList();
        var representative = new Func<LevelDescription, bool>[]
            {
                l => l.HasPickUpTask,
                l => l.Objects.Any(o => o.Kind.Name == "guillotine"),
                l => l.Objects.Any(o => o.Kind.Name == "bear"),
            }
            .Select(has => placed.FirstOrDefault(p => has(p.Level)))
            .Where(p => p.Level is not null)
            .DistinctBy(p => p.Level.Id)
            .DefaultIfEmpty(placed[0])
            .ToList();

        foreach (var (level, start) in representative)
        {
            Assert.True(start.Enter(_session.Host, _session.Catalogue), $"{level.Id} did not come into play");
            var flight = new AutopilotFlight(_session.Host, _session.Catalogue);
            flight.Fly(levels: 1);

            var flown = flight.Levels.Single();
            _output.WriteLine(flown.ToString());
            Assert.True(flown.Completed && flown.Crashes == 0, $"the autopilot did not complete {level.Id} without a crash: {flown}; {flown.Whereabouts()}");
            Assert.Equal(level.Id, flown.Level);
            Assert.True(flown.Rescued >= level.pickUpObjectQty, $"the rescue task of {level.Id} asks for {level.pickUpObjectQty} alien(s): {flown}");
        }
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
