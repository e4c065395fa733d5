using Kavo.Engine;
using Kavo.Engine.Desktop;
using SkiaSharp;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>
/// Renders an in-game picture at several window shapes. The pictures stay in the temp folder
/// (a new starlift-showcase-* folder per test run, this user's own) for a look by eye.
/// </summary>
public sealed class ShowcaseTests
{
    private static readonly Lazy<string> Output = new(() => Directory.CreateTempSubdirectory("starlift-showcase-").FullName);

    [Theory]
    [InlineData("GrandCanyon", 540, 960)]
    [InlineData("PolarNight", 360, 640)]
    [InlineData("TropicalForest", 720, 1280)]
    [InlineData("Desert", 800, 600)]
    [InlineData("GrandCanyon", 180, 240)]
    public void The_picture_fills_the_window_without_stretching(string location, int width, int height)
    {
        var file = Path.Combine(Output.Value, $"{location}-{width}x{height}.png");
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
