namespace Kavo.Engine.Desktop.Platform;

/// <summary>
/// Turns what the window system reports (focus, minimised, closing) into the engine's application events,
/// each only on a real change: focus gained or lost, paused while minimised, quit once.
/// </summary>
internal sealed class WindowLifecycle
{
    private readonly EngineHost _host;
    private bool _quit;

    public WindowLifecycle(EngineHost host)
    {
        _host = host;
    }

    public bool IsMinimized { get; private set; }

    public void SetFocused(bool focused)
    {
        if (_host.App.IsFocused != focused)
        {
            _host.Focus(focused);
        }
    }

    /// <summary>A minimised window pauses the game, as a phone app in the background does; restoring resumes it.</summary>
    public void SetMinimized(bool minimized)
    {
        if (IsMinimized == minimized)
        {
            return;
        }

        IsMinimized = minimized;
        if (minimized)
        {
            SetFocused(false);
        }

        _host.Pause(minimized);
    }

    public void Close()
    {
        if (_quit)
        {
            return;
        }

        _quit = true;
        _host.Quit();
    }

    /// <summary>The window size kept when the user drags it smaller than the game can lay out.</summary>
    public static (int Width, int Height) ClampSize(int width, int height) =>
        (Math.Max(width, DesktopOptions.MinimumWidth), Math.Max(height, DesktopOptions.MinimumHeight));
}
