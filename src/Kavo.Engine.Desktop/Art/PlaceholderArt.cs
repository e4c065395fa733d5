/*
 * Fills a buffer pixel by pixel with an opaque two-colour checker, for callers that have no
 * drawable art at the wanted size.
 */
namespace Kavo.Engine.Desktop.Art;

/// <summary>The picture shown where art is missing or broken: a magenta and black checker nobody can miss.</summary>
public static class PlaceholderArt
{
    public static RasterImage Create(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        // A quarter of the shorter side, but at least 2: 32x32 gives cells of 8, four per side,
        // and 4x4 gives cells of 2.
        var cell = Math.Max(2, Math.Min(width, height) / 4);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 4;
                var magenta = ((x / cell) + (y / cell)) % 2 == 0;
                pixels[i] = magenta ? (byte)255 : (byte)20;
                pixels[i + 1] = magenta ? (byte)0 : (byte)20;
                pixels[i + 2] = magenta ? (byte)255 : (byte)20;
                pixels[i + 3] = 255;
            }
        }

        return new RasterImage(width, height, pixels);
    }
}
