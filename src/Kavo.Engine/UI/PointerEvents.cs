using System.Numerics;

namespace Kavo.Engine;

/// <summary>A press on an interface element: the finger and where it is now and where it went down (pixels, y down).</summary>
public sealed class PointerEventData
{
    public int FingerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>The element the press landed on.</summary>
    public Graphic? PressedElement { get; internal set; }
}

/// <summary>Receives the press on its element or on an element below it in the hierarchy.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

/// <summary>Receives the release of a press it received.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>Receives a click: press and release on the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

/// <summary>Receives moves of a press it received.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEventData data);
}
