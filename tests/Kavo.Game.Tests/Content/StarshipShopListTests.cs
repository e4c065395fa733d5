/*
 * Checks how the shop list pages between items and looks up prices and positions, with matching
 * tests for starships and aliens. The shared list leaves out some types on purpose, so that list
 * order can be told from enum order and absent types can be tried. A log capture made anew for
 * each test shows that listed types log nothing and absent ones log an error.
 */
using Kavo.Engine;
namespace Kavo.Game.Tests.Content;

public sealed class StarshipShopListTests : IDisposable
{
    private readonly LogCapture _log = new();

    private readonly StarshipShopList _list = new(
        [Ship(StarshipType.Starship1, 0), Ship(StarshipType.Starship2, 500), Ship(StarshipType.Starship4, 3000)],
        [Alien(AlienType.Alien1, 0), Alien(AlienType.Alien3, 800)]);

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Sets only type and price, which is all that the lookups tested here need.
    /// </summary>
    private static StarshipShopDescription Ship(StarshipType type, int price) => new() { StarshipType = type, Price = price };

    private static AlienShopDescription Alien(AlienType type, int price) => new() { AlienType = type, Price = price };

    /// <summary>
    /// The rows cover the first, middle and last entries, then an absent type and None. Starship2
    /// goes on to Starship4 because Starship3 is not in the list. None stands for no neighbour, so
    /// the last entry does not lead back to the first.
    /// </summary>
    [Theory]
    [InlineData(StarshipType.Starship1, StarshipType.Starship2, StarshipType.None)]
    [InlineData(StarshipType.Starship2, StarshipType.Starship4, StarshipType.Starship1)]
    [InlineData(StarshipType.Starship4, StarshipType.None, StarshipType.Starship2)]
    [InlineData(StarshipType.Starship3, StarshipType.None, StarshipType.None)]
    [InlineData(StarshipType.None, StarshipType.None, StarshipType.None)]
    public void Starships_page_in_list_order_without_wrapping(StarshipType type, StarshipType next, StarshipType prev)
    {
        Assert.Equal(next, _list.GetNextStarshipType(type));
        Assert.Equal(prev, _list.GetPrevStarshipType(type));
    }

    /// <summary>
    /// Alien1 leads to Alien3 because the list holds no Alien2. The absent Alien5 has no neighbour
    /// on either side.
    /// </summary>
    [Theory]
    [InlineData(AlienType.Alien1, AlienType.Alien3, AlienType.None)]
    [InlineData(AlienType.Alien3, AlienType.None, AlienType.Alien1)]
    [InlineData(AlienType.Alien5, AlienType.None, AlienType.None)]
    public void Aliens_page_in_list_order_without_wrapping(AlienType type, AlienType next, AlienType prev)
    {
        Assert.Equal(next, _list.GetNextAlienType(type));
        Assert.Equal(prev, _list.GetPrevAlienType(type));
    }

    [Fact]
    public void Present_entries_give_their_price_and_position()
    {
        Assert.Equal(3000, _list.GetStarshipPrice(StarshipType.Starship4));
        // Positions count from 0 and the out value is the list's length, so the third of three
        // starships gives 2 and 3.
        Assert.Equal(2, _list.GetStarshipCurrentIndex(StarshipType.Starship4, out var count));
        Assert.Equal(3, count);
        Assert.Equal(1, _list.GetAlienCurrentIndex(AlienType.Alien3, out var aliens));
        Assert.Equal(2, aliens);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void An_absent_starship_logs_its_error_costs_nothing_and_has_index_0_of_0()
    {
        Assert.Null(_list.GetStarshipByType(StarshipType.Starship5));
        Assert.Equal(0, _list.GetStarshipPrice(StarshipType.Starship5));
        // Index 0 is also the position of the first entry, so only the count of 0 tells an absent
        // type from that one.
        Assert.Equal(0, _list.GetStarshipCurrentIndex(StarshipType.Starship5, out var count));
        Assert.Equal(0, count);
        // Looks for the message among the errors and not for an exact list, because three lookups
        // have run by now and may each have logged.
        Assert.Contains("StarshipShopList error StarshipShopDescription not found Starship5", _log.Errors);
    }

    [Fact]
    public void An_absent_alien_logs_its_error_costs_nothing_and_has_index_0_of_0()
    {
        Assert.Null(_list.GetAlienByType(AlienType.Alien2));
        Assert.Equal(0, _list.GetAlienPrice(AlienType.Alien2));
        Assert.Equal(0, _list.GetAlienCurrentIndex(AlienType.Alien2, out var count));
        Assert.Equal(0, count);
        Assert.Contains("StarshipShopList error AlienShopDescription not found Alien2", _log.Errors);
    }

    [Fact]
    public void Lookups_take_the_first_entry_of_a_repeated_type()
    {
        var list = new StarshipShopList([Ship(StarshipType.Starship2, 10), Ship(StarshipType.Starship2, 20)], []);
        Assert.Equal(10, list.GetStarshipPrice(StarshipType.Starship2));
        // Paging starts from the first match at index 0 and steps to index 1, which holds the same
        // type again. Starting from the second match would give None.
        Assert.Equal(StarshipType.Starship2, list.GetNextStarshipType(StarshipType.Starship2));
    }
}
