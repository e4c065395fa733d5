namespace Kavo.Game;

/// <summary>
/// A starship's flight values as a player feels them. Lift is how many times a pedal burst outweighs the ship's
/// own pull downward (upward thrust over mass times gravity times the ship's gravity share); agility is how hard the
/// burst pushes sideways for its mass, scaled by how far the ship may tilt. The shop draws each as a bar, full for
/// the best starship of the catalogue.
/// </summary>
public readonly record struct ShopFlightRating(float Lift, float Agility)
{
    /// <summary>The tilt that counts as agility 1 per unit of sideways push.</summary>
    public const float REFERENCE_TILT_DEGREES = 30f;

    public static ShopFlightRating Of(StarshipDescription ship, float gravity)
    {
        var mass = Math.Max(ship.Body.Mass, 0.01f);
        var weight = mass * Math.Abs(gravity) * Math.Max(ship.Body.GravityScale, 0.01f);
        var lift = ship.Flight.force.Y / weight;
        var agility = ship.Flight.force.X / mass * (ship.Flight.maxRotation / REFERENCE_TILT_DEGREES);
        return new ShopFlightRating(lift, agility);
    }

    /// <summary>The highest lift and agility among the catalogue's starships (each at least a little above 0).</summary>
    public static ShopFlightRating Best(StarshipShopList catalogue, float gravity)
    {
        var lift = 0.01f;
        var agility = 0.01f;
        foreach (var item in catalogue.StarshipList)
        {
            if (item.Starship is { } ship)
            {
                var rating = Of(ship, gravity);
                lift = Math.Max(lift, rating.Lift);
                agility = Math.Max(agility, rating.Agility);
            }
        }

        return new ShopFlightRating(lift, agility);
    }

    /// <summary>Each value as a share of the best, 0 to 1.</summary>
    public ShopFlightRating Against(ShopFlightRating best)
        => new(Math.Clamp(Lift / best.Lift, 0f, 1f), Math.Clamp(Agility / best.Agility, 0f, 1f));
}
