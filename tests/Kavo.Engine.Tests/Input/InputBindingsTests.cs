/*
 * Exercises rebinding of keys and gamepad buttons through a real EngineHost whose preferences live
 * in memory. xUnit builds a new instance for each test case, so each one starts from an empty
 * store and the default bindings. Tests either feed key events and tick the host to see which
 * action fires, or start a second host on the same store to see what was saved.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.Input;

public sealed class InputBindingsTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly EngineHost _host;

    public InputBindingsTests() => _host = new EngineHost(new EngineOptions { Preferences = _prefs });

    /// <summary>
    /// The constructor does not look the bindings up, so a test can put entries into _prefs before
    /// its first use of this property; the damaged-entry test depends on that order.
    /// </summary>
    private InputBindings Bindings => InputBindings.For(_host);

    public void Dispose() => _host.Dispose();

    private bool PressedThisFrame(InputAction action, Action<InputSystem> press)
    {
        // The event is fed before the tick and the result read after it. No release follows, so Q
        // is still down when A and Left are tried: a held key must not count as a new press.
        press(_host.Input);
        _host.Tick(1f / 60f);
        return Bindings.WasPressed(action);
    }

    [Fact]
    public void A_rebound_key_fires_its_action_and_the_keys_it_replaced_do_not()
    {
        Assert.True(Bindings.Bind(InputAction.LeftPedal, Key.Q));

        Assert.True(PressedThisFrame(InputAction.LeftPedal, i => i.FeedKey(Key.Q, true)));
        Assert.False(PressedThisFrame(InputAction.LeftPedal, i => i.FeedKey(Key.A, true)));
        Assert.False(PressedThisFrame(InputAction.LeftPedal, i => i.FeedKey(Key.Left, true)));
        Assert.Equal([GamepadButton.LeftShoulder, GamepadButton.LeftTrigger, GamepadButton.LeftStickLeft], Bindings.ButtonsOf(InputAction.LeftPedal));
    }

    /// <summary>
    /// The left pedal starts with A and Left, the right with D and Right. Giving D to the left
    /// pedal leaves it D alone, and A, its former first key, takes D's place ahead of Right.
    /// </summary>
    [Fact]
    public void Taking_another_actions_key_swaps_it_for_this_actions_first_key()
    {
        Assert.Equal(InputAction.RightPedal, Bindings.ConflictOf(InputAction.LeftPedal, Key.D));

        Bindings.Bind(InputAction.LeftPedal, Key.D);

        Assert.Equal([Key.D], Bindings.KeysOf(InputAction.LeftPedal));
        Assert.Equal([Key.A, Key.Right], Bindings.KeysOf(InputAction.RightPedal));
        Assert.Null(Bindings.ConflictOf(InputAction.LeftPedal, Key.D));

        Bindings.Bind(InputAction.Screenshot, GamepadButton.Start);
        Assert.Equal([GamepadButton.Back], Bindings.ButtonsOf(InputAction.Menu));
    }

    [Theory]
    [InlineData(Key.Tab)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    [InlineData(Key.F11)]
    [InlineData(Key.None)]
    public void Keys_that_run_the_windows_cannot_be_taken(Key key)
    {
        Assert.False(Bindings.Bind(InputAction.RightPedal, key));
        Assert.Equal([Key.D, Key.Right], Bindings.KeysOf(InputAction.RightPedal));
    }

    [Fact]
    public void Bindings_are_kept_across_a_restart_and_reset_puts_the_defaults_back_for_the_next_start_too()
    {
        Bindings.Bind(InputAction.Menu, Key.M);
        Bindings.Bind(InputAction.RightPedal, GamepadButton.X);
        // The first host is still running, so Bind must have written to the store by now rather
        // than waiting for Dispose.
        using (var restarted = new EngineHost(new EngineOptions { Preferences = _prefs }))
        {
            var again = InputBindings.For(restarted);
            Assert.Equal([Key.M], again.KeysOf(InputAction.Menu));
            Assert.Equal([GamepadButton.X], again.ButtonsOf(InputAction.RightPedal));
        }

        Bindings.ResetToDefaults();
        using var reset = new EngineHost(new EngineOptions { Preferences = _prefs });
        Assert.Equal([Key.Escape], InputBindings.For(reset).KeysOf(InputAction.Menu));
        Assert.Equal([GamepadButton.RightShoulder, GamepadButton.RightTrigger, GamepadButton.LeftStickRight], InputBindings.For(reset).ButtonsOf(InputAction.RightPedal));
    }

    /// <summary>
    /// One bad name spoils the whole entry: "Q,Banana" does not keep Q. A bare number is refused
    /// too, and so is Tab, a real key that Bind also rejects.
    /// </summary>
    [Theory]
    [InlineData("Banana")]
    [InlineData("Q,Banana")]
    [InlineData("7")]
    [InlineData("Tab")]
    [InlineData("")]
    public void A_damaged_entry_falls_back_to_its_default_with_a_line_naming_it(string stored)
    {
        using var log = new LogCapture();
        _prefs.SetString(InputBindings.PrefsKey(InputAction.LeftPedal, "Keys"), stored);
        _prefs.SetInt(InputBindings.PrefsKey(InputAction.RightPedal, "Keys"), 3);

        Assert.Equal([Key.A, Key.Left], Bindings.KeysOf(InputAction.LeftPedal));
        Assert.Equal([Key.D, Key.Right], Bindings.KeysOf(InputAction.RightPedal));
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Bindings.LeftPedal.Keys", StringComparison.Ordinal));
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Bindings.RightPedal.Keys", StringComparison.Ordinal));
    }
}
