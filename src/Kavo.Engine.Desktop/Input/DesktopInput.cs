using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Kavo.Engine.Desktop.Input;

/// <summary>
/// Reads the mouse, the touch screen and the keyboard once per frame and feeds the changes to the engine's input:
/// the left mouse button becomes touch 0 (the engine does that), touch-screen fingers touches 1 and up, and keys
/// their engine names, and the first gamepad's controls (<see cref="DesktopGamepad"/>). Losing focus lets go of everything, so no key or pedal stays held.
/// </summary>
internal sealed class DesktopInput
{
    private readonly EngineHost _host;
    private readonly TouchIds _touchIds = new();
    private readonly DesktopGamepad _gamepad;
    private readonly HashSet<int> _seenTouches = new();
    private KeyboardState _keys;
    private KeyboardState _previousKeys;
    private MouseState _mouse;
    private bool _hasMouse;

    public DesktopInput(EngineHost host, Game game)
    {
        _host = host;
        _gamepad = new DesktopGamepad(host);
        game.Deactivated += (_, _) => ReleaseAll();
    }

    public void Poll(Game game)
    {
        var viewport = game.GraphicsDevice.PresentationParameters;
        PollMouse(game);
        PollTouches(viewport.BackBufferWidth, viewport.BackBufferHeight);
        PollKeyboard();
        _gamepad.Poll(game.IsActive);
    }

    /// <summary>True when the key went down since the previous poll (window functions such as F11).</summary>
    public bool WasPressed(XnaKeys key) => _keys.IsKeyDown(key) && !_previousKeys.IsKeyDown(key);

    private void PollMouse(Game game)
    {
        var state = Mouse.GetState(game.Window);
        var input = _host.Input;
        var position = new System.Numerics.Vector2(state.X, state.Y);
        if (!_hasMouse || state.X != _mouse.X || state.Y != _mouse.Y)
        {
            input.FeedMouseMove(position);
        }

        if (!_hasMouse)
        {
            _mouse = default;
            _hasMouse = true;
        }

        FeedButton(MouseButton.Left, _mouse.LeftButton, state.LeftButton, game.IsActive);
        FeedButton(MouseButton.Right, _mouse.RightButton, state.RightButton, game.IsActive);
        FeedButton(MouseButton.Middle, _mouse.MiddleButton, state.MiddleButton, game.IsActive);
        _mouse = state;
    }

    private void FeedButton(MouseButton button, ButtonState before, ButtonState now, bool active)
    {
        if (before == now)
        {
            return;
        }

        // Presses count only in the focused window; a release always counts so nothing stays held.
        if (now == ButtonState.Pressed && !active)
        {
            return;
        }

        _host.Input.FeedMouseButton(button, now == ButtonState.Pressed);
    }

    private void PollTouches(int width, int height)
    {
        TouchPanel.DisplayWidth = width;
        TouchPanel.DisplayHeight = height;
        TouchCollection touches;
        try
        {
            touches = TouchPanel.GetState();
        }
        catch (InvalidOperationException)
        {
            // No touch screen support on this system.
            return;
        }

        _seenTouches.Clear();
        foreach (var t in touches)
        {
            var position = new System.Numerics.Vector2(t.Position.X, t.Position.Y);
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    _host.Input.FeedTouch(_touchIds.Acquire(t.Id), TouchPhase.Began, position);
                    _seenTouches.Add(t.Id);
                    break;
                case TouchLocationState.Moved:
                    if (_touchIds.TryGet(t.Id, out var moving))
                    {
                        _host.Input.FeedTouch(moving, TouchPhase.Moved, position);
                        _seenTouches.Add(t.Id);
                    }

                    break;
                case TouchLocationState.Released:
                    if (_touchIds.TryGet(t.Id, out var lifted))
                    {
                        _host.Input.FeedTouch(lifted, TouchPhase.Ended, position);
                        _touchIds.Release(t.Id);
                    }

                    break;
            }
        }

        // A finger the driver stopped reporting without a release (touch screen unplugged) is canceled.
        foreach (var driverId in _touchIds.DriverIds)
        {
            if (!_seenTouches.Contains(driverId) && _touchIds.TryGet(driverId, out var lost))
            {
                _host.Input.FeedTouch(lost, TouchPhase.Canceled, _host.Input.TryGetTouch(lost, out var last) ? last.Position : default);
                _touchIds.Release(driverId);
            }
        }
    }

    private void PollKeyboard()
    {
        _previousKeys = _keys;
        _keys = Keyboard.GetState();
        foreach (var (windowKey, engineKey) in KeyMap.Pairs)
        {
            var down = _keys.IsKeyDown(windowKey);
            if (down != _previousKeys.IsKeyDown(windowKey))
            {
                _host.Input.FeedKey(engineKey, down);
            }
        }
    }

    private void ReleaseAll()
    {
        _host.Input.ReleaseAll();
        _gamepad.ReleaseAll();
        _touchIds.Clear();
        _keys = default;
        _previousKeys = default;
        _mouse = new MouseState(_mouse.X, _mouse.Y, _mouse.ScrollWheelValue, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
    }
}
