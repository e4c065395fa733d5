namespace Kavo.Engine;

/// <summary>
/// Something drawn in the world: placed by sort layer, then order in layer, then the order renderers were enabled.
/// Renderers join the drawing list while active and enabled.
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayer = SortingLayers.Default;
    private int _orderInLayer;

    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            if (_sortingLayer == value)
            {
                return;
            }

            _sortingLayer = value ?? SortingLayers.Default;
            System?.MarkOrderDirty();
        }
    }

    public int OrderInLayer
    {
        get => _orderInLayer;
        set
        {
            if (_orderInLayer == value)
            {
                return;
            }

            _orderInLayer = value;
            System?.MarkOrderDirty();
        }
    }

    /// <summary>Hidden renderers stay in the list but are not drawn.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The world box this renderer covers.</summary>
    public abstract WorldBounds Bounds { get; }

    internal RenderingSystem? System { get; private set; }

    internal int SortingLayerIndex { get; set; }

    internal long Sequence { get; set; }

    protected override void OnEnable()
    {
        System = Host.Rendering;
        System.Add(this);
    }

    protected override void OnDisable()
    {
        System?.Remove(this);
        System = null;
    }
}
