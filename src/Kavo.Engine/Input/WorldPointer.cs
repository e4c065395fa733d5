using System.Numerics;

namespace Kavo.Engine;

/// <summary>Finds the world object under a world point (the physics side answers from its collision shapes).</summary>
public interface IWorldPointPicker
{
    GameObject? Pick(Vector2 worldPoint);
}

/// <summary>
/// Mouse presses on world objects: <see cref="OnMouseDown"/> when the left button goes down over the object,
/// <see cref="OnMouseDrag"/> every frame while it stays down (wherever the mouse is), <see cref="OnMouseUp"/> when it lifts.
/// </summary>
public interface IMouseDragHandler
{
    void OnMouseDown()
    {
    }

    void OnMouseDrag()
    {
    }

    void OnMouseUp()
    {
    }
}

/// <summary>
/// Tracks the world object pressed with the left mouse button and tells its handlers, through the picker that
/// <see cref="UiSystem.WorldPicker"/> holds (without one, nothing is pressed). Presses that land on an interface
/// element stay with the interface.
/// </summary>
internal sealed class WorldPointer
{
    private readonly List<IMouseDragHandler> _handlers = new();
    private GameObject? _pressed;

    public IWorldPointPicker? Picker { get; set; }

    public GameObject? Pressed => _pressed.Exists() ? _pressed : null;

    public void Update(EngineHost host)
    {
        var input = host.Input;
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            _pressed = null;
            var camera = host.Rendering.MainCamera;
            if (Picker is not null && camera is not null && !host.UI.IsPointerOverElement())
            {
                _pressed = Picker.Pick(camera.ScreenToWorldPoint(input.MousePosition));
                Notify(static h => h.OnMouseDown());
            }
        }

        if (!_pressed.Exists())
        {
            _pressed = null;
            return;
        }

        if (input.GetMouseButton(MouseButton.Left))
        {
            Notify(static h => h.OnMouseDrag());
        }
        else
        {
            Notify(static h => h.OnMouseUp());
            _pressed = null;
        }
    }

    private void Notify(Action<IMouseDragHandler> call)
    {
        if (!_pressed.Exists() || !_pressed!.ActiveInHierarchy)
        {
            return;
        }

        _handlers.Clear();
        var components = _pressed.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IMouseDragHandler h && components[i].IsActiveAndEnabled)
            {
                _handlers.Add(h);
            }
        }

        foreach (var h in _handlers)
        {
            try
            {
                call(h);
            }
            catch (Exception e)
            {
                Log.Error($"{h}: mouse event failed: {e.GetType().Name}: {e.Message}");
            }
        }

        _handlers.Clear();
    }
}
