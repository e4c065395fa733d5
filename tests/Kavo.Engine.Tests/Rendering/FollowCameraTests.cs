/*
 * Checks that a follow camera moves the main camera after its target and hands over its
 * orthographic size. The constructor sets up one tagged camera, one target at (2, 10) and one
 * follow camera of size 9. A test changes the follow settings or the target, ticks the host, and
 * reads the result from the main camera, which is updated during the tick.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Rendering;

public sealed class FollowCameraTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly Camera _camera;
    private readonly Transform _target;
    private readonly FollowCamera _follow;

    public FollowCameraTests()
    {
        _camera = new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _target = new GameObject("target").At(new Vector2(2f, 10f)).Transform;
        _follow = new GameObject("vcam").AddComponent<FollowCamera>();
        _follow.Target = _target;
        _follow.OrthographicSize = 9f;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Drives_the_main_camera_vertically_and_gives_it_its_size()
    {
        _host.Tick(1 / 60f);

        Assert.Equal(9f, _camera.OrthographicSize);
        // The target's x of 2 is not followed with the settings used here; only y is.
        Assert.Equal(new Vector2(0f, 10f), _camera.Transform.Position);

        _target.Position = new Vector2(-3f, 14f);
        _host.Tick(1 / 60f);
        Assert.Equal(new Vector2(0f, 14f), _camera.Transform.Position);
    }

    [Fact]
    public void Dead_zone_holds_still_then_keeps_the_target_on_its_edge()
    {
        _follow.DeadZone = new Vector2(0f, 2f);
        // The first tick centres on the target despite the dead zone; moving only to its edge
        // would stop at 9.
        _host.Tick(1 / 60f);

        _target.Position = new Vector2(2f, 10.8f);
        _host.Tick(1 / 60f);
        Assert.Equal(10f, _camera.Transform.Position.Y, 4);

        _target.Position = new Vector2(2f, 13f);
        _host.Tick(1 / 60f);
        // The zone's height of 2 allows 1 either way, so a target at 13 pulls the camera to 12.
        Assert.Equal(12f, _camera.Transform.Position.Y, 4);
    }

    [Fact]
    public void Damping_closes_the_gap_gradually_and_never_overshoots()
    {
        _follow.Damping = new Vector2(0f, 0.5f);
        _host.Tick(1 / 60f);
        _target.Position = new Vector2(2f, 20f);

        // Damping does not slow the first tick either, so the climb starts at 10.
        var previous = 10f;
        for (var i = 0; i < 120; i++)
        {
            _host.Tick(1 / 60f);
            var y = _camera.Transform.Position.Y;
            // Using the last height as the lower bound also rules out any step backwards.
            Assert.InRange(y, previous, 20f);
            previous = y;
        }

        Assert.Equal(20f, previous, 1);
    }

    [Fact]
    public void The_higher_priority_follow_camera_wins()
    {
        var other = new GameObject("vcam2").AddComponent<FollowCamera>();
        // This one has no target, yet its size still applies while it wins.
        other.OrthographicSize = 3f;
        other.Priority = 20;

        _host.Tick(1 / 60f);
        Assert.Equal(3f, _camera.OrthographicSize);

        other.Enabled = false;
        _host.Tick(1 / 60f);
        Assert.Equal(9f, _camera.OrthographicSize);
    }
}
