/*
 * Checks what completing a level pack does: the stars saved, the reward paid, the pack or location
 * opened next, and the flight into space at a location's end. The fixture has two packs of three
 * levels, so a test starts on level index 2, the last of a pack, and finishes it either by
 * climbing out or by SkipLevel(true). The runner reports to the results view, which
 * RecordingResults replaces, and the tests compare that report with the saved pack, the manager's
 * current data and the ship's state.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Flight;

public sealed class CompletionTests : IDisposable
{
    /// <summary>
    /// The reward of 30 is the base of the sums expected below: 300 is ten times it, 60 twice.
    /// </summary>
    private readonly RunnerFixture _f = new(packs: 2, levelsPerPack: 3, coinReward: 30);
    private readonly RecordingResults _results = new();

    public CompletionTests()
    {
        // The view is reached through a static slot, so it is filled before a test starts its
        // runner.
        PlayViews.StageResults = _results;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A pack starts with five stars and loses one per decrement, down to a floor of one: 5 - 2 =
    /// 3, but seven decrements leave 1, not -2.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 3)]
    [InlineData(7, 1)]
    public void A_completed_pack_records_its_stars(int crashes, int stars)
    {
        var pack = _f.World.UsePack(0, levelIndex: 2);
        var runner = _f.Start();
        for (var i = 0; i < crashes; i++)
        {
            runner.LevelPackStarCounterDecrement(1);
        }

        _f.ClimbOut();

        Assert.Equal(stars, pack.StarCount);
        var opened = Assert.Single(_results.Opened);
        Assert.Equal(stars, opened.Star);
        // The counter is back at its maximum once the pack is done, so lost stars do not carry
        // over into the next pack.
        Assert.Equal(SceneJumpController.STAR_COUNTER_MAX, runner.LevelPackStarCounter);
    }

    [Fact]
    public void The_first_completion_pays_ten_times_the_reward_and_opens_the_next_pack()
    {
        _f.World.UsePack(0, levelIndex: 2);
        var runner = _f.Start();

        _f.ClimbOut();

        var opened = Assert.Single(_results.Opened);
        // New is None because the next pack lies in the same location. PackId names the finished
        // pack 0, although the manager has already moved on to pack 1.
        Assert.Equal((300, 0, LocationId.GrandCanyon, LocationId.None, false), (opened.Reward, opened.PackId, opened.Current, opened.New, opened.End));
        var next = _f.World.Manager.CurrentLevelPackData!;
        Assert.Equal(1, next.PackId);
        Assert.Equal(0, next.CurrentLevelNumTmp);
        Assert.Equal("p1l0", runner.curLevelController!.Name);
        // The ship cannot be killed from the pack's completion until StarshipCentering is called,
        // which ends the protection.
        Assert.True(_f.Ship.IsUndying);

        runner.StarshipCentering();
        Assert.False(_f.Ship.IsUndying);
    }

    [Fact]
    public void A_later_completion_pays_the_reward_once_and_keeps_the_better_stars()
    {
        var pack = _f.World.UsePack(0, levelIndex: 2);
        // A saved star count marks the pack as completed before, so the reward is 30 instead of
        // 300. The 2 stars of this run are below the saved 4 and do not replace them.
        pack.StarCount = 4;
        var runner = _f.Start();
        runner.LevelPackStarCounter = 2;

        _f.ClimbOut();

        Assert.Equal(30, _results.Opened[0].Reward);
        Assert.Equal(4, pack.StarCount);
    }

    [Fact]
    public void Finishing_the_location_opens_the_next_one_and_flies_the_ship_into_space()
    {
        _f.World.UsePack(1, levelIndex: 2);
        // The space scene has to exist before the climb, since the ship flies to its finish
        // points.
        var space = Space();
        var runner = _f.Start();
        var ship = _f.Ship;

        _f.ClimbOut();

        Assert.True(runner.finishLocation);
        Assert.True(ship.spaceMode);
        Assert.Contains(PlaySounds.StarshipBoost, _f.World.Sound.Played);
        Assert.True(_f.World.Data.IsLocationAvailable(LocationId.PolarNight));
        Assert.Equal(LocationId.PolarNight, _f.World.Manager.CurrentLocationData!.LocationId);
        // The next location is already open and current here, but the results wait until the space
        // flight is over.
        Assert.Empty(_results.Opened);

        _f.World.Tick(180);

        var opened = Assert.Single(_results.Opened);
        Assert.Equal((300, 1, LocationId.GrandCanyon, LocationId.PolarNight, false), (opened.Reward, opened.PackId, opened.Current, opened.New, opened.End));
        Assert.True(((RecordingBody)ship.Body!).IsStatic);
        Assert.Equal(space.finishPointStarship!.Position, ship.Transform.Position);
        Assert.Equal(space.finishPointCamera!.Position, _f.CamTarget.Transform.Position);

        // Holds the name of the level, not a frame count. The further ticks show that the runner
        // stays on this level after the location is finished.
        var finishedFrames = runner.curLevelController!.Name;
        _f.World.Tick(5);
        Assert.Equal(finishedFrames, runner.curLevelController!.Name);
    }

    [Fact]
    public void Finishing_a_location_whose_next_one_is_open_stays_in_the_location()
    {
        _f.World.UsePack(1, levelIndex: 2);
        _f.World.Data.OpenLocation(LocationId.PolarNight);
        // Makes the first location current after the other is opened, so the runner starts in it.
        _f.World.Manager.SetCurrentLocationData(_f.World.Location);
        var runner = _f.Start();

        runner.SkipLevel(true);

        var opened = Assert.Single(_results.Opened);
        // The next location is still reported as New although it was open beforehand, but the
        // manager stays on the finished location and pack.
        Assert.Equal(LocationId.PolarNight, opened.New);
        Assert.Equal(LocationId.GrandCanyon, _f.World.Manager.CurrentLocationData!.LocationId);
        Assert.Equal(1, _f.World.Manager.CurrentLevelPackData!.PackId);
        // Twice the base reward, where the first completions flown by climbing out pay ten times.
        Assert.Equal(60, opened.Reward);
    }

    [Fact]
    public void Finishing_the_last_location_ends_the_game_without_opening_a_location()
    {
        // Opens the locations up to Desert, the last one, so that no location is left to open when
        // its final pack ends.
        foreach (var id in new[] { LocationId.PolarNight, LocationId.TropicalForest, LocationId.Desert })
        {
            _f.World.Data.OpenLocation(id);
        }

        var desert = _f.World.Data.GetLocationData(LocationId.Desert)!;
        desert.SetLevelPackOpen(1);
        _f.World.Manager.SetCurrentLocationData(desert);
        var pack = desert.GetLevelPackData(1)!;
        // Index 2 is the last level of the pack, so a single skip finishes the pack, the location
        // and the game.
        pack.CurrentLevelNum = 2;
        _f.World.Manager.SetCurrentLevelPackData(pack);
        var runner = _f.Start();

        runner.SkipLevel(true);

        var opened = Assert.Single(_results.Opened);
        Assert.Equal((LocationId.Desert, LocationId.None, true), (opened.Current, opened.New, opened.End));
    }

    [Fact]
    public void Skipping_the_last_level_opens_the_results_without_the_space_flight()
    {
        _f.World.UsePack(1, levelIndex: 2);
        // With the finish points in place a space flight would be possible, so its absence comes
        // from the skip.
        Space();
        var runner = _f.Start();
        var ship = _f.Ship;

        runner.SkipLevel(true);

        Assert.False(ship.spaceMode);
        // The ship is held still at once and the results open without a tick, unlike after a
        // climb, where both are checked after the flight.
        Assert.True(((RecordingBody)ship.Body!).IsStatic);
        Assert.Single(_results.Opened);
        Assert.False(runner.skipLevelProcess);
    }

    /// <summary>
    /// Builds the end points of the space flight, the ship's at height 80 and the camera's at 75,
    /// so the ship comes to rest 5 units above the camera target.
    /// </summary>
    private SpaceController Space()
    {
        var obj = new GameObject(_f.World.Host, "Space");
        var space = obj.AddComponent<SpaceController>();
        space.finishPointStarship = new GameObject(_f.World.Host, "ShipEnd", obj.Transform).At(new Vector2(0f, 80f)).Transform;
        space.finishPointCamera = new GameObject(_f.World.Host, "CamEnd", obj.Transform).At(new Vector2(0f, 75f)).Transform;
        return space;
    }
}

/// <summary>
/// Keeps the arguments of every Open call in order, so a test can check both what was reported and
/// that it was reported once.
/// </summary>
public sealed class RecordingResults : IStageResultsView
{
    public List<(int Reward, int Star, int PackId, LocationId Current, LocationId New, bool End)> Opened { get; } = new();

    public void Open(int reward, int star, int levelPackId, LocationId locationIdCur, LocationId locationIdNew, bool end)
        => Opened.Add((reward, star, levelPackId, locationIdCur, locationIdNew, end));
}
