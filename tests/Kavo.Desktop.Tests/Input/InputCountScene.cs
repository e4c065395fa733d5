using System.Numerics;
using Kavo.Engine;

namespace Kavo.Desktop.Tests.Input;

/// <summary>
/// A window split in two: a button on the left half and a pedal-like element (it acts on the press, as the thrust
/// pedals do) on the right; it counts clicks of the button, presses of the pedal, and presses of a few keys and of
/// the right mouse button, as the game reads them.
/// </summary>
internal static class InputCountScene
{
    public static InputCounts Build(EngineHost host)
    {
        var cameraObject = new GameObject(host, "Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.1f, 0.2f, 0.5f);
        var canvas = new GameObject(host, "Canvas");
        canvas.AddComponent<Canvas>();
        var counts = canvas.AddComponent<InputCounts>();

        var button = Half(canvas.Transform, "Button", left: true).AddComponent<Button>();
        button.Click += () => counts.ButtonClicks++;
        Half(canvas.Transform, "Pedal", left: false).AddComponent<PedalCount>().Counts = counts;
        return counts;
    }

    private static GameObject Half(Transform parent, string name, bool left)
    {
        var obj = new GameObject(parent.GameObject.Host, name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(left ? 0f : 0.5f, 0f);
        rect.AnchorMax = new Vector2(left ? 0.5f : 1f, 1f);
        rect.SizeDelta = Vector2.Zero;
        var image = obj.AddComponent<Image>();
        image.Color = left ? new Color(0.8f, 0.3f, 0.3f) : new Color(0.3f, 0.8f, 0.3f);
        return obj;
    }

    private sealed class PedalCount : Component, IPointerDownHandler
    {
        public InputCounts? Counts { get; set; }

        public void OnPointerDown(PointerEventData data) => Counts!.PedalPresses++;
    }
}

/// <summary>What <see cref="InputCountScene"/> counted.</summary>
internal sealed class InputCounts : Component
{
    public int ButtonClicks { get; set; }

    public int PedalPresses { get; set; }

    public int EnterPresses { get; private set; }

    public int LeftKeyPresses { get; private set; }

    public int RightClicks { get; private set; }

    public override string ToString() => string.Join(' ', ButtonClicks, PedalPresses, EnterPresses, LeftKeyPresses, RightClicks);

    protected override void OnUpdate()
    {
        var input = Host.Input;
        EnterPresses += input.GetKeyDown(Key.Enter) ? 1 : 0;
        LeftKeyPresses += input.GetKeyDown(Key.Left) ? 1 : 0;
        RightClicks += input.GetMouseButtonDown(MouseButton.Right) ? 1 : 0;
    }
}
