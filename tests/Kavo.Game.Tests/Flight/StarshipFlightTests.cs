/*
 * Checks how taps turn into thrust: the push and its point of application, the length of a burst,
 * the flames, the tilt limit, the camera target and the side a touch picks. The constructor builds
 * a ship with round tuning numbers on a body that records forces. Most cases call Move to start a
 * burst or set forceIntervalTmp by hand, then call AddForce with a step in seconds to run it down.
 * Two others tick the host instead, since they depend on its physics steps or its touch input.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Flight;

public sealed class StarshipFlightTests : IDisposable
{
    private readonly FlightWorld _world = new();
    private readonly RecordingBody _body;
    private readonly StarshipController _ship;

    public StarshipFlightTests()
    {
        var obj = new GameObject(_world.Host, "Ship");
        _body = obj.AddComponent<RecordingBody>();
        _ship = obj.AddComponent<StarshipController>();
        _ship.force = new Vector2(3f, 20f);
        _ship.forcePosition = new Vector3(0.2f, -0.3f, 0f);
        _ship.maxRotation = 30f;
        _ship.velocityLimitFactor = new Vector2(0.5f, 0.25f);
        _ship.forceInterval = 0.1f;
        _ship.leftFlame = new GameObject(_world.Host, "LeftFlame", obj.Transform).AddComponent<ParticleEffect>();
        _ship.rightFlame = new GameObject(_world.Host, "RightFlame", obj.Transform).AddComponent<ParticleEffect>();
        // Both flames start unlit, so a flame found playing was lit by the test or by the ship.
        _ship.leftFlame.PlayOnCreate = false;
        _ship.rightFlame.PlayOnCreate = false;
        _ship.leftFlame.Stop();
        _ship.rightFlame.Stop();
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_tap_while_crashed_or_in_space_gives_no_force_no_flame_and_no_sound(bool crashed, bool space)
    {
        _ship.hasCrash = crashed;
        _ship.spaceMode = space;
        // A velocity other than zero would reveal damping, which a refused tap must skip as well.
        _body.Velocity = new Vector2(1f, 1f);
        _ship.leftFlame!.Stop();
        _ship.rightFlame!.Stop();
        _ship.Move(1);

        Assert.Empty(_body.Forces);
        Assert.Equal(new Vector2(1f, 1f), _body.Velocity);
        Assert.Equal(0f, _ship.forceIntervalTmp);
        Assert.False(_ship.leftFlame.IsPlaying);
        Assert.False(_ship.rightFlame.IsPlaying);
        Assert.Empty(_world.Sound.Played);
    }

    /// <summary>
    /// A right tap pushes with +3 from 0.2 left of the centre and lights the left flame; a left tap
    /// mirrors this. With the body at (1, 2), the right tap's point is (0.8, 1.7).
    /// </summary>
    [Theory]
    [InlineData(1, 3f, -0.2f)]
    [InlineData(-1, -3f, 0.2f)]
    public void A_tap_pushes_toward_its_side_from_a_point_on_the_other_side(int side, float forceX, float offsetX)
    {
        _body.Position = new Vector2(1f, 2f);
        _ship.Move(side);

        // Move pushes at once, without waiting for a physics step.
        var (force, at) = Assert.Single(_body.Forces);
        Assert.Equal(new Vector2(forceX, 20f), force);
        Assert.Equal(new Vector2(1f + offsetX, 2f - 0.3f), at);
        Assert.Equal(0.1f, _ship.forceIntervalTmp);
        Assert.False(_ship.nextMove);
        Assert.Equal(side < 0, _ship.rightFlame!.IsPlaying);
        Assert.Equal(side > 0, _ship.leftFlame!.IsPlaying);
        Assert.Equal([PlaySounds.EngineFlame], _world.Sound.Played);
    }

    [Fact]
    public void Two_taps_within_one_burst_restart_it_and_damp_the_velocity_each_time()
    {
        _body.Velocity = new Vector2(8f, 8f);
        _ship.Move(1);
        _ship.AddForce(0.02f);
        _ship.AddForce(0.02f);
        // Two steps of 0.02 leave 0.06 of the 0.1 burst.
        Assert.Equal(0.06f, _ship.forceIntervalTmp, 5);

        _ship.Move(1);

        // The second tap sets the time back to 0.1 rather than adding to the 0.06 left. Each tap
        // multiplies the velocity by (0.5, 0.25), so (8, 8) becomes (4, 2) and then (2, 0.5).
        Assert.Equal(0.1f, _ship.forceIntervalTmp);
        Assert.Equal(new Vector2(2f, 0.5f), _body.Velocity);
    }

    [Fact]
    public void The_step_in_which_the_burst_runs_out_still_pushes_and_ends_it()
    {
        // Less time is left than one step takes, yet that step still pushes in full; the next one
        // adds no force.
        _ship.forceIntervalTmp = 0.015f;

        _ship.AddForce(0.02f);

        Assert.Single(_body.Forces);
        Assert.Equal(0f, _ship.forceIntervalTmp);
        _ship.AddForce(0.02f);
        Assert.Single(_body.Forces);
    }

    [Fact]
    public void A_remainder_below_the_limit_is_dropped()
    {
        // The step leaves 0.005, which is cut to zero so that no further step pushes for such a
        // scrap of time.
        _ship.forceIntervalTmp = 0.025f;

        _ship.AddForce(0.02f);

        Assert.Equal(0f, _ship.forceIntervalTmp);
    }

    [Fact]
    public void The_flames_stop_when_no_burst_runs_except_in_space()
    {
        _ship.leftFlame!.Play();
        _ship.AddForce(0.02f);
        Assert.False(_ship.leftFlame.IsPlaying);

        // The test never starts the right flame, so entering space is what lights it, and AddForce
        // then leaves both burning.
        _ship.SpaceModeActivation();
        _ship.AddForce(0.02f);
        Assert.True(_ship.leftFlame.IsPlaying);
        Assert.True(_ship.rightFlame!.IsPlaying);
    }

    [Theory]
    [InlineData(31f, 30f)]
    [InlineData(-31f, -30f)]
    [InlineData(30f, 30f)]
    [InlineData(-12f, -12f)]
    public void The_tilt_is_clamped_to_the_largest_rotation(float rotation, float expected)
    {
        _body.Rotation = rotation;

        // A zero step with no burst running still clamps, so the limit does not depend on thrust
        // or elapsed time.
        _ship.AddForce(0f);

        Assert.Equal(expected, _body.Rotation);
    }

    [Fact]
    public void The_physics_step_after_creation_uses_a_zero_step()
    {
        _ship.forceIntervalTmp = 0.1f;
        _ship.nextMove = true;

        // The first tick takes nothing off the burst; the second takes the usual 0.02, from 0.1 to
        // 0.08.
        _world.Host.Tick(FrameTime.PhysicsStep);

        Assert.Equal(0.1f, _ship.forceIntervalTmp);
        _world.Host.Tick(FrameTime.PhysicsStep);
        Assert.Equal(0.08f, _ship.forceIntervalTmp, 5);
    }

    [Fact]
    public void The_camera_target_keeps_the_ship_height_only_until_space()
    {
        // The target is not a child of the ship, so it moves only when UpdateCamTargetPosition
        // copies the height. Its own x of 0.5 stays.
        var target = new GameObject(_world.Host, "CamTarget").At(new Vector2(0.5f, 0f));
        _ship.camTargetPoint = target.Transform;
        _ship.Transform.Position = new Vector2(2f, 7f);

        _ship.UpdateCamTargetPosition();
        Assert.Equal(new Vector2(0.5f, 7f), target.Transform.Position);

        _ship.SpaceModeActivation();
        _ship.Transform.Position = new Vector2(2f, 9f);
        // In space the call changes nothing: the target stays at 7 although the ship has climbed
        // to 9.
        _ship.UpdateCamTargetPosition();
        Assert.Equal(new Vector2(0.5f, 7f), target.Transform.Position);
    }

    /// <summary>
    /// The split lies at x = 270: 269 is still left, and 270 itself already counts as right.
    /// </summary>
    [Theory]
    [InlineData(100f, -1)]
    [InlineData(269f, -1)]
    [InlineData(270f, 1)]
    [InlineData(500f, 1)]
    public void A_touch_picks_its_screen_side_and_the_middle_counts_as_right(float x, int expected)
    {
        _world.Host.Input.FeedTouch(1, TouchPhase.Began, new Vector2(x, 400f));
        _world.Host.Tick(0.001f);

        Assert.Equal(expected, _ship.GetMoveSideSign());
    }

    [Fact]
    public void No_touch_gives_no_side()
    {
        // Zero keeps "no touch" apart from the two sides, -1 and 1.
        Assert.Equal(0, _ship.GetMoveSideSign());
    }
}
