/*
 * Drives the input system with raw touch, key and mouse events and checks the state a game would
 * see frame by frame. Events are fed between frames, Frame runs one engine tick, and the queries
 * are made after it. xUnit builds a new instance of the class for each test, so no finger or key
 * state carries over from one test to the next.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private InputSystem Input => _host.Input;

    private void Frame() => _host.Tick(1 / 60f);

    /// <summary>
    /// Takes the phases in the order of the touch list, so a comparison also checks how many
    /// touches there are and how they are ordered.
    /// </summary>
    private TouchPhase[] Phases() => Input.Touches.Select(t => t.Phase).ToArray();

    [Fact]
    public void A_touch_goes_from_began_through_stationary_and_moved_to_ended_then_disappears()
    {
        var seen = new List<TouchPhase>();
        Input.FeedTouch(3, TouchPhase.Began, new Vector2(10f, 10f));
        Frame();
        seen.AddRange(Phases());
        // No event is fed for this frame, so a finger that is still down turns from Began to
        // Stationary.
        Frame();
        seen.AddRange(Phases());
        Input.FeedTouch(3, TouchPhase.Moved, new Vector2(15f, 12f));
        Frame();
        seen.AddRange(Phases());
        // The delta is the way travelled since the last frame: (15, 12) minus (10, 10) is (5, 2).
        Assert.Equal(new Vector2(5f, 2f), Input.GetTouch(0).DeltaPosition);
        Input.FeedTouch(3, TouchPhase.Ended, new Vector2(15f, 12f));
        Frame();
        seen.AddRange(Phases());
        // The ended touch stays listed for one frame so that it can be seen; this extra frame
        // removes it.
        Frame();

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], seen);
        Assert.Empty(Input.Touches);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_is_seen_as_began_then_ended()
    {
        Input.FeedTouch(1, TouchPhase.Began, new Vector2(1f, 1f));
        // Began and Ended arrive before the same frame, so the end has to be put off to the next
        // one for both phases to be seen.
        Input.FeedTouch(1, TouchPhase.Ended, new Vector2(1f, 1f));
        Frame();
        Assert.Equal([TouchPhase.Began], Phases());
        Frame();
        Assert.Equal([TouchPhase.Ended], Phases());
    }

    [Fact]
    public void Touches_keep_the_order_they_began_in()
    {
        Input.FeedTouch(7, TouchPhase.Began, Vector2.Zero);
        Frame();
        Input.FeedTouch(2, TouchPhase.Began, Vector2.One);
        Frame();

        // Finger 7 began first and stays in front, although 2 is the smaller id.
        Assert.Equal([7, 2], Input.Touches.Select(t => t.FingerId));
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Began], Phases());
    }

    [Fact]
    public void Keys_report_down_held_and_up_on_the_right_frames()
    {
        Input.FeedKey(Key.Space, true);
        Frame();
        // The tuple reads down, held, up. Comparing the three together shows that an edge is
        // reported on its own frame and on no neighbouring one.
        Assert.Equal((true, true, false), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
        Frame();
        Assert.Equal((false, true, false), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
        Input.FeedKey(Key.Space, false);
        Frame();
        Assert.Equal((false, false, true), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
        Frame();
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void A_key_pressed_and_released_between_frames_still_gives_a_down()
    {
        Input.FeedKey(Key.Escape, true);
        Input.FeedKey(Key.Escape, false);
        Frame();
        Assert.True(Input.GetKeyDown(Key.Escape));
        // The release is delayed to this second frame, as with a short tap.
        Frame();
        Assert.True(Input.GetKeyUp(Key.Escape));
        Assert.False(Input.GetKey(Key.Escape));
    }

    [Fact]
    public void The_left_mouse_button_is_finger_zero_and_drags_move_it()
    {
        // The move comes before the press, so the touch begins at (5, 5) with a zero delta.
        Input.FeedMouseMove(new Vector2(5f, 5f));
        Input.FeedMouseButton(MouseButton.Left, true);
        Frame();
        Assert.True(Input.GetMouseButtonDown(MouseButton.Left));
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(5f, 5f), Vector2.Zero, new Vector2(5f, 5f)), Input.GetTouch(0));

        // The button is still down, so this move counts both as a drag of finger 0 and as a mouse
        // delta of 9 - 5 = 4 on x.
        Input.FeedMouseMove(new Vector2(9f, 5f));
        Frame();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(4f, 0f), Input.MouseDelta);

        Input.FeedMouseButton(MouseButton.Left, false);
        Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.True(Input.GetMouseButtonUp(MouseButton.Left));
    }

    [Fact]
    public void Releasing_everything_cancels_touches_and_lifts_keys()
    {
        Input.FeedTouch(1, TouchPhase.Began, Vector2.Zero);
        Input.FeedKey(Key.Left, true);
        Frame();

        Input.ReleaseAll();
        Frame();

        // The finger was never lifted, so its touch ends as Canceled and not as Ended.
        Assert.Equal([TouchPhase.Canceled], Phases());
        Assert.True(Input.GetKeyUp(Key.Left));
    }

    [Fact]
    public void Moves_and_ends_of_unknown_fingers_are_ignored()
    {
        Input.FeedTouch(9, TouchPhase.Moved, Vector2.One);
        Input.FeedTouch(9, TouchPhase.Ended, Vector2.One);
        Frame();
        Assert.Empty(Input.Touches);
    }

    [Fact]
    public void Unknown_keys_and_buttons_and_non_numeric_positions_are_dropped()
    {
        // Neither cast value is a named enum member; feeding them must not throw or disturb the
        // events that follow.
        Input.FeedKey((Key)999, true);
        Input.FeedMouseButton((MouseButton)(-1), true);
        Input.FeedTouch(1, TouchPhase.Began, new Vector2(float.NaN, 0f));
        Input.FeedMouseMove(new Vector2(3f, 4f));
        // Only one coordinate is infinite, yet the whole move is dropped and the last good
        // position (3, 4) stays.
        Input.FeedMouseMove(new Vector2(float.PositiveInfinity, 4f));
        Frame();

        Assert.Empty(Input.Touches);
        Assert.Equal(new Vector2(3f, 4f), Input.MousePosition);
    }
}
