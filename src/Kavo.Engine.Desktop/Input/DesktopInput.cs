using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Kavo.Engine.Desktop.Input;

/// <summary>
/// Feeds the mouse, the touch screen and the keyboard to the engine's input once per frame: the left mouse button
/// becomes touch 0 (the engine does that), touch-screen fingers touches 1 and up, and keys their engine names, and
/// the first gamepad's controls (<see cref="DesktopGamepad"/>). Keys and mouse buttons come from SDL's events in
/// the order they happened (<see cref="SdlInputEvents"/>), so a press released again within one frame is still a
/// press; where the event watch is not available their state is read instead. Losing focus lets go of everything,
/// so no key or pedal stays held.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly EngineHost _host;
    private readonly TouchIds _touchIds = new();
    private readonly DesktopGamepad _gamepad;
    private readonly HashSet<int> _seenTouches = new();
    private readonly SdlInputEvents? _events;
    private readonly List<(Key Key, bool Down)> _keyChanges = new();
    private readonly List<MouseButtonChange> _buttonChanges = new();
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly int[] _keyPresses = new int[KeyCount];
    private readonly bool[] _buttonHeld = new bool[Enum.GetValues<MouseButton>().Length];
    private KeyboardState _keys;
    private KeyboardState _previousKeys;
    private MouseState _mouse;
    private bool _hasMouse;
    private int _fedX;
    private int _fedY;

    public DesktopInput(EngineHost host, Game game)
    {
        _host = host;
        _events = SdlInputEvents.TryInstall();
        _gamepad = new DesktopGamepad(host, _events);
        game.Deactivated += (_, _) => ReleaseAll();
    }

    public void Dispose() => _events?.Dispose();

    public void Poll(Game game)
    {
        var viewport = game.GraphicsDevice.PresentationParameters;
        PollMouse(game);
        PollTouches(viewport.BackBufferWidth, viewport.BackBufferHeight);
        PollKeyboard();
        _gamepad.Poll(game.IsActive);
    }

    /// <summary>How often the key went down since the previous poll, even if it is up again (window functions such as F11).</summary>
    public int Presses(Key key) => _keyPresses[(int)key];

    private void PollMouse(Game game)
    {
        var state = Mouse.GetState(game.Window);
        if (_events is not null)
        {
            // Each change where it happened: a click followed by a move within one frame still lands where it was made.
            _events.TakeButtons(_buttonChanges);
            foreach (var change in _buttonChanges)
            {
                // SDL gives a window only the clicks made on it, so each counts, also the one that brings it focus.
                MoveTo(change.X, change.Y);
                FeedButtonChange(change.Button, change.Down, active: true);
            }

            MoveTo(state.X, state.Y);
        }
        else
        {
            MoveTo(state.X, state.Y);
            FeedButton(MouseButton.Left, _mouse.LeftButton, state.LeftButton, game.IsActive);
            FeedButton(MouseButton.Right, _mouse.RightButton, state.RightButton, game.IsActive);
            FeedButton(MouseButton.Middle, _mouse.MiddleButton, state.MiddleButton, game.IsActive);
        }

        _mouse = state;
    }

    private void MoveTo(int x, int y)
    {
        if (_hasMouse && x == _fedX && y == _fedY)
        {
            return;
        }

        _hasMouse = true;
        (_fedX, _fedY) = (x, y);
        _host.Input.FeedMouseMove(new System.Numerics.Vector2(x, y));
    }

    private void FeedButtonChange(MouseButton button, bool down, bool active)
    {
        // Presses count only in the focused window; a release always counts so nothing stays held.
        if (_buttonHeld[(int)button] == down || (down && !active))
        {
            return;
        }

        _buttonHeld[(int)button] = down;
        _host.Input.FeedMouseButton(button, down);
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
        Array.Clear(_keyPresses);
        if (_events is not null)
        {
            _events.TakeKeys(_keyChanges);
            foreach (var (key, down) in _keyChanges)
            {
                FeedKeyChange(key, down);
            }

            return;
        }

        _previousKeys = _keys;
        _keys = Keyboard.GetState();
        foreach (var (windowKey, engineKey) in KeyMap.Pairs)
        {
            var down = _keys.IsKeyDown(windowKey);
            if (down != _previousKeys.IsKeyDown(windowKey))
            {
                FeedKeyChange(engineKey, down);
            }
        }
    }

    private void FeedKeyChange(Key key, bool down)
    {
        if (_keyHeld[(int)key] == down)
        {
            return;
        }

        _keyHeld[(int)key] = down;
        if (down)
        {
            _keyPresses[(int)key]++;
        }

        _host.Input.FeedKey(key, down);
    }

    private void ReleaseAll()
    {
        _host.Input.ReleaseAll();
        _gamepad.ReleaseAll();
        _touchIds.Clear();
        _events?.Clear();
        Array.Clear(_keyHeld);
        Array.Clear(_buttonHeld);
        _keys = default;
        _previousKeys = default;
        _mouse = new MouseState(_mouse.X, _mouse.Y, _mouse.ScrollWheelValue, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
    }
}
