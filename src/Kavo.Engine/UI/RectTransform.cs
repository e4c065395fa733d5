using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// Places an interface object inside its parent's rectangle. Anchors (0..1 of the parent, min and max) fix a reference
/// area; <see cref="SizeDelta"/> is the size beyond that area, <see cref="Pivot"/> the point (0..1 of its own size)
/// placed at the anchor point plus the anchored position. The anchored position is the transform's local position
/// (canvas units, y up) and the transform's local scale scales about the pivot, so move and scale tweens act on the
/// layout directly. Rotation is not part of the layout.
/// </summary>
public class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size added to the anchored area, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>Anchors to fill the parent exactly.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The laid-out size before scale, in canvas units; zero outside any canvas.</summary>
    public Vector2 Size => UiLayout.TryGetFrame(Transform, out var f) ? f.Size : Vector2.Zero;

    /// <summary>The rectangle in canvas units of the root layer (y up, origin bottom-left), scale included.</summary>
    public bool TryGetCanvasRect(out Vector2 min, out Vector2 size)
    {
        if (!UiLayout.TryGetFrame(Transform, out var f))
        {
            min = size = Vector2.Zero;
            return false;
        }

        f.ToCanvas(out min, out size);
        return true;
    }

    /// <summary>The rectangle in screen pixels (y down); empty outside any canvas.</summary>
    public ScreenRect ScreenRect => UiLayout.ScreenRectOf(Transform);
}
