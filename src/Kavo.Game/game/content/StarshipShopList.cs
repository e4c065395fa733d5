/*
 * Holds the two shop lists and answers questions about price, position and neighbours by type. The
 * starship and alien halves work alike: a linear search gives an index or -1, and the public
 * methods turn a miss into null, price 0, position 0 of 0, or None. A miss is logged by the
 * description lookups, and so by the price lookups built on them, while position and neighbour
 * lookups stay silent.
 */
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The starships and aliens for sale, in the order the shop pages through them. Lookups take the first
/// entry of a type; there is no wrap-around at either end.
/// </summary>
public sealed class StarshipShopList
{
    private readonly List<StarshipShopDescription> starshipList;
    private readonly List<AlienShopDescription> alienList;

    public StarshipShopList(IEnumerable<StarshipShopDescription> starships, IEnumerable<AlienShopDescription> aliens)
    {
        // ToList makes new lists, so later additions to the caller's collections do not reach the
        // shop; the entry objects themselves are shared.
        starshipList = starships.ToList();
        alienList = aliens.ToList();
    }

    public IReadOnlyList<StarshipShopDescription> StarshipList => starshipList;

    public IReadOnlyList<AlienShopDescription> AlienList => alienList;

    public StarshipShopDescription? GetStarshipByType(StarshipType type)
    {
        var index = IndexOfStarship(type);
        if (index < 0)
        {
            Log.Error("StarshipShopList error StarshipShopDescription not found " + type);
            return null;
        }

        return starshipList[index];
    }

    public AlienShopDescription? GetAlienByType(AlienType type)
    {
        var index = IndexOfAlien(type);
        if (index < 0)
        {
            Log.Error("StarshipShopList error AlienShopDescription not found " + type);
            return null;
        }

        return alienList[index];
    }

    /// <summary>
    /// A result of 0 can mean a price of 0 or a type that is not listed; GetStarshipByType tells
    /// them apart by returning null.
    /// </summary>
    public int GetStarshipPrice(StarshipType type) => GetStarshipByType(type)?.Price ?? 0;

    public int GetAlienPrice(AlienType type) => GetAlienByType(type)?.Price ?? 0;

    /// <summary>The entry's position; 0 with <paramref name="listCount"/> 0 when the type is missing.</summary>
    public int GetStarshipCurrentIndex(StarshipType type, out int listCount) => CurrentIndex(IndexOfStarship(type), starshipList.Count, out listCount);

    public int GetAlienCurrentIndex(AlienType type, out int listCount) => CurrentIndex(IndexOfAlien(type), alienList.Count, out listCount);

    /// <summary>
    /// With three ships, index 1 gives the ship at 2, and index 2 gives None because 2 &lt; 2 is
    /// false. A missing type has index 0 and count 0, and 0 &lt; -1 also ends in None.
    /// </summary>
    public StarshipType GetNextStarshipType(StarshipType type)
    {
        var index = GetStarshipCurrentIndex(type, out var count);
        return index < count - 1 ? starshipList[index + 1].StarshipType : StarshipType.None;
    }

    /// <summary>
    /// None is the answer both for the first entry and for a type that is not listed.
    /// </summary>
    public StarshipType GetPrevStarshipType(StarshipType type)
    {
        var index = GetStarshipCurrentIndex(type, out var count);
        return count > 0 && index > 0 ? starshipList[index - 1].StarshipType : StarshipType.None;
    }

    public AlienType GetNextAlienType(AlienType type)
    {
        var index = GetAlienCurrentIndex(type, out var count);
        return index < count - 1 ? alienList[index + 1].AlienType : AlienType.None;
    }

    public AlienType GetPrevAlienType(AlienType type)
    {
        var index = GetAlienCurrentIndex(type, out var count);
        return count > 0 && index > 0 ? alienList[index - 1].AlienType : AlienType.None;
    }

    /// <summary>
    /// Position 0 is also a real position, so callers must look at listCount to spot a miss: the
    /// first of three gives 0 and 3, a missing type gives 0 and 0.
    /// </summary>
    private static int CurrentIndex(int index, int count, out int listCount)
    {
        if (index < 0)
        {
            listCount = 0;
            return 0;
        }

        listCount = count;
        return index;
    }

    /// <summary>
    /// FindIndex returns -1 when nothing matches, which is what the index &lt; 0 tests rely on.
    /// </summary>
    private int IndexOfStarship(StarshipType type) => starshipList.FindIndex(s => s.StarshipType == type);

    private int IndexOfAlien(AlienType type) => alienList.FindIndex(a => a.AlienType == type);
}
