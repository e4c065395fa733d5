/*
 * Gathers the sprite ids named by the content and by constants in the code, then asks the art
 * library for each one. NamedSprites walks the default table, locations, levels, shop items and
 * display constants, and pairs each id with the place that names it. An absent id is mostly
 * yielded as an empty string, so the test reports it with its place instead of passing over it.
 * The test needs a catalogue without errors first, and ends by checking that the walk reached its
 * sources and that nothing was logged.
 */
using Kavo.Engine;
using Kavo.Engine.Desktop.Art;

namespace Kavo.Game.Tests.Content;

/// <summary>Every sprite the content or the game names has a picture in content/art that parses, so a misspelt id is caught here, not as a magenta box.</summary>
public sealed class SpriteArtTests
{
    /// <summary>Each sprite id with the place that names it, for a message that says where to fix it.</summary>
    private static IEnumerable<(string Id, string Where)> NamedSprites(ContentCatalogue catalogue)
    {
        foreach (var (key, id) in catalogue.DefaultSprites.Entries)
        {
            yield return (id, $"{ContentPaths.Sprites} \"{key}\"");
        }

        foreach (var ui in catalogue.LocationList.LocationListUI)
        {
            yield return (ui.icon ?? string.Empty, $"the icon of {ui.locationId} in the location list");
        }

        foreach (var location in catalogue.Locations)
        {
            yield return (location.Background ?? string.Empty, $"the background of {location.Source}");
            foreach (var part in SpriteTable.Parts)
            {
                yield return (location.SpriteFor(part) ?? string.Empty, $"{location.Source} \"{part}\"");
            }

            var levels = location.levelPackDescriptionList.SelectMany(p => p.levelList).Append(location.finishPrefab);
            // OfType also drops a null finishPrefab, so a location without a finish does not break
            // the walk.
            foreach (var level in levels.OfType<LevelDescription>())
            {
                foreach (var placed in level.Objects)
                {
                    yield return (location.SpriteFor(placed) ?? string.Empty, $"a {placed.Kind.Name} of level {level.Id} in {location.Source}");
                }

                // Matches only when both the finish and its sprite are set. A finish without a
                // sprite is skipped, unlike a placed object without one, which is reported.
                if (level.Finish is { Sprite: { } finish })
                {
                    yield return (finish, $"the finish of level {level.Id}");
                }
            }
        }

        foreach (var item in catalogue.StarshipShopList.StarshipList)
        {
            var where = $"starship {item.StarshipType}";
            yield return (item.PrefabUI?.Sprite ?? string.Empty, where + " in the shop");
            // An item without a ship yields just its shop picture, and the ship's own sprites are
            // left out.
            if (item.Starship is { } ship)
            {
                yield return (ship.Sprite, where);
                yield return (ship.Ray.BeamSprite, where + " ray beam");
                yield return (ship.Ray.ArrowSprite, where + " target arrow");
                foreach (var crack in ship.CrackSprites)
                {
                    yield return (crack, where + " cracks");
                }
            }
        }

        foreach (var item in catalogue.StarshipShopList.AlienList)
        {
            var where = $"alien {item.AlienType}";
            yield return (item.PrefabUI?.Sprite ?? string.Empty, where + " in the shop");
            if (item.Alien is { } alien)
            {
                yield return (alien.BodySprite, where + " body");
                yield return (alien.HeadSprite, where + " head");
                yield return (alien.ParachuteSprite, where + " parachute");
            }
        }

        yield return (LocationSceneBuilder.LeftPedalSprite, "the left pedal");
        yield return (LocationSceneBuilder.RightPedalSprite, "the right pedal");
        yield return (LoadingScreen.ShipSprite, "the loading screen");
        yield return (StartArrowsHint.ArrowSprite, "the start hint arrows");
        // Reflection picks up the public constants, so one added later is checked without a change
        // here. IsLiteral is tested before the cast, and the constants are expected to be strings.
        // Plain is left out by its value.
        foreach (var field in typeof(HudSprites).GetFields().Where(f => f.IsLiteral && (string)f.GetValue(null)! != HudSprites.Plain))
        {
            yield return ((string)field.GetValue(null)!, $"the in-play display ({field.Name})");
        }

        // Types whose icon id is empty have no picture to look for.
        foreach (var type in Enum.GetValues<PickUpObjectType>().Where(t => HudSprites.PickUpIcon(t).Length > 0))
        {
            yield return (HudSprites.PickUpIcon(type), $"the pick-up panel ({type})");
        }
    }

    [Fact]
    public void Every_named_sprite_has_art_that_parses()
    {
        var catalogue = ContentCatalogue.Load(ContentTestFolders.Real);
        // Content that failed to load could name fewer sprites and let the search below pass too
        // easily.
        Assert.Empty(catalogue.Errors.Select(e => e.ToString()));
        // Opened before the art library so that errors logged while it loads are captured. It is
        // also disposed after it, because using declarations end in reverse order.
        using var log = new LogCapture();
        using var art = new ArtLibrary(Path.Combine(ContentTestFolders.Real, ArtLibrary.ArtFolderName));

        // Stored as a list because the ids are used twice, for the search and for the check of the
        // walk's reach.
        var named = NamedSprites(catalogue).ToList();
        // An empty id counts as missing at once and never reaches the library. Distinct then folds
        // repeats, such as many coins in the same level, into one line.
        var missing = named
            .Where(s => string.IsNullOrEmpty(s.Id) || art.Get(s.Id) is null)
            .Select(s => $"'{s.Id}' ({s.Where})")
            .Distinct()
            .ToList();

        Assert.True(missing.Count == 0, "No parsable content/art/<id>.svg for: " + string.Join(", ", missing));
        // The walk reaches every source: tables, levels, ships, aliens, the shop and the code.
        Assert.All(["ledge_canyon", "coin", "bg_polar", "icon_desert", "glass_cracks3", "alien5_head", "alien2", "pedal_left"], id => Assert.Contains(named, s => s.Id == id));
        Assert.Empty(log.Errors);
    }
}
