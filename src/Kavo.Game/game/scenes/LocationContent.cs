/*
 * Builds templates on first request and keeps them in one dictionary per kind for the life of the
 * object. Each lookup tries its dictionary first, then turns the catalogue's description into a
 * template through a builder and stores it. No entry is ever dropped, so a catalogue change does
 * not reach what was already looked up.
 */
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The live templates made from the content catalogue: each location's levels (made once, so a level is
/// the same template wherever it is looked up), and the starships and aliens of the shop.
/// </summary>
public sealed class LocationContent
{
    private readonly Dictionary<LocationId, LocationLevels> _levels = new();
    private readonly Dictionary<StarshipType, Template?> _starships = new();
    private readonly Dictionary<AlienType, Template?> _aliens = new();

    public LocationContent(ContentCatalogue catalogue)
    {
        Catalogue = catalogue;
    }

    public ContentCatalogue Catalogue { get; }

    public LocationLevels? LevelsOf(LocationId id)
    {
        if (_levels.TryGetValue(id, out var cached))
        {
            return cached;
        }

        var location = Catalogue.GetLocation(id);
        if (location is null)
        {
            // Not stored, so a later call asks the catalogue again.
            return null;
        }

        // Shared by the location's packs: an id listed in two packs gives one template, built from
        // the first description met.
        var templates = new Dictionary<string, Template>(StringComparer.Ordinal);
        Template TemplateOf(LevelDescription level)
        {
            if (!templates.TryGetValue(level.Id, out var t))
            {
                t = LevelTemplateBuilder.Build(level, location);
                templates[level.Id] = t;
            }

            return t;
        }

        // The lists are filled here, so a build that throws leaves nothing in _levels.
        var packs = location.levelPackDescriptionList
            .Select(p => new PackLevels(p.coinReward, p.levelList.Select(TemplateOf).ToList()))
            .ToList();
        var finish = location.finishPrefab is { } f ? LevelTemplateBuilder.BuildFinish(f, location) : null;
        var levels = new LocationLevels(id, packs, finish);
        _levels[id] = levels;
        return levels;
    }

    public Template? Starship(StarshipType type)
    {
        if (!_starships.TryGetValue(type, out var t))
        {
            var d = Catalogue.StarshipShopList.GetStarshipByType(type)?.Starship;
            t = d is null ? null : StarshipTemplateBuilder.Build(d);
            // Null is stored too, so a type without a description is looked up once.
            _starships[type] = t;
        }

        return t;
    }

    public Template? Alien(AlienType type)
    {
        if (!_aliens.TryGetValue(type, out var t))
        {
            var d = Catalogue.StarshipShopList.GetAlienByType(type)?.Alien;
            t = d is null ? null : AlienTemplateBuilder.Build(d);
            // As with starships, a stored null counts as found.
            _aliens[type] = t;
        }

        return t;
    }
}
