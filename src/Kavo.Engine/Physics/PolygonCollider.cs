/*
 * Keeps a small outline in local units and, when shapes are built, shifts it by Offset and passes
 * it to Polygon.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Kavo.Engine;

/// <summary>A convex polygon of 3 to 8 points in the object's local units (a concave outline is closed to its hull).</summary>
public sealed class PolygonCollider : Collider
{
    public const int MaxPoints = 8;

    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(IReadOnlyList<Vector2> points)
    {
        // Checked before anything is stored, so a rejected outline leaves the current one in
        // place: 3 and 8 pass, 2 and 9 throw.
        if (points.Count is < 3 or > MaxPoints)
        {
            throw new ArgumentException($"A polygon collider takes 3 to {MaxPoints} points, not {points.Count}; split a larger outline into several colliders.", nameof(points));
        }

        // Copied, so later edits to the caller's list cannot change the outline without
        // ShapeChanged running.
        _points = points.ToArray();
        ShapeChanged();
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        // SetPoints caps the length at 8, which keeps this at 64 bytes of stack.
        Span<Vector2> moved = stackalloc Vector2[_points.Length];
        for (var i = 0; i < _points.Length; i++)
        {
            moved[i] = _points[i] + Offset;
        }

        // On null nothing is added to the list.
        if (Polygon(frame, moved) is { } shape)
        {
            into.Add(shape);
        }
    }
}
