using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Progress;

/// <summary>What reaches the disk while playing, so a kill of the game loses no finished level or banked coin.</summary>
public sealed class SaveDuringPlayTests : IDisposable
{
    private readonly RunnerFixture _f = new(packs: 2, levelsPerPack: 3);

    public SaveDuringPlayTests()
    {
        // The record counts as loaded, so it is written (the fixture's own record is otherwise a stand-in).
        GameContext.For(_f.World.Host).ProgressLoaded = true;
    }

    public void Dispose() => _f.Dispose();

    private string SavePath => GameData.GetPath(_f.World.Host.Paths.DataFolder);

    /// <summary>The record as a new start would read it from the file alone.</summary>
    private GameData OnDisk() => SaveCodec.ReadFile(SavePath, out _).Data!;

    [Theory]
    [InlineData(0, 0, 1, 17)] // a level inside a pack: 10 + 7
    [InlineData(0, 2, 0, 317)] // the pack's last level: the next pack opens, its first-time reward is 300
    [InlineData(1, 2, 2, 317)] // the location's last level: the next location opens
    public void A_completed_level_and_its_coins_are_on_disk_at_once(int packId, int levelIndex, int expectedLevel, int expectedCoins)
    {
        _f.World.UsePack(packId, levelIndex);
        _f.Start();
        _f.World.Data.AddCoin(7, committed: false);

        _f.ClimbOut();

        var saved = OnDisk();
        Assert.Equal((expectedCoins, 0), (saved.Coin, saved.CoinNotCommitted));
        var grandCanyon = saved.GetLocationData(LocationId.GrandCanyon)!;
        switch (expectedLevel)
        {
            case 1:
                Assert.Equal(1, grandCanyon.GetLevelPackData(0)!.CurrentLevelNum);
                break;
            case 0:
                Assert.Equal(5, grandCanyon.GetLevelPackData(0)!.StarCount);
                Assert.NotNull(grandCanyon.GetLevelPackData(1));
                break;
            default:
                Assert.Equal(5, grandCanyon.GetLevelPackData(1)!.StarCount);
                Assert.Equal(LocationId.PolarNight, saved.GetLastOpenLocation()!.LocationId);
                break;
        }
    }

    [Fact]
    public void Play_between_completions_writes_nothing()
    {
        _f.World.UsePack(0, 0);
        _f.Start();
        _f.ClimbOut();
        File.Delete(SavePath);

        _f.World.Tick(120);

        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void A_committed_reward_is_on_disk_at_once()
    {
        _f.World.UsePack(0, 0);

        _f.World.Data.AddCoin(300, committed: true);

        Assert.Equal(310, OnDisk().Coin);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(9)]
    public void A_save_naming_a_pack_the_content_lacks_plays_the_last_pack_it_has(int savedPackId)
    {
        var location = _f.World.Location;
        location.SetLevelPackOpen(0);
        var stray = LevelPackData.Construct(savedPackId);
        location.LevelPackAvailableList.Add(stray);
        _f.World.Manager.SetCurrentLocationData(location);
        _f.World.Manager.SetCurrentLevelPackData(stray);

        var runner = _f.Start();

        var current = _f.World.Manager.CurrentLevelPackData!;
        Assert.Equal(1, current.PackId);
        Assert.Equal([0, 1], location.LevelPackAvailableList.Select(p => p.PackId));
        Assert.Same(current, _f.World.Data.GetLastOpenLevelPack());
        Assert.Equal("p1l0", runner.curLevelController!.Name);
        Assert.Equal(3, _f.Ship.hp);
        Assert.Single(_f.World.LogLines.Messages, m => m.Contains($"stage {savedPackId} of GrandCanyon", StringComparison.Ordinal));
    }
}
