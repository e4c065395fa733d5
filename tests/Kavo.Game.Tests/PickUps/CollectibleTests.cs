/*
 * Checks how pick-ups are collected, hidden and reset in a small flight world. An item is placed
 * first, then a ship is put on it or moved to it, and a few steps let the contact take effect;
 * longer ticks let the collecting animation end. Coins go to the uncommitted count and leave the
 * banked one alone, and their worth depends on the pack, so UsePack comes before any coin is
 * placed. Other tests call Collect or the reset methods directly and need no ship.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.PickUps;

public sealed class CollectibleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one has its own world and disposes
    /// of it at the end.
    /// </summary>
    private readonly FlightWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// No stars means the pack was never completed, so the coin is worth 10; with three stars it is
    /// worth 1.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(3, 1)]
    public void A_coin_flown_through_adds_ten_while_the_pack_was_never_completed_and_one_afterwards(int stars, int coins)
    {
        var pack = _world.UsePack(0);
        pack.StarCount = stars;
        var banked = _world.Data.Coin;
        var coin = PlacedPickUps.Build<CoinController>(_world, "coin", new Vector2(0f, 2f));
        _world.Step();

        _world.BareShip(new Vector2(0f, 2f));
        _world.Step(3);

        Assert.True(coin.isCollected);
        Assert.Equal(coins, _world.Data.CoinNotCommitted);
        Assert.Equal(banked, _world.Data.Coin);
        Assert.Contains(PlaySounds.Coin, _world.Sound.Played);
        Assert.Equal(1, PickUpTally.Instance.CoinsCollected);
    }

    [Fact]
    public void A_second_contact_with_a_collected_item_does_nothing_even_before_it_is_hidden_and_the_animation_hides_it()
    {
        _world.UsePack(0);
        var coin = PlacedPickUps.Build<CoinController>(_world, "coin", new Vector2(0f, 2f));
        var ship = _world.BareShip(new Vector2(0f, 2f));
        _world.Step(3);
        Assert.Equal(10, _world.Data.CoinNotCommitted);

        // Moving the body four units away ends the contact, and moving it back begins a new one; a
        // ship left in place would not test a second contact.
        ship.GetComponent<RigidBody>()!.Position = new Vector2(0f, 6f);
        _world.Step(2);
        ship.GetComponent<RigidBody>()!.Position = new Vector2(0f, 2f);
        _world.Step(2);

        // The coin must still be active here, or the second pass would have met nothing. A second
        // collection would have made the count 20.
        Assert.True(coin.GameObject.ActiveSelf);
        Assert.Equal(10, _world.Data.CoinNotCommitted);
        _world.Tick(30);
        Assert.False(coin.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_ship_s_trigger_areas_collect_nothing()
    {
        _world.UsePack(0);
        var coin = PlacedPickUps.Build<CoinController>(_world, "coin", new Vector2(0f, 2f));
        // The ship stands two units below the coin, so only the added trigger area, with its
        // radius of 3, reaches it.
        var ship = _world.BareShip(new Vector2(0f, 0f));
        var area = new GameObject(_world.Host, "Detector", ship.Transform).AddComponent<CircleCollider>();
        area.IsTrigger = true;
        area.Radius = 3f;
        _world.Step(3);

        Assert.False(coin.isCollected);
        Assert.Equal(0, _world.Data.CoinNotCommitted);
    }

    /// <summary>
    /// The ship starts with 2 hit points: a kit of 1 brings it to 3 and leaves the first crack, and
    /// a kit of 2 brings it to 4 and clears them all.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true, false)]
    [InlineData(2, 4, false, false)]
    public void An_aid_kit_gives_hit_points_back_and_clears_canopy_cracks(int hp, int expectedHp, bool firstCrack, bool secondCrack)
    {
        var kit = PlacedPickUps.Build<AidKitController>(_world, "aidKit", new Vector2(0f, 2f), ("hp", hp));
        // Starts four units from the kit, so that damage and cracks can be set before the two
        // touch.
        var ship = _world.BareShip(new Vector2(0f, 6f));
        ship.glassCracks1 = new GameObject(_world.Host, "Crack1", ship.Transform);
        ship.glassCracks2 = new GameObject(_world.Host, "Crack2", ship.Transform);
        ship.glassCracks3 = new GameObject(_world.Host, "Crack3", ship.Transform);
        ship.hp = 2;
        // Called by hand because hp was assigned directly and not lowered through damage.
        ship.GlassCracks(2);
        _world.Step();
        // Shows that the second crack was visible beforehand, so its absence later is the kit's
        // doing.
        Assert.True(ship.glassCracks2.ActiveSelf);

        ship.GetComponent<RigidBody>()!.Position = new Vector2(0f, 2f);
        _world.Step(3);

        Assert.True(kit.isCollected);
        Assert.Equal(expectedHp, ship.hp);
        Assert.Equal((firstCrack, secondCrack, false), (ship.glassCracks1.ActiveSelf, ship.glassCracks2.ActiveSelf, ship.glassCracks3.ActiveSelf));
        Assert.Contains(PlaySounds.AidKit, _world.Sound.Played);
    }

    [Fact]
    public void A_reset_item_shows_again_and_can_be_collected_again_but_a_coin_set_collected_is_gone_for_good()
    {
        _world.UsePack(0);
        var coin = PlacedPickUps.Build<CoinController>(_world, "coin", new Vector2(0f, 2f));
        coin.Collect();
        _world.Tick(30);
        Assert.False(coin.GameObject.ActiveSelf);

        coin.ResetToStartPositoin(true);
        Assert.True(coin.GameObject.ActiveSelf);
        Assert.False(coin.isCollected);
        Assert.Equal(CollectItemController.DEFAULT_ANIMATION_TRIGGER_NAME, coin.animator!.CurrentClip!.Name);

        // Unlike Collect, which only hides the coin, this destroys its object, so no later reset
        // can bring it back.
        coin.SetCollected();
        _world.Tick();
        Assert.False(coin.GameObject.IsAlive);
    }

    [Fact]
    public void A_rescuable_object_remembers_its_first_frame_and_goes_back_there_with_its_scale()
    {
        var alien = PlacedPickUps.Build<RayPickUpObjectAlien>(_world, "alien", new Vector2(1f, 2f), ("alienType", "Alien3"));
        // Without gravity the alien stays exactly at (1, 2), so the start position it records
        // equals the one given.
        alien.GetComponent<RigidBody>()!.GravityScale = 0f;
        // The start position is recorded in this frame, so it must run before the alien is moved.
        _world.Tick();
        Assert.True(alien.StartPositionInited);
        Assert.Equal(PickUpObjectType.Alien3, alien.pickUpType);
        Assert.Equal(StarshipController.IGNORE_STARSHIP_LAYER, Layers.LayerToName(alien.GameObject.Layer));

        alien.Dragging();
        Assert.Equal(RayPickUpObjectAlien.DRAGGING_ANIMATION_TRIGGER_NAME, alien.animator!.CurrentClip!.Name);
        // Position, scale, active state and animation are all changed before the reset, so each
        // has to be restored by it.
        alien.Transform.Position = new Vector2(-1f, 5f);
        alien.Transform.LocalScale = new Vector2(0.2f);
        alien.GameObject.SetActive(false);

        alien.ResetToStartPositoin(true);

        Assert.Equal((new Vector2(1f, 2f), Vector2.One, true), (alien.Transform.Position, alien.Transform.LocalScale, alien.GameObject.ActiveSelf));
        Assert.Equal(RayPickUpObjectAlien.DEFAULT_ANIMATION_TRIGGER_NAME, alien.animator.CurrentClip!.Name);
    }
}
