using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Where play finds the in-level templates of the selected starship and alien pilot, held by the current game.
/// The location scene fills these from the shop catalogue; with no lookup (or no match) the ship or pilot is left out.
/// </summary>
public static class StarshipTemplates
{
    public static Func<StarshipType, Template?>? Starship
    {
        get => GameContext.CurrentOrNull?.StarshipTemplate;
        set => GameContext.Current.StarshipTemplate = value;
    }

    public static Func<AlienType, Template?>? Alien
    {
        get => GameContext.CurrentOrNull?.AlienTemplate;
        set => GameContext.Current.AlienTemplate = value;
    }

    public static Template? FindStarship(StarshipType type) => Starship?.Invoke(type);

    public static Template? FindAlien(AlienType type) => Alien?.Invoke(type);
}
