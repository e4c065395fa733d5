/*
 * Adds one circle at the offset; a new radius only raises the shape version, and Circle lifts a
 * scaled radius below 0.0001 to that floor.
 */
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Kavo.Engine;

/// <summary>A circle of <see cref="Radius"/> around the offset.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapeFrame frame, List<Shape> into) => into.Add(Circle(frame, Offset, _radius));
}
