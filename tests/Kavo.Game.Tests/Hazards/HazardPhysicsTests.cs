/*
 * Runs hazards against the real starship built from the default content, so that its collider
 * shapes, tags and trigger areas take part as they do in play. Each test places one hazard, drops
 * the ship just above it with DropShip and ticks the physics world. The results are then read from
 * the ship, HazardHits and the stage.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Hazards;

/// <summary>The shipped first starship dropped onto hazards in the real physics world.</summary>
public sealed class HazardPhysicsTests : IDisposable
{
    private readonly HazardStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Falling_onto_a_cactus_costs_exactly_one_hit_and_pushes_the_ship_back_up()
    {
        _stage.Build(HazardStage.Placed("cactus", new Vector2(0f, -1f), new Vector2(2f, 0.4f)));
        var ship = DropShip(new Vector2(0f, 0.2f));
        var hits = HazardHits.Instance;

        // The loop stops at the first hit and gives up after 120 ticks, so a ship that misses
        // fails the check below instead of hanging the test.
        var frames = 0;
        while (hits.Count == 0 && frames++ < 120)
        {
            _stage.World.Tick();
        }

        Assert.Equal(1, hits.Count);
        Assert.Equal(2, ship.hp);
        // Three more ticks give the push time to show in the velocity, and contact time to be
        // counted twice if it could be. The count must still be 1.
        _stage.World.Tick(3);
        Assert.True(ship.Body!.Velocity.Y > 0f, $"the ship was not pushed back: velocity {ship.Body.Velocity}");
        Assert.Equal(1, hits.Count);
        Assert.Equal([HazardSounds.HittingBranch], _stage.Sounds.Where(s => s == HazardSounds.HittingBranch));
    }

    [Fact]
    public void The_hull_may_rest_on_a_branch_without_harm()
    {
        // The branch is centred at -1 and 0.3 high, so its top lies at -0.85, the lower bound used
        // below; the upper bound is the drop height.
        _stage.Build(HazardStage.Placed("branch", new Vector2(0f, -1f), new Vector2(2f, 0.3f)));
        var ship = DropShip(new Vector2(0f, 0.2f));

        _stage.World.Tick(120);

        Assert.Equal(3, ship.hp);
        Assert.Equal(0, HazardHits.Instance.Count);
        // It rests on top of the branch rather than falling through it.
        Assert.InRange(ship.Transform.Position.Y, -0.85f, 0.2f);
    }

    /// <summary>
    /// Only the sideways distance differs. At 0.3 the falling hull gets close enough to the owl,
    /// while at 3 just the trigger areas can reach it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(3f, false)]
    public void A_bird_takes_off_when_the_hull_comes_near_not_when_the_ships_wide_trigger_areas_do(float sideways, bool flies)
    {
        // The ship's arrow circle and ray detector are triggers reaching metres beyond the hull.
        _stage.Build(HazardStage.Placed("owl", new Vector2(sideways, -0.4f)));
        DropShip(new Vector2(0f, 0.2f));

        _stage.World.Tick(30);

        Assert.Equal(flies, _stage.Host.FindFirstObjectOfType<BirdOwl>()!.isActivated);
    }

    private StarshipController DropShip(Vector2 at)
    {
        var catalogue = ContentCatalogue.Load(AppPaths.DefaultContentFolder());
        var description = catalogue.StarshipShopList.StarshipList.First(s => s.StarshipType == StarshipType.Starship1).Starship!;
        var obj = StarshipTemplateBuilder.Build(description).Instantiate(_stage.Host, null, at);
        var ship = obj.GetComponent<StarshipController>()!;
        // Sets a known starting value, so that one hit leaves exactly 2.
        ship.hp = 3;
        return ship;
    }
}
