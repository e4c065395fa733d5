/*
 * Follows the runner's rules for building, completing and restarting levels on the fixture's three
 * packs of eight. A test first chooses its pack and level with UsePack, because the runner takes
 * its starting point from the game manager, and then calls Start. From there it climbs, crashes,
 * respawns or restarts, and compares the level names, ship and progress record with what the rule
 * demands. Level names such as "p1l7" give pack and level index, both counted from 0.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Flight;

public sealed class RunnerTests : IDisposable
{
    private readonly RunnerFixture _f = new(packs: 3, levelsPerPack: 8);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Level_0_of_pack_0_builds_no_level_below_and_stops_after_the_next_packs_first_level()
    {
        _f.World.UsePack(0);
        var runner = _f.Start();

        // Eight levels of the pack plus the first of the next make nine, bottom first.
        Assert.Equal(["p0l0", "p0l1", "p0l2", "p0l3", "p0l4", "p0l5", "p0l6", "p0l7", "p1l0"], _f.Built());
        Assert.Equal("p0l0", runner.curLevelController!.Name);
        Assert.Null(runner.bottomLevelControllerBeforeStart);
        Assert.Equal(new Vector2(0f, 1f), _f.Ship.Transform.Position);
        Assert.False(runner.IsLoadingLevelsActive);
        Assert.True(runner.IsLoaded);
        Assert.Same(runner, _f.World.Manager.SceneJumpController);
    }

    [Fact]
    public void Level_0_of_pack_2_builds_the_last_level_of_pack_1_below_the_start()
    {
        _f.World.UsePack(2);
        var runner = _f.Start();

        // Pack 2 is the last of the three, so the finish level takes the place that a following
        // pack's first level would have.
        Assert.Equal(["p1l7", "p2l0", "p2l1", "p2l2", "p2l3", "p2l4", "p2l5", "p2l6", "p2l7", "finish"], _f.Built());
        Assert.Equal("p1l7", runner.bottomLevelControllerBeforeStart!.Name);
        Assert.False(runner.bottomLevelControllerBeforeStart.finish!.ActiveSelf);
        Assert.Equal("p2l0", runner.curLevelController!.Name);
        // The level below fills heights 0 to 10, so the current one starts at 10 and its spawn
        // point lies at 11.
        Assert.Equal(RunnerFixture.LevelHeight + 1f, _f.Ship.Transform.Position.Y);
        Assert.True(runner.LastPrefabIsFinish);
    }

    [Fact]
    public void Level_5_builds_level_4_below_then_the_rest_of_the_pack_then_the_next_packs_first_level()
    {
        _f.World.UsePack(0, levelIndex: 5);
        var runner = _f.Start();

        Assert.Equal(["p0l4", "p0l5", "p0l6", "p0l7", "p1l0"], _f.Built());
        Assert.Equal("p0l5", runner.curLevelController!.Name);
        // The queue holds what lies above the current level: p0l6, p0l7 and p1l0.
        Assert.Equal(3, runner.levelQueue.Count);
    }

    [Fact]
    public void A_saved_level_past_the_end_of_its_pack_starts_on_the_packs_last_level_with_a_ship()
    {
        // Index 11 is beyond a pack of eight, whose last index is 7; the runtime index must be
        // brought back to 7 as well, not just the level shown.
        _f.World.UsePack(0, levelIndex: 11);
        var runner = _f.Start();

        Assert.Equal("p0l7", runner.curLevelController!.Name);
        Assert.NotNull(runner.starshipController);
        Assert.Equal(7, GameManager.Instance!.CurrentLevelPackData!.CurrentLevelNumTmp);
    }

    [Fact]
    public void Levels_are_built_one_per_frame_each_on_the_top_of_the_one_before()
    {
        _f.World.UsePack(0);
        var runner = _f.Start(settleFrames: 0);
        // One level exists as soon as the runner does. Two frames then add two more, and the third
        // has its base at 2 × 10 = 20.
        Assert.Single(_f.Built());

        _f.World.Tick(2);

        Assert.Equal(3, _f.Built().Count);
        Assert.Equal(2 * RunnerFixture.LevelHeight, runner.topLevelController!.Transform.Position.Y);
    }

    [Fact]
    public void Climbing_out_makes_the_next_level_current_banks_coins_and_keeps_only_the_level_just_left()
    {
        var pack = _f.World.UsePack(0);
        var runner = _f.Start();
        _f.World.Data.AddCoin(7, committed: false);
        // Coin leaves out the 7 uncommitted coins at this point, which is why completing the level
        // must raise it by exactly 7.
        var coins = _f.World.Data.Coin;

        _f.ClimbOut();
        Assert.Equal("p0l1", runner.curLevelController!.Name);
        Assert.Equal(1, pack.CurrentLevelNumTmp);
        Assert.Equal(1, pack.CurrentLevelNum);
        Assert.Equal(coins + 7, _f.World.Data.Coin);
        Assert.Equal(0, _f.World.Data.CoinNotCommitted);
        Assert.Equal("p0l0", runner.toDeleteLevelController!.Name);

        // The level just left stays standing as toDeleteLevelController, so p0l0 goes away with
        // the second climb, when p0l1 takes over that role.
        _f.ClimbOut();
        _f.World.Tick();
        Assert.Equal("p0l2", runner.curLevelController!.Name);
        Assert.DoesNotContain("p0l0", _f.Built());
        Assert.Contains("p0l1", _f.Built());
    }

    [Fact]
    public void A_crashed_ship_above_the_top_does_not_complete_the_level()
    {
        _f.World.UsePack(0);
        var runner = _f.Start();
        // The climb that follows reaches the completion height as usual, so the crash flag is the
        // one thing holding the level back.
        _f.Ship.hasCrash = true;

        _f.ClimbOut();

        Assert.Equal("p0l0", runner.curLevelController!.Name);
    }

    [Fact]
    public void A_new_current_level_lowers_hit_points_to_its_default_but_never_raises_them()
    {
        _f.World.UsePack(0);
        _f.Start();
        Assert.Equal(3, _f.Ship.hp);

        // One point is below the next level's default of 3, so the lower value must survive the
        // change of level.
        _f.Ship.hp = 1;
        _f.ClimbOut();

        Assert.Equal(1, _f.Ship.hp);
    }

    [Fact]
    public void A_respawn_after_a_crash_gives_a_fresh_ship_at_the_spawn_point_with_the_level_default()
    {
        _f.World.UsePack(0);
        var runner = _f.Start();
        var first = _f.Ship;
        // Moving the ship away from its spawn point first means that finding the new one at (0, 1)
        // proves it was placed there, not left where the old one crashed.
        first.Transform.Position = new Vector2(1f, 5f);
        first.hp = 0;
        first.hasCrash = true;

        first.Respawn();
        _f.World.Tick();

        Assert.False(first.IsAlive);
        Assert.NotSame(first, runner.starshipController);
        Assert.Equal(new Vector2(0f, 1f), _f.Ship.Transform.Position);
        Assert.Equal(3, _f.Ship.hp);
        Assert.Same(runner, _f.Ship.CurrentSceneJumpController);
        Assert.Same(_f.CamTarget.Transform, _f.Ship.camTargetPoint);
    }

    [Fact]
    public void A_shop_change_of_ship_keeps_the_position_and_the_hit_points()
    {
        _f.World.UsePack(0);
        var runner = _f.Start();
        _f.Ship.Transform.Position = new Vector2(1f, 5f);
        // Five is above the level's default of 3, so neither a reset to the default nor a cap at
        // it would pass. The result is read without a frame in between, so the swap must happen
        // within the call.
        _f.Ship.hp = 5;

        runner.RespawnStarship(true);

        Assert.Equal(new Vector2(1f, 5f), _f.Ship.Transform.Position);
        Assert.Equal(5, _f.Ship.hp);
    }

    [Fact]
    public void Without_a_matching_ship_the_level_is_left_without_one()
    {
        // Set after the fixture's constructor, which registers its own ship, and before Start,
        // when the runner asks for one.
        StarshipTemplates.Starship = _ => null;
        _f.World.UsePack(0);
        var runner = _f.Start();

        Assert.Null(runner.starshipController);
        Assert.Equal("p0l0", runner.curLevelController!.Name);
    }

    [Fact]
    public void Restarting_a_pack_from_level_0_rebuilds_it_drops_uncommitted_coins_and_closes_the_closing_screen()
    {
        var pack = _f.World.UsePack(0, levelIndex: 5);
        var runner = _f.Start();
        _f.World.Data.AddCoin(4, committed: false);
        var closing = new GameObject(_f.World.Host, "ClosingScreen").AddComponent<UIEndController>();
        closing.Open();

        runner.RestartLevelPack(0, resetLevelNum: true);
        _f.World.Tick(30);

        Assert.False(closing.IsOpen);
        Assert.Equal("p0l0", runner.curLevelController!.Name);
        Assert.Equal(0, pack.CurrentLevelNumTmp);
        // Restarting moves the runtime index to 0 but leaves the saved progress at 5, so replaying
        // a pack does not cost the player levels already reached.
        Assert.Equal(5, pack.CurrentLevelNum);
        Assert.Equal(0, _f.World.Data.CoinNotCommitted);
        Assert.Equal(["p0l0", "p0l1", "p0l2", "p0l3", "p0l4", "p0l5", "p0l6", "p0l7", "p1l0"], _f.Built());
        Assert.Equal(SceneJumpController.STAR_COUNTER_MAX, runner.LevelPackStarCounter);
    }

    [Fact]
    public void Restarting_the_frontier_pack_at_its_furthest_level_keeps_the_stars_already_lost()
    {
        // UsePack also sets the furthest level to 3 here, so the restart resumes at the frontier
        // and the stars lost there still count.
        _f.World.UsePack(0, levelIndex: 3);
        var runner = _f.Start();
        runner.LevelPackStarCounterDecrement(1);
        runner.LevelPackStarCounterDecrement(1);

        runner.RestartLevelPack(0, resetLevelNum: false);
        // Three frames are enough because the checks concern the current level and the stars, not
        // the complete stack.
        _f.World.Tick(3);

        Assert.Equal(3, runner.LevelPackStarCounter);
        Assert.Equal(3, _f.World.Data.starLastLevel);
        Assert.Equal("p0l3", runner.curLevelController!.Name);
    }
}
