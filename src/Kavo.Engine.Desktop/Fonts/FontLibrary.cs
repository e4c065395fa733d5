using System.Numerics;
using FontStashSharp;

namespace Kavo.Engine.Desktop.Fonts;

/// <summary>
/// The game's one typeface at every size it is drawn. Sizes are whole pixels; glyphs are rasterised on
/// first use into the font system's atlas. Measuring needs no graphics device.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly FontSystem _system;

    public FontLibrary(byte[] fontData, string source)
    {
        Source = source;
        _system = new FontSystem();
        _system.AddFont(fontData);
    }

    public string Source { get; }

    /// <summary>Loads the machine's sans font through <paramref name="locator"/>; throws with an install hint when there is none.</summary>
    public static FontLibrary FromMachine(FontLocator? locator = null)
    {
        var path = (locator ?? FontLocator.ForThisMachine()).Locate();
        try
        {
            return new FontLibrary(File.ReadAllBytes(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            throw new FileNotFoundException($"Font file '{path}' could not be loaded ({e.Message}). {FontLocator.NotFoundMessage}", path, e);
        }
    }

    public SpriteFontBase Get(float pixelSize) => _system.GetFont(Math.Clamp(MathF.Round(pixelSize), 1f, 512f));

    public Vector2 Measure(string text, float pixelSize)
    {
        var m = Get(pixelSize).MeasureString(text);
        return new Vector2(m.X, m.Y);
    }

    public float LineHeight(float pixelSize) => Get(pixelSize).LineHeight;

    /// <summary>Drops rasterised glyphs (after a lost graphics device); they are drawn again on next use.</summary>
    public void Reset() => _system.Reset();

    public void Dispose() => _system.Dispose();
}
