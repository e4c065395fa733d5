using Kavo.Engine;

namespace Kavo.App;

/// <summary>The two ways to run the game: in its window, or headless for a given number of frames.</summary>
internal static class Launch
{
    public const float HeadlessFrameTime = 1f / 60f;

    public static int Headless(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        var paths = options.ResolvePaths();
        using var host = GameProcess.CreateHost(paths, stderr);
        GameProcess.Boot(host, stderr);
        var frames = options.Frames ?? 0;
        for (var i = 0; i < frames; i++)
        {
            host.Tick(HeadlessFrameTime);
        }

        // Quitting delivers the quit event, which saves the progress as the window's close button would.
        host.Quit();
        stdout.WriteLine(
            $"starlift: ran {frames} frames ({frames * HeadlessFrameTime:F2} s of game time) without a window; " +
            $"scene {host.Scenes.ActiveScene.Name}; data folder {paths.DataFolder}");
        return CommandLine.ExitOk;
    }

    public static int Window(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("starlift: the window is not available in this build yet; running headless for 600 frames instead.");
        return Headless(new LaunchOptions { DataFolder = options.DataFolder, ContentFolder = options.ContentFolder, Frames = options.Frames ?? 600 }, stdout, stderr);
    }
}
