namespace Kavo.Engine;

/// <summary>One laid-out line: a slice of the text and its top-left offset in pixels from the rectangle's top-left.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>
/// Breaks text into lines: at every line break, and with wrapping also between words (a word longer than the
/// width is split between characters), then places the lines by the alignment.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Start of the East Asian blocks (CJK radicals onward), whose text has no spaces between words.</summary>
    private const char IdeographicStart = '\u2E80';

    /// <summary>Characters that must not begin a line of East Asian text.</summary>
    private const string NoLineStart = "、。，．・：；？！…‥ー」』）〕］｝〉》ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ";

    private readonly List<TextLine> _lines = new();

    public IReadOnlyList<TextLine> Lines => _lines;

    public float LineHeight { get; private set; }

    public float PixelSize { get; private set; }

    /// <summary>Width of the widest line and height of all lines, in pixels.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    public void Build(string text, string font, float pixelSize, bool wrap, float maxWidth, float boxHeight, TextAnchor alignment, ITextMeasurer measurer)
    {
        _lines.Clear();
        PixelSize = pixelSize;
        LineHeight = measurer.LineHeight(font, pixelSize);
        var lineStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }

            var end = i > lineStart && text[i - 1] == '\r' ? i - 1 : i;
            AddParagraph(text, lineStart, end, font, pixelSize, wrap, maxWidth, measurer);
            lineStart = i + 1;
        }

        Place(maxWidth, boxHeight, alignment);
    }

    /// <summary>
    /// Lays the text out at <paramref name="pixelSize"/> or the largest whole-pixel size below it at which all lines
    /// fit the box and, wrapped, no word is split.
    /// </summary>
    public void BuildToFit(string text, string font, float pixelSize, bool wrap, float boxWidth, float boxHeight, TextAnchor alignment, ITextMeasurer measurer)
    {
        var size = pixelSize;
        Build(text, font, size, wrap, boxWidth, boxHeight, alignment, measurer);
        if (boxWidth <= 0f || boxHeight <= 0f)
        {
            return;
        }

        // Each try shrinks by the worst overflow; wrapping shifts with the size, so a few rounds settle it.
        for (var round = 0; round < 12 && size > 1f; round++)
        {
            var overflow = MathF.Max(Height / boxHeight, MathF.Max(Width, wrap ? WidestWord(text, font, size, measurer) : 0f) / boxWidth);
            if (overflow <= 1f)
            {
                return;
            }

            size = MathF.Max(1f, MathF.Min(size - 1f, MathF.Floor(size / overflow)));
            Build(text, font, size, wrap, boxWidth, boxHeight, alignment, measurer);
        }
    }

    private static float WidestWord(string text, string font, float size, ITextMeasurer m)
    {
        var widest = 0f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            // East Asian scripts break between any two characters, so each of their characters is a word.
            var ideograph = i < text.Length && text[i] >= IdeographicStart;
            if (i < text.Length && !ideograph && text[i] is not (' ' or '\n' or '\r'))
            {
                continue;
            }

            if (i > start)
            {
                widest = MathF.Max(widest, m.MeasureWidth(font, text.AsSpan(start, i - start), size));
            }

            if (ideograph)
            {
                widest = MathF.Max(widest, m.MeasureWidth(font, text.AsSpan(i, 1), size));
            }

            start = i + 1;
        }

        return widest;
    }

    private void AddParagraph(string text, int start, int end, string font, float size, bool wrap, float maxWidth, ITextMeasurer m)
    {
        if (!wrap || maxWidth <= 0f || m.MeasureWidth(font, text.AsSpan(start, end - start), size) <= maxWidth)
        {
            AddLine(text, start, end, font, size, m);
            return;
        }

        var lineStart = start;
        while (lineStart < end)
        {
            var lastFit = -1;
            var i = lineStart;
            // Take words while they fit; a break point is the space after a word.
            while (i <= end)
            {
                if (i == end || text[i] == ' ')
                {
                    if (m.MeasureWidth(font, text.AsSpan(lineStart, i - lineStart), size) <= maxWidth)
                    {
                        lastFit = i;
                    }
                    else
                    {
                        break;
                    }
                }

                i++;
            }

            int lineEnd;
            if (lastFit > lineStart)
            {
                lineEnd = lastFit;
            }
            else
            {
                // The first word alone is too wide: cut it where the width runs out, at least one character.
                lineEnd = lineStart + 1;
                while (lineEnd < end && text[lineEnd] != ' ' && m.MeasureWidth(font, text.AsSpan(lineStart, lineEnd + 1 - lineStart), size) <= maxWidth)
                {
                    lineEnd++;
                }

                // Japanese never starts a line with closing punctuation or a small kana: the character before goes along.
                while (lineEnd < end && lineEnd - lineStart > 1 && NoLineStart.Contains(text[lineEnd]))
                {
                    lineEnd--;
                }
            }

            // Spaces where a line wraps are not drawn.
            var drawnEnd = lineEnd;
            while (drawnEnd > lineStart + 1 && text[drawnEnd - 1] == ' ')
            {
                drawnEnd--;
            }

            AddLine(text, lineStart, drawnEnd, font, size, m);
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private void AddLine(string text, int start, int end, string font, float size, ITextMeasurer m)
    {
        var width = m.MeasureWidth(font, text.AsSpan(start, end - start), size);
        _lines.Add(new TextLine(start, end - start, 0f, 0f, width));
    }

    private void Place(float boxWidth, float boxHeight, TextAnchor alignment)
    {
        Height = _lines.Count * LineHeight;
        Width = 0f;
        var top = (boxHeight - Height) * alignment.Vertical();
        var h = alignment.Horizontal();
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            Width = MathF.Max(Width, line.Width);
            _lines[i] = line with { X = (boxWidth - line.Width) * h, Y = top + i * LineHeight };
        }
    }
}
