namespace Kavo.Engine;

/// <summary>
/// The size of the drawing surface in pixels, set by the window backend (and by tests).
/// Cameras take their aspect from it and canvases their scale.
/// </summary>
public sealed class ScreenInfo
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;
    public const float DefaultDpi = 96f;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Pixels per inch of the display.</summary>
    public float Dpi { get; private set; } = DefaultDpi;

    /// <summary>Width divided by height.</summary>
    public float Aspect => (float)Width / Height;

    /// <summary>Counts size changes, so layouts can tell when to recompute.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the surface size; sizes below one pixel are taken as one so nothing divides by zero.</summary>
    public void SetSize(int width, int height, float? dpi = null)
    {
        var w = Math.Max(1, width);
        var h = Math.Max(1, height);
        var d = dpi is { } value && float.IsFinite(value) && value > 0f ? value : Dpi;
        if (w == Width && h == Height && d == Dpi)
        {
            return;
        }

        Width = w;
        Height = h;
        Dpi = d;
        Version++;
    }
}
