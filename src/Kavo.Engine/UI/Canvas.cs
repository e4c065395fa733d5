using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// A drawing layer for interface widgets, covering the screen. Layers draw in ascending <see cref="SortOrder"/>
/// (a nested layer is a layer of its own; at equal order a parent draws before its children, then older before newer),
/// and the topmost layer takes a press first. The layer's size in canvas units is the screen size divided by
/// the scale of a <see cref="CanvasScaler"/> on the same object (1 without one).
/// </summary>
public class Canvas : Component
{
    private int _sortOrder;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            System?.MarkOrderDirty();
        }
    }

    /// <summary>True for a layer with no enclosing layer.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The nearest enclosing layer above this one's object, if any.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The top-level layer enclosing this one (itself when it is top-level).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
            {
                c = p;
            }

            return c;
        }
    }

    /// <summary>Canvas units to pixels, from the root layer's scaler.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler is null ? 1f : scaler.ComputeScale(Host.Screen.Width, Host.Screen.Height);
        }
    }

    /// <summary>Size of the root layer in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Host.Screen.Width / s, Host.Screen.Height / s);
        }
    }

    /// <summary>Converts a canvas point (units, y up, origin bottom-left) to screen pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 point)
    {
        var s = ScaleFactor;
        return new Vector2(point.X * s, Host.Screen.Height - point.Y * s);
    }

    /// <summary>This layer's visible elements, first drawn first (nested layers are listed on their own).</summary>
    public IReadOnlyList<Graphic> Graphics
    {
        get
        {
            _ = Host.UI.Canvases;
            return DrawList;
        }
    }

    internal List<Graphic> DrawList { get; } = new();

    internal UiSystem? System { get; private set; }

    internal long Sequence { get; set; }

    internal int Depth { get; set; }

    protected override void OnEnable()
    {
        System = Host.UI;
        System.Add(this);
    }

    protected override void OnDisable()
    {
        System?.Remove(this);
        System = null;
    }
}
