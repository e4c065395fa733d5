using Microsoft.Xna.Framework;

namespace Kavo.Engine.Desktop.Platform;

/// <summary>
/// The window's size and fullscreen state. The framework follows a resize on its own (the back buffer takes the
/// window's new size), so a resize is only noted here; the one place that asks the framework to change the window
/// is <see cref="Apply"/>, run between frames and never from inside the framework's own size events, so the two
/// can never call each other without end. Fullscreen toggles asked for within one frame are settled together.
/// </summary>
internal sealed class WindowSizing
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly GameWindow _window;
    private (int Width, int Height) _windowedSize;
    private bool? _fullscreenAsked;
    private bool _applying;

    public WindowSizing(GraphicsDeviceManager graphics, GameWindow window, int width, int height)
    {
        _graphics = graphics;
        _window = window;
        _windowedSize = (width, height);
    }

    public bool IsFullscreen => _fullscreenAsked ?? _graphics.IsFullScreen;

    /// <summary>The size the window returns to when it leaves fullscreen.</summary>
    public (int Width, int Height) WindowedSize => _windowedSize;

    /// <summary>Asks for the other fullscreen state; settled by the next <see cref="Apply"/>.</summary>
    public void ToggleFullscreen() => _fullscreenAsked = !IsFullscreen;

    /// <summary>
    /// The window's size changed (the player, the window system, or a switch made here). A windowed size is kept
    /// as the size to come back to, and as the framework's wish, so a later switch does not shrink the window back.
    /// </summary>
    public void ClientSizeChanged()
    {
        var bounds = _window.ClientBounds;
        if (_applying || _graphics.IsFullScreen || bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        _windowedSize = WindowLifecycle.ClampSize(bounds.Width, bounds.Height);
        _graphics.PreferredBackBufferWidth = _windowedSize.Width;
        _graphics.PreferredBackBufferHeight = _windowedSize.Height;
    }

    /// <summary>Carries out a fullscreen switch asked for since the last frame; call it once per frame.</summary>
    public void Apply()
    {
        if (_fullscreenAsked is not { } fullscreen)
        {
            return;
        }

        _fullscreenAsked = null;
        if (fullscreen == _graphics.IsFullScreen)
        {
            return;
        }

        var handle = _window.Handle;
        if (fullscreen)
        {
            ClientSizeChanged();

            // Cover the display first: where no window manager carries out the fullscreen request, the window is
            // then fullscreen all the same, and the picture is not drawn for a size the window does not have.
            var display = SdlNative.GetDisplayBounds(handle);
            if (display is { } d)
            {
                SdlNative.SetWindowPosition(handle, d.X, d.Y);
                SdlNative.SetWindowSize(handle, d.Width, d.Height);
                _graphics.PreferredBackBufferWidth = d.Width;
                _graphics.PreferredBackBufferHeight = d.Height;
            }
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedSize.Width;
            _graphics.PreferredBackBufferHeight = _windowedSize.Height;
        }

        _graphics.IsFullScreen = fullscreen;
        _applying = true;
        try
        {
            _graphics.ApplyChanges();
        }
        finally
        {
            _applying = false;
        }

        if (!fullscreen)
        {
            // Back at the player's size, also where no window manager restores it.
            SdlNative.SetWindowSize(handle, _windowedSize.Width, _windowedSize.Height);
            if (SdlNative.GetDisplayBounds(handle) is { } d)
            {
                SdlNative.SetWindowPosition(handle, d.X + Math.Max(0, (d.Width - _windowedSize.Width) / 2), d.Y + Math.Max(0, (d.Height - _windowedSize.Height) / 2));
            }
        }
    }
}
