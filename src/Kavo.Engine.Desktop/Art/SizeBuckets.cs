namespace Kavo.Engine.Desktop.Art;

/// <summary>
/// Rounds a drawn size up to a few cached raster sizes. Steps are 1/16 of the size's power of two, so a
/// texture is at most about 6 % larger than it is drawn (a slight, even downscale) while a scale tween
/// needs only a handful of rasterisations.
/// </summary>
public static class SizeBuckets
{
    public const int MaxSide = 4096;

    public static int Bucket(float pixels)
    {
        if (!float.IsFinite(pixels) || pixels <= 1f)
        {
            return 1;
        }

        var size = (int)MathF.Ceiling(pixels);
        if (size <= 16)
        {
            return size;
        }

        var power = 1 << (31 - int.LeadingZeroCount(size));
        var step = Math.Max(1, power / 16);
        var bucket = (size + step - 1) / step * step;
        return Math.Min(bucket, MaxSide);
    }
}
