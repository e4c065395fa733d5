using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// Turns raw input fed by the window backend between frames into per-frame state read by the game:
/// touches with phases, the mouse, and keys with down (this frame), held and up (this frame).
/// The mouse's left button also counts as the touch with finger id <see cref="MouseFingerId"/>.
/// A press and release that both arrive before one frame are spread over two frames, so neither is missed.
/// Feed from the main thread only.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    public const int MouseFingerId = 0;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<MouseButton>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly List<InputEvent> _queue = new();
    private readonly List<InputEvent> _carry = new();
    private readonly List<Finger> _fingers = new();
    private readonly List<Touch> _touches = new();
    private readonly List<int> _deferredFingers = new();
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyDown = new bool[KeyCount];
    private readonly bool[] _keyUp = new bool[KeyCount];
    private readonly bool[] _keyDeferred = new bool[KeyCount];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonDown = new bool[ButtonCount];
    private readonly bool[] _buttonUp = new bool[ButtonCount];
    private readonly bool[] _buttonDeferred = new bool[ButtonCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];
    private readonly bool[] _padDeferred = new bool[PadButtonCount];
    private double _rumbleLeft;
    private bool _feedLeftHeld;
    private Vector2 _feedMouse;
    private Vector2 _mouseAtFrameStart;

    internal InputSystem()
    {
    }

    /// <summary>Whether the left mouse button also acts as a touch.</summary>
    public bool MouseAsTouch { get; set; } = true;

    /// <summary>This frame's touches, oldest first.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Pixels, y down.</summary>
    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    /// <summary>True once the backend reported a mouse.</summary>
    public bool MousePresent { get; private set; }

    public bool GetMouseButton(MouseButton button) => _buttonHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => _buttonDown[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => _buttonUp[(int)button];

    /// <summary>Whether the key is held; a pad's Start counts as Escape and its A as Enter.</summary>
    public bool GetKey(Key key) => _keyHeld[(int)key] || PadOf(key, _padHeld);

    public bool GetKeyDown(Key key) => _keyDown[(int)key] || PadOf(key, _padDown);

    public bool GetKeyUp(Key key) => _keyUp[(int)key] || PadOf(key, _padUp);

    /// <summary>True once the backend reported a connected gamepad, false again when it is unplugged.</summary>
    public bool GamepadConnected { get; private set; }

    public bool GetGamepadButton(GamepadButton button) => _padHeld[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => _padDown[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => _padUp[(int)button];

    /// <summary>How strongly the pad should rumble now (0..1); the backend passes it on to the pad's motors.</summary>
    public float RumbleStrength { get; private set; }

    /// <summary>Rumbles the gamepad at <paramref name="strength"/> for <paramref name="seconds"/> of unscaled time; nothing without a pad.</summary>
    public void Rumble(float strength, double seconds)
    {
        if (!GamepadConnected || !(seconds > 0) || !float.IsFinite(strength))
        {
            return;
        }

        RumbleStrength = Math.Max(RumbleStrength, Math.Clamp(strength, 0f, 1f));
        _rumbleLeft = Math.Max(_rumbleLeft, seconds);
    }

    public void FeedGamepadConnected(bool connected)
    {
        GamepadConnected = connected;
        if (!connected)
        {
            RumbleStrength = 0f;
            _rumbleLeft = 0;
            for (var b = 0; b < PadButtonCount; b++)
            {
                FeedGamepadButton((GamepadButton)b, false);
            }
        }
    }

    public void FeedGamepadButton(GamepadButton button, bool down)
    {
        if (button != GamepadButton.None && (uint)button < (uint)PadButtonCount)
        {
            _queue.Add(new InputEvent(EventKind.PadButton, (int)button, default, default, down));
        }
    }

    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        foreach (var t in _touches)
        {
            if (t.FingerId == fingerId)
            {
                touch = t;
                return true;
            }
        }

        touch = default;
        return false;
    }

    // Backends may hand over whatever the platform reports: values outside the known keys and buttons,
    // or positions that are not numbers, are dropped rather than let into the frame state.
    public void FeedTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        if (IsFinite(position) && Enum.IsDefined(phase))
        {
            _queue.Add(new InputEvent(EventKind.Touch, fingerId, phase, position, false));
        }
    }

    public void FeedKey(Key key, bool down)
    {
        if (key != Key.None && (uint)key < (uint)KeyCount)
        {
            _queue.Add(new InputEvent(EventKind.Key, (int)key, default, default, down));
        }
    }

    public void FeedMouseMove(Vector2 position)
    {
        if (!IsFinite(position))
        {
            return;
        }

        _feedMouse = position;
        _queue.Add(new InputEvent(EventKind.MouseMove, 0, default, position, false));
        if (_feedLeftHeld && MouseAsTouch)
        {
            FeedTouch(MouseFingerId, TouchPhase.Moved, position);
        }
    }

    public void FeedMouseButton(MouseButton button, bool down)
    {
        if ((uint)button >= (uint)ButtonCount)
        {
            return;
        }

        _queue.Add(new InputEvent(EventKind.MouseButton, (int)button, default, _feedMouse, down));
        if (button != MouseButton.Left || _feedLeftHeld == down)
        {
            return;
        }

        _feedLeftHeld = down;
        if (MouseAsTouch)
        {
            FeedTouch(MouseFingerId, down ? TouchPhase.Began : TouchPhase.Ended, _feedMouse);
        }
    }

    /// <summary>Lets go of everything (the window lost focus): keys and buttons come up, touches are canceled.</summary>
    public void ReleaseAll()
    {
        for (var k = 0; k < KeyCount; k++)
        {
            FeedKey((Key)k, false);
        }

        for (var b = 0; b < ButtonCount; b++)
        {
            _queue.Add(new InputEvent(EventKind.MouseButton, b, default, _feedMouse, false));
        }

        for (var b = 0; b < PadButtonCount; b++)
        {
            FeedGamepadButton((GamepadButton)b, false);
        }

        _feedLeftHeld = false;
        foreach (var f in _fingers)
        {
            FeedTouch(f.Id, TouchPhase.Canceled, f.Position);
        }
    }

    public void BeginFrame(FrameTime time)
    {
        _fingers.RemoveAll(static f => f.EndPhase is not null);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_keyDeferred);
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        Array.Clear(_buttonDeferred);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        Array.Clear(_padDeferred);
        _deferredFingers.Clear();
        _rumbleLeft -= time.UnscaledDeltaTime;
        if (_rumbleLeft <= 0)
        {
            _rumbleLeft = 0;
            RumbleStrength = 0f;
        }

        _mouseAtFrameStart = MousePosition;
        foreach (var f in _fingers)
        {
            f.StartOfFrame();
        }

        foreach (var e in _queue)
        {
            Apply(e);
        }

        _queue.Clear();
        _queue.AddRange(_carry);
        _carry.Clear();
        MouseDelta = MousePosition - _mouseAtFrameStart;
        BuildTouches();
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Key:
                ApplyButton(e, _keyHeld, _keyDown, _keyUp, _keyDeferred);
                break;
            case EventKind.MouseButton:
                MousePresent = true;
                ApplyButton(e, _buttonHeld, _buttonDown, _buttonUp, _buttonDeferred);
                break;
            case EventKind.PadButton:
                ApplyButton(e, _padHeld, _padDown, _padUp, _padDeferred);
                break;
            case EventKind.MouseMove:
                MousePresent = true;
                MousePosition = e.Position;
                break;
            case EventKind.Touch:
                ApplyTouch(e);
                break;
        }
    }

    private void ApplyButton(InputEvent e, bool[] held, bool[] down, bool[] up, bool[] deferred)
    {
        var i = e.Id;
        if (deferred[i] || (e.Down ? up[i] : down[i]))
        {
            // The opposite change already happened this frame: keep this one (and the rest for this key) for the next.
            deferred[i] = true;
            _carry.Add(e);
            return;
        }

        if (held[i] == e.Down)
        {
            return;
        }

        held[i] = e.Down;
        if (e.Down)
        {
            down[i] = true;
        }
        else
        {
            up[i] = true;
        }
    }

    private void ApplyTouch(InputEvent e)
    {
        if (_deferredFingers.Contains(e.Id))
        {
            _carry.Add(e);
            return;
        }

        var finger = FindFinger(e.Id);
        switch (e.Phase)
        {
            case TouchPhase.Began:
                if (finger is null)
                {
                    _fingers.Add(new Finger(e.Id, e.Position));
                }
                else if (finger.EndPhase is not null || finger.BeganThisFrame)
                {
                    Defer(e);
                }
                else
                {
                    // A second "down" for a finger already down is a move.
                    finger.Position = e.Position;
                }

                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (finger is not null && finger.EndPhase is null)
                {
                    finger.Position = e.Position;
                }

                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (finger is null || finger.EndPhase is not null)
                {
                    break;
                }

                if (finger.BeganThisFrame)
                {
                    Defer(e);
                    break;
                }

                finger.Position = e.Position;
                finger.EndPhase = e.Phase;
                break;
        }
    }

    private void Defer(InputEvent e)
    {
        _deferredFingers.Add(e.Id);
        _carry.Add(e);
    }

    private Finger? FindFinger(int id)
    {
        foreach (var f in _fingers)
        {
            if (f.Id == id)
            {
                return f;
            }
        }

        return null;
    }

    private void BuildTouches()
    {
        _touches.Clear();
        foreach (var f in _fingers)
        {
            var phase = f.EndPhase ?? (f.BeganThisFrame ? TouchPhase.Began
                : f.Position != f.FrameStartPosition ? TouchPhase.Moved : TouchPhase.Stationary);
            var delta = f.BeganThisFrame ? Vector2.Zero : f.Position - f.FrameStartPosition;
            _touches.Add(new Touch(f.Id, phase, f.Position, delta, f.PressPosition));
        }
    }

    private static bool PadOf(Key key, bool[] state) => PadButtonOf(key) is var b && b != GamepadButton.None && state[(int)b];

    /// <summary>A pad's Start opens the menu as Escape does, and its A presses the focused button as Enter does.</summary>
    private static GamepadButton PadButtonOf(Key key) => key switch
    {
        Key.Escape => GamepadButton.Start,
        Key.Enter => GamepadButton.A,
        _ => GamepadButton.None,
    };

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private enum EventKind
    {
        Touch,
        Key,
        MouseMove,
        MouseButton,
        PadButton,
    }

    private readonly record struct InputEvent(EventKind Kind, int Id, TouchPhase Phase, Vector2 Position, bool Down);

    private sealed class Finger(int id, Vector2 position)
    {
        public int Id { get; } = id;

        public Vector2 Position { get; set; } = position;

        public Vector2 PressPosition { get; } = position;

        public Vector2 FrameStartPosition { get; private set; } = position;

        public bool BeganThisFrame { get; private set; } = true;

        public TouchPhase? EndPhase { get; set; }

        public void StartOfFrame()
        {
            BeganThisFrame = false;
            FrameStartPosition = Position;
        }
    }
}
