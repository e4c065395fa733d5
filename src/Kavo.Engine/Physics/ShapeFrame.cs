using System.Numerics;

namespace Kavo.Engine;

/// <summary>Maps a collider's local points into the frame of the body that carries it (or into world space).</summary>
internal readonly struct ShapeFrame
{
    private readonly Vector2 _position;
    private readonly float _rotation;
    private readonly Vector2 _scale;
    private readonly Vector2 _bodyPosition;
    private readonly float _bodyRotation;

    public ShapeFrame(Transform collider, Vector2 bodyPosition, float bodyRotation)
    {
        _position = collider.Position;
        _rotation = collider.Rotation;
        _scale = collider.LossyScale;
        _bodyPosition = bodyPosition;
        _bodyRotation = bodyRotation;
    }

    /// <summary>A frame that maps into world space.</summary>
    public static ShapeFrame World(Transform collider) => new(collider, Vector2.Zero, 0f);

    public Vector2 Map(Vector2 local)
    {
        var world = _position + MathUtil.Rotate(local * _scale, _rotation);
        return MathUtil.Rotate(world - _bodyPosition, -_bodyRotation);
    }

    /// <summary>Circles stay circles: they take the larger of the two scale factors.</summary>
    public float ScaleRadius(float radius) => radius * MathF.Max(MathF.Abs(_scale.X), MathF.Abs(_scale.Y));

    /// <summary>True when the scale mirrors the shape, which flips the winding of its outline.</summary>
    public bool Mirrors => _scale.X * _scale.Y < 0;
}
