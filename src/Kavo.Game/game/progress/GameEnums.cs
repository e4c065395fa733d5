namespace Kavo.Game;

/// <summary>The four locations; the name is also the scene name, the number is what the save stores.</summary>
public enum LocationId
{
    None = 0,
    GrandCanyon = 1,
    PolarNight = 2,
    TropicalForest = 3,
    Desert = 4,
}

public enum StarshipType
{
    None = 0,
    Starship1 = 1,
    Starship2 = 2,
    Starship3 = 3,
    Starship4 = 4,
    Starship5 = 5,
}

public enum AlienType
{
    None = 0,
    Alien1 = 1,
    Alien2 = 2,
    Alien3 = 3,
    Alien4 = 4,
    Alien5 = 5,
}

/// <summary>What the pick-up ray can rescue.</summary>
public enum PickUpObjectType
{
    None = 0,
    Alien1 = 1,
    Alien2 = 2,
    Alien3 = 3,
    Alien4 = 4,
    Alien5 = 5,
}
