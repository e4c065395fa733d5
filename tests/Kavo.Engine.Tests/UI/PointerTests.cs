/*
 * Feeds touches and mouse events into the engine and checks which widget receives them. Input is
 * only queued by the Feed calls and takes effect on the next Tick, so each helper such as Press or
 * Tap ends with a tick. Every test starts with one button on a layer of sort order 0 and a click
 * counter; several then add layers above or below it to see who takes the press.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.UI;

public sealed class PointerTests : UiFixture
{
    private readonly Canvas _canvas;
    private readonly Button _button;
    private int _clicks;

    /// <summary>
    /// The base constructor has already set the screen size. The button covers x 100 to 300 and y
    /// 100 to 200 in pixels from the top left.
    /// </summary>
    public PointerTests()
    {
        _canvas = Layer("ui");
        _button = Element("button", _canvas, 100, 100, 200, 100).AddComponent<Button>();
        _button.Click += () => _clicks++;
    }

    private static readonly Vector2 OnButton = new(150f, 150f);
    /// <summary>
    /// Off the button but still on the screen, so a layer that fills the screen can receive it.
    /// </summary>
    private static readonly Vector2 Outside = new(700f, 1500f);

    [Fact]
    public void A_tap_on_a_button_clicks_it_once()
    {
        Tap(OnButton);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Release_away_from_the_button_or_a_canceled_touch_is_no_click()
    {
        Press(OnButton);
        Release(Outside);
        Press(OnButton);
        // Fed by hand because Release sends Ended. The position is still on the button, so only
        // the phase can prevent the click.
        Host.Input.FeedTouch(1, TouchPhase.Canceled, OnButton);
        Host.Tick(1 / 60f);

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Pointer_over_test_tells_a_press_on_the_button_from_a_press_outside()
    {
        // Both touches go in before one tick, so two fingers are tracked within the same frame.
        Host.Input.FeedTouch(1, TouchPhase.Began, OnButton);
        Host.Input.FeedTouch(2, TouchPhase.Began, Outside);
        Host.Tick(1 / 60f);

        Assert.True(Host.UI.IsPointerOverElement(1));
        Assert.False(Host.UI.IsPointerOverElement(2));
        Assert.False(Host.UI.IsPointerOverElement(3)); // no such finger
    }

    [Fact]
    public void The_mouse_counts_as_finger_zero_and_hovering_is_tested_too()
    {
        Host.Input.FeedMouseMove(OnButton);
        Host.Tick(1 / 60f);
        // No button is down yet, so the hover position alone must answer the test.
        Assert.True(Host.UI.IsPointerOverElement());

        Host.Input.FeedMouseButton(MouseButton.Left, true);
        // Press and release get a frame each, as in Tap, and together count as one click.
        Host.Tick(1 / 60f);
        Host.Input.FeedMouseButton(MouseButton.Left, false);
        Host.Tick(1 / 60f);

        Assert.Equal(1, _clicks);
        Assert.True(Host.UI.IsPointerOverElement(InputSystem.MouseFingerId));
    }

    [Fact]
    public void Inactive_or_disabled_widgets_take_no_input()
    {
        // Three ways to switch the button off are tried in turn: its object, its canvas and its
        // own Interactable flag. The counter is checked once at the end, so a click from any of
        // them would show.
        _button.GameObject.SetActive(false);
        Tap(OnButton);
        Assert.False(Host.UI.IsPointerOverElement(1));

        _button.GameObject.SetActive(true);
        _canvas.Enabled = false;
        Tap(OnButton);

        _canvas.Enabled = true;
        _button.Interactable = false;
        Tap(OnButton);

        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void The_topmost_layer_takes_the_press()
    {
        var window = Layer("window", sortOrder: 3);
        var cover = Element("cover", window, 0, 0, 1000, 2000).AddComponent<Button>();
        var coverClicks = 0;
        cover.Click += () => coverClicks++;

        Tap(OnButton);
        Assert.Equal((0, 1), (_clicks, coverClicks));

        // Below the button's order of 0 the cover no longer wins, although it still fills the
        // screen.
        window.SortOrder = -1;
        Tap(OnButton);
        Assert.Equal((1, 1), (_clicks, coverClicks));
    }

    [Fact]
    public void A_group_that_lets_presses_through_hands_them_to_what_lies_beneath()
    {
        var window = Layer("window", sortOrder: 3);
        // The cover is only an image with no handler, yet it stops the press, since the topmost
        // element is chosen before anyone looks for a handler.
        var cover = Element("cover", window, 0, 0, 1000, 2000);
        var group = window.AddComponent<FadingGroup>();

        Tap(OnButton);
        Assert.Equal(0, _clicks);

        group.BlocksRaycasts = false;
        Tap(OnButton);
        Assert.Equal(1, _clicks);

        // A group that blocks but is not interactable swallows the press: the button beneath gets
        // nothing and the cover's own button does not click. The 100 would show which of the two
        // had fired.
        group.BlocksRaycasts = true;
        group.Interactable = false;
        cover.AddComponent<Button>().Click += () => _clicks += 100;
        Tap(OnButton);
        Assert.Equal(1, _clicks);
    }

    private sealed class DownRecorder : Component, IPointerDownHandler
    {
        public List<int> Fingers { get; } = new();

        public void OnPointerDown(PointerEventData data) => Fingers.Add(data.FingerId);
    }

    [Fact]
    public void Pointer_down_reaches_the_nearest_handler_above_the_element()
    {
        var pedal = Element("pedal", _canvas, 500, 500, 200, 200);
        var recorder = pedal.AddComponent<DownRecorder>();
        // The label fills the pedal and is drawn over it, so it is what the press hits. It has no
        // handler, so the event climbs to its parent.
        var label = new GameObject("label", pedal.Transform);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Image>();

        Press(new Vector2(600f, 600f), finger: 4);

        Assert.Equal([4], recorder.Fingers);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_input_goes_on()
    {
        // Handlers run in the order they were added, so the counter goes up before this one
        // throws, and the second tap shows that input survived the first.
        _button.Click += () => throw new InvalidOperationException("boom");
        Tap(OnButton);
        Tap(OnButton);
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void A_click_handler_may_create_the_first_world_renderer()
    {
        // The rendering system does not exist yet, so the handler creates it while the interface stage runs.
        SpriteRenderer? made = null;
        _button.Click += () => made = new GameObject("spawned").AddComponent<SpriteRenderer>();

        Tap(OnButton);
        // One more full frame runs with the new renderer in place before the list is checked.
        Host.Tick(1 / 60f);

        Assert.Equal(1, _clicks);
        Assert.Same(made, Assert.Single(Host.Rendering.Renderers));
    }

    [Fact]
    public void A_press_on_a_window_button_does_not_also_reach_the_pedal_beneath()
    {
        var controls = Layer("controls", sortOrder: -1);
        var pedal = Element("pedal", controls, 0, 0, 1000, 2000).AddComponent<DownRecorder>();

        Press(OnButton, finger: 1);
        // The first finger is still down on the button. This one lands where only the pedal lies,
        // so the pedal records 2 and never 1.
        Press(Outside, finger: 2);

        Assert.Equal([2], pedal.Fingers);
        Assert.True(Host.UI.IsPointerOverElement(1));
        Assert.True(Host.UI.IsPointerOverElement(2)); // the pedal is an element too
    }
}
