/*
 * Feeds raw gamepad events into a fresh engine's input system and checks what its queries answer.
 * Button state is read only after a Tick, so the tests alternate feeding and ticking. Rumble
 * strength is also read straight after a call, with no tick between.
 */
using Kavo.Engine;

namespace Kavo.Engine.Tests.Input;

public sealed class GamepadInputTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(GamepadButton.Start, Key.Escape)]
    [InlineData(GamepadButton.A, Key.Enter)]
    public void Start_and_A_count_as_their_keys(GamepadButton button, Key key)
    {
        var input = _host.Input;
        input.FeedGamepadButton(button, true);
        _host.Tick(1f / 60f);
        Assert.True(input.GetKeyDown(key));
        Assert.True(input.GetKey(key));
        Assert.True(input.GetGamepadButtonDown(button));

        // Nothing new is fed, so the down edge is gone after one frame while the held state stays.
        _host.Tick(1f / 60f);
        Assert.False(input.GetKeyDown(key));
        Assert.True(input.GetKey(key));

        input.FeedGamepadButton(button, false);
        _host.Tick(1f / 60f);
        Assert.True(input.GetKeyUp(key));
        Assert.False(input.GetKey(key));
    }

    [Fact]
    public void A_press_and_release_before_one_frame_are_spread_over_two()
    {
        var input = _host.Input;
        input.FeedGamepadButton(GamepadButton.LeftShoulder, true);
        // Both events wait for the same tick. The release must be held back a frame, or a game
        // that polls once per frame would miss the press.
        input.FeedGamepadButton(GamepadButton.LeftShoulder, false);

        _host.Tick(1f / 60f);
        Assert.True(input.GetGamepadButtonDown(GamepadButton.LeftShoulder));
        _host.Tick(1f / 60f);
        Assert.True(input.GetGamepadButtonUp(GamepadButton.LeftShoulder));
    }

    [Fact]
    public void Unplugging_or_losing_focus_lets_every_button_go_and_stops_the_rumble()
    {
        var input = _host.Input;
        input.FeedGamepadConnected(true);
        input.FeedGamepadButton(GamepadButton.RightTrigger, true);
        _host.Tick(1f / 60f);
        input.Rumble(1f, 1.0);

        input.ReleaseAll();
        _host.Tick(1f / 60f);
        Assert.False(input.GetGamepadButton(GamepadButton.RightTrigger));

        // One tick of about 0.017 s has passed since a rumble of 1.0 s was asked for, so the zero
        // below cannot come from its time running out.
        input.FeedGamepadConnected(false);
        Assert.Equal(0f, input.RumbleStrength);
    }

    [Fact]
    public void Rumble_needs_a_connected_pad_and_ends_after_its_time()
    {
        var input = _host.Input;
        input.Rumble(1f, 0.04);
        Assert.Equal(0f, input.RumbleStrength);

        input.FeedGamepadConnected(true);
        input.Rumble(0.6f, 0.04);
        // 0.03 s of the 0.04 s is used up, so the strength is still the full 0.6; the next tick
        // brings the total to 0.05 s and ends it.
        _host.Tick(0.03f);
        Assert.Equal(0.6f, input.RumbleStrength);
        _host.Tick(0.02f);
        Assert.Equal(0f, input.RumbleStrength);
    }
}
