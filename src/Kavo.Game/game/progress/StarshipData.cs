namespace Kavo.Game;

/// <summary>The selected starship and alien pilot.</summary>
public sealed class StarshipData
{
    public StarshipType StarshipType = StarshipType.Starship1;

    public AlienType AlienType = AlienType.Alien1;
}
