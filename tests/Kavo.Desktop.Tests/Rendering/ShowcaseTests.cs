using Kavo.Engine;
using Kavo.Engine.Desktop;
using SkiaSharp;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>
/// Renders an in-game picture at several window shapes. The pictures stay in the temp folder
/// (starlift-desktop-tests/showcase/&lt;process id&gt;, so two test runs never write the same file) for a look by eye.
/// </summary>
public sealed class ShowcaseTests
{
    private static readonly string Output = Path.Combine(Path.GetTempPath(), "starlift-desktop-tests", "showcase", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Theory]
    [InlineData("GrandCanyon", 540, 960)]
    [InlineData("PolarNight", 360, 640)]
    [InlineData("TropicalForest", 720, 1280)]
    [InlineData("Desert", 800, 600)]
    [InlineData("GrandCanyon", 180, 240)]
    public void The_picture_fills_the_window_without_stretching(string location, int width, int height)
    {
        Directory.CreateDirectory(Output);
        var file = Path.Combine(Output, $"{location}-{width}x{height}.png");
        var run = WindowProcess.Run(WindowScenarios.Showcase, location, width.ToString(), height.ToString(), file);
        Assert.True(run.Result == "0", run.Output);

        var picture = new PngPicture(file);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 200);

        // The backdrop covers the whole window: no camera background colour shows in the corners.
        var clear = new SKColor(0, 255, 0);
        Assert.Equal(0, picture.CountNear(clear, new SKRectI(0, 0, width, height), 4));
        Assert.Empty(run.Errors);
    }
}
