using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// All authored content, read once at start-up from the content folder: the location list of the menus,
/// every location with its packs, levels and finish piece, the shop's starships and aliens, and the
/// default sprite table. Faults do not stop the load: every one is collected in <see cref="Errors"/>
/// (and logged), and what could be read is still there.
/// </summary>
public sealed class ContentCatalogue
{
    private readonly Dictionary<LocationId, LocationDescription> _locations;

    internal ContentCatalogue(
        string contentFolder,
        LocationListDescriptionUI locationList,
        IEnumerable<LocationDescription> locations,
        StarshipShopList shopList,
        SpriteTable defaultSprites,
        IReadOnlyList<ContentError> errors)
    {
        ContentFolder = contentFolder;
        LocationList = locationList;
        _locations = new Dictionary<LocationId, LocationDescription>();
        foreach (var l in locations)
        {
            _locations.TryAdd(l.locationId, l);
        }

        StarshipShopList = shopList;
        DefaultSprites = defaultSprites;
        Errors = errors;
    }

    public string ContentFolder { get; }

    public LocationListDescriptionUI LocationList { get; }

    public StarshipShopList StarshipShopList { get; }

    public SpriteTable DefaultSprites { get; }

    /// <summary>The locations that loaded, in the order of the location list.</summary>
    public IReadOnlyList<LocationDescription> Locations => LocationList.LocationListUI
        .Select(e => _locations.GetValueOrDefault(e.locationId))
        .OfType<LocationDescription>()
        .Distinct()
        .ToList();

    public IReadOnlyList<ContentError> Errors { get; }

    public bool IsValid => Errors.Count == 0;

    public LocationDescription? GetLocation(LocationId id) => _locations.GetValueOrDefault(id);

    /// <summary>
    /// Reads everything below <paramref name="contentFolder"/>. Each fault is logged as an error naming the
    /// file and field; a last line says how many there were.
    /// </summary>
    public static ContentCatalogue Load(string contentFolder)
    {
        var catalogue = new ContentLoader(Path.GetFullPath(contentFolder)).Load();
        foreach (var e in catalogue.Errors)
        {
            Log.Error("Content error: " + e);
        }

        if (catalogue.Errors.Count > 0)
        {
            Log.Error($"Content: {catalogue.Errors.Count} error(s) in {catalogue.ContentFolder}; the game runs with what could be read. Fix the files named above, or reinstall the game's content folder.");
        }

        return catalogue;
    }
}
