using System.Reflection;
using System.Text.Json;

namespace Kavo.Server.Dashboard;

/// <summary>One location of the game: its id (as in level names) and how many levels each of its packs has.</summary>
public sealed record CatalogueLocation(string Id, IReadOnlyList<int> LevelsPerPack)
{
    public bool Contains(int pack, int level) => pack >= 0 && pack < LevelsPerPack.Count && level >= 0 && level < LevelsPerPack[pack];
}

/// <summary>
/// The locations and levels the game has, in play order. The dashboard lists exactly these (a level nobody reached
/// too); any other level name is counted together as "other names", so invented names cannot grow the page.
/// </summary>
public sealed class LevelCatalogue
{
    private static readonly Lazy<LevelCatalogue> s_game = new(LoadGame);

    public LevelCatalogue(IReadOnlyList<CatalogueLocation> locations)
    {
        ArgumentNullException.ThrowIfNull(locations);
        foreach (var location in locations)
        {
            // The ids are written into SQL as literals by the server's queries: letters and digits only.
            if (location.Id.Length == 0 || !location.Id.All(char.IsAsciiLetterOrDigit))
            {
                throw new ArgumentException($"The location id '{location.Id}' is not letters and digits.", nameof(locations));
            }
        }

        Locations = locations;
    }

    /// <summary>The game's own catalogue, built into the server from the game's content folder.</summary>
    public static LevelCatalogue Game => s_game.Value;

    public IReadOnlyList<CatalogueLocation> Locations { get; }

    public int LevelCount => Locations.Sum(l => l.LevelsPerPack.Sum());

    public bool Contains(string? location, int? pack, int? level)
        => location is not null && pack is { } p && level is { } n && Find(location) is { } found && found.Contains(p, n);

    public CatalogueLocation? Find(string location) => Locations.FirstOrDefault(l => string.Equals(l.Id, location, StringComparison.Ordinal));

    /// <summary>
    /// Reads the game's content files: the list of locations (their order) and each location's packs of levels,
    /// named "Location/packP/levelL".
    /// </summary>
    private static LevelCatalogue LoadGame()
    {
        using var list = JsonDocument.Parse(Resource("catalogue/locations.json"));
        var locations = new List<CatalogueLocation>();
        foreach (var entry in list.RootElement.GetProperty("locationListUI").EnumerateArray())
        {
            var id = entry.GetProperty("locationId").GetString()!;
            using var file = JsonDocument.Parse(Resource($"locations/{id}.json"));
            var packs = new List<int>();
            foreach (var pack in file.RootElement.GetProperty("levelPackDescriptionList").EnumerateArray())
            {
                packs.Add(pack.GetProperty("levelList").GetArrayLength());
            }

            locations.Add(new CatalogueLocation(id, packs));
        }

        return new LevelCatalogue(locations);
    }

    private static Stream Resource(string name)
        => Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
           ?? throw new InvalidOperationException($"The game's catalogue file {name} was not built into the dashboard; build it from the repository, whose content/ folder holds it.");
}
