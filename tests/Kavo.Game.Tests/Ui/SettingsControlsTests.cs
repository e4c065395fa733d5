/*
 * Rebinds keys and pad buttons and then checks what the game obeys, mostly through the Controls
 * section of the settings page. A test opens the page, presses a row's button to start a capture,
 * feeds the input to be captured and reads the caption or the bindings. Tests that go on to fly
 * close the page first and use BurstAfter to see which way the ship was pushed. Input is fed to
 * the host and takes effect on the next Tick, so presses and releases each need a frame of their
 * own.
 */
using Kavo.Engine;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Ui;

/// <summary>The Controls section: a binding chosen on the page is what play then obeys.</summary>
public sealed class SettingsControlsTests : IDisposable
{
    private readonly GameSession _session = new();

    public void Dispose() => _session.Dispose();

    private EngineHost Host => _session.Host;

    private UISettingsController Settings => UIManager.Instance!.settingsController!;

    private UIControlsSection Controls => Settings.controls!;

    private void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Tick(1f / 60f);
        }
    }

    private void Press(Key key)
    {
        // Down and up fall in separate frames; fed within one frame, the press could be over
        // before the game had looked at it.
        Host.Input.FeedKey(key, true);
        Tick();
        Host.Input.FeedKey(key, false);
        Tick();
    }

    private void OpenControls()
    {
        Settings.Open();
        Settings.sections!.Show(SettingsSection.Controls);
        Tick(2);
    }

    private string Caption(Button button) => button.GetComponentInChildren<ShadowText>(includeInactive: true)!.Text;

    /// <summary>The ship's burst after one press: its sideways sign, or 0 for none.</summary>
    private float BurstAfter(Action<InputSystem> press)
    {
        var ship = _session.Runner.starshipController!;
        // Cleared so that a positive value after the tick can only come from this press. The
        // direction of force is read only then, because it may still hold the push of an earlier
        // burst.
        ship.forceIntervalTmp = 0f;
        // The callers feed only the press, so the key stays down until the test releases it.
        press(Host.Input);
        Tick();
        return ship.forceIntervalTmp > 0f ? MathF.Sign(ship.force.X) : 0f;
    }

    [Fact]
    public void A_key_pressed_after_choosing_the_left_pedal_flies_it_and_the_old_keys_do_not()
    {
        OpenControls();
        Controls.rows[InputAction.LeftPedal].Keys.Press();
        Tick();
        Assert.Equal("Press a key…", Caption(Controls.rows[InputAction.LeftPedal].Keys));

        // Even Tab or an arrow is taken as the key, not as a move of the focus.
        Press(Key.Q);
        Assert.Equal("Q", Caption(Controls.rows[InputAction.LeftPedal].Keys));
        Assert.True(Settings.IsShow());
        Settings.Close();
        Tick();

        Assert.Equal(-1f, BurstAfter(i => i.FeedKey(Key.Q, true)));
        Host.Input.FeedKey(Key.Q, false);
        Tick(30);
        // The capture replaces the whole list of the action, so both former keys, A and the left
        // arrow, must be dead.
        Assert.Equal(0f, BurstAfter(i => i.FeedKey(Key.A, true)));
        Assert.Equal(0f, BurstAfter(i => i.FeedKey(Key.Left, true)));
    }

    [Fact]
    public void A_pad_button_is_captured_for_the_pad_column()
    {
        OpenControls();
        Controls.rows[InputAction.RightPedal].Pad.Press();
        Tick();
        Host.Input.FeedGamepadButton(GamepadButton.Y, true);
        Tick();
        // Released before the page closes, so the press below is a new one and not the captured
        // one still held.
        Host.Input.FeedGamepadButton(GamepadButton.Y, false);
        Settings.Close();
        Tick(2);

        Assert.Equal(1f, BurstAfter(i => i.FeedGamepadButton(GamepadButton.Y, true)));
        // Y is still down here, but a held button brings no second burst, so zero shows that the
        // shoulder button no longer flies the ship.
        Assert.Equal(0f, BurstAfter(i => i.FeedGamepadButton(GamepadButton.RightShoulder, true)));
    }

    [Fact]
    public void Escape_during_a_capture_gives_up_and_keeps_the_page_open_and_the_binding()
    {
        OpenControls();
        Controls.rows[InputAction.Menu].Keys.Press();
        Tick();
        // Escape is both the way out of a capture and the key bound to Menu. The capture must use
        // it up, or the same press would also close the page.
        Press(Key.Escape);

        Assert.True(Settings.IsShow());
        Assert.Null(Controls.Capturing);
        Assert.Equal([Key.Escape], InputBindings.For(Host).KeysOf(InputAction.Menu));
        Assert.Equal("Esc", Caption(Controls.rows[InputAction.Menu].Keys));
    }

    [Fact]
    public void A_key_already_bound_asks_to_swap_and_only_swap_changes_both()
    {
        OpenControls();
        var bindings = InputBindings.For(Host);
        Controls.rows[InputAction.LeftPedal].Keys.Press();
        Tick();
        // D belongs to the right pedal, so the capture ends in a question and nothing is bound
        // until it is answered.
        Press(Key.D);

        Assert.True(Controls.question!.ActiveSelf);
        Assert.Equal("D is already used for Right pedal. Swap them?", Controls.questionText!.Text);
        Assert.Equal([Key.A, Key.Left], bindings.KeysOf(InputAction.LeftPedal));
        // The question has the focus, so Enter answers it.
        Assert.Same(Controls.swapButton, Settings.GetComponent<WindowKeyboard>()!.Focused);

        Press(Key.Enter);
        Assert.False(Controls.question.ActiveSelf);
        Assert.Equal([Key.D], bindings.KeysOf(InputAction.LeftPedal));
        // The swap puts the left pedal's first key in the place of the key it took. Left goes from
        // A and Left to D alone, right from D and Right to A and Right, and the left arrow is
        // bound to neither.
        Assert.Equal([Key.A, Key.Right], bindings.KeysOf(InputAction.RightPedal));

        Controls.rows[InputAction.LeftPedal].Keys.Press();
        Tick();
        // After the swap the right arrow still belongs to the right pedal, so this raises the
        // question again, and cancelling must leave D in place.
        Press(Key.Right);
        Controls.cancelButton!.Press();
        Tick();
        Assert.Equal([Key.D], bindings.KeysOf(InputAction.LeftPedal));

        Controls.resetButton!.Press();
        Tick();
        Assert.Equal([Key.A, Key.Left], bindings.KeysOf(InputAction.LeftPedal));
        Assert.Equal("A / ←", Caption(Controls.rows[InputAction.LeftPedal].Keys));
    }

    [Fact]
    public void A_rebound_menu_key_opens_the_menu_and_escape_no_longer_does()
    {
        InputBindings.For(Host).Bind(InputAction.Menu, Key.M);
        var menu = (UIMainMenuController)UIManager.Instance!.mainMenuController!;
        Tick(90);

        // Escape is tried first, while the menu is closed, so that only M can account for the menu
        // showing afterwards.
        Press(Key.Escape);
        Assert.False(menu.IsShow());
        Press(Key.M);
        Assert.True(menu.IsShow());
    }
}
