/*
 * Checks, in a booted session after one frame, that both visible parts of the pilot stay below the
 * dome's top and are drawn behind the ship's picture.
 */
using Kavo.Engine;

namespace Kavo.Game.Tests.Flight;

public sealed class PilotSeatTests
{
    /// <summary>The dome's top above the ship's middle: the art's dome peaks at 31 of its 100 units of height, on a 0.8 tall ship.</summary>
    private const float DomeTop = (0.5f - 0.31f) * 0.8f;

    [Fact]
    public void The_pilot_sits_behind_the_glass_with_its_antennae_under_the_dome()
    {
        using var session = new GameSession();
        session.Host.Tick(1f / 60f);
        var ship = session.Runner.starshipController!;
        // The limit is measured straight up from the ship's middle, so any tilt would change the
        // heights being compared.
        ship.Transform.Rotation = 0f;
        var picture = ship.Transform.Find(StarshipTemplateBuilder.SpriteChild)!.GameObject.GetComponent<SpriteRenderer>()!;
        var pilot = ship.alienGO!.GetComponentsInChildren<SpriteRenderer>().Where(r => r.GameObject.ActiveInHierarchy).ToList();

        Assert.Equal(2, pilot.Count);
        Assert.All(pilot, part =>
        {
            // DomeTop works out as 0.19 × 0.8 = 0.152 units, and a part's upper edge may touch it
            // but not pass it.
            Assert.True(part.Bounds.Max.Y - ship.Transform.Position.Y <= DomeTop, $"{part.GameObject.Name} reaches {part.Bounds.Max.Y - ship.Transform.Position.Y:0.000} above the middle, the dome {DomeTop:0.000}");
            Assert.True(part.OrderInLayer < picture.OrderInLayer, $"{part.GameObject.Name} is drawn over the glass");
        });
    }
}
