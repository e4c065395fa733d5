using System.Numerics;
using Kavo.Engine;
using Kavo.Engine.Desktop;
using SkiaSharp;
using EngineColor = Kavo.Engine.Color;

namespace Kavo.Desktop.Tests.Rendering;

/// <summary>Opens the real window (SDL's offscreen driver when there is no display) and checks the pictures it draws.</summary>
public sealed class WindowRenderTests : IDisposable
{
    private static readonly EngineColor Sky = new(0.1f, 0.2f, 0.5f);

    private readonly string _data = TestFolders.NewTemp("render");
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void FrameShowsTheSpriteAndTheLabel()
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
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void MissingArtIsDrawnAsPlaceholderAndNamed()
    {
        var picture = Render("x", out _, sprite: "NoSuchSprite");

        var middle = new SKRectI(150, 290, 210, 350);
        Assert.True(picture.CountNear(new SKColor(255, 0, 255), middle, 40) > 500, "no magenta placeholder");
        Assert.Contains(_log.Errors, m => m.Contains("NoSuchSprite.svg", StringComparison.Ordinal));
    }

    private PngPicture Render(string text, out int firstFrameCalls, string sprite = "starship1")
    {
        var file = Path.Combine(_data, $"shot-{Guid.NewGuid():N}.png");
        firstFrameCalls = WindowThread.Run(() => RenderOnWindowThread(text, sprite, file));
        return new PngPicture(file);
    }

    private int RenderOnWindowThread(string text, string sprite, string file)
    {
        var calls = 0;
        using (var host = new EngineHost(new EngineOptions { Paths = new AppPaths(_data, TestFolders.Content()) }))
        {
            BuildScene(host, text, sprite);
            var code = DesktopRunner.Run(host, new DesktopOptions
            {
                WindowWidth = 360,
                WindowHeight = 640,
                ScreenshotFile = file,
                ScreenshotFrames = 3,
                FirstFrameDrawn = () => calls++,
            });

            Assert.Equal(0, code);
            Assert.True(host.App.IsQuitting);
            Assert.Equal(3, host.Time.FrameCount);
        }

        return calls;
    }

    private static void BuildScene(EngineHost host, string text, string sprite)
    {
        var cameraObject = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 4f;
        camera.BackgroundColor = Sky;

        var ship = new GameObject(host, "Ship");
        var renderer = ship.AddComponent<SpriteRenderer>();
        renderer.SpriteId = sprite;
        ship.Transform.LocalScale = new Vector2(1.5f, 1.5f);

        var canvasObject = new GameObject(host, "Canvas");
        canvasObject.AddComponent<Canvas>();
        var labelObject = new GameObject(host, "Label", canvasObject.Transform);
        var rect = labelObject.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, 80f);
        rect.AnchoredPosition = new Vector2(0f, 60f);
        var label = labelObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 48f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new EngineColor(1f, 0.9f, 0.3f);
    }
}
