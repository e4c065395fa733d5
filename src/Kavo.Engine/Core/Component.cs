using System.Collections;

namespace Kavo.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls, in this order over a component's life:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the hierarchy
/// (a component added to an inactive object waits for the first activation);</item>
/// <item><see cref="OnEnable"/> each time the component becomes active and enabled, <see cref="OnDisable"/> when it stops being so;</item>
/// <item><see cref="OnStart"/> once, before the component's first <see cref="OnUpdate"/>;</item>
/// <item>every physics step <see cref="OnPhysicsStep"/>, every frame <see cref="OnUpdate"/> then <see cref="OnLateUpdate"/>;</item>
/// <item>contact callbacks (<see cref="OnCollisionBegin"/>, <see cref="OnTriggerBegin"/>, <see cref="OnTriggerEnd"/>, delivered after the physics step), application events (<see cref="OnAppPause"/>, <see cref="OnAppFocus"/>, <see cref="OnAppQuit"/>);</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which it or its object was destroyed (only if it was created).</item>
/// </list>
/// Exceptions thrown from these callbacks are logged and do not stop the frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public EngineHost Host => GameObject.Host;

    /// <summary>Frame time of the owning engine.</summary>
    public FrameTime Time => GameObject.Host.Time;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            GameObject.Host.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && GameObject.ActiveInHierarchy;

    public bool IsAlive => !IsDestroyed && GameObject is not null && GameObject.IsAlive;

    internal bool IsDestroyed { get; set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    /// <summary>OnEnable was delivered and OnDisable not yet.</summary>
    internal bool EnabledDelivered { get; set; }

    internal void Attach(GameObject gameObject) => GameObject = gameObject;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => GameObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Destroys an object at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj.Exists())
        {
            obj!.Destroy();
        }
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component.Exists())
        {
            component!.Host.Lifecycle.RequestDestroy(component);
        }
    }

    /// <summary>Starts a routine; its first step runs now, later steps after the frame updates.</summary>
    public Routine StartRoutine(IEnumerator steps) => Host.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Makes a fresh copy of a template under a parent at a world position.</summary>
    public GameObject Instantiate(Template template, Transform? parent, System.Numerics.Vector2 position, float rotation = 0f)
        => template.Instantiate(Host, parent, position, rotation);

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnPhysicsStep()
    {
    }

    /// <summary>
    /// A solid contact began between a collider of this object (or of a body this object carries) and another one.
    /// Delivered after the physics step, so the world may be changed freely here.
    /// </summary>
    protected virtual void OnCollisionBegin(Collision collision)
    {
    }

    /// <summary>Another collider began to overlap a trigger of this object, or this object entered another's trigger.</summary>
    protected virtual void OnTriggerBegin(Collider other)
    {
    }

    /// <summary>A trigger overlap ended (also when one side was disabled, deactivated or destroyed).</summary>
    protected virtual void OnTriggerEnd(Collider other)
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnAppPause(bool paused)
    {
    }

    protected virtual void OnAppFocus(bool focused)
    {
    }

    protected virtual void OnAppQuit()
    {
    }

    // The engine calls the protected callbacks through these, so subclasses in any assembly override them the same way.
    internal void CallOnCreate() => OnCreate();

    internal void CallOnEnable() => OnEnable();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnStart() => OnStart();

    internal void CallOnUpdate() => OnUpdate();

    internal void CallOnLateUpdate() => OnLateUpdate();

    internal void CallOnPhysicsStep() => OnPhysicsStep();

    internal void CallOnDestroyed() => OnDestroyed();

    internal void CallOnAppQuit() => OnAppQuit();

    internal void CallOnAppPause(bool paused) => OnAppPause(paused);

    internal void CallOnAppFocus(bool focused) => OnAppFocus(focused);

    internal void CallOnCollisionBegin(Collision collision) => OnCollisionBegin(collision);

    internal void CallOnTriggerBegin(Collider other) => OnTriggerBegin(other);

    internal void CallOnTriggerEnd(Collider other) => OnTriggerEnd(other);

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}
