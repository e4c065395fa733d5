/*
 * Maps keys and pad buttons to caption text with two switches, and the list overloads join those
 * names, so callers such as PedalKeyHint can rebuild a caption and compare it with the one shown.
 */
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>How keys and pad buttons are named on screen: short, as printed on keyboards and pads.</summary>
public static class BindingNames
{
    /// <summary>
    /// Digits come from the distance to D0, so D7 gives "7" where ToString would give "D7"; this
    /// needs D0 to D9 to be consecutive.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Escape => "Esc",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>
    /// A button without an arm here shows its enum member name, so renaming such a member changes
    /// the caption.
    /// </summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStickLeft => "LS ←",
        GamepadButton.LeftStickRight => "LS →",
        GamepadButton.DPadLeft => "D-pad ←",
        GamepadButton.DPadRight => "D-pad →",
        GamepadButton.DPadUp => "D-pad ↑",
        GamepadButton.DPadDown => "D-pad ↓",
        _ => button.ToString(),
    };

    /// <summary>A list of keys as one caption, "A / ←".</summary>
    public static string Of(IEnumerable<Key> keys) => string.Join(" / ", keys.Select(Of));

    /// <summary>
    /// An empty list gives an empty string.
    /// </summary>
    public static string Of(IEnumerable<GamepadButton> buttons) => string.Join(" / ", buttons.Select(Of));
}
