/*
 * Feeds touches, keys and gamepad buttons to a fully booted game and checks that the ship answers
 * with a burst toward the matching side. A press goes into the host's input, one frame of 1/60 s
 * lets the game react, and the test then reads forceIntervalTmp and force.X from the runner's
 * ship. The session's constructor ticks until the scene is loaded, so the ship and pedals exist
 * before a test looks them up. xUnit builds the class anew for each case, so input left pressed by
 * one case can't reach the next.
 */
using System.Numerics;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Flight;

public sealed class PedalTests : IDisposable
{
    private readonly GameSession _session = new();

    public void Dispose() => _session.Dispose();

    [Theory]
    [InlineData(UIShipPedal.PedalType.Left, -1f)]
    [InlineData(UIShipPedal.PedalType.Right, 1f)]
    public void A_finger_on_a_pedal_fires_a_burst_toward_its_side(UIShipPedal.PedalType type, float sign)
    {
        var ship = _session.Runner.starshipController!;
        var pedal = _session.Host.FindObjectsOfType<UIShipPedal>().Single(p => p.pedalType == type);
        // Aiming at the centre of the pedal's own screen rectangle keeps the test valid when the
        // layout moves.
        var at = pedal.GetComponent<RectTransform>()!.ScreenRect.Center;

        _session.Host.Input.FeedTouch(3, TouchPhase.Began, at);
        _session.Host.Tick(1f / 60f);

        Assert.True(ship.forceIntervalTmp > 0f);
        // Comparing force.X with its own size checks direction alone: for sign -1, a force of 2
        // would be expected as -2 and fail, whatever strength the ship is given.
        Assert.Equal(sign * MathF.Abs(ship.force.X), ship.force.X);
    }

    [Theory]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    public void The_arrow_and_letter_keys_press_the_pedals(Key key, float sign)
        => AssertBurstToward(sign, input => input.FeedKey(key, true));

    [Fact]
    public void The_start_arrows_show_until_the_first_burst_then_fade_away()
    {
        var hint = _session.Host.FindObjectsOfType<StartArrowsHint>().Single();
        // A whole second without input shows that time alone does not remove the hint.
        _session.Host.Tick(1f);
        Assert.True(hint.IsAlive);

        // The key is never released, so it stays down through the 30 frames, half a second, in
        // which the fade must finish.
        _session.Host.Input.FeedKey(Key.Right, true);
        for (var i = 0; i < 30; i++)
        {
            _session.Host.Tick(1f / 60f);
        }

        Assert.False(hint.IsAlive);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_burst_sounds_the_engine_unless_the_player_switched_sounds_off(bool sound, int voices)
    {
        GameData.Instance.settingsSound = sound;
        GameSoundBank.For(_session.Host).Use(TestSounds.Table());
        var fx = SoundController.Instance!;
        // Counting voices before the press leaves just the burst's own sound in the difference,
        // even if other sounds are already playing.
        var before = fx.soundFxPool.Sum(p => p.audioSource.VoiceCount);

        _session.Host.Input.FeedKey(Key.Left, true);
        _session.Host.Tick(1f / 60f);

        Assert.Equal(voices, fx.soundFxPool.Sum(p => p.audioSource.VoiceCount) - before);
    }

    [Theory]
    [InlineData(GamepadButton.LeftShoulder, -1f)]
    [InlineData(GamepadButton.LeftTrigger, -1f)]
    [InlineData(GamepadButton.LeftStickLeft, -1f)]
    [InlineData(GamepadButton.RightShoulder, 1f)]
    [InlineData(GamepadButton.RightTrigger, 1f)]
    [InlineData(GamepadButton.LeftStickRight, 1f)]
    public void A_gamepad_presses_the_pedals_with_its_shoulders_triggers_and_stick(GamepadButton button, float sign)
        => AssertBurstToward(sign, input => input.FeedGamepadButton(button, true));

    /// <summary>One frame after <paramref name="press"/>, the ship fires a burst toward the side of <paramref name="sign"/>.</summary>
    private void AssertBurstToward(float sign, Action<InputSystem> press)
    {
        var ship = _session.Runner.starshipController!;

        press(_session.Host.Input);
        _session.Host.Tick(1f / 60f);

        Assert.True(ship.forceIntervalTmp > 0f);
        Assert.Equal(sign * MathF.Abs(ship.force.X), ship.force.X);
    }

    [Fact]
    public void A_touch_off_the_pedals_fires_nothing()
    {
        var ship = _session.Runner.starshipController!;

        // 270 is half the 540-pixel width the session sets, so the finger lands midway between the
        // two sides.
        _session.Host.Input.FeedTouch(3, TouchPhase.Began, new Vector2(270f, 200f));
        _session.Host.Tick(1f / 60f);

        Assert.Equal(0f, ship.forceIntervalTmp);
    }
}
