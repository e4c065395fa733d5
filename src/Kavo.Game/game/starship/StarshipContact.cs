using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>One contact point of a collision; the normal points away from the other object, toward the ship.</summary>
public readonly record struct StarshipContactPoint(Vector2 Point, Vector2 Normal);

/// <summary>
/// A collision of the ship as it was reported: the other object, the tag of the ship's own shape that
/// touched it, the contact points, and a way to measure how deep the two shapes still overlap.
/// </summary>
public sealed class StarshipContact
{
    private readonly Func<float?> _signedDistance;

    public StarshipContact(GameObject? other, string ownTag, IReadOnlyList<StarshipContactPoint> points, Func<float?> signedDistance)
    {
        Other = other;
        OwnTag = ownTag;
        Points = points;
        _signedDistance = signedDistance;
    }

    public GameObject? Other { get; }

    public string OwnTag { get; }

    public IReadOnlyList<StarshipContactPoint> Points { get; }

    /// <summary>The physics report this was made from, for hazards that want the details.</summary>
    public object? Source { get; init; }

    /// <summary>Signed distance between the two shapes (negative when they overlap), or null when either shape is gone.</summary>
    public float? SignedDistance() => _signedDistance();
}
