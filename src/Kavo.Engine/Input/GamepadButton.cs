namespace Kavo.Engine;

/// <summary>
/// Gamepad controls the game reads. Triggers and the left stick's sides are analog on the pad; the window
/// backend turns them into presses past a threshold, so every control here is simply down or up.
/// </summary>
public enum GamepadButton
{
    None,
    A,
    B,
    X,
    Y,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    LeftStickLeft,
    LeftStickRight,
    DPadLeft,
    DPadRight,
    DPadUp,
    DPadDown,
}
