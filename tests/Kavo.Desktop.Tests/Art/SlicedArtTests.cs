/*
 * Checks how art with a data-slice attribute fills boxes of other shapes. Most tests draw a small
 * bar whose parts have plain colours and read single pixels: red and blue show where the caps end,
 * and the black stripe that opens the middle band shows how often it was repeated. One test skips
 * drawing and checks the computed pieces directly. The rest cover vertical slices, art without
 * slices and attribute values that must be refused.
 */
using Kavo.Engine.Desktop.Art;

namespace Kavo.Desktop.Tests.Art;

/// <summary>Art with end caps keeps them in shape and repeats its middle band whatever box it is drawn into.</summary>
[Collection(SvgParserCollection.Name)]
public sealed class SlicedArtTests
{
    // A 100 × 20 bar: red left cap (10), a 80-unit middle band that is green with a black stripe at its start, blue right cap (10).
    private const string Bar = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 20" data-slice-x="10 10">
        <rect x="0" width="10" height="20" fill="#ff0000"/><rect x="10" width="80" height="20" fill="#00ff00"/>
        <rect x="10" width="4" height="20" fill="#000000"/><rect x="90" width="10" height="20" fill="#0000ff"/>
        </svg>
        """;

    private static (byte R, byte G, byte B) At(RasterImage image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }

    /// <summary>
    /// Counts the changes from not black to black along one row, so a stripe several pixels wide
    /// counts once. The limit of 40 still accepts black slightly mixed with its neighbour at an
    /// edge.
    /// </summary>
    private static int Stripes(RasterImage image, int y)
    {
        var count = 0;
        var inStripe = false;
        for (var x = 0; x < image.Width; x++)
        {
            var black = At(image, x, y) is { R: < 40, G: < 40, B: < 40 };
            if (black && !inStripe)
            {
                count++;
            }

            inStripe = black;
        }

        return count;
    }

    /// <summary>
    /// The number of copies is rounded to a whole one: 380 / 80 = 4.75 gives 5 and 460 / 160 =
    /// 2.875 gives 3. In the 500 × 40 case the caps are 20 wide, and the test reads x = 18 for red
    /// and x = 481 for blue.
    /// </summary>
    [Theory]
    [InlineData(400, 20, 10, 5)] // wide: caps stay 10 px, band repeats (380 / 80 → 5 copies)
    [InlineData(500, 40, 20, 3)] // taller: caps and band grow with the height (460 / 160 → 3 copies)
    [InlineData(100, 20, 10, 1)] // natural size: drawn as it is
    public void Caps_keep_their_size_and_the_middle_repeats(int width, int height, int cap, int copies)
    {
        using var art = SvgArt.Parse(Bar, "bar");

        var image = art.Rasterize(width, height);

        var mid = height / 2;
        Assert.Equal((255, 0, 0), At(image, cap - 2, mid));
        Assert.Equal((0, 0, 255), At(image, width - cap + 1, mid));
        // Just past the cap the red must have ended; otherwise the cap was stretched along with
        // the box.
        Assert.NotEqual((255, 0, 0), At(image, cap + 1, mid));
        Assert.Equal(copies, Stripes(image, mid));
        Assert.Equal(255, image.AlphaAt(width / 2, mid));
    }

    [Theory]
    [InlineData(403, 65f / 45f)]
    [InlineData(401, 65f / 45f)]
    [InlineData(1000, 1.3f)]
    [InlineData(37, 1.3f)]
    [InlineData(12, 1.3f)]
    public void Pieces_cover_the_width_on_whole_pixels_without_gaps_or_overlaps(int width, float capScale)
    {
        // At a scale of 1.3 a 14-unit cap is 18.2 pixels, so lengths have to be rounded. Two caps
        // need 36.4: a width of 37 leaves almost nothing for the middle, and 12 cannot hold them.
        var slices = new SvgSlices(14f, 14f);

        var segments = slices.Segments(60f, width, capScale);

        var edge = 0f;
        foreach (var s in segments)
        {
            // Each piece must start exactly where the last one ended. Comparing floats exactly
            // works here because the lengths are whole numbers.
            Assert.Equal(edge, s.TargetStart);
            Assert.Equal(MathF.Round(s.TargetLength), s.TargetLength);
            edge += s.TargetLength;
        }

        Assert.Equal(width, edge);
    }

    [Fact]
    public void Too_short_for_both_caps_shrinks_them_and_drops_the_middle()
    {
        using var art = SvgArt.Parse(Bar, "bar");

        // Height 40 doubles the 20-unit bar, so the caps would need 20 + 20 pixels in a box of 30.
        // The points 7 and 22 are the middles of its two halves.
        var image = art.Rasterize(30, 40);

        Assert.Equal((255, 0, 0), At(image, 7, 20));
        Assert.Equal((0, 0, 255), At(image, 22, 20));
        Assert.Equal(0, Stripes(image, 20));
    }

    [Fact]
    public void Column_slices_run_downwards()
    {
        const string column = """
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 20 100" data-slice-y="10 10">
            <rect y="0" width="20" height="10" fill="#ff0000"/><rect y="10" width="20" height="80" fill="#00ff00"/>
            <rect y="90" width="20" height="10" fill="#0000ff"/>
            </svg>
            """;
        using var art = SvgArt.Parse(column, "column");

        // At its natural width the caps stay 10 rows high, so red ends at row 9 and blue starts at
        // row 390; the four rows read lie just beside those edges.
        var image = art.Rasterize(20, 400);

        Assert.Null(art.SliceX);
        Assert.Equal((255, 0, 0), At(image, 10, 8));
        Assert.Equal((0, 255, 0), At(image, 10, 12));
        Assert.Equal((0, 255, 0), At(image, 10, 387));
        Assert.Equal((0, 0, 255), At(image, 10, 392));
    }

    [Fact]
    public void Plain_art_still_stretches_whole()
    {
        using var art = SvgArt.Parse(Bar.Replace(" data-slice-x=\"10 10\"", string.Empty, StringComparison.Ordinal), "plain");

        var image = art.Rasterize(400, 20);

        Assert.Null(art.SliceX);
        // Stretched four times, the red part reaches x = 39, so 35 is still red, where sliced art
        // would have ended its cap at 10. The stripe widens to 16 pixels but stays a single one.
        Assert.Equal((255, 0, 0), At(image, 35, 10));
        Assert.Equal(1, Stripes(image, 10));
    }

    /// <summary>
    /// The values fail in different ways: caps of 60 + 60 exceed the 100 units of the bar, one
    /// number is missing, the text is not numeric, or a cap is negative.
    /// </summary>
    [Theory]
    [InlineData("60 60")]
    [InlineData("10")]
    [InlineData("a b")]
    [InlineData("-1 5")]
    public void Bad_caps_are_reported_with_the_file_and_the_attribute(string value)
    {
        var text = Bar.Replace("data-slice-x=\"10 10\"", $"data-slice-x=\"{value}\"", StringComparison.Ordinal);

        var e = Assert.Throws<InvalidDataException>(() => SvgArt.Parse(text, "ledge.svg"));

        Assert.Contains("ledge.svg", e.Message, StringComparison.Ordinal);
        Assert.Contains("data-slice-x", e.Message, StringComparison.Ordinal);
    }
}
