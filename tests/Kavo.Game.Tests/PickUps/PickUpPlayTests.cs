/*
 * Plays pick-ups through in a complete game session, from contact to crash and restart. Session
 * boots the game, with a rescue level written over the first one when the test gives it, and
 * Frames advances it at 60 frames a second. One test lets the ray lift an alien and follows the
 * panel and the gates; the other flies into coins and follows the uncommitted count. Both then
 * crash the ship, respawn it and check that the level is back in its first state.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Content;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.PickUps;

/// <summary>Pick-ups in the booted game, on the engine's physics.</summary>
public sealed class PickUpPlayTests : IDisposable
{
    /// <summary>The ship starts above a floor-wide ledge with one Alien2 on it, below the beam, and must rescue it.</summary>
    private const string RescueLevel = """
        {
          "name": "Rescue fixture",
          "height": 10,
          "spawnPoint": [0, 4.6],
          "topPoint": [0, 10],
          "hpDefault": 3,
          "pickUp": { "type": "Alien2", "qty": 1 },
          "gates": { "openX": 1.0 },
          "objects": [
            {"kind": "ledge", "position": [0, 2.0], "size": [5.6, 0.4]},
            {"kind": "alien", "position": [0.3, 2.5], "params": {"alienType": "Alien2"}}
          ]
        }
        """;

    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        foreach (var d in _owned)
        {
            d.Dispose();
        }
    }

    private GameSession Session(string? rescueLevel = null)
    {
        string? folder = null;
        if (rescueLevel is not null)
        {
            var content = new ContentCopy();
            // Registered as soon as it exists, so it is disposed of even if a later step of the
            // set-up fails.
            _owned.Add(content);
            // Takes the place of the first level of the first pack, the one the session starts in.
            content.Write("levels/GrandCanyon/pack0/level0.json", rescueLevel);
            folder = content.Folder;
        }

        var session = new GameSession(contentFolder: folder);
        _owned.Add(session);
        // A level that does not load is reported here and not as a puzzling failure later in the
        // test.
        Assert.Empty(session.Catalogue.Errors);
        return session;
    }

    private static void Frames(GameSession s, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            s.Host.Tick(1f / 60f);
        }
    }

    [Fact]
    public void The_ray_catches_and_delivers_an_alien_the_gates_above_open_and_a_crash_shuts_them_and_puts_the_alien_back()
    {
        var s = Session(RescueLevel);
        var runner = s.Runner;
        var alien = runner.curLevelController!.rayPickUpObjects.Single();
        var gates = runner.levelQueue[0].levelGatesController!;
        var panel = (UIPickUpPanelController)PlayViews.PickUpPanel!;
        Assert.Equal(("0/1", false), (panel.Text, gates.isOpen));
        Assert.Equal(0.3f, alien.StartPosition.X, 3);
        // The alien is placed at 2.5, above the ledge's top at 2.0 + 0.2 = 2.2; the start is
        // recorded in the first frame, so a small shift is allowed.
        Assert.InRange(alien.StartPosition.Y, 2.5f, 2.55f);

        var caught = false;
        // Allows at most 180 frames, three seconds, and stops early once the alien is hidden on
        // delivery.
        for (var i = 0; i < 180 && alien.GameObject.ActiveSelf; i++)
        {
            Frames(s, 1);
            // Sampled after each frame, since the hold cannot be seen once the alien is delivered.
            // No ray at that moment counts as not held.
            caught |= runner.starshipController!.GetComponentInChildren<MagnetRay>()?.InMagnetList(alien.GameObject) == true;
        }

        Assert.True(caught, "the beam held the alien on its way up");
        Assert.False(alien.GameObject.ActiveSelf);
        Assert.Equal("1/1", panel.Text);
        Assert.Equal(1, PickUpTally.Instance.Rescued);
        Assert.True(gates.isOpen);
        Assert.False(runner.starshipController!.hasCrash);

        var ship = runner.starshipController!;
        // Damage equal to all remaining hit points is what makes the ship crash.
        ship.AddDamage(ship.hp);
        ship.Respawn();
        Frames(s, 2);

        Assert.False(gates.isOpen);
        Assert.Equal("0/1", panel.Text);
        Assert.True(alien.GameObject.ActiveSelf);
        Assert.Equal(0.3f, alien.Transform.Position.X, 3);
        // Compared with the recorded start height and not with the 2.5 of the level text, as the
        // two may differ slightly.
        Assert.Equal(alien.StartPosition.Y, alien.Transform.Position.Y, 2);
    }

    [Fact]
    public void Coins_collected_in_flight_are_lost_in_a_crash_and_are_back_in_the_level_after_the_restart()
    {
        var s = Session();
        var runner = s.Runner;
        var coins = runner.curLevelController!.collectItemControllers.OfType<CoinController>().ToList();
        Assert.Equal(5, coins.Count);
        var target = coins[0];
        var body = (StarshipRigidBody)runner.starshipController!.Body!;

        body.MoveTo(target.Transform.Position);
        Frames(s, 3);

        // The ship is nearly as tall as two coins' spacing, so it may take the next one as well.
        var collected = coins.Count(c => c.isCollected);
        Assert.True(target.isCollected);
        // Each coin is worth 10 in a pack not yet completed: one taken gives 10, two give 20.
        Assert.Equal(10 * collected, GameData.Instance.CoinNotCommitted);
        var ship = runner.starshipController!;
        ship.AddDamage(ship.hp);
        // Checked before the respawn, so the loss belongs to the crash itself.
        Assert.Equal(0, GameData.Instance.CoinNotCommitted);
        ship.Respawn();
        Frames(s, 2);

        // Covers the coins that were never touched as well as those taken.
        Assert.All(coins, c => Assert.True(c.GameObject.ActiveSelf && !c.isCollected));
        ((StarshipRigidBody)runner.starshipController!.Body!).MoveTo(target.Transform.Position);
        Frames(s, 3);
        Assert.True(target.isCollected);
        // Coins taken again after the restart pay in full, counted from zero.
        Assert.Equal(10 * coins.Count(c => c.isCollected), GameData.Instance.CoinNotCommitted);
    }
}
