namespace Kavo.Game;

/// <summary>One pass over the content folder, collecting every fault.</summary>
internal sealed partial class ContentLoader
{
    private readonly string _folder;
    private readonly ContentErrorList _errors = new();
    private readonly Dictionary<string, LevelDescription?> _levels = new(StringComparer.Ordinal);

    public ContentLoader(string folder)
    {
        _folder = folder;
    }

    public ContentCatalogue Load()
    {
        var defaults = ReadSpriteFile();
        var list = ReadLocationList();
        var locations = new List<LocationDescription>();
        foreach (var (entry, fieldPath) in list.Entries)
        {
            if (entry.locationId == LocationId.None)
            {
                continue;
            }

            var location = ReadLocation(entry.locationId, list.File, fieldPath, defaults);
            if (location is not null)
            {
                locations.Add(location);
            }
        }

        var shop = ReadShop();
        return new ContentCatalogue(_folder, new LocationListDescriptionUI(list.Entries.Select(e => e.Entry)), locations, shop, defaults, _errors.Errors);
    }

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

    private static SpriteTable ReadSpriteTable(ObjectReader r, string field, SpriteTable? fallback)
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

    private LocationDescription? ReadLocation(LocationId id, string listFile, string listField, SpriteTable defaults)
    {
        var r = ContentFile.Open(
            _folder,
            ContentPaths.Location(_folder, id.ToString()),
            _errors,
            missing => _errors.Add(listFile, listField, $"location '{id}' has no file {missing}"));
        if (r is null)
        {
            return null;
        }

        var fileId = r.Enum<LocationId>("locationId", required: true);
        if (fileId is { } f && f != id)
        {
            r.Error("locationId", $"is '{f}' but the file describes '{id}' (its name); make them agree");
        }

        var sprites = ReadSpriteTable(r, "sprites", defaults);
        var packs = new List<LevelPackDescription>();
        var sequence = new List<(LevelDescription Level, string FieldPath)>();
        foreach (var p in r.Objects("levelPackDescriptionList", required: true))
        {
            var reward = p.Int("coinReward", required: true) ?? 0;
            if (reward < 0)
            {
                p.Error("coinReward", "must not be below 0");
            }

            var levels = new List<LevelDescription>();
            var refs = p.Strings("levelList", required: true);
            if (refs.Count == 0 && p.Has("levelList"))
            {
                p.Error("levelList", "a pack needs at least one level");
            }

            foreach (var (levelId, path) in refs)
            {
                var level = ReadLevelRef(r.File, path, levelId);
                if (level is not null)
                {
                    levels.Add(level);
                    sequence.Add((level, path));
                }
            }

            p.ReportUnknownFields();
            packs.Add(new LevelPackDescription { coinReward = reward, levelList = levels });
        }

        if (packs.Count == 0 && r.Has("levelPackDescriptionList"))
        {
            r.Error("levelPackDescriptionList", "a location needs at least one pack");
        }

        LevelDescription? finish = null;
        if (r.String("finishPrefab", required: true) is { } finishId)
        {
            finish = ReadLevelRef(r.File, r.FieldPath("finishPrefab"), finishId);
            if (finish is not null)
            {
                sequence.Add((finish, r.FieldPath("finishPrefab")));
            }
        }

        var location = new LocationDescription
        {
            locationId = id,
            finishPrefab = finish,
            levelPackDescriptionList = packs,
            SpaceFlight = ReadSpaceFlight(r.Object("spaceFlight", required: true)),
            Background = r.String("background", required: true),
            Music = r.String("music", required: true),
            Sprites = sprites,
            Source = r.File.DisplayName,
        };
        r.ReportUnknownFields();
        CheckGatesHoldTasks(r.File, sequence);
        foreach (var level in sequence.Select(s => s.Level).Distinct())
        {
            CheckSprites(location, level);
        }

        return location;
    }

    private static SpaceFlightDescription? ReadSpaceFlight(ObjectReader? s)
    {
        if (s is null)
        {
            return null;
        }

        var flight = new SpaceFlightDescription(
            s.Point("startPointStarship", required: true) ?? default,
            s.Point("finishPointStarship", required: true) ?? default,
            s.Point("finishPointCamera", required: true) ?? default);
        s.ReportUnknownFields();
        return flight;
    }

    /// <summary>A level is read once however many packs or locations name it.</summary>
    private LevelDescription? ReadLevelRef(ContentFile from, string fieldPath, string levelId)
    {
        if (!ContentPaths.IsLevelId(levelId))
        {
            from.Error(fieldPath, $"'{levelId}' is not a level id; write the path below content/levels without \".json\" ({ContentPaths.PlainNameRule}, '/' between folders)");
            return null;
        }

        if (_levels.TryGetValue(levelId, out var cached))
        {
            return cached;
        }

        var r = ContentFile.Open(
            _folder,
            ContentPaths.Level(_folder, levelId),
            _errors,
            missing => from.Error(fieldPath, $"level '{levelId}' not found ({missing})"));
        var level = r is null ? null : LevelReader.Read(r, levelId);
        _levels[levelId] = level;
        return level;
    }

    /// <summary>
    /// A pick-up task only holds the way if the level built above has gates to shut; without them the
    /// player could fly past the aliens.
    /// </summary>
    private static void CheckGatesHoldTasks(ContentFile file, List<(LevelDescription Level, string FieldPath)> sequence)
    {
        for (var i = 0; i < sequence.Count; i++)
        {
            var (level, path) = sequence[i];
            if (!level.HasPickUpTask)
            {
                continue;
            }

            if (i + 1 >= sequence.Count)
            {
                file.Error(path, $"level '{level.Id}' has a pick-up task but nothing is built above it to hold the way");
            }
            else if (sequence[i + 1].Level.Gates is null)
            {
                file.Error(sequence[i + 1].FieldPath, $"level '{sequence[i + 1].Level.Id}' needs gates: the level below it ('{level.Id}') has a pick-up task that they must hold");
            }
        }
    }

    /// <summary>Every object and part of a level must have a picture in this location, so the art list is complete.</summary>
    private void CheckSprites(LocationDescription location, LevelDescription level)
    {
        var file = level.Source;
        for (var i = 0; i < level.Objects.Count; i++)
        {
            var o = level.Objects[i];
            if (location.SpriteFor(o) is null)
            {
                ReportNoSprite(location, file, $"objects[{i}].sprite", SpriteTable.Key(o.Kind.Name, o.Variant));
            }
        }

        if (level.Gates is not null)
        {
            foreach (var part in new[] { "gate", "gateFloor" })
            {
                if (location.SpriteFor(part) is null)
                {
                    ReportNoSprite(location, file, "gates", part);
                }
            }
        }

        if (level.Finish is { Sprite: null } && location.SpriteFor("finishMarker") is null)
        {
            ReportNoSprite(location, file, "finish.sprite", "finishMarker");
        }

        var bear = level.Objects.ToList().FindIndex(o => o.Kind.Name == "bear");
        if (bear >= 0 && location.SpriteFor("bearStone") is null)
        {
            ReportNoSprite(location, file, $"objects[{bear}]", "bearStone");
        }
    }

    private void ReportNoSprite(LocationDescription location, string file, string field, string key)
        => _errors.Add(file, field, $"no sprite for '{key}': give one here, or add \"{key}\" to the sprites of {location.Source} or of {ContentPaths.Sprites}");
}
