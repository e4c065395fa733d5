/*
 * Builds the ContentCatalogue in a single pass over the content folder. The default sprite table
 * is read first because each location is handed it, then the location list, the locations it names
 * and the shop. One error list is shared with the location and shop readers and with every file
 * opened here, so faults from all of them end up in the catalogue. A sprite or list file that
 * cannot be opened yields an empty table or list, and the pass goes on.
 */
namespace Kavo.Game;

/// <summary>One pass over the content folder, collecting every fault.</summary>
internal sealed class ContentLoader
{
    private readonly string _folder;
    private readonly ContentErrorList _errors = new();
    private readonly LocationReader _locations;
    private readonly ShopReader _shop;

    public ContentLoader(string folder)
    {
        _folder = folder;
        _locations = new LocationReader(folder, _errors);
        _shop = new ShopReader(folder, _errors);
    }

    public ContentCatalogue Load()
    {
        var defaults = ReadSpriteFile();
        var list = ReadLocationList();
        var locations = new List<LocationDescription>();
        foreach (var (entry, fieldPath) in list.Entries)
        {
            // None stands for an entry whose id was none or could not be read. It stays in the
            // menu list, but there is no location to load for it.
            if (entry.locationId == LocationId.None)
            {
                continue;
            }

            // The list's file name and the entry's field path go along so that a fault can be tied
            // to the entry that named the location.
            var location = _locations.Read(entry.locationId, list.File, fieldPath, defaults);
            if (location is not null)
            {
                locations.Add(location);
            }
        }

        var shop = _shop.Read(Open(ContentPaths.Shop));
        // The menu list gets every entry, including those whose location failed to load, so it can
        // be longer than the locations passed beside it.
        return new ContentCatalogue(_folder, new LocationListDescriptionUI(list.Entries.Select(e => e.Entry)), locations, shop, defaults, _errors.Errors);
    }

    /// <summary>
    /// Path.Combine returns its second argument unchanged when that is rooted, which is why a full
    /// path works here too.
    /// </summary>
    private ObjectReader? Open(string relativeOrFull, Action<string>? missingAs = null)
        => ContentFile.Open(_folder, Path.Combine(_folder, relativeOrFull), _errors, missingAs);

    private string Display(string relative) => ContentFile.DisplayNameOf(_folder, Path.Combine(_folder, relative));

    private SpriteTable ReadSpriteFile()
    {
        var r = Open(ContentPaths.Sprites);
        if (r is null)
        {
            return SpriteTable.Empty;
        }

        var table = ReadSpriteTable(r, "sprites", null);
        r.ReportUnknownFields();
        return table;
    }

    /// <summary>A sprite map of the content; keys that name nothing drawn are reported and left out.</summary>
    public static SpriteTable ReadSpriteTable(ObjectReader r, string field, SpriteTable? fallback)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value, path) in r.StringMap(field))
        {
            if (!SpriteTable.IsValidKey(key))
            {
                r.File.Error(path, $"unknown sprite key '{key}'; use a kind (\"ledge\"), a kind with its variant (\"alien:Alien2\") or one of {string.Join(", ", SpriteTable.Parts)}");
                continue;
            }

            entries[key] = value;
        }

        return new SpriteTable(entries, fallback);
    }

    /// <summary>
    /// Returns the entries in file order, each with the path of its id field, and the list file's
    /// display name, which is given even when the file cannot be opened.
    /// </summary>
    private (List<(LocationDescriptionUI Entry, string FieldPath)> Entries, string File) ReadLocationList()
    {
        var entries = new List<(LocationDescriptionUI, string)>();
        var r = Open(ContentPaths.LocationList);
        if (r is null)
        {
            return (entries, Display(ContentPaths.LocationList));
        }

        var seen = new HashSet<LocationId>();
        foreach (var e in r.Objects("locationListUI", required: true))
        {
            var id = e.Enum<LocationId>("locationId", required: true, allowNone: true) ?? LocationId.None;
            // Absent quantities become 9 packs and 99 levels. A value out of range is reported but
            // still stored, so a levelQty of 0 reaches the entry as 0.
            var packs = e.IntOr("levelPackQty", 9);
            var levels = e.IntOr("levelQty", 99);
            if (packs < 0)
            {
                e.Error("levelPackQty", "must not be below 0");
            }

            if (levels <= 0)
            {
                e.Error("levelQty", "must be above 0: it is the 100 % mark of the progress display");
            }

            // Add returns false for an id already seen. None is exempt, so several such entries
            // raise no duplicate error. A repeated entry is reported yet kept, and the catalogue
            // then holds the first location loaded for that id.
            if (id != LocationId.None && !seen.Add(id))
            {
                e.Error("locationId", $"'{id}' is listed twice; each location appears once in the game's order");
            }

            entries.Add((new LocationDescriptionUI { locationId = id, icon = e.String("icon"), levelPackQty = packs, levelQty = levels }, e.FieldPath("locationId")));
            e.ReportUnknownFields();
        }

        r.ReportUnknownFields();
        return (entries, r.File.DisplayName);
    }
}
