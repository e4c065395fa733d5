using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The Controls section: one row per action with its keyboard keys and its pad buttons. Pressing either starts a
/// capture ("Press a key…"): the next key or button pressed becomes the action's binding; Escape or
/// <see cref="CAPTURE_SECONDS"/> without a press gives up. One that another action already uses asks first whether
/// to swap them. While a capture or the question is on, the window's own keys rest, so Tab or an arrow can be bound.
/// </summary>
public sealed class UIControlsSection : Component
{
    public const double CAPTURE_SECONDS = 5.0;

    public readonly Dictionary<InputAction, (Button Keys, Button Pad)> rows = new();

    public Button? resetButton;

    /// <summary>The swap question, with its text and answers.</summary>
    public GameObject? question;

    public ShadowText? questionText;

    public Button? swapButton;

    public Button? cancelButton;

    /// <summary>The window's keys, which give the question the focus and take it back after.</summary>
    public WindowKeyboard? keys;

    private (InputAction Action, bool Pad)? _capture;
    private long _captureFrame;
    private double _captureStarted;
    private (InputAction Action, Key Key, GamepadButton Button)? _pending;

    /// <summary>Whether a capture or the swap question is on, so the window's keys must rest.</summary>
    public bool Busy => _capture is not null || _pending is not null;

    public (InputAction Action, bool Pad)? Capturing => _capture;

    private InputBindings Bindings => InputBindings.For(Host);

    protected override void OnStart()
    {
        foreach (var (action, (keys, pad)) in rows)
        {
            keys.Click += () => StartCapture(action, pad: false);
            pad.Click += () => StartCapture(action, pad: true);
        }

        if (resetButton is not null)
        {
            resetButton.Click += Bindings.ResetToDefaults;
        }

        if (swapButton is not null)
        {
            swapButton.Click += ConfirmSwap;
        }

        if (cancelButton is not null)
        {
            cancelButton.Click += EndCapture;
        }

        Bindings.Changed += ShowBindings;
        question?.SetActive(false);
        ShowBindings();
    }

    protected override void OnDestroyed() => Bindings.Changed -= ShowBindings;

    protected override void OnDisable() => EndCapture();

    public void StartCapture(InputAction action, bool pad)
    {
        _pending = null;
        _capture = (action, pad);
        _captureFrame = Host.Time.FrameCount;
        _captureStarted = Host.Time.UnscaledTimeAsDouble;
        ShowBindings();
    }

    protected override void OnUpdate()
    {
        // The press that started the capture is not also its answer.
        if (_capture is not { } capture || Host.Time.FrameCount == _captureFrame)
        {
            return;
        }

        var input = Host.Input;
        // The pad's Start also reads as Escape; under a pad capture it is a button to bind, not a way out.
        var escape = input.GetKeyDown(Key.Escape) && !(capture.Pad && input.GetGamepadButtonDown(GamepadButton.Start));
        if (escape || Host.Time.UnscaledTimeAsDouble - _captureStarted > CAPTURE_SECONDS)
        {
            EndCapture();
            return;
        }

        if (!capture.Pad)
        {
            foreach (var key in Enum.GetValues<Key>())
            {
                if (!InputBindings.ReservedKeys.Contains(key) && input.GetKeyDown(key))
                {
                    Propose(capture.Action, key, GamepadButton.None, Bindings.ConflictOf(capture.Action, key), BindingNames.Of(key));
                    return;
                }
            }
        }
        else
        {
            foreach (var button in Enum.GetValues<GamepadButton>())
            {
                if (button != GamepadButton.None && input.GetGamepadButtonDown(button))
                {
                    Propose(capture.Action, Key.None, button, Bindings.ConflictOf(capture.Action, button), BindingNames.Of(button));
                    return;
                }
            }
        }
    }

    private void Propose(InputAction action, Key key, GamepadButton button, InputAction? conflict, string name)
    {
        _capture = null;
        if (conflict is { } other)
        {
            _pending = (action, key, button);
            if (questionText is not null)
            {
                questionText.Text = Kavo.Core.Localization.LocalizationProvider.For(Host).Get(SettingsText.ControlsSwap, name, HudText.Get(SettingsText.ActionCaption(other)));
            }

            ShowBindings();
            if (swapButton is not null)
            {
                keys?.MoveFocusTo(swapButton);
            }

            return;
        }

        Apply(action, key, button);
    }

    public void ConfirmSwap()
    {
        if (_pending is { } pending)
        {
            _pending = null;
            Apply(pending.Action, pending.Key, pending.Button);
        }
    }

    private void Apply(InputAction action, Key key, GamepadButton button)
    {
        keys?.MoveFocusTo(key != Key.None ? rows[action].Keys : rows[action].Pad);
        if (key != Key.None)
        {
            Bindings.Bind(action, key);
        }
        else
        {
            Bindings.Bind(action, button);
        }

        ShowBindings();
    }

    public void EndCapture()
    {
        _capture = null;
        _pending = null;
        if (GameObject.ActiveInHierarchy)
        {
            ShowBindings();
        }
    }

    /// <summary>Writes every row's captions; the row under capture asks for its press, and the rows rest during a question.</summary>
    private void ShowBindings()
    {
        var bindings = Bindings;
        foreach (var (action, (keys, pad)) in rows)
        {
            var keysCaptured = _capture == (action, false);
            var padCaptured = _capture == (action, true);
            Caption(keys, keysCaptured ? HudText.Get(SettingsText.ControlsPressKey) : BindingNames.Of(bindings.KeysOf(action)));
            Caption(pad, padCaptured ? HudText.Get(SettingsText.ControlsPressButton) : BindingNames.Of(bindings.ButtonsOf(action)));
            keys.Interactable = _pending is null;
            pad.Interactable = _pending is null;
        }

        if (resetButton is not null)
        {
            resetButton.Interactable = _pending is null;
        }

        question?.SetActive(_pending is not null);
    }

    private static void Caption(Button button, string text)
    {
        if (button.GetComponentInChildren<ShadowText>(includeInactive: true) is { } caption)
        {
            caption.Text = text;
        }
    }
}
