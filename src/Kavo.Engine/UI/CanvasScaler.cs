using System.Numerics;

namespace Kavo.Engine;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel times <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The canvas is laid out at the reference resolution and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The screen-scaling rule of the canvas on the same object. Scaling with the screen size blends between matching
/// the reference width (match 0) and the reference height (match 1) in log space, so a screen twice as wide and half
/// as tall as the reference keeps scale 1 at match 0.5.
/// </summary>
public class CanvasScaler : Component
{
    private float _match;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = float.IsFinite(value) ? MathUtil.Clamp01(value) : _match;
    }

    /// <summary>Used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Canvas units to pixels for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return ScaleFactor > 0f ? ScaleFactor : 1f;
        }

        var rw = ReferenceResolution.X;
        var rh = ReferenceResolution.Y;
        if (rw <= 0f || rh <= 0f || screenWidth <= 0f || screenHeight <= 0f)
        {
            return 1f;
        }

        var logW = MathF.Log(screenWidth / rw);
        var logH = MathF.Log(screenHeight / rh);
        return MathF.Exp(MathUtil.Lerp(logW, logH, _match));
    }
}
