/*
 * Buys starships and aliens at catalogue prices and checks the outcome, the coins left and the
 * list of owned items. WithCoins loads a record and brings it to an exact balance first, so each
 * case can sit right at a price or one coin below it.
 */
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Progress;

public sealed class PurchaseTests : GameTestBase
{
    /// <summary>
    /// The second item of each list is the one bought: Starship2 for 500 and Alien3 for 800.
    /// </summary>
    private static readonly StarshipShopList Catalogue = new(
        [new StarshipShopDescription { StarshipType = StarshipType.Starship1, Price = 0 }, new StarshipShopDescription { StarshipType = StarshipType.Starship2, Price = 500 }],
        [new AlienShopDescription { AlienType = AlienType.Alien1, Price = 0 }, new AlienShopDescription { AlienType = AlienType.Alien3, Price = 800 }]);

    /// <summary>
    /// Adds or debits the difference from the loaded balance, which is 10 on a new record: 620 adds
    /// 610, and 0 debits 10. The final check stops a test from going on with another balance.
    /// </summary>
    private static GameData WithCoins(int coins)
    {
        GameData.Load();
        var data = GameData.Instance;
        if (coins >= data.Coin)
        {
            data.AddCoin(coins - data.Coin, committed: true);
        }
        else
        {
            Assert.True(data.DebitCoin(data.Coin - coins, out _));
        }

        Assert.Equal(coins, data.Coin);
        return data;
    }

    /// <summary>
    /// At 499 coins a price of 500 leaves 1 missing and the balance untouched; at 620 it is paid
    /// and 120 remain.
    /// </summary>
    [Theory]
    [InlineData(true, 500, PurchaseOutcome.Bought, 0, 0, true)]
    [InlineData(true, 620, PurchaseOutcome.Bought, 0, 120, true)]
    [InlineData(true, 499, PurchaseOutcome.NotEnoughCoins, 1, 499, false)]
    [InlineData(true, 0, PurchaseOutcome.NotEnoughCoins, 500, 0, false)]
    [InlineData(false, 800, PurchaseOutcome.Bought, 0, 0, true)]
    [InlineData(false, 799, PurchaseOutcome.NotEnoughCoins, 1, 799, false)]
    public void An_item_costs_its_catalogue_price_and_is_unlocked_only_when_paid(bool starship, int coins, PurchaseOutcome outcome, int missing, int left, bool owned)
    {
        var data = WithCoins(coins);

        var result = starship ? data.BuyStarship(Catalogue, StarshipType.Starship2) : data.BuyAlien(Catalogue, AlienType.Alien3);

        // The result carries the catalogue price even when the purchase is refused.
        Assert.Equal(new PurchaseResult(outcome, starship ? 500 : 800, missing), result);
        var unlocked = starship ? data.PurchasedStarshipList.Contains(StarshipType.Starship2) : data.PurchasedAlienList.Contains(AlienType.Alien3);
        Assert.Equal((left, owned), (data.Coin, unlocked));
    }

    [Fact]
    public void An_item_already_owned_costs_nothing_and_is_listed_once()
    {
        var data = WithCoins(2000);
        data.BuyStarship(Catalogue, StarshipType.Starship2);
        data.BuyAlien(Catalogue, AlienType.Alien3);

        Assert.Equal(PurchaseOutcome.AlreadyOwned, data.BuyStarship(Catalogue, StarshipType.Starship2).Outcome);
        Assert.Equal(PurchaseOutcome.AlreadyOwned, data.BuyAlien(Catalogue, AlienType.Alien3).Outcome);
        // 2000 - 500 - 800 = 700, so the repeated purchases took nothing.
        Assert.Equal(700, data.Coin);
        // With an expected value, Assert.Single requires that value exactly once and allows other
        // items in the list.
        Assert.Single(data.PurchasedStarshipList, StarshipType.Starship2);
        Assert.Single(data.PurchasedAlienList, AlienType.Alien3);
    }
}
