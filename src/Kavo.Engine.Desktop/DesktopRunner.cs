using Kavo.Engine.Desktop.Platform;
using Microsoft.Xna.Framework.Graphics;

namespace Kavo.Engine.Desktop;

/// <summary>Opens the game window for an engine and runs it until the window closes or the game quits.</summary>
public static class DesktopRunner
{
    /// <summary>
    /// Runs <paramref name="host"/> in a window. Returns the process exit code: 0 on a normal end, 1 when the
    /// window could not be opened or a requested screenshot could not be written (the reason is logged).
    /// </summary>
    public static int Run(EngineHost host, DesktopOptions options)
    {
        var problem = options.Validate();
        if (problem is not null)
        {
            Log.Error(problem);
            return 2;
        }

        var offscreen = options.ForceOffscreen || DesktopOptions.NoDisplay();
        PrepareSdl(offscreen);
        SoftwareRendererThreads.Limit();
        GraphicsLibraryPin.Pin();
        EngineWindow? window = null;
        try
        {
            window = new EngineWindow(host, options, offscreen);
            window.Run();
            return window.ExitCode;
        }
        catch (NoSuitableGraphicsDeviceException e)
        {
            Log.Error($"No graphics device could be opened ({e.Message}). Update the graphics driver, or run with no display (unset DISPLAY) to use the software renderer.");
            return 1;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
        {
            Log.Error($"The game window could not be opened: {e.GetType().Name}: {e.Message}. On Linux, check that a display is reachable (DISPLAY) or run under xvfb-run.");
            return 1;
        }
        finally
        {
            // The quit event reaches the game even when the window failed or closed without its exit event.
            host.Quit();
            window?.Dispose();
        }
    }

    /// <summary>Hints that only take effect before the window is made.</summary>
    private static void PrepareSdl(bool offscreen)
    {
        if (offscreen && !SdlNative.SetHint("SDL_VIDEODRIVER", "offscreen"))
        {
            Log.Warning("Could not select SDL's offscreen video driver; opening a normal window.");
        }

        // The game is watched, not typed into: the screen must not blank while it runs.
        SdlNative.SetHint("SDL_VIDEO_ALLOW_SCREENSAVER", "0");

        // Touches are read from the touch panel; SDL's mouse copies of them would press twice.
        SdlNative.SetHint("SDL_TOUCH_MOUSE_EVENTS", "0");
    }
}
