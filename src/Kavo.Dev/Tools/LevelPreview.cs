/*
 * Renders levels off screen with SkiaSharp and saves them as PNG files. Level looks up one level
 * by id, Sheet a whole pack, and both leave the picture itself to Draw, which paints backdrop,
 * gates, finish and objects in that order. Draw adds the names of sprites it had to leave out to a
 * set passed in by the caller. The PNG is saved before that set is turned into the exit code, so a
 * failing run can still leave a picture to look at.
 */
using Kavo.Engine.Desktop.Art;
using Kavo.Game;
using SkiaSharp;

namespace Kavo.App.Tools;

/// <summary>
/// Draws a whole level, floor to top, with every object at its resting place, from the same SVG art the window
/// rasterises its textures from: one level to a PNG, or the levels of a pack side by side on a labelled sheet.
/// </summary>
internal static class LevelPreview
{
    /// <summary>Pixels per world unit of a single level's picture.</summary>
    public const float LevelScale = 60f;

    /// <summary>Pixels per world unit on a contact sheet: small, so a pack of eleven fits one picture.</summary>
    public const float SheetScale = 22f;

    /// <summary>
    /// World units from the middle to either side, so a picture is 5.6 units wide: 336 pixels at
    /// LevelScale, 123 at SheetScale.
    /// </summary>
    private const float HalfWidth = 2.8f;
    /// <summary>
    /// Height in pixels of the band above the pictures on a sheet, where the level names go.
    /// </summary>
    private const int Label = 18;

    /// <summary>
    /// An unknown id fails before anything is drawn or written; after that only missing art makes
    /// the result a failure.
    /// </summary>
    public static int Level(ContentCatalogue catalogue, ArtLibrary art, string levelId, string pngPath, TextWriter stdout, TextWriter stderr)
    {
        if (Find(catalogue, levelId) is not { } found)
        {
            stderr.WriteLine($"starlift: preview: no level '{levelId}' in any location's packs; give an id such as GrandCanyon/pack0/level0.");
            return CommandLine.ExitFailure;
        }

        // A set names each missing sprite once however often the level uses it, and ordinal
        // sorting keeps the message in a stable order.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        using var image = Draw(found.Location, found.Level, art, LevelScale, missing);
        Save(image, pngPath);
        stdout.WriteLine($"preview: {levelId} ({found.Level.Name}) drawn to {pngPath}, {image.Width}x{image.Height} px");
        return ReportMissing(missing, stderr);
    }

    public static int Sheet(ContentCatalogue catalogue, ArtLibrary art, string packId, string pngPath, TextWriter stdout, TextWriter stderr)
    {
        var parts = packId.Split('/');
        // The id must split into exactly two parts, and the location part must match in case as
        // well.
        var location = parts.Length == 2 ? catalogue.Locations.FirstOrDefault(l => l.locationId.ToString() == parts[0]) : null;
        // The digits after "pack" are a zero-based index into the location's packs, so pack0 is
        // the first. A part that is not a number, or an index out of range, gives null and ends in
        // the message below.
        var pack = location is not null && parts[1].StartsWith("pack", StringComparison.Ordinal) && int.TryParse(parts[1][4..], out var n)
            && n >= 0 && n < location.levelPackDescriptionList.Count ? location.levelPackDescriptionList[n] : null;
        if (location is null || pack is null)
        {
            stderr.WriteLine($"starlift: preview: no pack '{packId}'; give a location and pack such as GrandCanyon/pack0.");
            return CommandLine.ExitFailure;
        }

        var missing = new SortedSet<string>(StringComparer.Ordinal);
        // ToList draws every level here, once. Left lazy, the query would draw them all again for
        // Sum, for Max and for the loop, and the images disposed would not be the ones measured.
        var pictures = pack.levelList.Select(l => (l.Name, Image: Draw(location, l, art, SheetScale, missing))).ToList();
        var gap = 6;
        // Each picture brings a gap to its right, and one more opens the row: eleven levels of 123
        // pixels make 11 * 129 + 6 = 1425.
        var width = pictures.Sum(p => p.Image.Width + gap) + gap;
        var height = pictures.Max(p => p.Image.Height) + Label + (2 * gap);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x2a, 0x2e, 0x38));
        using var font = new SKFont(SKTypeface.Default, 12);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        var x = gap;
        foreach (var (name, image) in pictures)
        {
            // The y of DrawText is the text's baseline, here 18 pixels down, which stays above the
            // tallest picture's top edge at 24.
            canvas.DrawText(name, x + 2, gap + 12, SKTextAlign.Left, font, paint);

            // Levels stand on a common floor, as they stack in play.
            canvas.DrawImage(image, x, height - gap - image.Height, new SKSamplingOptions(SKFilterMode.Linear));
            // The width must be read before the image is disposed; disposing inside the loop frees
            // each picture once it is on the sheet.
            x += image.Width + gap;
            image.Dispose();
        }

        using var snapshot = surface.Snapshot();
        Save(snapshot, pngPath);
        stdout.WriteLine($"preview: {packId} ({pictures.Count} levels) drawn to {pngPath}, {width}x{height} px");
        return ReportMissing(missing, stderr);
    }

    /// <summary>A picture that left something out is not the level as it plays: say what, and fail.</summary>
    private static int ReportMissing(IReadOnlyCollection<string> missing, TextWriter stderr)
    {
        if (missing.Count == 0)
        {
            return CommandLine.ExitOk;
        }

        stderr.WriteLine($"starlift: preview: drawn without {string.Join(", ", missing)}: no usable art (see the lines above); add or mend the SVG files in the content's art folder.");
        return CommandLine.ExitFailure;
    }

    /// <summary>
    /// Searches each location's packs and then its finishPrefab, which may be null, hence the null
    /// check on l. The first match wins, and its location comes back too because Draw needs it to
    /// choose sprites.
    /// </summary>
    private static (LocationDescription Location, LevelDescription Level)? Find(ContentCatalogue catalogue, string levelId)
    {
        foreach (var location in catalogue.Locations)
        {
            var level = location.levelPackDescriptionList.SelectMany(p => p.levelList).Append(location.finishPrefab)
                .FirstOrDefault(l => l?.Id == levelId);
            if (level is not null)
            {
                return (location, level);
            }
        }

        return null;
    }

    /// <summary>The level from its floor (bottom edge) to its top point, <paramref name="scale"/> pixels a unit.</summary>
    /// <param name="missing">Gets the name of each sprite left out for want of usable art.</param>
    public static SKImage Draw(LocationDescription location, LevelDescription level, ArtLibrary art, float scale, ISet<string>? missing = null)
    {
        // The larger of the two heights is used, so neither the level's height nor its top point
        // falls outside the picture.
        var top = MathF.Max(level.Height, level.levelTopPoint.Y);
        var width = (int)MathF.Round(2 * HalfWidth * scale);
        var height = (int)MathF.Round(top * scale);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x40, 0x48, 0x58));
        // A backdrop without usable art leaves the plain fill showing and is reported; a location
        // that names no backdrop is not.
        if (location.Background is { } backdrop && !DrawBackground(canvas, art, backdrop, width, height))
        {
            missing?.Add($"'{backdrop}'");
        }


        // Level coordinates have y up from the floor and x = 0 in the middle.
        SKPoint ToPixels(float x, float y) => new((x + HalfWidth) * scale, height - (y * scale));
        // Draws a sprite centred on a level position, with its size in world units. A null name or
        // an empty size is skipped silently, while a name without usable art is recorded in
        // missing.
        void Sprite(string? name, float x, float y, float w, float h, float rotation = 0f)
        {
            if (name is null || w <= 0 || h <= 0)
            {
                return;
            }

            if (art.Get(name) is not { } svg)
            {
                missing?.Add($"'{name}'");
                return;
            }

            // Small objects still get at least one pixel each way, as a size of 0.01 units would
            // otherwise round to zero.
            var raster = svg.Rasterize(Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
            using var picture = SKImage.FromPixelCopy(new SKImageInfo(raster.Width, raster.Height, SKColorType.Rgba8888, SKAlphaType.Premul), raster.Pixels);
            var at = ToPixels(x, y);
            canvas.Save();
            // Moving the origin to the sprite's centre first makes the turn go about that centre.
            // Skia turns positive angles clockwise on screen, so the minus sign makes a positive
            // rotation run anticlockwise. Save and Restore keep one sprite's transform from
            // reaching the next.
            canvas.Translate(at.X, at.Y);
            canvas.RotateDegrees(-rotation);
            canvas.DrawImage(picture, -raster.Width / 2f, -raster.Height / 2f, new SKSamplingOptions(SKFilterMode.Linear));
            canvas.Restore();
        }

        if (level.Gates is { } g)
        {
            var gate = location.SpriteFor("gate");
            // HalfWidth is the full drawn width of one gate half. Setting its centre half that
            // width beyond OpenX puts the inner edge right at the opening: with OpenX 0.9 and
            // HalfWidth 2, the right half spans 0.9 to 2.9.
            Sprite(gate, -g.OpenX - (g.HalfWidth / 2), g.Y, g.HalfWidth, g.Thickness);
            Sprite(gate, g.OpenX + (g.HalfWidth / 2), g.Y, g.HalfWidth, g.Thickness);
            Sprite(location.SpriteFor("gateFloor"), 0, g.Y, 2 * g.OpenX, g.Thickness * 0.6f);
        }

        if (level.Finish is { } finish)
        {
            // A sprite named by the finish itself goes before the location's marker.
            Sprite(finish.Sprite ?? location.SpriteFor("finishMarker"), finish.Position.X, finish.Position.Y, finish.Size.X, finish.Size.Y);
        }

        // Objects are painted in list order, so a later one covers an earlier one where they
        // overlap.
        foreach (var o in level.Objects)
        {
            var size = o.Size.X > 0 && o.Size.Y > 0 ? o.Size : new System.Numerics.Vector2(0.5f, 0.5f);
            var sprite = location.SpriteFor(o);
            if (sprite is null)
            {
                missing?.Add($"a {o.Kind.Name} (its location names no sprite for it)");
                continue;
            }

            if (o.Kind.Name == "guillotine")
            {
                // One object stands for two blades, each of the full size, with inner edges openX
                // from the centre. With openX 0.85 and width 2.8 their centres lie 2.25 to either
                // side; the right blade is the same art turned half round.
                var openX = o.GetFloat("openX");
                Sprite(sprite, o.Position.X - openX - (size.X / 2), o.Position.Y, size.X, size.Y);
                Sprite(sprite, o.Position.X + openX + (size.X / 2), o.Position.Y, size.X, size.Y, 180f);
                continue;
            }

            Sprite(sprite, o.Position.X, o.Position.Y, size.X, size.Y, o.Rotation);
        }

        canvas.Flush();
        // The snapshot outlives the surface disposed on return, and the caller must dispose it.
        return surface.Snapshot();
    }

    /// <summary>The location's backdrop, its width fitted to the level and repeated up its height.</summary>
    private static bool DrawBackground(SKCanvas canvas, ArtLibrary art, string name, int width, int height)
    {
        if (art.Get(name) is not { } svg)
        {
            return false;
        }

        // The minimum of one pixel also keeps the loop's step above zero, so the loop ends.
        var tileHeight = Math.Max(1, (int)MathF.Round(width / svg.Aspect));
        var raster = svg.Rasterize(width, tileHeight);
        using var picture = SKImage.FromPixelCopy(new SKImageInfo(raster.Width, raster.Height, SKColorType.Rgba8888, SKAlphaType.Premul), raster.Pixels);
        // Tiles go from the floor up, and the last may stick out over the top edge: a height of
        // 100 with tiles of 40 draws at 60, 20 and -20.
        for (var y = height - tileHeight; y > -tileHeight; y -= tileHeight)
        {
            canvas.DrawImage(picture, 0, y, new SKSamplingOptions(SKFilterMode.Linear));
        }

        return true;
    }

    private static void Save(SKImage image, string pngPath)
    {
        // PNG is lossless, so the quality figure costs no detail; File.Create replaces a file
        // already at that path.
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(pngPath);
        data.SaveTo(stream);
    }
}
