/*
 * Checks what a hit does to the gamepad rumble and the follow camera, with the vibration setting
 * on and off and with no device or camera present. The constructor makes the controller over a
 * live record that the tests keep hold of. Each test then triggers an impact, steps the host by
 * frames of 1/60 second and reads the rumble strength and the camera offset.
 */
using System.Numerics;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Sound;

public sealed class VibrationTests : GameTestBase
{
    private readonly GameData _data = new() { settingsVibration = true };
    private readonly VibrationController _vibration;

    public VibrationTests()
    {
        // The live record is this same object, so a test can flip the setting through _data after
        // construction.
        UseLoadedRecord(_data);
        _vibration = new GameObject(Host, "Vibration").AddComponent<VibrationController>();
    }

    private FollowCamera Camera()
    {
        var camera = new GameObject(Host, "FollowCamera").AddComponent<FollowCamera>();
        // The rest position is not zero, so a shake that ended by clearing the offset would fail
        // the test.
        camera.Offset = new Vector2(0f, 1f);
        return camera;
    }

    [Fact]
    public void A_hit_rumbles_a_connected_gamepad_for_forty_milliseconds_and_shakes_the_camera_back_to_rest()
    {
        Host.Input.FeedGamepadConnected(true);
        var camera = Camera();
        Host.Tick(1f / 60f);

        PlayViews.Vibration!.FeedbackImpact();

        Assert.Equal(1f, Host.Input.RumbleStrength);
        var offsets = new List<float>();
        // Two frames are about 33 ms, still inside the 40 ms rumble; the third reaches 50 ms, by
        // which time it must have stopped.
        for (var i = 0; i < 2; i++)
        {
            Host.Tick(1f / 60f);
            offsets.Add(camera.Offset.Y);
        }

        Assert.Equal(1f, Host.Input.RumbleStrength);
        Host.Tick(1f / 60f);
        Assert.Equal(0f, Host.Input.RumbleStrength);
        Assert.Contains(offsets, y => y != 1f);
        Assert.All(offsets, y => Assert.InRange(y, 1f - DesktopHaptics.ShakeAmplitude, 1f + DesktopHaptics.ShakeAmplitude));
        // With the three frames above this makes 15, a quarter of a second, by which the offset
        // must be exactly back at rest.
        for (var i = 0; i < 12; i++)
        {
            Host.Tick(1f / 60f);
        }

        Assert.Equal(new Vector2(0f, 1f), camera.Offset);
    }

    [Fact]
    public void With_the_vibration_setting_off_a_hit_gives_nothing()
    {
        _data.settingsVibration = false;
        Host.Input.FeedGamepadConnected(true);
        var camera = Camera();

        _vibration.FeedbackImpact();
        Host.Tick(1f / 60f);

        Assert.Equal(0f, Host.Input.RumbleStrength);
        Assert.Equal(new Vector2(0f, 1f), camera.Offset);
    }

    [Fact]
    public void Without_a_gamepad_or_a_camera_a_hit_does_nothing_silently()
    {
        _vibration.FeedbackImpact();
        _vibration.FeedbackGeneratorImpact();
        Host.Tick(1f / 60f);

        Assert.Equal(0f, Host.Input.RumbleStrength);
        Assert.DoesNotContain(Logs.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_impact_generator_is_made_once_and_knocks_whatever_the_setting()
    {
        _data.settingsVibration = false;
        Host.Input.FeedGamepadConnected(true);

        _vibration.FeedbackGeneratorImpact();
        var generator = _vibration.feedbackGenerator;
        // The second call must reuse the generator kept by the first, which the Same check below
        // proves.
        _vibration.FeedbackGeneratorImpact();

        Assert.NotNull(generator);
        Assert.True(generator.IsPrepared);
        Assert.Same(generator, _vibration.feedbackGenerator);
        Assert.Equal(1f, Host.Input.RumbleStrength);
    }
}
