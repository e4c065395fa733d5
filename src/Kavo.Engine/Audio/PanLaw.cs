namespace Kavo.Engine.Audio;

/// <summary>
/// Where a sound sits between the ears, and what that does to each channel's level: the −4.5 dB pan law, each
/// channel's gain the geometric mean of the linear law and the constant-power law. A sound in the middle plays
/// at 0.595 (−4.5 dB) on both sides, one hard left at 1 on the left and 0 on the right. The streamed music is
/// mixed by it. Mono effects are panned by the sound device, whose law has the same middle (0.596 a side,
/// measured) and moves to the sides a little faster (pan −0.4: 0.87 / 0.28; −0.8: 1.0 / 0.05), so the music and
/// the effects stay level with each other.
/// </summary>
public static class PanLaw
{
    /// <summary>How far to the sides a sound at the screen's edge goes; not all the way, so no ear is ever left empty.</summary>
    public const float ScreenSpread = 0.8f;

    /// <summary>Gain of each channel for a sound in the middle: √(½ · cos ¼π) ≈ 0.595.</summary>
    public static readonly float Centre = Gains(0f).Left;

    /// <summary>Left and right gains for <paramref name="pan"/>, −1 (left) to +1 (right); outside values are held at the ends.</summary>
    public static (float Left, float Right) Gains(float pan)
    {
        var p = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        var u = (p + 1.0) / 2.0; // 0 at the left, 1 at the right
        var left = Math.Sqrt((1 - u) * Math.Cos(u * Math.PI / 2));
        var right = Math.Sqrt(u * Math.Sin(u * Math.PI / 2));
        return ((float)left, (float)right);
    }

    /// <summary>
    /// The pan of a sound at <paramref name="viewportX"/> across the screen (0 left edge, 1 right edge):
    /// straight in proportion, ±<see cref="ScreenSpread"/> at the edges and held there beyond them.
    /// </summary>
    public static float FromViewport(float viewportX)
    {
        if (!float.IsFinite(viewportX))
        {
            return 0f;
        }

        return Math.Clamp(((viewportX * 2f) - 1f) * ScreenSpread, -ScreenSpread, ScreenSpread);
    }
}
