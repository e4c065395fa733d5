using System.Numerics;

namespace Kavo.Game;

/// <summary>The in-play template of a starship: its picture, flight values, body, collision shapes and fittings.</summary>
public sealed class StarshipDescription(string id) : TemplateDescription(id)
{
    public const string STARSHIP_GLASS_TAG = "StarshipGlass";
    public const string STARSHIP_HULL_TAG = "StarshipHull";

    public required string Sprite { get; init; }

    /// <summary>Drawn size in world units.</summary>
    public Vector2 Size { get; init; }

    public required StarshipFlightDescription Flight { get; init; }

    public required StarshipBodyDescription Body { get; init; }

    public IReadOnlyList<ColliderDescription> Colliders { get; init; } = [];

    /// <summary>The three canopy crack overlays, lightest first.</summary>
    public IReadOnlyList<string> CrackSprites { get; init; } = [];

    /// <summary>Where the left and right engine flames sit, relative to the ship's origin.</summary>
    public Vector2 LeftFlame { get; init; }

    public Vector2 RightFlame { get; init; }

    /// <summary>Where the alien pilot sits, relative to the ship's origin.</summary>
    public Vector2 AlienSeat { get; init; }

    public required RayDescription Ray { get; init; }
}

/// <summary>The thrust model's values (see the flight code for how each is used).</summary>
public sealed record StarshipFlightDescription(
    Vector2 force,
    Vector2 forcePosition,
    float maxRotation,
    Vector2 velocityLimitFactor,
    float forceInterval);

/// <summary>The rigid body: mass, how strongly world gravity pulls it, and its damping.</summary>
public sealed record StarshipBodyDescription(float Mass, float GravityScale, float LinearDamping, float AngularDamping);

public enum ColliderShape
{
    Box,
    Circle,
    Polygon,
}

/// <summary>
/// A collision shape relative to its owner's origin: a box (centre, size, rotation in degrees), a circle
/// (centre, radius) or a convex polygon of at most 8 points. <see cref="Tag"/> marks what part it is.
/// </summary>
public sealed record ColliderDescription(
    string Tag,
    ColliderShape Shape,
    Vector2 Center,
    Vector2 Size,
    float Radius,
    float Rotation,
    IReadOnlyList<Vector2> Points);

/// <summary>The pick-up ray's template values: trigger areas, pull speed, ground push and the target arrow.</summary>
public sealed record RayDescription(
    float DetectorRadius,
    Vector2 BeamSize,
    Vector2 BeamCenter,
    Vector2 CatchPoint,
    float magnetSpeed,
    float floorPushFactor,
    float ArrowRadius,
    float hideDistance,
    string BeamSprite,
    string ArrowSprite);
