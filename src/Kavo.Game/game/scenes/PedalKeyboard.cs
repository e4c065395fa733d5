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
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A))
        {
            leftPedal?.Press();
        }

        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D))
        {
            rightPedal?.Press();
        }
    }
}
