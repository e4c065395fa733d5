/*
 * Lays the library's sprites out in a grid, each on a checkerboard with its name below, and saves
 * the result as a PNG. Write does it in one pass: it sizes the sheet from the number of names,
 * draws cell by cell, then encodes the finished surface.
 */
using SkiaSharp;

namespace Kavo.Engine.Desktop.Art;

/// <summary>Draws every sprite of an art folder into one labelled grid picture, for checking the art by eye.</summary>
public static class ArtContactSheet
{
    /// <summary>Writes the sheet to <paramref name="pngPath"/>; returns the number of sprites drawn.</summary>
    public static int Write(ArtLibrary library, string pngPath, int cell = 160, int columns = 6)
    {
        var names = library.AvailableNames();
        // Rounds up, so 13 names in 6 columns take 3 rows. At least one row is kept, as a picture
        // needs a height even with no names.
        var rows = Math.Max(1, (names.Count + columns - 1) / columns);
        var label = 18;
        var info = new SKImageInfo(columns * cell, rows * (cell + label), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x5a, 0x60, 0x70));
        using var font = new SKFont(SKTypeface.Default, 12);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var checker = new SKPaint { Color = new SKColor(0x4c, 0x52, 0x60) };
        for (var i = 0; i < names.Count; i++)
        {
            var x = i % columns * cell;
            var y = i / columns * (cell + label);
            for (var cy = 0; cy < cell; cy += 16)
            {
                // Every second row of squares starts 16 pixels further right, which makes the
                // checker pattern that lets transparent parts show.
                for (var cx = (cy / 16 % 2) * 16; cx < cell; cx += 32)
                {
                    canvas.DrawRect(x + cx, y + cy, 16, 16, checker);
                }
            }

            var art = library.Get(names[i]);
            var fit = cell - 12f;
            RasterImage image;
            // A sprite that cannot be had is drawn as a placeholder, and still counts in the
            // returned number.
            if (art is null)
            {
                image = PlaceholderArt.Create((int)fit, (int)fit);
            }
            else
            {
                // The longer side is scaled to fit: at the default cell, 296x100 art becomes
                // 148x50. The lower limit of 1 keeps very thin art from rounding to nothing.
                var scale = fit / MathF.Max(art.Width, art.Height);
                image = art.Rasterize(Math.Max(1, (int)(art.Width * scale)), Math.Max(1, (int)(art.Height * scale)));
            }

            using var picture = SKImage.FromPixelCopy(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul), image.Pixels);
            canvas.DrawImage(picture, x + (cell - image.Width) / 2f, y + (cell - image.Height) / 2f, new SKSamplingOptions(SKFilterMode.Linear));
            canvas.DrawText(names[i], x + 4, y + cell + 13, SKTextAlign.Left, font, paint);
        }

        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(pngPath);
        data.SaveTo(stream);
        return names.Count;
    }
}
