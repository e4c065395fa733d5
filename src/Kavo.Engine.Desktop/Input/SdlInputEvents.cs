using System.Runtime.InteropServices;
using Kavo.Engine.Desktop.Platform;

namespace Kavo.Engine.Desktop.Input;

/// <summary>
/// Every key, mouse button and gamepad press as SDL reports it, in order, between two polls. Reading the state once a
/// frame misses a press that is released again before the frame (a quick click, an instant key press); the
/// events keep it. SDL calls the watch while it gathers events on the main thread; a lock keeps it safe elsewhere.
/// </summary>
internal sealed class SdlInputEvents : IDisposable
{
    private const uint KeyDown = 0x300;
    private const uint KeyUp = 0x301;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint PadAxisMotion = 0x650;
    private const uint PadButtonDown = 0x651;
    private const uint PadButtonUp = 0x652;

    // Mouse events SDL makes up from touches; touches are read from the touch panel.
    private const uint TouchMouseId = uint.MaxValue;

    private readonly object _gate = new();
    private readonly List<(Key Key, bool Down)> _keys = new();
    private readonly List<MouseButtonChange> _buttons = new();
    private readonly bool[] _padPressed = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly SdlNative.EventWatch _watch;
    private bool _installed;

    /// <summary>Events are fed by hand (tests); <see cref="TryInstall"/> gives one that SDL feeds.</summary>
    internal SdlInputEvents()
    {
        _watch = OnEvent;
    }

    /// <summary>Starts watching; none where SDL's event watch is not available (the window then reads state only).</summary>
    public static SdlInputEvents? TryInstall()
    {
        var events = new SdlInputEvents();
        events._installed = SdlNative.AddEventWatch(events._watch);
        return events._installed ? events : null;
    }

    /// <summary>The key changes since the last call, oldest first.</summary>
    public void TakeKeys(List<(Key Key, bool Down)> into) => Take(_keys, into);

    /// <summary>The mouse button changes since the last call, oldest first, each where the pointer was at that moment.</summary>
    public void TakeButtons(List<MouseButtonChange> into) => Take(_buttons, into);

    /// <summary>Which pad controls went down since the last call (triggers and the stick's sides past half way).</summary>
    public void TakePadPresses(bool[] into)
    {
        lock (_gate)
        {
            Array.Copy(_padPressed, into, _padPressed.Length);
            Array.Clear(_padPressed);
        }
    }

    /// <summary>Forgets what was not read yet (the window lost focus: everything is let go).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _keys.Clear();
            _buttons.Clear();
            Array.Clear(_padPressed);
        }
    }

    public void Dispose()
    {
        if (_installed)
        {
            SdlNative.DeleteEventWatch(_watch);
            _installed = false;
        }
    }

    private void Take<T>(List<T> from, List<T> into)
    {
        into.Clear();
        lock (_gate)
        {
            into.AddRange(from);
            from.Clear();
        }
    }

    /// <summary>One SDL_Event, as SDL hands it to the watch.</summary>
    internal int OnEvent(IntPtr userData, IntPtr e)
    {
        try
        {
            Record(e);
        }
        catch (Exception ex)
        {
            // Nothing may be thrown back into SDL; the state read still carries the control.
            Log.Warning($"An input event could not be read: {ex.GetType().Name}: {ex.Message}");
        }

        return 1;
    }

    private void Record(IntPtr e)
    {
        var type = (uint)Marshal.ReadInt32(e, 0);
        switch (type)
        {
            case KeyDown or KeyUp:
                // SDL_KeyboardEvent: repeat at 13, keysym.sym at 20. A held key's repeats are not presses.
                if (Marshal.ReadByte(e, 13) == 0 && SdlKeycodes.ToKey(Marshal.ReadInt32(e, 20)) is var key && key != Key.None)
                {
                    Add(_keys, (key, type == KeyDown));
                }

                break;
            case MouseButtonDown or MouseButtonUp:
                // SDL_MouseButtonEvent: which at 12, button at 16 (1 left, 2 middle, 3 right), x and y at 20 and 24.
                if ((uint)Marshal.ReadInt32(e, 12) != TouchMouseId && MouseButtonOf(Marshal.ReadByte(e, 16)) is { } button)
                {
                    Add(_buttons, new MouseButtonChange(button, type == MouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
                }

                break;
            case PadButtonDown:
                // SDL_ControllerButtonEvent: button at 12.
                MarkPad(SdlKeycodes.ToPadButton(Marshal.ReadByte(e, 12)));
                break;
            case PadAxisMotion:
                // SDL_ControllerAxisEvent: axis at 12, value at 16.
                MarkPad(SdlKeycodes.ToPadAxisPress(Marshal.ReadByte(e, 12), Marshal.ReadInt16(e, 16)));
                break;
        }
    }

    private void Add<T>(List<T> list, T change)
    {
        lock (_gate)
        {
            list.Add(change);
        }
    }

    private void MarkPad(GamepadButton button)
    {
        if (button == GamepadButton.None)
        {
            return;
        }

        lock (_gate)
        {
            _padPressed[(int)button] = true;
        }
    }

    private static MouseButton? MouseButtonOf(byte sdlButton) => sdlButton switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        _ => null,
    };
}

/// <summary>A mouse button going down or up, at the pointer's position then (window pixels).</summary>
internal readonly record struct MouseButtonChange(MouseButton Button, bool Down, int X, int Y);
