using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Hold-to-thrust: while the player has it on, a pedal held down (its bound key or pad button, or a finger or the
/// mouse on it) repeats its burst every <see cref="REPEAT_SECONDS"/> of game time, the rate a fast tapper reaches,
/// after the first burst its press gave. Nothing repeats behind the loading screen or an open window.
/// </summary>
public sealed class HoldToThrust : Component
{
    /// <summary>Eight bursts a second.</summary>
    public const float REPEAT_SECONDS = 0.125f;

    public UIShipPedal? leftPedal;

    public UIShipPedal? rightPedal;

    private float _leftHeld;
    private float _rightHeld;

    protected override void OnUpdate()
    {
        if (!AccessibilitySettings.For(Host).HoldToThrust || PedalKeyboard.Covered(Host))
        {
            _leftHeld = _rightHeld = 0f;
            return;
        }

        var bindings = InputBindings.For(Host);
        _leftHeld = Repeat(leftPedal, bindings.IsHeld(InputAction.LeftPedal), _leftHeld);
        _rightHeld = Repeat(rightPedal, bindings.IsHeld(InputAction.RightPedal), _rightHeld);
    }

    // Time held since the last burst; a burst is due each time it passes the repeat time.
    private float Repeat(UIShipPedal? pedal, bool keyHeld, float held)
    {
        if (pedal is null || !(keyHeld || Touched(pedal)))
        {
            return 0f;
        }

        held += Host.Time.DeltaTime;
        if (held >= REPEAT_SECONDS)
        {
            held -= REPEAT_SECONDS;
            pedal.Press();
        }

        return held;
    }

    private bool Touched(UIShipPedal pedal)
    {
        if (pedal.GetComponent<RectTransform>() is not { } rect)
        {
            return false;
        }

        var area = rect.ScreenRect;
        foreach (var touch in Host.Input.Touches)
        {
            if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary && area.Contains(touch.Position))
            {
                return true;
            }
        }

        return false;
    }
}
