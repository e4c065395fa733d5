using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Lets the keyboard and a gamepad press the pedals: Left or A, the left shoulder or trigger or the left stick pushed
/// left for the left one; Right or D, the right shoulder or trigger or the stick pushed right for the right one.
/// </summary>
public sealed class PedalKeyboard : Component
{
    public UIShipPedal? leftPedal;

    public UIShipPedal? rightPedal;

    protected override void OnUpdate()
    {
        var input = Host.Input;
        var left = input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A)
            || input.GetGamepadButtonDown(GamepadButton.LeftShoulder) || input.GetGamepadButtonDown(GamepadButton.LeftTrigger)
            || input.GetGamepadButtonDown(GamepadButton.LeftStickLeft);
        var right = input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D)
            || input.GetGamepadButtonDown(GamepadButton.RightShoulder) || input.GetGamepadButtonDown(GamepadButton.RightTrigger)
            || input.GetGamepadButtonDown(GamepadButton.LeftStickRight);
        if ((!left && !right) || Covered())
        {
            return;
        }

        if (left)
        {
            leftPedal?.Press();
        }

        if (right)
        {
            rightPedal?.Press();
        }
    }

    /// <summary>Keys, like fingers, do not reach the pedals through the loading screen or an open window.</summary>
    private bool Covered() =>
        PlayViews.WindowsOpen > 0 || Host.FindFirstObjectOfType<LoadingScreen>(includeInactive: false) is { IsShown: true };
}
