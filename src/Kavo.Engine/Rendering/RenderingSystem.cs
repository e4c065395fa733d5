namespace Kavo.Engine;

/// <summary>
/// Everything drawn in the world, kept in drawing order for the backend: renderers (sprites, particle effects)
/// sorted by sort layer and order in layer, cameras by depth. Simulates particles in the update stage and lets
/// follow cameras drive their cameras in the late stage. The lists are live and reused, so reading them allocates nothing
/// (walk them with an index: foreach over an interface list boxes its enumerator).
/// </summary>
public sealed class RenderingSystem : IEngineSystem
{
    private static readonly Comparison<Renderer> ByDrawOrder = CompareDrawOrder;

    private readonly EngineHost _host;
    private readonly List<Renderer> _renderers = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<ParticleEffect> _particleBuffer = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<FollowCamera> _followCameras = new();
    private bool _orderDirty;
    private int _layersVersion = -1;
    private long _nextSequence;

    internal RenderingSystem(EngineHost host)
    {
        _host = host;
    }

    public SortingLayers SortingLayers { get; } = new();

    /// <summary>
    /// How lively particle effects are, 0..1: 1 as designed; less (a player who asked for reduced motion) emits that
    /// share of the particles, at that share of their speed. Bursts keep at least one particle.
    /// </summary>
    public float ParticleMotion
    {
        get => _particleMotion;
        set => _particleMotion = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float _particleMotion = 1f;

    /// <summary>Natural picture sizes, supplied by the art loader; may be absent (headless runs).</summary>
    public ISpriteSizes? SpriteSizes { get; set; }

    /// <summary>Active renderers in drawing order (first drawn first).</summary>
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            EnsureOrder();
            return _renderers;
        }
    }

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;

    /// <summary>Active cameras in ascending depth.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<FollowCamera> FollowCameras => _followCameras;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>The interface layers, in drawing order (see <see cref="UiSystem.Canvases"/>).</summary>
    public IReadOnlyList<Canvas> Canvases => _host.UI.Canvases;

    internal void MarkOrderDirty() => _orderDirty = true;

    internal void Add(Renderer renderer)
    {
        if (_renderers.Contains(renderer))
        {
            return;
        }

        renderer.Sequence = ++_nextSequence;
        _renderers.Add(renderer);
        if (renderer is ParticleEffect p)
        {
            _particles.Add(p);
        }

        _orderDirty = true;
    }

    internal void Remove(Renderer renderer)
    {
        _renderers.Remove(renderer);
        if (renderer is ParticleEffect p)
        {
            _particles.Remove(p);
        }
    }

    internal void Add(Camera camera)
    {
        if (_cameras.Contains(camera))
        {
            return;
        }

        // After every camera of the same or lower depth, so equal depths keep enabling order.
        var at = _cameras.Count;
        while (at > 0 && _cameras[at - 1].Depth > camera.Depth)
        {
            at--;
        }

        _cameras.Insert(at, camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(FollowCamera follow)
    {
        if (!_followCameras.Contains(follow))
        {
            _followCameras.Add(follow);
        }
    }

    internal void Remove(FollowCamera follow) => _followCameras.Remove(follow);

    public void Update(FrameTime time)
    {
        // Snapshot: a finished effect may disable or destroy its object from a callback.
        _particleBuffer.Clear();
        _particleBuffer.AddRange(_particles);
        foreach (var p in _particleBuffer)
        {
            if (p.IsAlive)
            {
                p.Simulate(p.UseUnscaledTime ? time.UnscaledDeltaTime : time.FrameDelta);
            }
        }

        _particleBuffer.Clear();
    }

    public void LateUpdate(FrameTime time)
    {
        var live = ActiveFollowCamera;
        live?.Drive(time.FrameDelta);
    }

    /// <summary>The follow camera in charge: highest priority, the latest enabled among equals.</summary>
    public FollowCamera? ActiveFollowCamera
    {
        get
        {
            FollowCamera? best = null;
            foreach (var f in _followCameras)
            {
                if (best is null || f.Priority >= best.Priority)
                {
                    best = f;
                }
            }

            return best;
        }
    }

    private void EnsureOrder()
    {
        if (_layersVersion != SortingLayers.Version)
        {
            _layersVersion = SortingLayers.Version;
            _orderDirty = true;
        }

        if (!_orderDirty)
        {
            return;
        }

        foreach (var r in _renderers)
        {
            r.SortingLayerIndex = SortingLayers.IndexOf(r.SortingLayer);
        }

        _renderers.Sort(ByDrawOrder);
        _orderDirty = false;
    }

    private static int CompareDrawOrder(Renderer a, Renderer b)
    {
        if (a.SortingLayerIndex != b.SortingLayerIndex)
        {
            return a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
        }

        return a.OrderInLayer != b.OrderInLayer ? a.OrderInLayer.CompareTo(b.OrderInLayer) : a.Sequence.CompareTo(b.Sequence);
    }
}
