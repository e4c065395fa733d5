using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// An orthographic camera looking at its object's position. <see cref="OrthographicSize"/> is half the view height
/// in world units; the width follows from the screen's aspect. Screen points are pixels with y down,
/// world points have y up. The camera's rotation is ignored.
/// </summary>
public class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;

    /// <summary>The scene's main camera: the first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => EngineHost.HasCurrent ? EngineHost.Current.Rendering.MainCamera : null;

    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) && value > 0f ? value : _orthographicSize;
    }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in ascending depth; later ones over earlier ones.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth == value)
            {
                return;
            }

            _depth = value;
            if (IsActiveAndEnabled)
            {
                Host.Rendering.Remove(this);
                Host.Rendering.Add(this);
            }
        }
    }

    private int _depth;

    public float Aspect => Host.Screen.Aspect;

    public int PixelWidth => Host.Screen.Width;

    public int PixelHeight => Host.Screen.Height;

    /// <summary>Half the view size in world units.</summary>
    public Vector2 HalfExtents => new(_orthographicSize * Aspect, _orthographicSize);

    public WorldBounds ViewBounds
    {
        get
        {
            var c = Transform.Position;
            var h = HalfExtents;
            return new WorldBounds(c - h, c + h);
        }
    }

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var d = world - Transform.Position;
        var h = HalfExtents;
        return new Vector2(
            (d.X / h.X + 1f) * 0.5f * PixelWidth,
            (1f - d.Y / h.Y) * 0.5f * PixelHeight);
    }

    /// <summary>The world point under a pixel; the depth of a 3-component point is ignored by an orthographic view.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var h = HalfExtents;
        var nx = screen.X / PixelWidth * 2f - 1f;
        var ny = 1f - screen.Y / PixelHeight * 2f;
        return Transform.Position + new Vector2(nx * h.X, ny * h.Y);
    }

    public Vector2 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(new Vector2(screen.X, screen.Y));

    /// <summary>The point in 0..1 view coordinates (0,0 bottom-left).</summary>
    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector2(s.X / PixelWidth, 1f - s.Y / PixelHeight);
    }

    /// <summary>True when any part of the box lies inside the view.</summary>
    public bool IsVisible(WorldBounds bounds) => ViewBounds.Intersects(bounds);

    public bool IsVisible(Vector2 point) => ViewBounds.Contains(point);

    /// <summary>World to pixel mapping for the drawing side.</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var h = HalfExtents;
            var sx = PixelWidth * 0.5f / h.X;
            var sy = -PixelHeight * 0.5f / h.Y;
            var p = Transform.Position;
            return new Matrix3x2(sx, 0f, 0f, sy, PixelWidth * 0.5f - p.X * sx, PixelHeight * 0.5f - p.Y * sy);
        }
    }

    /// <summary>Pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => PixelHeight * 0.5f / _orthographicSize;

    protected override void OnEnable() => Host.Rendering.Add(this);

    protected override void OnDisable() => Host.Rendering.Remove(this);
}
