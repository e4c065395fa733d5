/*
 * Works out a capsule in terms of across and along, so both directions share one path, and adds
 * its parts to the caller's list. The setters only raise the shape version, which makes the next
 * sync rebuild.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Kavo.Engine;

public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}

/// <summary>A rectangle with round ends, <see cref="Size"/> wide and tall overall; a rectangle and two circles inside.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection _direction;

    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into)
    {
        var vertical = _direction == CapsuleDirection.Vertical;
        var across = vertical ? _size.X : _size.Y;
        var along = vertical ? _size.Y : _size.X;
        var radius = across * 0.5f;
        // Distance from the offset to each end circle's centre: the default 0.5 by 1 gives radius
        // 0.25 and half 0.25. A length at or below the width clamps to 0, which leaves a single
        // circle.
        var half = MathF.Max(along * 0.5f - radius, 0f);
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        var side = vertical ? Vector2.UnitX : Vector2.UnitY;
        if (half > 1e-5f)
        {
            Span<Vector2> box = [Offset - axis * half - side * radius, Offset - axis * half + side * radius, Offset + axis * half + side * radius, Offset + axis * half - side * radius];
            // A rectangle with almost no area comes back null and is skipped, yet both circles are
            // still added.
            if (Polygon(frame, box) is { } shape)
            {
                into.Add(shape);
            }

            into.Add(Circle(frame, Offset + axis * half, radius));
            into.Add(Circle(frame, Offset - axis * half, radius));
        }
        else
        {
            into.Add(Circle(frame, Offset, radius));
        }
    }
}
