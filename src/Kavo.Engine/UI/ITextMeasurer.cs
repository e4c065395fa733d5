namespace Kavo.Engine;

/// <summary>Font metrics for laying out text; the window backend supplies one from its real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of a run of text on one line.</summary>
    float MeasureWidth(string font, ReadOnlySpan<char> text, float pixelSize);

    /// <summary>Distance in pixels between the tops of two lines.</summary>
    float LineHeight(string font, float pixelSize);
}

/// <summary>Every character the same width: a measurer for headless runs and tests.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    /// <summary>Width of one character as a fraction of the pixel size.</summary>
    public float Advance { get; init; } = 0.5f;

    /// <summary>Line height as a multiple of the pixel size.</summary>
    public float LineSpacing { get; init; } = 1.2f;

    public float MeasureWidth(string font, ReadOnlySpan<char> text, float pixelSize) => text.Length * Advance * pixelSize;

    public float LineHeight(string font, float pixelSize) => LineSpacing * pixelSize;
}
