using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Keyboard and gamepad use of a window while it is the topmost one: Tab, the arrow keys and the pad's D-pad move the
/// focus over its controls that can be pressed now (Shift+Tab, Left and Up go back), Enter or the pad's A presses the
/// focused one (a toggle of a group turns on, a lone switch flips), Escape, the pad's Start or B closes the window the
/// way the window chooses. On a focused slider Left and Right move its value by <see cref="SLIDER_STEP"/> of its
/// range instead of the focus. The focused control wears a frame.
/// </summary>
public sealed class WindowKeyboard : Component
{
    public const float FRAME_THICKNESS = 8f;

    /// <summary>How far one press of Left or Right moves a focused slider, as a share of its range.</summary>
    public const float SLIDER_STEP = 0.05f;

    private readonly List<Selectable> _buttons = new();
    private readonly List<Selectable> _usable = new();
    private readonly Dictionary<Selectable, GameObject> _frames = new();
    private Selectable? _focused;

    public UIView? view;

    /// <summary>Focused first when the focus is on nothing that can be pressed.</summary>
    public Button? defaultButton;

    /// <summary>What Escape does (nothing when absent).</summary>
    public Action? escape;

    /// <summary>While it answers true the window's keys rest (a control of the window is taking a key press itself).</summary>
    public Func<bool>? resting;

    public Selectable? Focused => _focused;

    /// <summary>Adds a button to the focus order (in the order added) and gives it its focus frame.</summary>
    public void Add(Button button) => AddSelectable(button);

    /// <summary>Adds a toggle to the focus order; Enter turns it on (a tab of a group) or flips it (a lone switch).</summary>
    public void Add(Toggle toggle) => AddSelectable(toggle);

    /// <summary>Adds a slider to the focus order; Left and Right move its value while it has the focus.</summary>
    public void Add(Slider slider) => AddSelectable(slider);

    private void AddSelectable(Selectable button)
    {
        _buttons.Add(button);
        var frame = HudWidgets.Fill(button.Transform, "FocusFrame");
        var rect = frame.GetComponent<RectTransform>()!;
        rect.SizeDelta = new Vector2(FRAME_THICKNESS * 2f);
        var color = new Color(1f, 0.92f, 0.45f, 0.95f);
        Edge(frame.Transform, HudWidgets.Top, new Vector2(0f, 0f), color, horizontal: true);
        Edge(frame.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 0f), color, horizontal: true);
        Edge(frame.Transform, HudWidgets.Left, new Vector2(0f, 0f), color, horizontal: false);
        Edge(frame.Transform, HudWidgets.Right, new Vector2(0f, 0f), color, horizontal: false);
        frame.SetActive(false);
        _frames[button] = frame;
    }

    /// <summary>Puts the focus on a control of the window (a question that just appeared).</summary>
    public void MoveFocusTo(Selectable selectable)
    {
        if (_buttons.Contains(selectable))
        {
            Focus(selectable);
        }
    }

    /// <summary>Takes a button out of the focus order (a list item about to be destroyed) with its frame.</summary>
    public void Remove(Button button)
    {
        _buttons.Remove(button);
        if (ReferenceEquals(_focused, button))
        {
            _focused = null;
        }

        if (_frames.Remove(button, out var frame))
        {
            Destroy(frame);
        }
    }

    private static void Edge(Transform frame, Vector2 anchor, Vector2 at, Color color, bool horizontal)
    {
        var obj = new GameObject(frame.GameObject.Host, "Edge", frame);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = horizontal ? new Vector2(0f, anchor.Y) : new Vector2(anchor.X, 0f);
        rect.AnchorMax = horizontal ? new Vector2(1f, anchor.Y) : new Vector2(anchor.X, 1f);
        rect.Pivot = anchor;
        rect.SizeDelta = horizontal ? new Vector2(0f, FRAME_THICKNESS) : new Vector2(FRAME_THICKNESS, 0f);
        rect.AnchoredPosition = at;
        var image = obj.AddComponent<Image>();
        image.SpriteId = HudSprites.Plain;
        image.Color = color;
        image.RaycastTarget = false;
    }

    /// <summary>Whether the player moved the focus since the window opened.</summary>
    private bool _playerMoved;

    // A window opened again starts at its default button.
    protected override void OnDisable()
    {
        _playerMoved = false;
        Focus(null);
    }

    protected override void OnUpdate()
    {
        if (view is null || !view.IsShow() || !IsTopmost() || resting?.Invoke() == true)
        {
            return;
        }

        _usable.Clear();
        foreach (var button in _buttons)
        {
            if (button.IsInteractable)
            {
                _usable.Add(button);
            }
        }

        var input = Host.Input;
        if (_usable.Count > 0)
        {
            var left = input.GetKeyDown(Key.Left) || input.GetGamepadButtonDown(GamepadButton.DPadLeft);
            var right = input.GetKeyDown(Key.Right) || input.GetGamepadButtonDown(GamepadButton.DPadRight);
            if (_focused is Slider slider && _usable.Contains(slider) && (left || right))
            {
                slider.Value += (right ? SLIDER_STEP : -SLIDER_STEP) * (slider.MaxValue - slider.MinValue);
                left = right = false;
            }

            var back = left || input.GetKeyDown(Key.Up) || input.GetGamepadButtonDown(GamepadButton.DPadUp)
                || (input.GetKeyDown(Key.Tab) && (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)));
            var forward = !back && (input.GetKeyDown(Key.Tab) || right || input.GetKeyDown(Key.Down) || input.GetGamepadButtonDown(GamepadButton.DPadDown));
            var index = _focused is null ? -1 : _usable.IndexOf(_focused);
            // Until the player moves the focus, it stays on the default button, also when that button becomes
            // usable only after the window opened (the results window's Continue after its stars): Enter must not
            // press whatever happened to be usable first.
            var toDefault = !_playerMoved && defaultButton is not null && _usable.Contains(defaultButton) && !ReferenceEquals(_focused, defaultButton);
            if (index < 0 || toDefault)
            {
                index = defaultButton is not null && _usable.Contains(defaultButton) ? _usable.IndexOf(defaultButton) : 0;
                if (back || forward)
                {
                    back = forward = false;
                }
            }

            _playerMoved |= back || forward;

            if (forward)
            {
                index = (index + 1) % _usable.Count;
            }
            else if (back)
            {
                index = (index - 1 + _usable.Count) % _usable.Count;
            }

            Focus(_usable[index]);
            if (input.GetKeyDown(Key.Enter))
            {
                Press(_focused!);
                return;
            }
        }
        else
        {
            Focus(null);
        }

        if ((input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.B)) && escape is not null)
        {
            if (UIManager.Instance is { } manager)
            {
                manager.EscapeTakenFrame = Host.Time.FrameCount;
            }

            escape();
        }
    }

    private static void Press(Selectable selectable)
    {
        switch (selectable)
        {
            case Button button:
                button.Press();
                break;
            case Toggle { Group: null } toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
            case Toggle toggle:
                toggle.IsOn = true;
                break;
        }
    }

    private void Focus(Selectable? button)
    {
        if (ReferenceEquals(_focused, button))
        {
            return;
        }

        if (_focused is not null && _frames.TryGetValue(_focused, out var old))
        {
            old.SetActive(false);
        }

        _focused = button;
        if (button is not null && _frames.TryGetValue(button, out var frame))
        {
            frame.SetActive(true);
        }
    }

    // Only the window drawn above all others listens; one without its own layer listens while no window is open.
    private bool IsTopmost()
    {
        var sorting = UIManager.Instance?.canvasSorting ?? 0;
        return view!.canvas is { } canvas ? canvas.SortOrder == sorting : sorting == 0;
    }
}
