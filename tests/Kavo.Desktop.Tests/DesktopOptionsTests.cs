/*
 * Checks the rules behind the desktop options without opening a window: parsing a window size,
 * validating a screenshot run and its time step, and rounding drawn sizes to shared raster sizes.
 */
using Kavo.Engine.Desktop;
using Kavo.Engine.Desktop.Art;

namespace Kavo.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData(" 800x600 ", 800, 600)]
    [InlineData("180x240", 180, 240)]
    public void A_window_size_parses(string text, int width, int height)
    {
        Assert.True(DesktopOptions.TryParseWindowSize(text, out var w, out var h, out var error));
        Assert.Equal((width, height), (w, h));
        // Success leaves the error text empty, not null.
        Assert.Empty(error);
    }

    [Theory]
    [InlineData("540", "is not WIDTHxHEIGHT")]
    [InlineData("540x", "is not WIDTHxHEIGHT")]
    [InlineData("-540x960", "is not WIDTHxHEIGHT")]
    [InlineData("540x960x2", "is not WIDTHxHEIGHT")]
    [InlineData("wide", "is not WIDTHxHEIGHT")]
    [InlineData(null, "is not WIDTHxHEIGHT")]
    [InlineData("10x10", "out of range")]
    [InlineData("540x99999", "out of range")]
    [InlineData("99999999999x960", "is not WIDTHxHEIGHT")]
    public void A_wrong_window_size_gets_an_error_that_shows_the_right_form(string? text, string fragment)
    {
        Assert.False(DesktopOptions.TryParseWindowSize(text, out var w, out var h, out var error));
        // Both sizes are zeroed on failure, even for 10x10, whose numbers can be read. A number
        // too big for an int counts as malformed, not out of range.
        Assert.Equal((0, 0), (w, h));
        Assert.Contains(fragment, error);
        Assert.Contains("540x960", error);
    }

    [Fact]
    public void Screenshot_runs_step_at_a_fixed_rate()
    {
        var options = new DesktopOptions { ScreenshotFile = "shot.png", ScreenshotFrames = 0 };

        // Validate returns the error text, or null once the options are acceptable.
        Assert.Contains("--frames", options.Validate());
        options.ScreenshotFrames = 5;
        Assert.Null(options.Validate());
        Assert.Equal(1f / 60f, options.EffectiveFixedDelta);
        // Without a screenshot file there is no fixed step.
        Assert.Null(new DesktopOptions().EffectiveFixedDelta);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(16f, 16)]
    [InlineData(16.2f, 17)]
    [InlineData(100f, 100)]
    [InlineData(101f, 104)]
    [InlineData(540f, 544)]
    [InlineData(100000f, SizeBuckets.MaxSide)]
    [InlineData(float.NaN, 1)]
    public void Drawn_sizes_share_a_few_raster_sizes(float pixels, int bucket)
    {
        // Sizes round up, in coarser steps as they grow: 16.2 gives 17, but 101 gives 104.
        Assert.Equal(bucket, SizeBuckets.Bucket(pixels));
        // A bucket is never smaller than the drawn size, capped at MaxSide. NaN needs the second
        // condition because every ordered comparison with it is false.
        Assert.True(bucket >= Math.Min(pixels, SizeBuckets.MaxSide) || !float.IsFinite(pixels));
    }
}
