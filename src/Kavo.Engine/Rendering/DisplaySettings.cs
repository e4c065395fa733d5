namespace Kavo.Engine;

/// <summary>How the window fills the screen.</summary>
public enum DisplayMode
{
    Windowed,

    /// <summary>Fullscreen at the desktop's own mode: quick to switch, other windows a keypress away.</summary>
    Borderless,

    /// <summary>Fullscreen that owns the display (a mode switch).</summary>
    Fullscreen,
}

/// <summary>How fast frames are drawn.</summary>
public enum FrameCap
{
    /// <summary>Waits for the display's refresh, and draws no more than the game's own rate (60 a second).</summary>
    Vsync,
    Fps60,
    Fps120,
    Unlimited,
}

/// <summary>
/// The player's display mode and frame cap, kept in the preferences ("Display.Mode", "Display.FrameCap", by
/// name). The window applies them; F11 switches between the window and the last fullscreen kind chosen and is
/// remembered the same way. A stored name the game does not know falls back to the default, with a line in the log.
/// </summary>
public sealed class DisplaySettings
{
    public const string ModeKey = "Display.Mode";
    public const string FrameCapKey = "Display.FrameCap";

    private readonly EngineHost _host;
    private DisplayMode _mode;
    private FrameCap _frameCap;

    private DisplaySettings(EngineHost host)
    {
        _host = host;
        _mode = Read(ModeKey, DisplayMode.Windowed);
        _frameCap = Read(FrameCapKey, FrameCap.Vsync);
        if (_mode != DisplayMode.Windowed)
        {
            LastFullscreen = _mode;
        }
    }

    public static DisplaySettings For(EngineHost host) => host.Services.GetOrAdd(() => new DisplaySettings(host));

    /// <summary>Fired after the mode or the frame cap changes.</summary>
    public event Action? Changed;

    public DisplayMode Mode
    {
        get => _mode;
        set
        {
            if (!Enum.IsDefined(value) || value == _mode)
            {
                return;
            }

            _mode = value;
            if (value != DisplayMode.Windowed)
            {
                LastFullscreen = value;
            }

            Write(ModeKey, value);
        }
    }

    public FrameCap FrameCap
    {
        get => _frameCap;
        set
        {
            if (!Enum.IsDefined(value) || value == _frameCap)
            {
                return;
            }

            _frameCap = value;
            Write(FrameCapKey, value);
        }
    }

    /// <summary>The fullscreen kind F11 goes to from the window.</summary>
    public DisplayMode LastFullscreen { get; private set; } = DisplayMode.Borderless;

    /// <summary>Whether the display's refresh paces the frames.</summary>
    public bool VerticalSync => _frameCap == FrameCap.Vsync;

    /// <summary>The most frames a second to draw, or null for as many as the machine can.</summary>
    public int? FrameRateLimit(int gameRate) => _frameCap switch
    {
        FrameCap.Fps60 => 60,
        FrameCap.Fps120 => 120,
        FrameCap.Unlimited => null,
        _ => gameRate is > 0 and <= 1000 ? gameRate : 60,
    };

    private void Write<T>(string key, T value)
        where T : struct, Enum
    {
        _host.Prefs.SetString(key, value.ToString());
        _host.Prefs.Flush();
        Changed?.Invoke();
    }

    private T Read<T>(string key, T defaultValue)
        where T : struct, Enum
    {
        if (!_host.Prefs.HasKey(key))
        {
            return defaultValue;
        }

        var name = _host.Prefs.GetString(key, "\0");
        if (name.Length > 0 && !char.IsDigit(name[0]) && name[0] != '-' && Enum.TryParse<T>(name, ignoreCase: false, out var value) && Enum.IsDefined(value))
        {
            return value;
        }

        Log.Warning($"Settings: the stored {key} is not one of {string.Join(", ", Enum.GetNames<T>())}; using the default {defaultValue}.");
        return defaultValue;
    }
}
