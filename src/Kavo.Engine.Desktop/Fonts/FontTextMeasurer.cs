namespace Kavo.Engine.Desktop.Fonts;

/// <summary>Measures interface text with the real font, so layout matches what is drawn.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;

    public FontTextMeasurer(FontLibrary fonts)
    {
        _fonts = fonts;
    }

    public float MeasureWidth(string font, ReadOnlySpan<char> text, float pixelSize)
    {
        if (text.IsEmpty || pixelSize <= 0f)
        {
            return 0f;
        }

        return _fonts.Get(pixelSize).MeasureString(text.ToString()).X;
    }

    public float LineHeight(string font, float pixelSize) => pixelSize <= 0f ? 0f : _fonts.Get(pixelSize).LineHeight;
}
