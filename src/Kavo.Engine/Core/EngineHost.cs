namespace Kavo.Engine;

/// <summary>
/// One running engine: objects, scenes, the frame loop and the platform services.
/// <see cref="Current"/> is the engine that new objects join; tests make a fresh one each.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    private static EngineHost? _current;

    private readonly List<Component> _components = new();
    private readonly List<Component> _frameBuffer = new();
    private readonly List<IEngineSystem> _systems = new();

    // The frame loop walks this array; a system added mid-stage (created lazily by a callback) replaces it
    // instead of changing a list under the loop, and joins from the next stage on.
    private IEngineSystem[] _systemStages = [];
    private readonly List<GameObject> _objects = new();
    private double _physicsAccumulator;
    private long _nextObjectId;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = options.Clock ?? new SystemClock();
        Prefs = options.Preferences ?? new MemoryPreferenceStore();
        Paths = options.Paths ?? new AppPaths(Path.Combine(Path.GetTempPath(), "starlift-engine"), AppPaths.DefaultContentFolder());
        Resources = options.Resources ?? new FolderTextResources(Paths.ContentFolder);
        Device = new DeviceInfo(Prefs);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        _current = this;
    }

    /// <summary>The engine that new objects join.</summary>
    public static EngineHost Current => _current ?? throw new InvalidOperationException("No engine is running: create an EngineHost first.");

    public static bool HasCurrent => _current is not null;

    public FrameTime Time { get; } = new();

    public IClock Clock { get; set; }

    public IPreferenceStore Prefs { get; }

    public AppPaths Paths { get; }

    public ITextResources Resources { get; }

    public DeviceInfo Device { get; }

    public AppState App { get; } = new();

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public MainThreadDispatcher Dispatcher { get; } = new();

    public TemplateLibrary Templates { get; } = new();

    internal Lifecycle Lifecycle { get; }

    public int ObjectCount => _objects.Count;

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>Makes this engine the one new objects join (tests switching between engines).</summary>
    public void MakeCurrent() => _current = this;

    public void AddSystem(IEngineSystem system)
    {
        if (_systems.Contains(system))
        {
            return;
        }

        _systems.Add(system);
        // Stable sort: equal orders keep registration order.
        var sorted = _systems.OrderBy(s => s.Order).ToList();
        _systems.Clear();
        _systems.AddRange(sorted);
        _systemStages = sorted.ToArray();
    }

    public T? GetSystem<T>()
        where T : class, IEngineSystem
    {
        foreach (var s in _systemStages)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs one frame of <paramref name="deltaSeconds"/> real time. Stages, in order:
    /// <list type="number">
    /// <item>frame time advances (scaled by the time scale, capped at <see cref="FrameTime.MaxFrameDelta"/>);</item>
    /// <item>work posted from other threads runs (<see cref="Dispatcher"/>);</item>
    /// <item>systems begin the frame (input);</item>
    /// <item>a scene load under way advances or activates;</item>
    /// <item>components that became active run OnStart;</item>
    /// <item>zero or more physics steps of 0.02 s: components' OnPhysicsStep, then systems (world step, contact callbacks);</item>
    /// <item>OnStart for components created during the steps, then components' OnUpdate;</item>
    /// <item>routines advance;</item>
    /// <item>systems update (tweens, animation, particles);</item>
    /// <item>components' OnLateUpdate, then systems' late update (cameras);</item>
    /// <item>destroyed objects are removed (OnDisable, OnDestroyed);</item>
    /// <item>systems end the frame. Drawing, if any, happens after Tick returns.</item>
    /// </list>
    /// </summary>
    public void Tick(float deltaSeconds)
    {
        _current = this;
        Time.BeginFrame(deltaSeconds);
        Dispatcher.Drain();
        foreach (var s in _systemStages)
        {
            s.BeginFrame(Time);
        }

        Scenes.Advance();
        Lifecycle.RunPendingStarts();
        RunPhysicsSteps();
        Lifecycle.RunPendingStarts();
        ForEachRunning(static c => c.CallOnUpdate());
        Routines.RunFrame();
        foreach (var s in _systemStages)
        {
            s.Update(Time);
        }

        ForEachRunning(static c => c.CallOnLateUpdate());
        foreach (var s in _systemStages)
        {
            s.LateUpdate(Time);
        }

        Lifecycle.FlushDestroyed();
        foreach (var s in _systemStages)
        {
            s.EndFrame(Time);
        }
    }

    private void RunPhysicsSteps()
    {
        _physicsAccumulator += Time.FrameDelta;
        var steps = 0;
        while (_physicsAccumulator >= FrameTime.PhysicsStep - 1e-7 && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= FrameTime.PhysicsStep;
            steps++;
            Time.InPhysicsStep = true;
            try
            {
                ForEachRunning(static c => c.CallOnPhysicsStep());
                foreach (var s in _systemStages)
                {
                    s.PhysicsStep(FrameTime.PhysicsStep);
                }
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }

        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > FrameTime.PhysicsStep)
        {
            _physicsAccumulator = 0;
        }

        Time.StepsThisFrame = steps;
    }

    /// <summary>Runs a callback on every started, active and enabled component, over a snapshot.</summary>
    private void ForEachRunning(Action<Component> call)
    {
        _frameBuffer.Clear();
        _frameBuffer.AddRange(_components);
        foreach (var c in _frameBuffer)
        {
            if (c.Started && c.EnabledDelivered && c.IsAlive)
            {
                Invoke(c, call);
            }
        }

        _frameBuffer.Clear();
    }

    /// <summary>Calls one component, logging instead of throwing so one fault does not stop the frame.</summary>
    internal void Invoke(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Sends an event to every created component of live objects, inactive ones skipped.</summary>
    private void Broadcast(Action<Component> call)
    {
        foreach (var c in _components.ToArray())
        {
            if (c.Created && c.EnabledDelivered && c.IsAlive)
            {
                Invoke(c, call);
            }
        }
    }

    public void Pause(bool paused)
    {
        App.IsPaused = paused;
        Audio.PauseForApplication(paused);
        Broadcast(c => c.CallOnAppPause(paused));
    }

    public void Focus(bool focused)
    {
        App.IsFocused = focused;
        Broadcast(c => c.CallOnAppFocus(focused));
    }

    /// <summary>Delivers the quit event; the caller ends the process afterwards.</summary>
    public void Quit()
    {
        if (App.IsQuitting)
        {
            return;
        }

        App.IsQuitting = true;
        Broadcast(static c => c.CallOnAppQuit());
    }

    /// <summary>Finishes pending destruction now (tests that act between frames).</summary>
    public void FlushDestroyed() => Lifecycle.FlushDestroyed();

    /// <summary>Builds an object tree and only then creates its components, as templates and scenes do.</summary>
    public IDisposable DeferCreation() => Lifecycle.DeferCreation();

    /// <summary>The first loaded component of a type, inactive objects included, destroyed ones skipped.</summary>
    public T? FindFirstObjectOfType<T>(bool includeInactive = true)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive && (includeInactive || c.IsActiveAndEnabled))
            {
                return t;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive && (includeInactive || c.IsActiveAndEnabled))
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>All live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public GameObject? FindObject(string name) => _objects.FirstOrDefault(o => o.IsAlive && o.Name == name);

    internal long NextObjectId() => ++_nextObjectId;

    internal void RegisterObject(GameObject obj) => _objects.Add(obj);

    internal void UnregisterObject(GameObject obj) => _objects.Remove(obj);

    internal void RegisterComponent(Component c) => _components.Add(c);

    internal void UnregisterComponent(Component c) => _components.Remove(c);

    public void Dispose()
    {
        foreach (var s in _systems.OfType<IDisposable>())
        {
            s.Dispose();
        }

        if (_current == this)
        {
            _current = null;
        }
    }
}

/// <summary>What an engine is built with; anything left null gets a working default.</summary>
public sealed class EngineOptions
{
    public IClock? Clock { get; init; }

    public IPreferenceStore? Preferences { get; init; }

    public AppPaths? Paths { get; init; }

    public ITextResources? Resources { get; init; }
}
