/*
 * Supplies a collider's shape as one four-cornered polygon; setting the size only raises the shape
 * version, and the polygon is built when the collider is next synced or measured.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Kavo.Engine;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        var h = _size * 0.5f;
        var o = Offset;
        Span<Vector2> corners = [o + new Vector2(-h.X, -h.Y), o + new Vector2(h.X, -h.Y), o + new Vector2(h.X, h.Y), o + new Vector2(-h.X, h.Y)];
        // Polygon gives null for a box with almost no area, which then adds no shape.
        if (Polygon(frame, corners) is { } shape)
        {
            into.Add(shape);
        }
    }
}
