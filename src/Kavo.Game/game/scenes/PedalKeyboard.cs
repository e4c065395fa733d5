using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Lets the keyboard and a gamepad press the pedals through the player's bindings (by default Left or A, the left
/// shoulder or trigger or the left stick pushed left for the left one; Right or D and their mirror for the right one).
/// </summary>
public sealed class PedalKeyboard : Component
{
    public UIShipPedal? leftPedal;

    public UIShipPedal? rightPedal;

    protected override void OnUpdate()
    {
        var bindings = InputBindings.For(Host);
        var left = bindings.WasPressed(InputAction.LeftPedal);
        var right = bindings.WasPressed(InputAction.RightPedal);
        if ((!left && !right) || Covered(Host))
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
    internal static bool Covered(EngineHost host) =>
        PlayViews.WindowsOpen > 0 || host.FindFirstObjectOfType<LoadingScreen>(includeInactive: false) is { IsShown: true };
}
