using System.Reflection;
using Kavo.Engine.Audio;

namespace Kavo.Engine;

/// <summary>
/// One running engine: objects, scenes, the frame loop, its systems and the platform services, and
/// (<see cref="Services"/>) whatever the game keeps for as long as the engine lives.
/// <para>
/// <see cref="Current"/> is the engine that new objects join and that the game's <c>Instance</c> accessors resolve
/// through. It is ambient per flow of work (an <see cref="AsyncLocal{T}"/>), not per process: creating an engine,
/// <see cref="MakeCurrent"/> and every <see cref="Tick"/> make it current for the code that runs on from there,
/// and <see cref="Enter"/> opens a scope that puts the previous engine back. So tests, each on its own engine,
/// run in parallel without seeing each other, and work posted to other threads sees the engine it came from.
/// </para>
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static readonly AsyncLocal<EngineHost?> Ambient = new();

    private readonly List<Component> _components = new();
    private readonly List<Component> _frameBuffer = new();

    // The components whose type has a frame callback of its own, in registration order: most components (sprites,
    // colliders, labels) have none, and calling their empty base method every frame and step cost more than the
    // callbacks that do work.
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _physicsSteppers = new();
    private readonly Dictionary<Type, List<Component>[]> _callbackListsByType = new();

    // The composition root's list, fixed at construction: every stage of the frame walks it in this order.
    private readonly IEngineSystem[] _systemStages;
    private readonly List<GameObject> _objects = new();
    private double _physicsAccumulator;
    private long _nextObjectId;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    /// <summary>The seed of <see cref="Random"/> when the options give none: every run draws the same numbers.</summary>
    public const int DefaultRandomSeed = 20260101;

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = options.Clock ?? new SystemClock();
        Prefs = options.Preferences ?? new MemoryPreferenceStore();
        Paths = options.Paths ?? new AppPaths(Path.Combine(Path.GetTempPath(), "starlift-engine"), AppPaths.DefaultContentFolder());
        Resources = options.Resources ?? new FolderTextResources(Paths.ContentFolder);
        Device = new DeviceInfo(Prefs);
        Random = new RandomSource(options.RandomSeed ?? DefaultRandomSeed);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);

        // The composition root: every system of the engine, made here and listed in the order each stage of
        // the frame runs them. Input first (its snapshot feeds pointer dispatch), audio, interface pointer
        // dispatch, tweens, animation, the physics world, then drawing state and cameras last.
        Input = new InputSystem();
        Audio = new AudioSystem(new SilentAudioBackend());
        UI = new UiSystem(this);
        Tweens = new TweenSystem(this);
        Animations = new AnimationSystem();
        Physics = new PhysicsWorld(this);
        Rendering = new RenderingSystem(this);
        _systemStages = [Input, Audio, UI, Tweens, Animations, Physics, Rendering];
        Ambient.Value = this;
    }

    /// <summary>The engine that new objects join on this flow of work.</summary>
    public static EngineHost Current => Ambient.Value ?? throw new InvalidOperationException("No engine is running here: create an EngineHost first.");

    /// <summary>The current engine, or null where none runs (command-line tools).</summary>
    public static EngineHost? CurrentOrNull => Ambient.Value;

    public static bool HasCurrent => Ambient.Value is not null;

    public FrameTime Time { get; } = new();

    public IClock Clock { get; set; }

    public IPreferenceStore Prefs { get; }

    public AppPaths Paths { get; }

    public ITextResources Resources { get; }

    public DeviceInfo Device { get; }

    /// <summary>The run's random numbers; engine and game code draw from it (or a stream of it), never from an unseeded source.</summary>
    public RandomSource Random { get; }

    public AppState App { get; } = new();

    public SceneManager Scenes { get; }

    public RoutineRunner Routines { get; }

    public MainThreadDispatcher Dispatcher { get; } = new();

    public TemplateLibrary Templates { get; } = new();

    /// <summary>What the game keeps for exactly as long as this engine lives; dropped when it is disposed.</summary>
    public HostServices Services { get; } = new();

    /// <summary>This engine's log switch (see <see cref="Log.Enabled"/>): off, info lines are dropped and warnings and errors still written.</summary>
    public bool LogEnabled { get; set; } = true;

    /// <summary>The drawing surface's pixel size, set by the window backend.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>Touches, mouse and keys for this frame; the window backend feeds it between frames.</summary>
    public InputSystem Input { get; }

    /// <summary>The engine's sound output and players; silent until a device backend is installed.</summary>
    public AudioSystem Audio { get; }

    /// <summary>Interface layers in drawing order, pointer dispatch and the pointer-over test.</summary>
    public UiSystem UI { get; }

    public TweenSystem Tweens { get; }

    public AnimationSystem Animations { get; }

    /// <summary>The 2D physics world, stepped in every physics step.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>World drawing state: renderers in order, cameras, particle simulation.</summary>
    public RenderingSystem Rendering { get; }

    internal Lifecycle Lifecycle { get; }

    public int ObjectCount => _objects.Count;

    /// <summary>The engine's systems in frame order.</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systemStages;

    /// <summary>Makes this engine the one new objects join on this flow of work (tests switching between engines).</summary>
    public void MakeCurrent() => Ambient.Value = this;

    /// <summary>
    /// Makes this engine current until the returned scope is disposed, then puts back the engine that was current
    /// before (a tool that runs an engine of its own inside another's work, a test with two engines).
    /// </summary>
    public IDisposable Enter()
    {
        var previous = Ambient.Value;
        Ambient.Value = this;
        return new AmbientScope(previous);
    }

    private sealed class AmbientScope(EngineHost? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (!_done)
            {
                _done = true;
                Ambient.Value = previous;
            }
        }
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
        Ambient.Value = this;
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
        ForEachRunning(_updaters, static c => c.CallOnUpdate());
        Routines.RunFrame();
        foreach (var s in _systemStages)
        {
            s.Update(Time);
        }

        ForEachRunning(_lateUpdaters, static c => c.CallOnLateUpdate());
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
                ForEachRunning(_physicsSteppers, static c => c.CallOnPhysicsStep());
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

    /// <summary>Runs a callback on every started, active and enabled component of <paramref name="components"/>, over a snapshot.</summary>
    private void ForEachRunning(List<Component> components, Action<Component> call)
    {
        _frameBuffer.Clear();
        _frameBuffer.AddRange(components);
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

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        foreach (var list in CallbackListsOf(c.GetType()))
        {
            list.Add(c);
        }
    }

    internal void UnregisterComponent(Component c)
    {
        _components.Remove(c);
        foreach (var list in CallbackListsOf(c.GetType()))
        {
            list.Remove(c);
        }
    }

    /// <summary>The lists of the frame callbacks a component type overrides; asked once per type.</summary>
    private List<Component>[] CallbackListsOf(Type type)
    {
        if (!_callbackListsByType.TryGetValue(type, out var lists))
        {
            lists = new (string Name, List<Component> List)[] { ("OnUpdate", _updaters), ("OnLateUpdate", _lateUpdaters), ("OnPhysicsStep", _physicsSteppers) }
                .Where(callback => type.GetMethod(callback.Name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component))
                .Select(callback => callback.List)
                .ToArray();
            _callbackListsByType[type] = lists;
        }

        return lists;
    }

    /// <summary>Drops everything this engine owns: its services (the game's state), then its systems.</summary>
    public void Dispose()
    {
        Services.Dispose();
        foreach (var s in _systemStages.OfType<IDisposable>())
        {
            s.Dispose();
        }

        if (ReferenceEquals(Ambient.Value, this))
        {
            Ambient.Value = null;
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

    /// <summary>Seed of <see cref="EngineHost.Random"/>; null takes <see cref="EngineHost.DefaultRandomSeed"/>.</summary>
    public int? RandomSeed { get; init; }
}
