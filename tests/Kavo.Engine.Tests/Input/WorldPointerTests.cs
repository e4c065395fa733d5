/*
 * Checks how mouse presses reach objects in the world through the interface system. The
 * constructor sets up a main camera, a box at the origin with a recorder, and a picker that finds
 * the box by its bounds. Mouse feeds one pointer state and ticks once, after which the recorder's
 * list shows which handler calls arrived.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Input;

public sealed class WorldPointerTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly GameObject _box;
    private readonly Recorder _recorder;

    public WorldPointerTests()
    {
        _host.Screen.SetSize(100, 200);
        new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().OrthographicSize = 10f;
        _box = new GameObject("box");
        _recorder = _box.AddComponent<Recorder>();
        _host.UI.WorldPicker = new UnitBoxPicker(_box);
    }

    public void Dispose() => _host.Dispose();

    private sealed class UnitBoxPicker(GameObject box) : IWorldPointPicker
    {
        /// <summary>
        /// A unit box around the object's current position, so a point more than 0.5 away on either
        /// axis picks nothing.
        /// </summary>
        public GameObject? Pick(Vector2 worldPoint) =>
            WorldBounds.FromCenter(box.Transform.Position, Vector2.One).Contains(worldPoint) ? box : null;
    }

    private sealed class Recorder : Component, IMouseDragHandler
    {
        public List<string> Calls { get; } = new();

        public void OnMouseDown() => Calls.Add("down");

        public void OnMouseDrag() => Calls.Add("drag");

        public void OnMouseUp() => Calls.Add("up");
    }

    /// <summary>
    /// A null button leaves the button as it was, so the call is a plain move or a drag.
    /// </summary>
    private void Mouse(Vector2 at, bool? button = null)
    {
        _host.Input.FeedMouseMove(at);
        if (button is { } down)
        {
            _host.Input.FeedMouseButton(MouseButton.Left, down);
        }

        _host.Tick(1 / 60f);
    }

    [Fact]
    public void A_press_on_the_object_drags_it_until_the_button_lifts()
    {
        Mouse(new Vector2(50f, 100f), button: true); // screen centre = world origin
        // The pointer is now off the box; the drag goes on because the press picked the object,
        // not the present position.
        Mouse(new Vector2(90f, 10f));
        Mouse(new Vector2(90f, 10f), button: false);
        Mouse(new Vector2(50f, 100f));

        Assert.Equal(["down", "drag", "drag", "up"], _recorder.Calls);
    }

    [Fact]
    public void A_press_beside_the_object_or_on_an_interface_element_does_not_reach_it()
    {
        Mouse(new Vector2(90f, 10f), button: true);
        // Lifting over the box gives no "up", since the press began beside it.
        Mouse(new Vector2(50f, 100f), button: false);

        var canvas = new GameObject("ui").AddComponent<Canvas>();
        var cover = new GameObject("cover", canvas.Transform);
        // The image fills the canvas and so lies over the box at the screen centre, where the next
        // press lands.
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>();
        Mouse(new Vector2(50f, 100f), button: true);

        Assert.Empty(_recorder.Calls);
        Assert.Null(_host.UI.PressedWorldObject);
    }
}
