using System.Numerics;
using Kavo.Engine;
using Kavo.Engine.Desktop;
using SkiaSharp;
using EngineColor = Kavo.Engine.Color;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>Opens the real window (SDL's offscreen driver when there is no display) and checks the pictures it draws.</summary>
public sealed class WindowRenderTests : IDisposable
{
    private readonly string _data = TestFolders.NewTemp("render");
    private readonly List<string> _errors = new();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_frame_shows_the_sprite_and_the_label()
    {
        var withLabel = Render("Starlift", out var firstFrameCalls);
        var withoutLabel = Render(string.Empty, out _);

        Assert.Equal(1, firstFrameCalls);
        Assert.Equal((360, 640), (withLabel.Width, withLabel.Height));

        // Not blank, not one colour: the sky, the ship and its gradients.
        Assert.True(withLabel.DistinctColours() > 50, "the picture is nearly uniform");

        // The ship sits in the middle of the sky; its hull is red, nothing like the sky.
        var sky = new SKColor(26, 51, 128);
        Assert.True(withLabel.CountNear(sky, new SKRectI(0, 0, 360, 100)) > 30000);
        var middle = new SKRectI(130, 270, 230, 370);
        Assert.True(withLabel.CountNear(sky, middle) < 100 * 100 / 2, "no sprite in the middle of the picture");
        Assert.True(withLabel.CountNear(new SKColor(216, 50, 58), middle, 48) > 200, "the red hull is not there");

        // The label's band differs only when there is text; the rest of the picture is the same.
        var band = new SKRectI(0, 500, 360, 580);
        Assert.True(withLabel.DifferingPixels(withoutLabel, band) > 300, "no text was drawn");
        Assert.Equal(0, withLabel.DifferingPixels(withoutLabel, new SKRectI(0, 0, 360, 480)));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Missing_art_is_drawn_as_placeholder_and_named()
    {
        var picture = Render("x", out _, sprite: "NoSuchSprite");

        var middle = new SKRectI(150, 290, 210, 350);
        Assert.True(picture.CountNear(new SKColor(255, 0, 255), middle, 40) > 500, "no magenta placeholder");
        Assert.Contains(_errors, m => m.Contains("NoSuchSprite.svg", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(720, 600, 720, 600)]
    [InlineData(40, 30, DesktopOptions.MinimumWidth, DesktopOptions.MinimumHeight)]
    public void A_window_dragged_to_a_new_size_draws_at_that_size_never_below_the_minimum_and_after_a_device_reset(int width, int height, int expectedWidth, int expectedHeight)
    {
        var file = Path.Combine(_data, $"resized-{width}x{height}.png");
        var run = WindowProcess.Run(WindowScenarios.Resize, width.ToString(), height.ToString(), file);

        Assert.True(run.Result == $"0 {expectedWidth} {expectedHeight}", run.Output);
        var picture = new PngPicture(file);
        Assert.Equal((expectedWidth, expectedHeight), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 20, "the resized picture is nearly uniform");

        // The ship in the middle is drawn again after the reset (its red hull, nothing like the sky).
        var middle = new SkiaSharp.SKRectI((expectedWidth / 2) - 20, (expectedHeight / 2) - 20, (expectedWidth / 2) + 20, (expectedHeight / 2) + 20);
        Assert.True(picture.CountNear(new SkiaSharp.SKColor(216, 50, 58), middle, 48) > 50, "the ship was not drawn again after the reset");
        Assert.Empty(run.Errors);
    }

    private PngPicture Render(string text, out int firstFrameCalls, string sprite = "starship1")
    {
        var file = Path.Combine(_data, $"shot-{Guid.NewGuid():N}.png");
        var run = WindowProcess.Run(WindowScenarios.Render, text, sprite, file);
        var result = run.Result.Split(' ');
        Assert.True(result.Length == 4, run.Output);

        // Exit code, first-frame calls, engine frames, quit delivered.
        Assert.Equal(["0", "3", "True"], [result[0], result[2], result[3]]);
        firstFrameCalls = int.Parse(result[1]);
        _errors.AddRange(run.Errors);
        return new PngPicture(file);
    }
}
