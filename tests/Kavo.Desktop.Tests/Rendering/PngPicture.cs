/*
 * Decodes a screenshot once and answers questions about its pixels, so that render tests can tell
 * a drawn picture from an empty or unchanged one. The counting methods read through At, and their
 * regions leave out the right and bottom edges, so a region of 0 to 540 covers columns 0 to 539.
 */
using SkiaSharp;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>A decoded screenshot and the few questions the tests ask of it.</summary>
internal sealed class PngPicture
{
    private readonly SKBitmap _bitmap;

    public PngPicture(string path)
    {
        // Decode returns null for a file it cannot read as a picture; throwing here names the path
        // instead of failing later at a pixel.
        _bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"'{path}' is not a PNG picture.");
    }

    public int Width => _bitmap.Width;

    public int Height => _bitmap.Height;

    public SKColor At(int x, int y) => _bitmap.GetPixel(x, y);

    public int DistinctColours()
    {
        var seen = new HashSet<uint>();
        // Looks at every second pixel in both directions, a quarter of the picture, so the result
        // may fall short of the true number. For 270 × 480 that is 135 * 240 = 32,400 samples.
        for (var y = 0; y < Height; y += 2)
        {
            for (var x = 0; x < Width; x += 2)
            {
                seen.Add((uint)At(x, y));
            }
        }

        return seen.Count;
    }

    /// <summary>Pixels in a region whose colour differs noticeably between two pictures of the same size.</summary>
    public int DifferingPixels(PngPicture other, SKRectI region)
    {
        var count = 0;
        for (var y = region.Top; y < region.Bottom; y++)
        {
            for (var x = region.Left; x < region.Right; x++)
            {
                var a = At(x, y);
                var b = other.At(x, y);
                // The three channel differences are added and alpha is ignored: 20 + 20 + 20 = 60
                // does not count yet, 61 does.
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 60)
                {
                    count++;
                }
            }
        }

        return count;
    }

    public int CountNear(SKColor colour, SKRectI region, int tolerance = 24)
    {
        var count = 0;
        for (var y = region.Top; y < region.Bottom; y++)
        {
            for (var x = region.Left; x < region.Right; x++)
            {
                var p = At(x, y);
                // Each channel is judged alone and the limit is included: at tolerance 24, a pixel
                // off by 24 in all three still counts, one off by 25 in a single channel does not.
                if (Math.Abs(p.Red - colour.Red) <= tolerance && Math.Abs(p.Green - colour.Green) <= tolerance && Math.Abs(p.Blue - colour.Blue) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
