using Kavo.Engine;

namespace Kavo.Game;

/// <summary>A thrust pedal of the in-level controls: a press fires one burst toward its side.</summary>
public sealed class UIShipPedal : Component, IPointerDownHandler
{
    /// <summary>The value is the movement sign given to the ship.</summary>
    public enum PedalType
    {
        Left = -1,
        None = 0,
        Right = 1,
    }

    public PedalType pedalType;

    public void OnPointerDown(PointerEventData data) => Press();

    /// <summary>One press, as a finger on the pedal gives it (keyboard keys and recorded taps use it too).</summary>
    public void Press()
    {
        GetComponent<PedalShade>()?.Pressed();
        var ship = SceneJumpController.Current?.starshipController;
        if (ship.Exists())
        {
            ship!.Move((int)pedalType);
        }
    }
}
