using SkiaSharp;
using Svg.Skia;

namespace Kavo.Engine.Desktop.Art;

/// <summary>One parsed SVG file: its recorded picture and its natural size from the view box.</summary>
public sealed class SvgArt : IDisposable
{
    private readonly SKSvg _svg;

    private SvgArt(string source, SKSvg svg, SKPicture picture)
    {
        Source = source;
        _svg = svg;
        Picture = picture;
        var bounds = picture.CullRect;
        Width = bounds.Width;
        Height = bounds.Height;
        Left = bounds.Left;
        Top = bounds.Top;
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

    public float Aspect => Width / Height;

    /// <summary>Parses SVG text; throws <see cref="InvalidDataException"/> naming <paramref name="source"/> when it is not usable art.</summary>
    public static SvgArt Parse(string svgText, string source)
    {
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

        return new SvgArt(source, svg, picture);
    }

    public static SvgArt Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"SVG file '{path}' could not be opened: {e.Message}", e);
        }

        return Parse(text, path);
    }

    /// <summary>Draws the whole picture stretched to exactly <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public RasterImage Rasterize(int width, int height)
    {
        width = Math.Clamp(width, 1, 8192);
        height = Math.Clamp(height, 1, 8192);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / Width, height / Height);
            canvas.Translate(-Left, -Top);
            canvas.DrawPicture(Picture);
            canvas.Flush();
        }

        return new RasterImage(width, height, bitmap.Bytes);
    }

    public void Dispose() => _svg.Dispose();
}
