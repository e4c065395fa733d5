/*
 * Ties a byte array to its dimensions and checks on construction that they agree, so the alpha
 * readers can step through it four bytes per pixel.
 */
namespace Kavo.Engine.Desktop.Art;

/// <summary>Pixels ready for a texture: RGBA, 8 bits each, premultiplied alpha, rows top to bottom.</summary>
public sealed class RasterImage
{
    public RasterImage(int width, int height, byte[] pixels)
    {
        if (width < 1 || height < 1 || pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}x{height} image needs {width * height * 4} bytes, not {pixels.Length}.");
        }

        Width = width;
        Height = height;
        // The array is kept, not copied, so later writes to it change this image.
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Alpha of one pixel, 0..255.</summary>
    public byte AlphaAt(int x, int y) => Pixels[((y * Width) + x) * 4 + 3];

    public int CountOpaquePixels(byte minimumAlpha = 1)
    {
        var count = 0;
        // Index 3 is the first pixel's alpha; a minimum of 0 counts every pixel.
        for (var i = 3; i < Pixels.Length; i += 4)
        {
            if (Pixels[i] >= minimumAlpha)
            {
                count++;
            }
        }

        return count;
    }
}
