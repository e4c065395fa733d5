using System.Globalization;

namespace Kavo.Engine;

/// <summary>
/// The keys and pad buttons of each <see cref="InputAction"/>, above the raw input: game code asks whether an action
/// was pressed, never for a fixed key. Each action keeps a list per device (the defaults offer two or three, e.g.
/// A or Left for the left pedal); binding one replaces its list with the single key or button chosen. A key bound to
/// another action is swapped: that action gives it up and takes this action's first key instead. Kept in the
/// preferences, one entry per action and device ("Bindings.LeftPedal.Keys": "A,Left"); an entry that does not read
/// as known names falls back to its default, with a line in the log.
/// </summary>
public sealed class InputBindings
{
    public const string PrefsPrefix = "Bindings.";

    /// <summary>Keys no action may take: they run the windows (Tab, Enter, Escape), the fullscreen toggle (F11).</summary>
    public static readonly IReadOnlySet<Key> ReservedKeys = new HashSet<Key> { Key.None, Key.Tab, Key.Enter, Key.Escape, Key.F11 };

    private static readonly Dictionary<InputAction, Key[]> DefaultKeys = new()
    {
        [InputAction.LeftPedal] = [Key.A, Key.Left],
        [InputAction.RightPedal] = [Key.D, Key.Right],
        [InputAction.Menu] = [Key.Escape],
        [InputAction.Screenshot] = [Key.F12],
    };

    private static readonly Dictionary<InputAction, GamepadButton[]> DefaultButtons = new()
    {
        [InputAction.LeftPedal] = [GamepadButton.LeftShoulder, GamepadButton.LeftTrigger, GamepadButton.LeftStickLeft],
        [InputAction.RightPedal] = [GamepadButton.RightShoulder, GamepadButton.RightTrigger, GamepadButton.LeftStickRight],
        [InputAction.Menu] = [GamepadButton.Start],
        [InputAction.Screenshot] = [GamepadButton.Back],
    };

    private readonly EngineHost _host;
    private readonly Dictionary<InputAction, List<Key>> _keys = new();
    private readonly Dictionary<InputAction, List<GamepadButton>> _buttons = new();

    private InputBindings(EngineHost host)
    {
        _host = host;
        foreach (var action in Enum.GetValues<InputAction>())
        {
            _keys[action] = Read(action, "Keys", DefaultKeys[action], static k => !ReservedKeys.Contains(k));
            _buttons[action] = Read(action, "Pad", DefaultButtons[action], static b => b != GamepadButton.None);
        }

        // The menu's Escape is a reserved key by design: it stays the default even though it cannot be chosen.
        if (_keys[InputAction.Menu].Count == 0)
        {
            _keys[InputAction.Menu].Add(Key.Escape);
        }
    }

    /// <summary>The bindings of the game on <paramref name="host"/>, read from its preferences on first use.</summary>
    public static InputBindings For(EngineHost host) => host.Services.GetOrAdd(() => new InputBindings(host));

    /// <summary>Fired after any binding changes.</summary>
    public event Action? Changed;

    public IReadOnlyList<Key> KeysOf(InputAction action) => _keys[action];

    public IReadOnlyList<GamepadButton> ButtonsOf(InputAction action) => _buttons[action];

    /// <summary>Whether a key or button of the action went down this frame.</summary>
    public bool WasPressed(InputAction action)
    {
        var input = _host.Input;
        foreach (var key in _keys[action])
        {
            if (input.GetKeyDown(key))
            {
                return true;
            }
        }

        foreach (var button in _buttons[action])
        {
            if (input.GetGamepadButtonDown(button))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a key or button of the action is held.</summary>
    public bool IsHeld(InputAction action)
    {
        var input = _host.Input;
        return _keys[action].Any(input.GetKey) || _buttons[action].Any(input.GetGamepadButton);
    }

    /// <summary>The other action that already uses <paramref name="key"/>, if any.</summary>
    public InputAction? ConflictOf(InputAction action, Key key) => Owner(_keys, action, key);

    public InputAction? ConflictOf(InputAction action, GamepadButton button) => Owner(_buttons, action, button);

    /// <summary>Makes <paramref name="key"/> the action's only key, swapping with an action that had it; false for a reserved key.</summary>
    public bool Bind(InputAction action, Key key)
    {
        if (ReservedKeys.Contains(key) || !Enum.IsDefined(key))
        {
            return false;
        }

        Bind(_keys, action, key, "Keys");
        return true;
    }

    /// <summary>Makes <paramref name="button"/> the action's only pad button, swapping with an action that had it.</summary>
    public bool Bind(InputAction action, GamepadButton button)
    {
        if (button == GamepadButton.None || !Enum.IsDefined(button))
        {
            return false;
        }

        Bind(_buttons, action, button, "Pad");
        return true;
    }

    /// <summary>Puts every action back on its default keys and buttons.</summary>
    public void ResetToDefaults()
    {
        foreach (var action in Enum.GetValues<InputAction>())
        {
            _keys[action] = [.. DefaultKeys[action]];
            _buttons[action] = [.. DefaultButtons[action]];
            _host.Prefs.DeleteKey(PrefsKey(action, "Keys"));
            _host.Prefs.DeleteKey(PrefsKey(action, "Pad"));
        }

        _host.Prefs.Flush();
        Changed?.Invoke();
    }

    public static string PrefsKey(InputAction action, string device) => PrefsPrefix + action + "." + device;

    private static InputAction? Owner<T>(Dictionary<InputAction, List<T>> lists, InputAction action, T value)
    {
        foreach (var (other, list) in lists)
        {
            if (other != action && list.Contains(value))
            {
                return other;
            }
        }

        return null;
    }

    private void Bind<T>(Dictionary<InputAction, List<T>> lists, InputAction action, T value, string device)
        where T : struct, Enum
    {
        var previous = lists[action];
        if (Owner(lists, action, value) is { } other)
        {
            var otherList = lists[other];
            var at = otherList.IndexOf(value);
            otherList.RemoveAt(at);

            // The other action takes this one's first key in the freed place, unless it has it already.
            if (previous.Count > 0 && !otherList.Contains(previous[0]))
            {
                otherList.Insert(at, previous[0]);
            }

            Write(other, device, otherList);
        }

        lists[action] = [value];
        Write(action, device, lists[action]);
        _host.Prefs.Flush();
        Changed?.Invoke();
    }

    private void Write<T>(InputAction action, string device, List<T> values)
        where T : struct, Enum
        => _host.Prefs.SetString(PrefsKey(action, device), string.Join(",", values));

    private List<T> Read<T>(InputAction action, string device, T[] defaults, Func<T, bool> allowed)
        where T : struct, Enum
    {
        var key = PrefsKey(action, device);
        if (!_host.Prefs.HasKey(key))
        {
            return [.. defaults];
        }

        var text = _host.Prefs.GetString(key, "\0");
        var values = new List<T>();
        foreach (var name in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Names only: a number would read as any value of the enum.
            if (char.IsDigit(name[0]) || !Enum.TryParse<T>(name, ignoreCase: false, out var value) || !Enum.IsDefined(value) || !allowed(value))
            {
                values.Clear();
                break;
            }

            if (!values.Contains(value))
            {
                values.Add(value);
            }
        }

        if (values.Count == 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Settings: the stored {0} is \"{1}\", which names no usable {2}; using the default {3}.", key, text == "\0" ? "not a text" : text, device == "Keys" ? "key" : "pad button", string.Join(",", defaults)));
            return [.. defaults];
        }

        return values;
    }
}
