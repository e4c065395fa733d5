using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

/// <summary>
/// One body's motion over a step as the library's continuous-collision sweep replays it: the centre of mass runs in a
/// line from its start, the angle turns evenly. Tells how much further along a direction a shape of the body reached
/// at any moment of the step than at its end pose.
/// </summary>
internal readonly struct StepMotion
{
    // Within less than half a turn each vertex's reach has at most one peak; the library turns a body at most a
    // quarter turn per step.
    private const float MaxTurn = MathF.PI / 2f;

    private readonly Vector2 _back;
    private readonly float _turnBack;
    private readonly float _cos;
    private readonly float _sin;
    private readonly float _turnCos;
    private readonly float _turnSin;
    private readonly Vector2 _centre;

    public StepMotion(Body body, Vector2 startCentre, float startRotation)
    {
        _back = startCentre - body.WorldCenter.ToNumerics();
        _turnBack = startRotation - body.Rotation;
        (_sin, _cos) = MathF.SinCos(body.Rotation);
        (_turnSin, _turnCos) = MathF.SinCos(_turnBack);
        _centre = body.LocalCenter.ToNumerics();
    }

    /// <summary>False when the body turned too far in the step for <see cref="MostFurther"/> to hold.</summary>
    public bool IsBounded => MathF.Abs(_turnBack) < MaxTurn;

    /// <summary>
    /// How much further along the unit direction <paramref name="n"/> the shape reached at any moment of the step
    /// than at the end: the centre's way back along n, plus what the turn swung further out. Infinite for shapes
    /// the engine does not build.
    /// </summary>
    public float MostFurther(Shape shape, Vector2 n)
    {
        var along = MathF.Max(0f, Vector2.Dot(n, _back));
        if (_turnBack == 0f)
        {
            return along;
        }

        var atEnd = float.MinValue;
        var most = float.MinValue;
        switch (shape)
        {
            case CircleShape circle:
                Trace(circle.Position.ToNumerics(), n, ref atEnd, ref most);
                break;
            case PolygonShape polygon:
                foreach (var v in polygon.Vertices)
                {
                    Trace(v.ToNumerics(), n, ref atEnd, ref most);
                }

                break;
            default:
                return float.PositiveInfinity;
        }

        return along + (most - atEnd);
    }

    /// <summary>Reach along n of one point of the body: at the end pose, and the highest over the turn.</summary>
    private void Trace(Vector2 local, Vector2 n, ref float atEnd, ref float most)
    {
        var u = local - _centre;
        var w = new Vector2(u.X * _cos - u.Y * _sin, u.X * _sin + u.Y * _cos);

        // Turned by d more than at the end, the point reaches p cos d + q sin d along n, rising while its slope
        // q cos d - p sin d is positive.
        var p = Vector2.Dot(n, w);
        var q = AetherConvert.Cross(w, n);
        var atStart = p * _turnCos + q * _turnSin;
        var slopeAtStart = q * _turnCos - p * _turnSin;
        var (first, last) = _turnBack < 0f ? (slopeAtStart, q) : (q, slopeAtStart);
        var peak = first > 0f && last < 0f ? MathF.Sqrt(p * p + q * q) : MathF.Max(p, atStart);
        atEnd = MathF.Max(atEnd, p);
        most = MathF.Max(most, peak);
    }
}
