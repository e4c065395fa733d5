using System.Numerics;

namespace Kavo.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform and components.
/// Destroying takes effect at the end of the frame, but a destroyed object counts as absent at once
/// (<see cref="IsAlive"/> is false and lookups skip it).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(EngineHost.Current, name, parent)
    {
    }

    public GameObject(EngineHost host, string name, Transform? parent = null)
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
        Id = host.NextObjectId();
        if (parent is not null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            Scene = host.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }

        host.RegisterObject(this);
    }

    public EngineHost Host { get; }

    /// <summary>Creation order, used to keep lookups deterministic.</summary>
    public long Id { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene of the root object; children share it.</summary>
    public Scene? Scene
    {
        get => Transform.Parent is null ? _scene : Transform.Parent.GameObject.Scene;
        internal set => _scene = value;
    }

    private Scene? _scene;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && IsAlive && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; private set; }

    public bool IsPersistent => Transform.Root().GameObject.Scene?.IsPersistentScene == true;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            _activeSelf = value;
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Host.Lifecycle.OnActiveChanged(this, wasActive);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds a component built elsewhere (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        Host.Lifecycle.OnComponentAdded(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds the components of this object and its descendants to <paramref name="list"/>, depth first.</summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!IsAlive || (!includeInactive && !ActiveInHierarchy))
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                list.Add(t);
            }
        }

        // Index loop: enumerating the read-only list interface would allocate.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Marks the object (its root) as surviving scene loads.</summary>
    public void MarkPersistent() => Host.Scenes.MakePersistent(Transform.Root().GameObject);

    /// <summary>Destroys the object and its children at the end of the frame; it counts as absent at once.</summary>
    public void Destroy() => Host.Lifecycle.RequestDestroy(this);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var child in Transform.Children)
        {
            child.GameObject.MarkDestroyed();
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void OnParentChanged(bool wasActive)
    {
        if (Transform.Parent is not null)
        {
            _scene?.RemoveRoot(this);
            _scene = null;
        }
        else if (_scene is null)
        {
            _scene = Host.Scenes.SceneForNewObjects;
            _scene.AddRoot(this);
        }

        if (wasActive != ActiveInHierarchy)
        {
            Host.Lifecycle.OnActiveChanged(this, wasActive);
        }
    }

    public override string ToString() => Name;

    /// <summary>Convenience for placing a new object in the world.</summary>
    public GameObject At(Vector2 position)
    {
        Transform.Position = position;
        return this;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>True when the object is there and not destroyed.</summary>
    public static bool Exists(this GameObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>True when the component is there and neither it nor its object is destroyed.</summary>
    public static bool Exists(this Component? component) => component is not null && component.IsAlive;

    public static Transform Root(this Transform t)
    {
        while (t.Parent is not null)
        {
            t = t.Parent;
        }

        return t;
    }
}
