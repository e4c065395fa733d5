using System.Numerics;

namespace Kavo.Game;

/// <summary>Everything a location scene is built from: its packs in order, the finish piece and its presentation.</summary>
public sealed class LocationDescription
{
    public LocationId locationId { get; init; }

    /// <summary>The piece built above the last level of the last pack.</summary>
    public LevelDescription? finishPrefab { get; init; }

    /// <summary>The packs in order; the index is the pack's PackId.</summary>
    public IReadOnlyList<LevelPackDescription> levelPackDescriptionList { get; init; } = [];

    /// <summary>Where the ship and the camera fly when the location is finished, relative to the finish piece's origin.</summary>
    public SpaceFlightDescription? SpaceFlight { get; init; }

    /// <summary>Sprite id of the scene's background.</summary>
    public string? Background { get; init; }

    /// <summary>Id of the location's music.</summary>
    public string? Music { get; init; }

    /// <summary>The sprites this location draws its kinds with; see <see cref="SpriteFor"/>.</summary>
    public SpriteTable Sprites { get; init; } = SpriteTable.Empty;

    public string Source { get; init; } = string.Empty;

    /// <summary>Number of levels over all packs.</summary>
    public int LevelCount => levelPackDescriptionList.Sum(p => p.levelList.Count);

    /// <summary>The sprite of a placed object: its own, else this location's for its kind, else the default table's.</summary>
    public string? SpriteFor(PlacedObjectDescription placed) => placed.Sprite ?? Sprites.Find(placed.Kind.Name, placed.Variant);

    /// <summary>The sprite of a part that levels do not name one by one ("gate", "gateFloor", "finishMarker", "bearStone").</summary>
    public string? SpriteFor(string part) => Sprites.Find(part, null);
}

/// <summary>The points of the flight into space at the end of a location, relative to the finish piece's origin.</summary>
public sealed record SpaceFlightDescription(Vector2 startPointStarship, Vector2 finishPointStarship, Vector2 finishPointCamera);
