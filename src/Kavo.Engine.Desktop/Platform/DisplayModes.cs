using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kavo.Engine.Desktop.Platform;

/// <summary>
/// Keeps the window in the player's display mode and vertical sync (<see cref="DisplaySettings"/>), once a frame on
/// the main thread. A change made on the window itself (F11) is taken back into the settings, so it is remembered
/// too. Only a window a person plays is touched: runs with a fixed frame step (screenshots, recorded taps, benchmarks)
/// keep the size and pacing they were given, and a start with <c>--fullscreen</c> stays so until the player chooses.
/// </summary>
internal sealed class DisplayModes
{
    private readonly DisplaySettings _settings;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Action _toggleFullscreen;
    private DisplayMode _applied;
    private bool _followSettings;

    public DisplayModes(EngineHost host, GraphicsDeviceManager graphics, Action toggleFullscreen, bool followStored)
    {
        _settings = DisplaySettings.For(host);
        _graphics = graphics;
        _toggleFullscreen = toggleFullscreen;
        _followSettings = followStored;
        _applied = Actual();
        _settings.Changed += () => _followSettings = true;
    }

    /// <summary>The frames-a-second limit for the loop's pacing, or null to draw as fast as possible.</summary>
    public int? FrameRateLimit(int gameRate) => _settings.FrameRateLimit(gameRate);

    public void Sync()
    {
        var actual = Actual();
        if (actual != _applied)
        {
            // F11 (or the window manager) moved the window: that is the player's mode now.
            _applied = actual;
            _settings.Mode = actual;
        }

        if (!_followSettings)
        {
            return;
        }

        if (_graphics.SynchronizeWithVerticalRetrace != _settings.VerticalSync)
        {
            _graphics.SynchronizeWithVerticalRetrace = _settings.VerticalSync;
            _graphics.ApplyChanges();
            Log.Info($"Display: frame cap {_settings.FrameCap}.");
        }

        var wanted = _settings.Mode;
        if (wanted == actual)
        {
            return;
        }

        if (actual != DisplayMode.Windowed)
        {
            // One fullscreen kind to the other goes by the window, as the framework cannot switch them in place.
            _toggleFullscreen();
        }

        if (wanted != DisplayMode.Windowed)
        {
            _graphics.HardwareModeSwitch = wanted == DisplayMode.Fullscreen;
            if (wanted == DisplayMode.Fullscreen)
            {
                // A mode switch takes the back buffer's size as the display's mode: the desktop's own is one the
                // display surely has. Leaving fullscreen gives the window back its size.
                var desktop = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = desktop.Width;
                _graphics.PreferredBackBufferHeight = desktop.Height;
            }

            _toggleFullscreen();
        }

        _applied = Actual();
        Log.Info($"Display: {_applied} ({_graphics.PreferredBackBufferWidth}x{_graphics.PreferredBackBufferHeight}).");
    }

    private DisplayMode Actual() => !_graphics.IsFullScreen
        ? DisplayMode.Windowed
        : _graphics.HardwareModeSwitch ? DisplayMode.Fullscreen : DisplayMode.Borderless;
}
