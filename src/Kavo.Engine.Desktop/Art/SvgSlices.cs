using System.Globalization;
using System.Xml;

namespace Kavo.Engine.Desktop.Art;

/// <summary>One piece of a sliced drawing: a band of the picture (view-box units) and where it lands (pixels), along one axis.</summary>
public readonly record struct SliceSegment(float SourceStart, float SourceLength, float TargetStart, float TargetLength);

/// <summary>
/// How a picture stretches along one axis. Plain art is stretched whole. Art whose root &lt;svg&gt; carries
/// data-slice-x="left right" (or data-slice-y="top bottom") keeps those end caps, in view-box units, at the
/// scale of the other axis, and repeats the band between them, so a ledge drawn wide or narrow keeps round
/// ends and undistorted stones.
/// </summary>
public sealed record SvgSlices(float Start, float End)
{
    public const string AttributeX = "data-slice-x";
    public const string AttributeY = "data-slice-y";

    /// <summary>The slices of the root element's attributes, (null, null) when it has none.</summary>
    public static (SvgSlices? X, SvgSlices? Y) Read(string svgText, string source, float width, float height)
    {
        using var reader = XmlReader.Create(new StringReader(svgText), new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        try
        {
            if (reader.MoveToContent() != XmlNodeType.Element)
            {
                return (null, null);
            }
        }
        catch (XmlException)
        {
            return (null, null);
        }

        return (Parse(reader.GetAttribute(AttributeX), AttributeX, width, source), Parse(reader.GetAttribute(AttributeY), AttributeY, height, source));
    }

    private static SvgSlices? Parse(string? value, string attribute, float length, string source)
    {
        if (value is null)
        {
            return null;
        }

        var parts = value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var start)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var end)
            && start >= 0 && end >= 0 && start + end < length)
        {
            return new SvgSlices(start, end);
        }

        throw new InvalidDataException($"SVG file '{source}' has {attribute}=\"{value}\": give two sizes of end caps in view-box units that leave a middle band (together less than {length.ToString(CultureInfo.InvariantCulture)}).");
    }

    /// <summary>The whole picture stretched over the target: what plain art does.</summary>
    public static IReadOnlyList<SliceSegment> Stretch(float natural, float target) => [new SliceSegment(0f, natural, 0f, target)];

    /// <summary>
    /// Caps at <paramref name="capScale"/> pixels per unit (shrunk together if the target is too short for them),
    /// and the middle band repeated a whole number of times, each copy stretched a little to fill the gap exactly.
    /// Every edge falls on a whole pixel, so neighbouring pieces meet without a seam.
    /// </summary>
    public IReadOnlyList<SliceSegment> Segments(float natural, float target, float capScale)
    {
        var start = Start * capScale;
        var end = End * capScale;
        if (start + end >= target)
        {
            var split = MathF.Round(target * start / (start + end));
            return [new SliceSegment(0f, Start, 0f, split), new SliceSegment(natural - End, End, split, target - split)];
        }

        var band = natural - Start - End;
        var gap = target - start - end;
        var copies = Math.Max(1, (int)MathF.Round(gap / (band * capScale)));
        var edges = new float[copies + 1];
        for (var i = 0; i <= copies; i++)
        {
            edges[i] = MathF.Round(start + (gap * i / copies));
        }

        var segments = new List<SliceSegment>(copies + 2) { new(0f, Start, 0f, edges[0]) };
        for (var i = 0; i < copies; i++)
        {
            segments.Add(new SliceSegment(Start, band, edges[i], edges[i + 1] - edges[i]));
        }

        segments.Add(new SliceSegment(natural - End, End, edges[copies], target - edges[copies]));
        return segments;
    }
}
