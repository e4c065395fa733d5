using System.Numerics;

namespace Kavo.Game;

/// <summary>
/// One level (or the finish piece) as authored: a vertical section laid out around x = 0, with its
/// floor at y = 0 and the next level stacked at <see cref="levelTopPoint"/>. Points are local to the level.
/// </summary>
public sealed class LevelDescription : TemplateDescription
{
    /// <summary>How far above the top the ship must rise to complete a level unless the level says otherwise.</summary>
    public const float DEFAULT_COMPLETE_OFFSET_Y = 1.5f;

    public LevelDescription(string id)
        : base(id)
    {
        Name = id;
    }

    /// <summary>The level object's name, shown on the level name label.</summary>
    public string Name { get; init; }

    /// <summary>Visual height of the section (its background and decoration span 0 to this).</summary>
    public float Height { get; init; }

    public Vector2 levelStarshipPoint { get; init; }

    public Vector2 levelTopPoint { get; init; }

    public float LevelCompletePosOffsetY { get; init; } = DEFAULT_COMPLETE_OFFSET_Y;

    /// <summary>The ship's hit points in this level; 0 or less lets the ship use its own default.</summary>
    public int hpDefault { get; init; }

    public PickUpObjectType pickUpObjectType { get; init; }

    /// <summary>How many objects must be delivered; 0 means no pick-up task.</summary>
    public int pickUpObjectQty { get; init; }

    public GatesDescription? Gates { get; init; }

    public FinishMarkerDescription? Finish { get; init; }

    public IReadOnlyList<PlacedObjectDescription> Objects { get; init; } = [];

    public bool HasPickUpTask => pickUpObjectQty > 0;
}

/// <summary>
/// The sliding gates at a level's floor. Each half's origin is its inner edge: open, the halves stand at
/// -<see cref="OpenX"/> and +<see cref="OpenX"/> and reach <see cref="HalfWidth"/> outward; closed, both
/// inner edges meet at x = 0. The floor piece fills the opening between them.
/// </summary>
public sealed record GatesDescription(float Y, float OpenX, float HalfWidth, float Thickness)
{
    public const float DEFAULT_HALF_WIDTH = 2.8f;
    public const float DEFAULT_THICKNESS = 0.35f;

    public float OpeningWidth => 2 * OpenX;
}

/// <summary>The marker drawn at the top of a level; it has no collision.</summary>
public sealed record FinishMarkerDescription(Vector2 Position, Vector2 Size, string? Sprite);

/// <summary>
/// An object placed in a level: its kind, position (centre, level-local), rotation in degrees
/// counter-clockwise, size in world units, an optional sprite id and the kind's parameters with
/// their defaults filled in.
/// </summary>
public sealed class PlacedObjectDescription
{
    public required LevelObjectKind Kind { get; init; }

    public Vector2 Position { get; init; }

    public float Rotation { get; init; }

    public Vector2 Size { get; init; }

    /// <summary>The sprite given in the level file; when null the location's or the default sprite table decides.</summary>
    public string? Sprite { get; init; }

    public IReadOnlyDictionary<string, object> Parameters { get; init; } = new Dictionary<string, object>();

    /// <summary>The value of the parameter that picks this object's sprite variant ("Alien2"), if the kind has one.</summary>
    public string? Variant => Kind.VariantParameter is { } p ? Parameters.GetValueOrDefault(p) as string : null;

    public float GetFloat(string name) => (float)Parameters[name];

    public int GetInt(string name) => (int)Parameters[name];

    public bool GetBool(string name) => (bool)Parameters[name];

    public string GetText(string name) => (string)Parameters[name];

    public Vector2 GetPoint(string name) => (Vector2)Parameters[name];
}
