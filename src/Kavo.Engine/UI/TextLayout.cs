namespace Kavo.Engine;

/// <summary>One laid-out line: a slice of the text and its top-left offset in pixels from the rectangle's top-left.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>
/// Breaks text into lines: at every line break, and with wrapping also between words and between the characters of
/// East Asian text (a word longer than the width is split between characters), with the lines of a wrapped paragraph
/// balanced so that no word is left alone at its end; then places the lines by the alignment.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Start of the East Asian blocks (CJK radicals onward), whose text has no spaces between words.</summary>
    private const char IdeographicStart = '\u2E80';

    /// <summary>Characters that must not begin a line of East Asian text.</summary>
    private const string NoLineStart = "、。，．・：；？！…‥ー」』）〕］｝〉》】々ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ";

    /// <summary>Punctuation that ends a clause of East Asian text, a good place for a line to end.</summary>
    private const string ClauseEnd = "、。，．！？」』）";

    /// <summary>Opening brackets, which must not end a line of East Asian text.</summary>
    private const string NoLineEnd = "「『（〔［｛〈《【";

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

        // Greedy filling leaves a short last line ("440." alone); the narrowest width that still needs no more
        // lines and no more cut words spreads the words evenly over the same lines.
        var count = Fill(text, start, end, font, size, maxWidth, m, null, out var cuts);
        var width = maxWidth;
        if (count > 1)
        {
            var low = 0f;
            for (var step = 0; step < 14 && width - low > 0.5f; step++)
            {
                var mid = (low + width) * 0.5f;
                if (Fill(text, start, end, font, size, mid, m, null, out var midCuts) <= count && midCuts <= cuts)
                {
                    width = mid;
                }
                else
                {
                    low = mid;
                }
            }
        }

        Fill(text, start, end, font, size, width, m, _lines, out _);
    }

    /// <summary>
    /// Fills lines of at most <paramref name="maxWidth"/> from break point to break point, adding them to
    /// <paramref name="into"/> when given; returns the line count and, in <paramref name="cuts"/>, how many lines had
    /// to cut a word that alone is wider than the width.
    /// </summary>
    private static int Fill(string text, int start, int end, string font, float size, float maxWidth, ITextMeasurer m, List<TextLine>? into, out int cuts)
    {
        cuts = 0;
        var count = 0;
        var lineStart = start;
        while (lineStart < end)
        {
            var lastFit = -1;
            var lastClause = -1;
            for (var i = lineStart + 1; i <= end; i++)
            {
                if (!CanBreakBefore(text, i, end))
                {
                    continue;
                }

                var lineWidth = m.MeasureWidth(font, TrimmedSpan(text, lineStart, i), size);
                if (lineWidth > maxWidth)
                {
                    break;
                }

                lastFit = i;
                if (i < end && (text[i] == ' ' || ClauseEnd.Contains(text[i - 1])) && lineWidth >= maxWidth * 0.6f)
                {
                    lastClause = i;
                }
            }

            int lineEnd;
            if (lastFit > lineStart)
            {
                // Without spaces every character is a break point; the end of a clause ("。", "、") reads better
                // than the middle of a word when the line is not much shorter for it.
                lineEnd = lastFit < end && text[lastFit] != ' ' && lastClause > lineStart ? lastClause : lastFit;
            }
            else
            {
                // The first word alone is too wide: cut it where the width runs out, at least one character.
                cuts++;
                lineEnd = lineStart + 1;
                while (lineEnd < end && text[lineEnd] != ' ' && m.MeasureWidth(font, text.AsSpan(lineStart, lineEnd + 1 - lineStart), size) <= maxWidth)
                {
                    lineEnd++;
                }

                // Even a cut word keeps closing punctuation and small kana off the start of a line.
                while (lineEnd < end && lineEnd - lineStart > 1 && NoLineStart.Contains(text[lineEnd]))
                {
                    lineEnd--;
                }
            }

            count++;
            if (into is not null)
            {
                var drawn = TrimmedSpan(text, lineStart, lineEnd);
                into.Add(new TextLine(lineStart, drawn.Length, 0f, 0f, m.MeasureWidth(font, drawn, size)));
            }

            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }

        return count;
    }

    /// <summary>The line's text without the spaces where it wraps, which are not drawn (at least one character).</summary>
    private static ReadOnlySpan<char> TrimmedSpan(string text, int start, int end)
    {
        var drawnEnd = end;
        while (drawnEnd > start + 1 && text[drawnEnd - 1] == ' ')
        {
            drawnEnd--;
        }

        return text.AsSpan(start, drawnEnd - start);
    }

    /// <summary>
    /// Whether a line may end just before position <paramref name="i"/>: at the paragraph's end, at a space after a
    /// word, or between two characters of East Asian text, which has no spaces; there the line rules of Japanese
    /// apply (no closing punctuation or small kana at a line's start, no opening bracket at its end, a number kept
    /// with its counter).
    /// </summary>
    private static bool CanBreakBefore(string text, int i, int end)
    {
        if (i >= end)
        {
            return true;
        }

        var before = text[i - 1];
        var at = text[i];
        if (at == ' ')
        {
            return before != ' ';
        }

        if (before == ' ' || (before < IdeographicStart && at < IdeographicStart))
        {
            return false;
        }

        if (NoLineStart.Contains(at) || NoLineEnd.Contains(before))
        {
            return false;
        }

        // A number or a Latin word stays with the East Asian character after it ("440枚", "2倍").
        return !(before < IdeographicStart && char.IsLetterOrDigit(before));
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
