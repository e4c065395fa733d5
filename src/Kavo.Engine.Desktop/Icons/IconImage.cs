using Kavo.Engine.Desktop.Art;
using SkiaSharp;

namespace Kavo.Engine.Desktop.Icons;

/// <summary>The application icon drawn from its SVG at one square size, as straight-alpha RGBA and as PNG.</summary>
public sealed class IconImage
{
    private IconImage(int size, byte[] rgba)
    {
        Size = size;
        Rgba = rgba;
    }

    public int Size { get; }

    /// <summary>Rows of RGBA bytes, top row first, colour not multiplied by alpha (what window systems expect).</summary>
    public byte[] Rgba { get; }

    /// <summary>Draws <paramref name="art"/> over <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public static IconImage Render(SvgArt art, int size)
    {
        if (size is < 1 or > 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is 1 to 1024 pixels square.");
        }

        return FromPremultiplied(art.Rasterize(size, size));
    }

    /// <summary>The icon of a square picture already drawn (premultiplied, as the art cache keeps it).</summary>
    public static IconImage FromPremultiplied(RasterImage image)
    {
        if (image.Width != image.Height)
        {
            throw new ArgumentException($"An icon is square, not {image.Width}x{image.Height}.", nameof(image));
        }

        var size = image.Width;
        var premultiplied = image.Pixels;
        var rgba = new byte[premultiplied.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var alpha = premultiplied[i + 3];
            rgba[i + 3] = alpha;
            if (alpha == 0)
            {
                continue;
            }

            for (var c = 0; c < 3; c++)
            {
                rgba[i + c] = (byte)Math.Min(255, ((premultiplied[i + c] * 255) + (alpha / 2)) / alpha);
            }
        }

        return new IconImage(size, rgba);
    }

    /// <summary>The picture as a PNG file's bytes.</summary>
    public byte[] EncodePng()
    {
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, Rgba, Size * 4);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
