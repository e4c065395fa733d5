using Kavo.Desktop.Tests.Platform;
using Kavo.Desktop.Tests.Rendering;

namespace Kavo.Desktop.Tests.Input;

/// <summary>
/// A real window on a virtual display, pressed by xdotool's real events far shorter than a frame: every click of a
/// button, press of a pedal, key press, right click and screenshot key counts, also several inside one frame.
/// </summary>
public sealed class QuickPressWindowTests : IDisposable
{
    private const int Presses = 10;

    private readonly string _folder = TestFolders.NewTemp("quick-press");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Presses_released_within_one_frame_all_count()
    {
        using var display = VirtualDisplay.Start();
        var stop = Path.Combine(_folder, "stop");
        display.StartWindow(WindowScenarios.Input, stop, _folder);
        var w = display.WindowId;
        display.WaitForFrames(_folder, 10);

        // Each press lasts no time at all (clicks) or 6 ms (keys), with 6 to 30 ms between presses.
        display.Xdotool("mousemove", "--window", w, "130", "480", "click", "--repeat", $"{Presses}", "--delay", "30", "1");
        display.Xdotool("mousemove", "--window", w, "400", "480", "click", "--repeat", $"{Presses}", "--delay", "30", "1");
        display.Xdotool("click", "--repeat", $"{Presses}", "--delay", "30", "3");
        display.Xdotool(["key", "--window", w, .. Enumerable.Repeat("Return", Presses)]);
        display.Xdotool(["key", "--window", w, .. Enumerable.Repeat("Left", Presses)]);
        display.Xdotool("key", "--window", w, "F12");

        // Presses that came within one frame reach the game one frame apart, each press and release in its own.
        display.WaitForFrames(_folder, (2 * Presses) + 10);
        File.WriteAllText(stop, string.Empty);
        var run = display.WaitForExit(TimeSpan.FromSeconds(30));

        // Exit code; button clicks, pedal presses, Enter, Left, right clicks; the screen size.
        var result = run.Result.Split(' ');
        Assert.True(result.Length == 8, run.Output);
        Assert.Equal(["0", $"{Presses}", $"{Presses}", $"{Presses}", $"{Presses}", $"{Presses}"], result[..6]);
        Assert.Single(Directory.GetFiles(_folder, "screenshot-*.png"));
        Assert.Empty(run.Errors);
    }
}
