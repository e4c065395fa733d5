/*
 * Checks what a crash costs, when the skip offer appears, and how the gates between levels open
 * and shut. The runner tests start a pack in the fixture, crash the ship or call the runner
 * directly, and then compare the runner's counters with the saved ones. Gates belong to the level
 * above: they are shut while the level below has an unfinished pick-up task. The last two tests
 * drive a bare LevelGatesController without a runner, to pin down its handling of positions and
 * missing parts.
 */
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Flight;

public sealed class CrashAndGatesTests : IDisposable
{
    /// <summary>
    /// Only level index 1 of pack 0 has a pick-up task, of two objects, so only the gates of level
    /// index 2 start shut.
    /// </summary>
    private readonly RunnerFixture _f = new(packs: 2, levelsPerPack: 6, pickUps: (p, l) => p == 0 && l == 1 ? 2 : 0);
    private readonly RecordingSkipButton _skip = new();

    public CrashAndGatesTests()
    {
        PlayViews.SkipLevelButton = _skip;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_crash_loses_the_uncommitted_coins_a_star_and_counts_the_crash()
    {
        _f.World.UsePack(0);
        var runner = _f.Start();
        _f.World.Data.AddCoin(20, committed: false);
        // Read after the uncommitted coins are added, so the later comparison shows that the crash
        // takes from CoinNotCommitted alone.
        var committed = _f.World.Data.Coin;

        // One hit point left makes a single point of damage fatal.
        _f.Ship.hp = 1;
        _f.Ship.AddDamage(1);

        Assert.True(_f.Ship.hasCrash);
        Assert.Equal(0, _f.World.Data.CoinNotCommitted);
        Assert.Equal(committed, _f.World.Data.Coin);
        Assert.Equal(4, runner.LevelPackStarCounter);
        Assert.Equal(4, _f.World.Data.starLastLevel);
        Assert.Equal(1, runner.levelCrashCounter);
        Assert.Equal(1, _f.World.Location.LastLevelCrashCounter);
        Assert.Contains(PlaySounds.StarshipCrash, _f.World.Sound.Played);
    }

    [Fact]
    public void The_last_star_is_never_lost_but_the_crash_still_counts()
    {
        _f.World.UsePack(0);
        var runner = _f.Start();
        // One star is the floor: the crash leaves it, yet is still counted towards the skip offer.
        runner.LevelPackStarCounter = 1;

        _f.Ship.Crash();

        Assert.Equal(1, runner.LevelPackStarCounter);
        Assert.Equal(1, runner.levelCrashCounter);
    }

    [Fact]
    public void A_crash_below_the_furthest_level_changes_no_saved_counter()
    {
        // Replays index 2 while the furthest level is 4. The runner's own counter rises, but the
        // one saved in the location stays 0.
        var pack = _f.World.UsePack(0, levelIndex: 2, furthestLevel: 4);
        var runner = _f.Start();
        Assert.Equal(2, pack.CurrentLevelNumTmp);

        _f.Ship.Crash();

        Assert.Equal(1, runner.levelCrashCounter);
        Assert.Equal(0, _f.World.Location.LastLevelCrashCounter);
    }

    [Fact]
    public void The_skip_offer_shows_at_the_fifth_crash_and_hides_on_level_up()
    {
        _f.World.UsePack(0);
        var runner = _f.Start();
        for (var i = 0; i < 4; i++)
        {
            runner.IncLevelCrashCounter();
        }

        // Active is null until the button is first set, so this accepts both null and false after
        // four crashes; the fifth must make it true.
        Assert.NotEqual(true, _skip.Active);
        runner.IncLevelCrashCounter();
        Assert.True(_skip.Active);

        _f.ClimbOut();
        Assert.False(_skip.Active);
        Assert.Equal(0, runner.levelCrashCounter);
    }

    [Fact]
    public void A_watched_skip_advert_completes_the_level_and_an_unwatched_one_does_nothing()
    {
        _f.World.UsePack(0);
        var runner = _f.Start();

        // The argument tells whether the advert was watched: false leaves the level in play, true
        // completes it.
        runner.SkipLevel(false);
        Assert.Equal("p0l0", runner.curLevelController!.Name);

        runner.SkipLevel(true);
        Assert.Equal("p0l1", runner.curLevelController!.Name);
        Assert.False(runner.skipLevelProcess);
    }

    [Fact]
    public void The_level_above_a_pick_up_level_is_shut_until_the_task_is_done_and_shut_again_after_a_crash()
    {
        _f.World.UsePack(0, levelIndex: 1);
        var runner = _f.Start();
        // The queue holds the levels above the current one, nearest first: with index 1 in play,
        // entry 0 is index 2.
        var above = runner.levelQueue[0];
        Assert.Equal("p0l2", above.Name);
        var gates = above.levelGatesController!;
        Assert.False(gates.isOpen);
        // The gates are shut but their floor is off while the ship is still below; after the crash
        // and respawn further down, the floor is on as well.
        Assert.False(gates.boxCollider!.ActiveSelf);
        // The halves slide over several ticks, so positions are read only after 70, whereas isOpen
        // changes at once.
        _f.World.Tick(70);
        Assert.Equal(0f, gates.leftGate!.Transform.Position.X, 4);

        runner.OpenFloorNextLevel();
        _f.World.Tick(70);
        Assert.True(gates.isOpen);
        Assert.Equal(-1.5f, gates.leftGate.Transform.Position.X, 4);
        Assert.Equal(1.5f, gates.rightGate!.Transform.Position.X, 4);

        _f.Ship.hp = 1;
        _f.Ship.AddDamage(1);
        _f.Ship.Respawn();

        Assert.False(gates.isOpen);
        Assert.True(gates.boxCollider.ActiveSelf);
    }

    [Fact]
    public void Levels_above_one_without_a_task_keep_their_gates_open()
    {
        _f.World.UsePack(0, levelIndex: 1);
        var runner = _f.Start();

        // Entry 1 is level index 3, and the level below it, index 2, has no task.
        Assert.True(runner.levelQueue[1].levelGatesController!.isOpen);
    }

    [Fact]
    public void Closing_closed_gates_records_the_middle_so_a_later_open_leaves_them_there()
    {
        var obj = new GameObject(_f.World.Host, "Gates");
        var gates = obj.AddComponent<LevelGatesController>();
        gates.leftGate = new GameObject(_f.World.Host, "L", obj.Transform).At(new(-2f, 0f));
        gates.rightGate = new GameObject(_f.World.Host, "R", obj.Transform).At(new(2f, 0f));
        gates.boxCollider = new GameObject(_f.World.Host, "Floor", obj.Transform);

        gates.Close(true);
        Assert.Equal(-2f, gates.leftGateOpenPosition);
        _f.World.Tick(70);
        // Close takes the current position as the open one. The first call stored -2; this one
        // finds the half already at 0 and stores that, so Open moves it nowhere. The false
        // argument leaves the floor off.
        gates.Close(false);
        Assert.Equal(0f, gates.leftGateOpenPosition, 4);
        Assert.False(gates.boxCollider.ActiveSelf);

        gates.Open();
        _f.World.Tick(70);
        Assert.Equal(0f, gates.leftGate.Transform.Position.X, 4);
        Assert.False(gates.boxCollider.ActiveSelf);
    }

    [Fact]
    public void Gates_without_halves_switch_the_floor_and_keep_their_state()
    {
        var obj = new GameObject(_f.World.Host, "Gates");
        var gates = obj.AddComponent<LevelGatesController>();
        gates.boxCollider = new GameObject(_f.World.Host, "Floor", obj.Transform);

        // Without halves there is nothing to slide, so isOpen stays true and only the floor
        // follows the argument.
        gates.Close(true);

        Assert.True(gates.isOpen);
        Assert.True(gates.boxCollider.ActiveSelf);
    }
}

public sealed class RecordingSkipButton : ISkipLevelButtonView
{
    public bool? Active { get; private set; }

    public void SetActive(bool active) => Active = active;
}
