namespace Kavo.Engine.Desktop.Input;

/// <summary>SDL's key codes, game controller buttons and axes for the controls the engine knows.</summary>
internal static class SdlKeycodes
{
    private const int ScancodeMask = 1 << 30;
    private const int F1 = ScancodeMask | 58;
    private const int F12 = ScancodeMask | 69;

    /// <summary>How far a trigger or the stick must move to count as a press (as <see cref="DesktopGamepad"/> reads them).</summary>
    public const float AxisPressAt = 0.5f;

    public static Key ToKey(int keycode) => keycode switch
    {
        'a' => Key.A,
        'd' => Key.D,
        'w' => Key.W,
        's' => Key.S,
        'm' => Key.M,
        'p' => Key.P,
        'r' => Key.R,
        27 => Key.Escape,
        ' ' => Key.Space,
        '\r' => Key.Enter,
        ScancodeMask | 88 => Key.Enter, // the keypad's Enter
        8 => Key.Backspace,
        '\t' => Key.Tab,
        ScancodeMask | 79 => Key.Right,
        ScancodeMask | 80 => Key.Left,
        ScancodeMask | 81 => Key.Down,
        ScancodeMask | 82 => Key.Up,
        ScancodeMask | 224 => Key.LeftControl,
        ScancodeMask | 225 => Key.LeftShift,
        ScancodeMask | 228 => Key.RightControl,
        ScancodeMask | 229 => Key.RightShift,
        >= F1 and <= F12 => Key.F1 + (keycode - F1),
        _ => Key.None,
    };

    public static GamepadButton ToPadButton(byte button) => button switch
    {
        0 => GamepadButton.A,
        1 => GamepadButton.B,
        2 => GamepadButton.X,
        3 => GamepadButton.Y,
        4 => GamepadButton.Back,
        6 => GamepadButton.Start,
        9 => GamepadButton.LeftShoulder,
        10 => GamepadButton.RightShoulder,
        11 => GamepadButton.DPadUp,
        12 => GamepadButton.DPadDown,
        13 => GamepadButton.DPadLeft,
        14 => GamepadButton.DPadRight,
        _ => GamepadButton.None,
    };

    /// <summary>The control an axis movement presses, if it goes past half way: the stick's sides and the triggers.</summary>
    public static GamepadButton ToPadAxisPress(byte axis, short value)
    {
        var amount = value / 32767f;
        return axis switch
        {
            0 when amount <= -AxisPressAt => GamepadButton.LeftStickLeft,
            0 when amount >= AxisPressAt => GamepadButton.LeftStickRight,
            4 when amount >= AxisPressAt => GamepadButton.LeftTrigger,
            5 when amount >= AxisPressAt => GamepadButton.RightTrigger,
            _ => GamepadButton.None,
        };
    }
}
