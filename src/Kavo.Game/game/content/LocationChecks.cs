namespace Kavo.Game;

/// <summary>Checks that need a whole location: tasks held by gates, and a picture for everything drawn.</summary>
internal sealed class LocationChecks
{
    private readonly ContentErrorList _errors;

    public LocationChecks(ContentErrorList errors) => _errors = errors;

    /// <summary>
    /// A pick-up task only holds the way if the level built above has gates to shut; without them the
    /// player could fly past the aliens.
    /// </summary>
    public static void CheckGatesHoldTasks(ContentFile file, List<(LevelDescription Level, string FieldPath)> sequence)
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
    public void CheckSprites(LocationDescription location, LevelDescription level)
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
