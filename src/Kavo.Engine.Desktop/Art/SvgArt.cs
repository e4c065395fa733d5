using SkiaSharp;
using Svg.Skia;

namespace Kavo.Engine.Desktop.Art;

/// <summary>One parsed SVG file: its recorded picture and its natural size from the view box.</summary>
public sealed class SvgArt : IDisposable
{
    private readonly SKSvg _svg;

    private SvgArt(string source, SKSvg svg, SKPicture picture, string svgText)
    {
        Source = source;
        _svg = svg;
        Picture = picture;
        var bounds = picture.CullRect;
        Width = bounds.Width;
        Height = bounds.Height;
        Left = bounds.Left;
        Top = bounds.Top;
        (SliceX, SliceY) = SvgSlices.Read(svgText, source, Width, Height);
    }

    /// <summary>The file (or label) the art came from, for error messages.</summary>
    public string Source { get; }

    /// <summary>Natural width in SVG user units.</summary>
    public float Width { get; }

    /// <summary>Natural height in SVG user units.</summary>
    public float Height { get; }

    internal float Left { get; }

    internal float Top { get; }

    internal SKPicture Picture { get; }

    /// <summary>End caps kept unstretched along x, or null when the picture stretches whole.</summary>
    public SvgSlices? SliceX { get; }

    /// <summary>End caps kept unstretched along y, or null when the picture stretches whole.</summary>
    public SvgSlices? SliceY { get; }

    public float Aspect => Width / Height;

    /// <summary>Parses SVG text; throws <see cref="InvalidDataException"/> naming <paramref name="source"/> when it is not usable art.</summary>
    public static SvgArt Parse(string svgText, string source)
    {
        try
        {
            svgText = SvgReferences.KeepInside(svgText, source);
        }
        catch (System.Xml.XmlException e)
        {
            throw new InvalidDataException($"SVG file '{source}' could not be read: {OutsideText.FirstLine(e.Message)}", e);
        }

        var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(svgText);
        }
        catch (Exception e)
        {
            svg.Dispose();
            throw new InvalidDataException($"SVG file '{source}' could not be read: {e.Message}", e);
        }

        if (picture is null)
        {
            svg.Dispose();
            throw new InvalidDataException($"SVG file '{source}' could not be read: it is not a valid SVG document.");
        }

        var bounds = picture.CullRect;
        if (!(bounds.Width > 0 && bounds.Height > 0) || !float.IsFinite(bounds.Width) || !float.IsFinite(bounds.Height))
        {
            svg.Dispose();
            throw new InvalidDataException($"SVG file '{source}' has no size: give the root <svg> element a viewBox or a width and height.");
        }

        try
        {
            return new SvgArt(source, svg, picture, svgText);
        }
        catch (InvalidDataException)
        {
            svg.Dispose();
            throw;
        }
    }

    public static SvgArt Load(string path)
    {
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, BoundedFile.ContentFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"SVG file '{path}' could not be opened: {e.Message}", e);
        }

        return Parse(text, path);
    }

    /// <summary>
    /// Draws the picture over exactly <paramref name="width"/> × <paramref name="height"/> pixels: stretched whole,
    /// or, for sliced art, with its end caps kept in shape and its middle band repeated.
    /// </summary>
    public RasterImage Rasterize(int width, int height)
    {
        width = Math.Clamp(width, 1, 8192);
        height = Math.Clamp(height, 1, 8192);
        var scaleX = width / Width;
        var scaleY = height / Height;
        var capScale = SliceX is not null && SliceY is not null ? MathF.Min(scaleX, scaleY) : 0f;
        var columns = SliceX?.Segments(Width, width, SliceY is null ? scaleY : capScale) ?? SvgSlices.Stretch(Width, width);
        var rows = SliceY?.Segments(Height, height, SliceX is null ? scaleX : capScale) ?? SvgSlices.Stretch(Height, height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var column in columns)
            {
                foreach (var row in rows)
                {
                    DrawPiece(canvas, column, row, sliced: columns.Count > 1 || rows.Count > 1);
                }
            }

            canvas.Flush();
        }

        return new RasterImage(width, height, bitmap.Bytes);
    }

    private void DrawPiece(SKCanvas canvas, SliceSegment column, SliceSegment row, bool sliced)
    {
        if (column.TargetLength <= 0f || row.TargetLength <= 0f)
        {
            return;
        }

        canvas.Save();
        if (sliced)
        {
            // Pieces end on whole pixels; hard-edged clips keep each inside its own.
            canvas.ClipRect(SKRect.Create(column.TargetStart, row.TargetStart, column.TargetLength, row.TargetLength), antialias: false);
        }

        canvas.Translate(column.TargetStart, row.TargetStart);
        canvas.Scale(column.TargetLength / column.SourceLength, row.TargetLength / row.SourceLength);
        canvas.Translate(-Left - column.SourceStart, -Top - row.SourceStart);
        canvas.DrawPicture(Picture);
        canvas.Restore();
    }

    public void Dispose() => _svg.Dispose();
}
