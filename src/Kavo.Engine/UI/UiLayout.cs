using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// A laid-out rectangle in its own unscaled space plus the mapping from that space to root-canvas units
/// (canvas = local * Scale + Offset).
/// </summary>
internal readonly record struct UiFrame(Vector2 Min, Vector2 Size, Vector2 Scale, Vector2 Offset)
{
    public void ToCanvas(out Vector2 min, out Vector2 size)
    {
        var a = Min * Scale + Offset;
        var b = (Min + Size) * Scale + Offset;
        min = Vector2.Min(a, b);
        size = Vector2.Abs(b - a);
    }
}

/// <summary>Computes interface rectangles from the transform hierarchy on demand, so there is no cache to go stale.</summary>
internal static class UiLayout
{
    public static bool TryGetFrame(Transform t, out UiFrame frame)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            frame = new UiFrame(Vector2.Zero, canvas.CanvasSize, Vector2.One, Vector2.Zero);
            return true;
        }

        if (t.Parent is null || !TryGetFrame(t.Parent, out var parent))
        {
            frame = default;
            return false;
        }

        var rect = t.GameObject.GetComponent<RectTransform>();
        if (rect is null)
        {
            // A plain object inside a canvas passes its parent's rectangle on unchanged.
            frame = parent;
            return true;
        }

        var anchorMin = parent.Min + parent.Size * rect.AnchorMin;
        var anchorMax = parent.Min + parent.Size * rect.AnchorMax;
        var size = anchorMax - anchorMin + rect.SizeDelta;
        var pivotPoint = anchorMin + (anchorMax - anchorMin) * rect.Pivot + rect.AnchoredPosition;
        var min = pivotPoint - size * rect.Pivot;
        var s = t.LocalScale;
        frame = new UiFrame(min, size, s * parent.Scale, pivotPoint * (Vector2.One - s) * parent.Scale + parent.Offset);
        return true;
    }

    public static ScreenRect ScreenRectOf(Transform t)
    {
        if (!TryGetFrame(t, out var f))
        {
            return default;
        }

        var canvas = t.GameObject.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return default;
        }

        f.ToCanvas(out var min, out var size);
        var scale = canvas.ScaleFactor;
        var height = canvas.Host.Screen.Height;
        return new ScreenRect(min.X * scale, height - (min.Y + size.Y) * scale, size.X * scale, size.Y * scale);
    }
}
