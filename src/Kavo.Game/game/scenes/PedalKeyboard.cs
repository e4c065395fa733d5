using Kavo.Engine;

namespace Kavo.Game;

/// <summary>Lets the keyboard press the pedals: Left or A for the left one, Right or D for the right one.</summary>
public sealed class PedalKeyboard : Component
{
    public UIShipPedal? leftPedal;

    public UIShipPedal? rightPedal;

    protected override void OnUpdate()
    {
        var input = Host.Input;
        var left = input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A);
        var right = input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D);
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
        (UIManager.Instance?.canvasSorting ?? 0) > 0 || Host.FindFirstObjectOfType<LoadingScreen>(includeInactive: false) is { IsShown: true };
}
