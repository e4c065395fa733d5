using Kavo.Desktop.Tests.Rendering;
using SkiaSharp;

namespace Kavo.Desktop.Tests.Platform;

/// <summary>
/// A real window on a virtual display without a window manager, resized and switched to fullscreen by xdotool as
/// fast as it can send: the window lives on, ends at the size asked for, and F11 goes to fullscreen and back.
/// </summary>
public sealed class ResizeStormWindowTests : IDisposable
{
    private readonly string _folder = TestFolders.NewTemp("resize-storm");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_storm_of_resizes_and_fullscreen_toggles_leaves_a_live_window_at_the_size_asked_for()
    {
        using var display = VirtualDisplay.Start();
        var stop = Path.Combine(_folder, "stop");
        display.StartWindow(WindowScenarios.Input, stop, _folder);
        var w = display.WindowId;
        display.WaitForFrames(_folder, 10);

        // An even number of toggles among the resizes, sent without a pause: the window ends windowed.
        var random = new Random(22);
        var toggles = 0;
        for (var i = 0; i < 40; i++)
        {
            if (random.Next(3) == 0)
            {
                toggles++;
                display.Xdotool("key", "--window", w, "F11");
            }
            else
            {
                display.Xdotool("windowsize", w, $"{random.Next(200, 1000)}", $"{random.Next(260, 1000)}");
            }
        }

        if (toggles % 2 == 1)
        {
            display.Xdotool("key", "--window", w, "F11");
        }

        Settle(display);
        Assert.True(display.WindowAlive, display.Output());

        display.Xdotool("windowsize", w, "480", "760");
        Settle(display);
        Assert.Equal((480, 760), display.WindowSize());
        Screenshot(display);

        display.Xdotool("key", "--window", w, "F11");
        Settle(display);
        Assert.Equal((VirtualDisplay.Width, VirtualDisplay.Height), display.WindowSize());
        Screenshot(display);

        display.Xdotool("key", "--window", w, "F11");
        Settle(display);
        Assert.Equal((480, 760), display.WindowSize());
        Screenshot(display);

        File.WriteAllText(stop, string.Empty);
        var run = display.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(run.Result.Split(' ') is ["0", _, _, _, _, _, "480", "760"], run.Output);

        // Each picture is drawn for the size the window had, the fullscreen one across the whole display:
        // the button's red at the far left, the pedal's green at the far right.
        var shots = Directory.GetFiles(_folder, "screenshot-*.png").OrderBy(f => int.Parse(Path.GetFileNameWithoutExtension(f)["screenshot-".Length..])).Select(f => new PngPicture(f)).ToList();
        Assert.Equal([(480, 760), (VirtualDisplay.Width, VirtualDisplay.Height), (480, 760)], shots.Select(s => (s.Width, s.Height)));
        var full = shots[1];
        Assert.True(full.CountNear(new SKColor(204, 77, 77), new SKRectI(0, 400, 60, 600)) > 1000, "the fullscreen picture's left edge is not the button");
        Assert.True(full.CountNear(new SKColor(77, 204, 77), new SKRectI(VirtualDisplay.Width - 60, 400, VirtualDisplay.Width, 600)) > 1000, "the fullscreen picture's right edge is not the pedal");
        Assert.Empty(run.Errors);
    }

    /// <summary>Gives the window time to act on everything sent, and the X server to carry out its requests.</summary>
    private void Settle(VirtualDisplay display)
    {
        display.WaitForFrames(_folder, 15);
        Thread.Sleep(200);
    }

    private void Screenshot(VirtualDisplay display)
    {
        display.Xdotool("key", "--window", display.WindowId, "F12");
        display.WaitForFrames(_folder, 10);
    }
}
