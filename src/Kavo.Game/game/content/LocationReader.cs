/*
 * Builds a LocationDescription from a location's file, following each level id to its own file
 * through ReadLevelRef and LevelReader. While packs are read, Read also collects one bottom-to-top
 * sequence of levels ending with the finish piece, and LocationChecks runs over it once everything
 * is loaded. Levels are cached for the lifetime of the reader, so one instance should serve all
 * locations of a pass. Faults go to the shared error list, and a returned location may still
 * contain fallback values.
 */
namespace Kavo.Game;

/// <summary>
/// Reads the location files of one content pass: packs, finish piece, space flight and sprites, with the levels they
/// name, then checks each location as a whole.
/// </summary>
internal sealed class LocationReader
{
    private readonly string _folder;
    private readonly ContentErrorList _errors;
    private readonly LocationChecks _checks;
    /// <summary>
    /// Keeps null for a level that could not be opened, so a later reference neither retries the
    /// file nor repeats the error.
    /// </summary>
    private readonly Dictionary<string, LevelDescription?> _levels = new(StringComparer.Ordinal);

    public LocationReader(string folder, ContentErrorList errors)
    {
        _folder = folder;
        _errors = errors;
        _checks = new LocationChecks(errors);
    }

    /// <summary>
    /// Returns null only when the location file cannot be opened; a missing file is reported at
    /// listField of listFile, the place that named the location.
    /// </summary>
    public LocationDescription? Read(LocationId id, string listFile, string listField, SpriteTable defaults)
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

        var sprites = ContentLoader.ReadSpriteTable(r, "sprites", defaults);
        var packs = new List<LevelPackDescription>();
        // Spans pack borders because the gate check looks at neighbours: a task in the last level
        // of one pack needs gates in the first level of the next. The path records where each
        // level was named, for the error message.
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
            // Has separates an empty list from an absent one, which is already reported as
            // missing.
            if (refs.Count == 0 && p.Has("levelList"))
            {
                p.Error("levelList", "a pack needs at least one level");
            }

            foreach (var (levelId, path) in refs)
            {
                var level = ReadLevelRef(r.File, path, levelId);
                // An unreadable level is left out of both lists, so the levels after it move down
                // one index.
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
                // Added last so that a task in the topmost level is checked against the finish
                // piece's gates.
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
        // Must follow the initializer above, which still reads spaceFlight, background and music.
        r.ReportUnknownFields();
        LocationChecks.CheckGatesHoldTasks(r.File, sequence);
        // A level named twice comes from the cache as the same instance, so Distinct checks its
        // sprites once per location.
        foreach (var level in sequence.Select(s => s.Level).Distinct())
        {
            _checks.CheckSprites(location, level);
        }

        return location;
    }

    private static SpaceFlightDescription? ReadSpaceFlight(ObjectReader? s)
    {
        if (s is null)
        {
            return null;
        }

        // A missing point is reported and becomes (0, 0), so the other points are still checked.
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
        // The id is checked before a file path is built from it.
        if (!ContentPaths.IsLevelId(levelId))
        {
            from.Error(fieldPath, $"'{levelId}' is not a level id; write the path below content/levels without \".json\" ({ContentPaths.PlainNameRule}, '/' between folders)");
            return null;
        }

        // A hit may hold null, meaning an earlier attempt failed and was reported then.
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
}
