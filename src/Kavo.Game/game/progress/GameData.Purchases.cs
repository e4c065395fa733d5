namespace Kavo.Game;

/// <summary>How a purchase ended: bought, refused for want of coins, or nothing to do for an item already owned.</summary>
public enum PurchaseOutcome
{
    Bought = 0,
    NotEnoughCoins = 1,
    AlreadyOwned = 2,
}

/// <summary>A purchase's outcome, the catalogue price it was asked at and, when refused, the coins missing.</summary>
public readonly record struct PurchaseResult(PurchaseOutcome Outcome, int Price, int Missing);

public sealed partial class GameData
{
    /// <summary>Buys a starship at the catalogue's price: debits committed coins and unlocks it. The caller saves.</summary>
    public PurchaseResult BuyStarship(StarshipShopList catalogue, StarshipType type) => Buy(catalogue.GetStarshipPrice(type), PurchasedStarshipList, type);

    /// <summary>Buys an alien pilot at the catalogue's price: debits committed coins and unlocks it. The caller saves.</summary>
    public PurchaseResult BuyAlien(StarshipShopList catalogue, AlienType type) => Buy(catalogue.GetAlienPrice(type), PurchasedAlienList, type);

    // An owned item costs nothing again; a refused one changes nothing.
    private PurchaseResult Buy<T>(int price, List<T> owned, T item)
    {
        if (owned.Contains(item))
        {
            return new PurchaseResult(PurchaseOutcome.AlreadyOwned, price, 0);
        }

        if (!DebitCoin(price, out var missing))
        {
            return new PurchaseResult(PurchaseOutcome.NotEnoughCoins, price, missing);
        }

        owned.Add(item);
        return new PurchaseResult(PurchaseOutcome.Bought, price, 0);
    }
}
