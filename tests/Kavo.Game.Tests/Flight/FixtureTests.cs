/*
 * Checks the smaller parts around the flight on a bare FlightWorld: camera fit, start arrows, side
 * walls, gate sounds and a level's restart. Each test builds just the objects it needs on the
 * world's host, and ticks the world where a component acts over time or reacts to a change. The
 * restart test uses three recording subclasses that write into one shared list, which shows the
 * order of resets across objects.
 */
using System.Numerics;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Flight;

public sealed class FixtureTests : IDisposable
{
    private readonly FlightWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The size is half the visible height, units / (2 * aspect): 10 / (2 * 0.5) = 10, and 5.6 / (2
    /// * 0.5625) = 4.9778.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10f, 10f)]
    [InlineData(0.5625f, 5.6f, 4.977778f)]
    [InlineData(1f, 4f, 2f)]
    public void The_camera_fit_makes_a_fixed_width_span_the_screen(float aspect, float units, float size)
    {
        Assert.Equal(size, CameraFit.OrthographicSizeFor(aspect, units), 4);
    }

    [Fact]
    public void The_camera_fit_sizes_the_follow_camera_from_the_main_camera_and_again_when_the_window_changes_shape()
    {
        _world.Host.Screen.SetSize(500, 1000);
        new GameObject(_world.Host, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var obj = new GameObject(_world.Host, "Follow");
        FollowCamera follow;
        // Creation is deferred so that UnitsForWidth is set, and both components are on the
        // object, before the fit does its first sizing.
        using (_world.Host.DeferCreation())
        {
            follow = obj.AddComponent<FollowCamera>();
            obj.AddComponent<CameraFit>().UnitsForWidth = 10f;
        }

        // Already right before any tick: 500 by 1000 is an aspect of 0.5, and 10 / (2 * 0.5) = 10.
        Assert.Equal(10f, follow.OrthographicSize, 4);
        _world.Tick();
        Assert.Equal(10f, follow.OrthographicSize, 4);
        _world.Host.Screen.SetSize(1000, 1000);
        // The new window shape is picked up on a tick: at an aspect of 1 the size becomes 10 / 2 =
        // 5.
        _world.Tick();
        Assert.Equal(5f, follow.OrthographicSize, 4);
    }

    /// <summary>
    /// 600 by 1000 is exactly 0.6 and keeps full scale, so the limit itself does not count as
    /// wider; 800 by 1000 is 0.8 and shrinks to 0.7.
    /// </summary>
    [Theory]
    [InlineData(600, 1000, 1f)]
    [InlineData(540, 960, 1f)]
    [InlineData(800, 1000, 0.7f)]
    public void The_start_arrows_shrink_only_on_screens_wider_than_0_6(int width, int height, float scale)
    {
        _world.Host.Screen.SetSize(width, height);
        var arrows = new GameObject(_world.Host, "Arrows").AddComponent<StartArrowsController>();

        _world.Tick();

        Assert.Equal(new Vector2(scale, scale), arrows.Transform.LocalScale);
    }

    [Fact]
    public void The_side_walls_are_switched_on_once_however_often_init_is_called()
    {
        var obj = new GameObject(_world.Host, "Borders");
        var left = new GameObject(_world.Host, "L", obj.Transform);
        var right = new GameObject(_world.Host, "R", obj.Transform);
        left.SetActive(false);
        right.SetActive(false);
        var borders = obj.AddComponent<JumpLevelScreenBordersController>();
        borders.leftBorderTransform = left.Transform;
        borders.rightBorderTransform = right.Transform;

        borders.Init();
        Assert.True(left.ActiveSelf);
        // Switched off by hand so that a second Init doing its work again would show; the wall
        // staying off proves that the call did nothing.
        left.SetActive(false);
        borders.Init();

        Assert.False(left.ActiveSelf);
        Assert.True(borders.IsIniter);
        Assert.Same(borders, JumpLevelScreenBordersController.Instance);
        Assert.True(obj.IsPersistent);
    }

    [Fact]
    public void A_second_borders_controller_removes_itself()
    {
        var first = new GameObject(_world.Host, "B1").AddComponent<JumpLevelScreenBordersController>();
        var second = new GameObject(_world.Host, "B2").AddComponent<JumpLevelScreenBordersController>();
        // The removal is checked after a tick; the first controller must remain the Instance.
        _world.Tick();

        Assert.False(second.IsAlive);
        Assert.Same(first, JumpLevelScreenBordersController.Instance);
    }

    /// <summary>
    /// The first case is in view with no window and sounds; the others each break one condition, by
    /// moving the gates 40 units up or by opening a window.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, true)]
    [InlineData(40f, 0, false)]
    [InlineData(0f, 1, false)]
    public void Gates_sound_only_in_view_and_with_no_window_open(float y, int windows, bool sounds)
    {
        new GameObject(_world.Host, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // A canvasSorting above zero stands for an open window.
        UIManager.Require().canvasSorting = windows;
        var obj = new GameObject(_world.Host, "Gates").At(new Vector2(0f, y));
        var gates = obj.AddComponent<LevelGatesController>();
        gates.leftGate = new GameObject(_world.Host, "L", obj.Transform).At(new Vector2(-1f, y));
        gates.rightGate = new GameObject(_world.Host, "R", obj.Transform).At(new Vector2(1f, y));
        gates.boxCollider = new GameObject(_world.Host, "Floor", obj.Transform).At(new Vector2(0f, y));
        gates.boxCollider.AddComponent<BoxCollider>().Size = new Vector2(2f, 0.3f);
        _world.Tick();

        gates.Close(true);

        Assert.Equal(sounds, _world.Sound.Played.Contains(PlaySounds.LevelGates));
    }

    [Fact]
    public void A_level_collects_its_resettable_objects_and_restarts_them_in_order()
    {
        var calls = new List<string>();
        var root = new GameObject(_world.Host, "Level");
        LevelJumpController level;
        // The children are added inside the deferral, so they are in place when the level collects
        // its resettable objects.
        using (_world.Host.DeferCreation())
        {
            level = root.AddComponent<LevelJumpController>();
            Resettables(new GameObject(_world.Host, "Bird", root.Transform), "bird", calls);
            Resettables(new GameObject(_world.Host, "Coin", root.Transform), "coin", calls);
            var hidden = new GameObject(_world.Host, "Hidden", root.Transform);
            Resettables(hidden, "hidden", calls);
            // Hidden before the deferral ends, so the level leaves this object out and its name is
            // missing from the expected calls.
            hidden.SetActive(false);
            level.finish = new GameObject(_world.Host, "Finish", root.Transform);
            // Switched off first, so that the restart can be seen switching it on again.
            level.finish.SetActive(false);
        }

        level.RestartLevel();

        // Resets go by kind first and by object second: the pick-ups of both objects, then the
        // collectibles, then the birds.
        Assert.Equal(["pickup bird", "pickup coin", "collect bird", "collect coin", "bird bird", "bird coin"], calls);
        Assert.True(level.finish.ActiveSelf);
    }

    /// <summary>One of each kind of resettable object on <paramref name="obj"/>, each noting its reset in <paramref name="calls"/>.</summary>
    private static void Resettables(GameObject obj, string name, List<string> calls)
    {
        obj.AddComponent<RecordingPickUp>().Calls = (name, calls);
        obj.AddComponent<RecordingCollectible>().Calls = (name, calls);
        obj.AddComponent<RecordingBird>().Calls = (name, calls);
    }

    /// <summary>
    /// Replaces the real reset with a note in the shared list. The override has to keep the base
    /// method's spelling, and Calls must be set before the level restarts.
    /// </summary>
    private sealed class RecordingPickUp : RayPickUpObject
    {
        public (string Name, List<string> List) Calls { get; set; }

        public override void ResetToStartPositoin(bool active) => Calls.List.Add("pickup " + Calls.Name);
    }

    private sealed class RecordingCollectible : CollectItemController
    {
        public (string Name, List<string> List) Calls { get; set; }

        public override void ResetToStartPositoin(bool active) => Calls.List.Add("collect " + Calls.Name);
    }

    private sealed class RecordingBird : Bird
    {
        public (string Name, List<string> List) Calls { get; set; }

        public override void ResetToStartPositoin(bool active) => Calls.List.Add("bird " + Calls.Name);
    }
}
