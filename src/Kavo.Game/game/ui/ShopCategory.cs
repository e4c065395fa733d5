namespace Kavo.Game;

/// <summary>The shop's item categories, one toggle each.</summary>
public enum ShopCategory
{
    None = 0,
    Starship = 1,
    Alien = 2,
}
