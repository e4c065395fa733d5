using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Kavo.Engine.Desktop.Input;

/// <summary>
/// Reads the first gamepad once per frame and feeds its changes to the engine's input as buttons: triggers and
/// the left stick's sides count as pressed past a threshold (and let go a little below it, so a resting hand
/// does not flutter); a press that SDL reported and that was let go again before the frame still counts. Passes the
/// engine's rumble on to the pad's motors.
/// </summary>
internal sealed class DesktopGamepad
{
    private const float PressAt = 0.5f;
    private const float ReleaseBelow = 0.35f;

    private readonly EngineHost _host;
    private readonly SdlInputEvents? _events;
    private readonly bool[] _held = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] _pressedBetween = new bool[Enum.GetValues<GamepadButton>().Length];
    private bool _connected;
    private float _rumbleSent;

    public DesktopGamepad(EngineHost host, SdlInputEvents? events)
    {
        _host = host;
        _events = events;
    }

    public void Poll(bool windowActive)
    {
        GamePadState state;
        try
        {
            state = GamePad.GetState(PlayerIndex.One);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or NotSupportedException)
        {
            return; // no gamepad support on this system
        }

        var input = _host.Input;
        if (state.IsConnected != _connected)
        {
            _connected = state.IsConnected;
            Array.Clear(_held);
            _rumbleSent = 0f;
            input.FeedGamepadConnected(_connected);
        }

        if (!_connected)
        {
            return;
        }

        if (_events is not null)
        {
            _events.TakePadPresses(_pressedBetween);
        }

        var b = state.Buttons;
        Feed(GamepadButton.A, b.A == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.B, b.B == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.X, b.X == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.Y, b.Y == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.Start, b.Start == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.Back, b.Back == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.LeftShoulder, b.LeftShoulder == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.RightShoulder, b.RightShoulder == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.DPadLeft, state.DPad.Left == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.DPadRight, state.DPad.Right == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.DPadUp, state.DPad.Up == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.DPadDown, state.DPad.Down == ButtonState.Pressed, windowActive);
        Feed(GamepadButton.LeftTrigger, Past(GamepadButton.LeftTrigger, state.Triggers.Left), windowActive);
        Feed(GamepadButton.RightTrigger, Past(GamepadButton.RightTrigger, state.Triggers.Right), windowActive);
        Feed(GamepadButton.LeftStickLeft, Past(GamepadButton.LeftStickLeft, -state.ThumbSticks.Left.X), windowActive);
        Feed(GamepadButton.LeftStickRight, Past(GamepadButton.LeftStickRight, state.ThumbSticks.Left.X), windowActive);
        SendRumble(input.RumbleStrength);
    }

    /// <summary>Everything comes up (the window lost focus) and the motors stop.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        SendRumble(0f);
    }

    private bool Past(GamepadButton button, float value) => value >= (_held[(int)button] ? ReleaseBelow : PressAt);

    private void Feed(GamepadButton button, bool down, bool windowActive)
    {
        var i = (int)button;
        var (fed, press, release) = Changes(_held[i], down, _pressedBetween[i], windowActive);
        if (press)
        {
            _host.Input.FeedGamepadButton(button, true);
        }

        if (release)
        {
            _host.Input.FeedGamepadButton(button, false);
        }

        _held[i] = fed;
    }

    /// <summary>
    /// What one control feeds this frame, from what was fed last (<paramref name="held"/>), its state now and whether
    /// its events showed a press since: the state held afterwards, and whether a press and a release are fed (in that
    /// order). Presses count only in the focused window; a release always counts so nothing stays held. A press
    /// that was let go again before the frame still counts as a press.
    /// </summary>
    internal static (bool Held, bool Press, bool Release) Changes(bool held, bool down, bool pressedBetween, bool windowActive)
    {
        if (pressedBetween && !down && !held && windowActive)
        {
            return (false, true, true);
        }

        if (down == held || (down && !windowActive))
        {
            return (held, false, false);
        }

        return (down, down, !down);
    }

    private void SendRumble(float strength)
    {
        if (strength == _rumbleSent || !_connected)
        {
            return;
        }

        _rumbleSent = strength;
        try
        {
            GamePad.SetVibration(PlayerIndex.One, strength, strength);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or NotSupportedException)
        {
            // A pad without motors just does not rumble.
        }
    }
}
