using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// Draws one picture at its object's transform: tinted, sized in world units, turned about its pivot.
/// Without an explicit size the picture's natural size comes from <see cref="RenderingSystem.SpriteSizes"/>, else one unit square.
/// </summary>
public class SpriteRenderer : Renderer, IHasAlpha, IHasColor, IHasSprite
{
    private Vector2? _size;

    /// <summary>The art file name without folder or extension.</summary>
    public string SpriteId { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 Size
    {
        get
        {
            if (_size is { } s)
            {
                return s;
            }

            var sizes = Host.Rendering.SpriteSizes;
            return sizes is not null && sizes.TryGetSize(SpriteId, out var natural) ? natural : Vector2.One;
        }
        set => _size = value;
    }

    public bool HasExplicitSize => _size.HasValue;

    /// <summary>Goes back to the picture's natural size.</summary>
    public void UseNaturalSize() => _size = null;

    /// <summary>Point of the picture placed at the transform's position: (0,0) bottom-left, (1,1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The picture's four corners in world space: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var size = Size * Transform.LossyScale;
        var origin = -Pivot * size;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        corners[0] = position + MathUtil.Rotate(origin, rotation);
        corners[1] = position + MathUtil.Rotate(origin + new Vector2(size.X, 0f), rotation);
        corners[2] = position + MathUtil.Rotate(origin + size, rotation);
        corners[3] = position + MathUtil.Rotate(origin + new Vector2(0f, size.Y), rotation);
    }

    public override WorldBounds Bounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var b = new WorldBounds(c[0], c[0]);
            for (var i = 1; i < 4; i++)
            {
                b = b.Encapsulate(c[i]);
            }

            return b;
        }
    }
}
