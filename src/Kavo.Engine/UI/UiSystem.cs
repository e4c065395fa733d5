using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// The interface layers in drawing order, each with its visible elements in drawing order, and pointer dispatch:
/// at the start of each frame, after input, every new touch is given to the topmost element under it
/// (<see cref="IPointerDownHandler"/>), its moves to the same handler chain (<see cref="IPointerDragHandler"/>),
/// and its release raises <see cref="IPointerUpHandler"/> and, when it ends over the handler it went down on,
/// <see cref="IPointerClickHandler"/>. Handlers are the first active components implementing the interface on the
/// element's object or its ancestors. Elements on inactive objects or disabled layers neither draw nor take presses.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private static readonly Comparison<Canvas> ByDrawOrder = CompareCanvases;

    private readonly EngineHost _host;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Press> _presses = new();
    private readonly PointerEventData _event = new();
    private readonly WorldPointer _worldPointer = new();
    private long _nextSequence;
    private bool _dirty = true;
    private long _builtFrame = -1;

    internal UiSystem(EngineHost host)
    {
        _host = host;
    }

    /// <summary>Font metrics for text layout; the window backend replaces the fixed-width default with its fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedWidthTextMeasurer();

    /// <summary>
    /// The player's interface text size, 1 for as designed: every label's font grows by it, and a label that shrinks
    /// to fit still never draws past its rectangle, so a larger size is never cut off.
    /// </summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    private float _textScale = 1f;

    /// <summary>
    /// Finds world objects under the mouse for <see cref="IMouseDragHandler"/>; supplied by the physics side,
    /// absent (no world presses) until then.
    /// </summary>
    public IWorldPointPicker? WorldPicker
    {
        get => _worldPointer.Picker;
        set => _worldPointer.Picker = value;
    }

    /// <summary>The world object held with the left mouse button, if any.</summary>
    public GameObject? PressedWorldObject => _worldPointer.Pressed;

    /// <summary>Enabled layers, first drawn first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureBuilt();
            return _canvases;
        }
    }

    internal void MarkDirty() => _dirty = true;

    internal void MarkOrderDirty() => _dirty = true;

    internal void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.Sequence = ++_nextSequence;
            _canvases.Add(canvas);
        }

        _dirty = true;
    }

    internal void Remove(Canvas canvas)
    {
        _canvases.Remove(canvas);
        canvas.DrawList.Clear();
        _dirty = true;
    }

    /// <summary>The topmost element taking presses at a screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        EnsureBuilt();
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var list = _canvases[c].DrawList;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var g = list[i];
                if (g.IsActiveAndEnabled && g.TakesPointer && g.ScreenRect.Contains(screenPoint))
                {
                    return g;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// True when the finger's current position (the mouse's, for the mouse finger id or -1 while no such touch exists)
    /// lies over an element that takes presses.
    /// </summary>
    public bool IsPointerOverElement(int fingerId)
    {
        if (_host.Input.TryGetTouch(fingerId, out var touch))
        {
            return HitTest(touch.Position) is not null;
        }

        if ((fingerId == InputSystem.MouseFingerId || fingerId == -1) && _host.Input.MousePresent)
        {
            return HitTest(_host.Input.MousePosition) is not null;
        }

        return false;
    }

    /// <summary>The mouse pointer's test.</summary>
    public bool IsPointerOverElement() => IsPointerOverElement(-1);

    public void BeginFrame(FrameTime time)
    {
        var touches = _host.Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    BeginPress(t);
                    break;
                case TouchPhase.Moved:
                    DragPress(t);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    EndPress(t);
                    break;
            }
        }

        _worldPointer.Update(_host);
    }

    private void BeginPress(Touch t)
    {
        RemovePress(t.FingerId);
        var hit = HitTest(t.Position);
        if (hit is null)
        {
            return;
        }

        var press = new Press(
            t.FingerId,
            hit,
            FindHandler<IPointerDownHandler>(hit),
            FindHandler<IPointerUpHandler>(hit),
            FindHandler<IPointerClickHandler>(hit),
            FindHandler<IPointerDragHandler>(hit));
        _presses.Add(press);
        if (press.Down is { } down)
        {
            Deliver(press, t, down, static (h, e) => ((IPointerDownHandler)h).OnPointerDown(e));
        }
    }

    private void DragPress(Touch t)
    {
        var index = IndexOfPress(t.FingerId);
        if (index >= 0 && _presses[index].Drag is { } drag)
        {
            Deliver(_presses[index], t, drag, static (h, e) => ((IPointerDragHandler)h).OnPointerDrag(e));
        }
    }

    private void EndPress(Touch t)
    {
        var index = IndexOfPress(t.FingerId);
        if (index < 0)
        {
            return;
        }

        var press = _presses[index];
        _presses.RemoveAt(index);
        if (press.Up is { } up)
        {
            Deliver(press, t, up, static (h, e) => ((IPointerUpHandler)h).OnPointerUp(e));
        }

        if (t.Phase != TouchPhase.Ended || press.Click is not { } click)
        {
            return;
        }

        var releasedOn = HitTest(t.Position);
        if (releasedOn is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(releasedOn), click))
        {
            Deliver(press, t, click, static (h, e) => ((IPointerClickHandler)h).OnPointerClick(e));
        }
    }

    private void Deliver(Press press, Touch t, Component handler, Action<Component, PointerEventData> call)
    {
        if (!handler.IsActiveAndEnabled)
        {
            return;
        }

        _event.FingerId = t.FingerId;
        _event.Position = t.Position;
        _event.PressPosition = t.PressPosition;
        _event.Delta = t.DeltaPosition;
        _event.PressedElement = press.Element;
        try
        {
            call(handler, _event);
        }
        catch (Exception e)
        {
            Log.Error($"{handler}: pointer event failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private int IndexOfPress(int fingerId)
    {
        for (var i = 0; i < _presses.Count; i++)
        {
            if (_presses[i].FingerId == fingerId)
            {
                return i;
            }
        }

        return -1;
    }

    private void RemovePress(int fingerId)
    {
        var i = IndexOfPress(fingerId);
        if (i >= 0)
        {
            _presses.RemoveAt(i);
        }
    }

    private static Component? FindHandler<T>(Graphic element)
        where T : class
    {
        for (var t = element.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return components[i];
                }
            }
        }

        return null;
    }

    /// <summary>Rebuilds the layer order and draw lists once a frame, or at once after an element or layer changed.</summary>
    private void EnsureBuilt()
    {
        var frame = _host.Time.FrameCount;
        if (!_dirty && _builtFrame == frame)
        {
            return;
        }

        _dirty = false;
        _builtFrame = frame;
        foreach (var c in _canvases)
        {
            c.Depth = DepthOf(c);
            c.DrawList.Clear();
            Collect(c.GameObject, c.DrawList, isLayerRoot: true);
        }

        _canvases.Sort(ByDrawOrder);
    }

    private static int DepthOf(Canvas c)
    {
        var depth = 0;
        for (var p = c.ParentCanvas; p is not null; p = p.ParentCanvas)
        {
            depth++;
        }

        return depth;
    }

    private static void Collect(GameObject obj, List<Graphic> into, bool isLayerRoot)
    {
        if (!obj.ActiveInHierarchy || (!isLayerRoot && obj.GetComponent<Canvas>() is not null))
        {
            // Inactive, or a layer of its own (drawn with its own order, or hidden when disabled).
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                into.Add(g);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject, into, isLayerRoot: false);
        }
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder)
        {
            return a.SortOrder.CompareTo(b.SortOrder);
        }

        return a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence);
    }

    private readonly record struct Press(int FingerId, Graphic Element, Component? Down, Component? Up, Component? Click, Component? Drag);
}
