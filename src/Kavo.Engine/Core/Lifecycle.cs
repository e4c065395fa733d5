/*
 * Moves components through creation, enabling, starting, disabling and destruction. The flags
 * Created, EnabledDelivered and Started on each component record what it has already received, so
 * overlapping requests do not repeat those callbacks. Additions and active changes are handled at
 * once, or gathered in _deferred while a DeferCreation scope is open. DeliverEnable queues
 * components that have not started, and RunPendingStarts drains that queue. RequestDestroy only
 * marks and queues; FlushDestroyed later delivers the last callbacks and unlinks the objects.
 */
namespace Kavo.Engine;

/// <summary>
/// Delivers creation, enable/disable, start and destruction callbacks. Every loop walks a snapshot,
/// so callbacks may add, enable, disable and destroy objects freely.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineHost _host;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<GameObject> _pendingDestroyObjects = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    /// <summary>
    /// Scratch list shared by both subtree walks. Callers copy it to an array before any callback
    /// runs, because a callback that toggles another object refills it.
    /// </summary>
    private readonly List<Component> _subtreeBuffer = new();
    private int _deferDepth;
    /// <summary>
    /// May hold the same object several times, once per component added. That is harmless, since
    /// Create and DeliverEnable skip what is already done.
    /// </summary>
    private readonly List<GameObject> _deferred = new();

    public Lifecycle(EngineHost host)
    {
        _host = host;
    }

    /// <summary>While deferred, newly built trees wait to be created until the whole tree exists.</summary>
    public IDisposable DeferCreation()
    {
        _deferDepth++;
        return new DeferScope(this);
    }

    private sealed class DeferScope(Lifecycle owner) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or it would end a scope that
            // someone else still holds.
            if (_done)
            {
                return;
            }

            _done = true;
            owner.EndDefer();
        }
    }

    private void EndDefer()
    {
        // Scopes nest and only the outermost one releases the waiting objects: with two open, the
        // first Dispose takes the depth from 2 to 1 and returns.
        _deferDepth--;
        if (_deferDepth > 0)
        {
            return;
        }

        // Copied and cleared before callbacks run, because they may open a new scope and add to
        // the list again.
        var objects = _deferred.ToArray();
        _deferred.Clear();
        foreach (var obj in objects)
        {
            if (obj.ActiveInHierarchy)
            {
                ActivateSubtree(obj);
            }
        }
    }

    /// <summary>
    /// Registers the component even when it is inactive or deferred; only the callbacks wait. On an
    /// inactive object nothing more happens until OnActiveChanged reports that it became active.
    /// </summary>
    public void OnComponentAdded(Component component)
    {
        _host.RegisterComponent(component);
        if (_deferDepth > 0)
        {
            _deferred.Add(component.GameObject);
            return;
        }

        if (component.GameObject.ActiveInHierarchy)
        {
            Create(component);
            DeliverEnable(component);
        }
    }

    public void OnActiveChanged(GameObject obj, bool wasActive)
    {
        var isActive = obj.ActiveInHierarchy;
        if (wasActive == isActive)
        {
            return;
        }

        if (_deferDepth > 0)
        {
            // Only activation waits for the scope to end. Deactivation is delivered now, and
            // EndDefer looks at the active state afresh, so an object switched on and off again
            // inside a scope is not activated.
            _deferred.Add(obj);
            if (!isActive)
            {
                DeactivateSubtree(obj);
            }

            return;
        }

        if (isActive)
        {
            ActivateSubtree(obj);
        }
        else
        {
            DeactivateSubtree(obj);
        }
    }

    public void OnEnabledChanged(Component component)
    {
        // A component not yet created needs nothing here: DeliverEnable reads Enabled itself once
        // its object is activated.
        if (!component.GameObject.ActiveInHierarchy || !component.Created)
        {
            return;
        }

        if (component.Enabled)
        {
            DeliverEnable(component);
        }
        else
        {
            DeliverDisable(component);
        }
    }

    private void ActivateSubtree(GameObject root)
    {
        _subtreeBuffer.Clear();
        CollectSubtree(root, _subtreeBuffer, activeOnly: true);
        var components = _subtreeBuffer.ToArray();
        foreach (var c in components)
        {
            // Checked again for each component, because an earlier callback may have destroyed or
            // deactivated a later one.
            if (c.IsAlive && c.GameObject.ActiveInHierarchy)
            {
                Create(c);
            }
        }

        // A second pass, so that every component of the subtree still alive and active has had
        // OnCreate before the first OnEnable of this pass.
        foreach (var c in components)
        {
            if (c.IsAlive && c.GameObject.ActiveInHierarchy)
            {
                DeliverEnable(c);
            }
        }
    }

    private void DeactivateSubtree(GameObject root)
    {
        _subtreeBuffer.Clear();
        // Inactive branches must be included: the root itself is usually switched off by now, and
        // an active-only walk would stop there and collect nothing.
        CollectSubtree(root, _subtreeBuffer, activeOnly: false);
        foreach (var c in _subtreeBuffer.ToArray())
        {
            if (!c.GameObject.ActiveInHierarchy)
            {
                DeliverDisable(c);
            }
        }
    }

    private static void CollectSubtree(GameObject obj, List<Component> into, bool activeOnly)
    {
        if (activeOnly && !obj.ActiveSelf)
        {
            return;
        }

        into.AddRange(obj.Components);
        foreach (var child in obj.Transform.Children)
        {
            CollectSubtree(child.GameObject, into, activeOnly);
        }
    }

    private void Create(Component c)
    {
        if (c.Created || c.IsDestroyed)
        {
            return;
        }

        // Set before the callback, so a re-entrant call during OnCreate does not create the
        // component twice.
        c.Created = true;
        _host.Invoke(c, static x => x.CallOnCreate());
    }

    private void DeliverEnable(Component c)
    {
        if (!c.Created || c.EnabledDelivered || !c.Enabled || !c.IsAlive || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        // Set before the callback, so that if OnEnable disables the component, DeliverDisable sees
        // the flag and sends the matching OnDisable.
        c.EnabledDelivered = true;
        _host.Invoke(c, static x => x.CallOnEnable());
        if (!c.Started)
        {
            _pendingStart.Add(c);
        }
    }

    private void DeliverDisable(Component c)
    {
        if (!c.EnabledDelivered)
        {
            return;
        }

        c.EnabledDelivered = false;
        _host.Invoke(c, static x => x.CallOnDisable());
    }

    /// <summary>Runs OnStart for components that became active and enabled since the last pass.</summary>
    public void RunPendingStarts()
    {
        // Loops because OnStart may enable further components, which then start in this same pass.
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                // A component disabled before its start is dropped here and queued again by its
                // next DeliverEnable. One toggled off and on is queued twice, and Started stops
                // the second call.
                if (c.Started || !c.IsAlive || !c.EnabledDelivered)
                {
                    continue;
                }

                c.Started = true;
                _host.Invoke(c, static x => x.CallOnStart());
            }
        }

        _startBuffer.Clear();
    }

    public void RequestDestroy(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        obj.MarkDestroyed();
        _pendingDestroyObjects.Add(obj);
    }

    public void RequestDestroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.IsDestroyed = true;
        _pendingDestroyComponents.Add(component);
    }

    /// <summary>Finishes every destruction requested so far (end of frame).</summary>
    public void FlushDestroyed()
    {
        // Repeats until both queues are empty, since the callbacks may request more destruction.
        while (_pendingDestroyObjects.Count > 0 || _pendingDestroyComponents.Count > 0)
        {
            // Components go before objects: one queued together with its own object is removed
            // from it here, so FinishObject does not meet it again.
            var components = _pendingDestroyComponents.ToArray();
            _pendingDestroyComponents.Clear();
            foreach (var c in components)
            {
                FinishComponent(c);
                c.GameObject.RemoveComponent(c);
            }

            var objects = _pendingDestroyObjects.ToArray();
            _pendingDestroyObjects.Clear();
            foreach (var obj in objects)
            {
                FinishObject(obj);
                obj.Transform.DetachFromParentForDestroy();
                obj.Scene?.RemoveRoot(obj);
            }
        }
    }

    /// <summary>Destroys at once, delivering the callbacks now (scene unloading).</summary>
    public void DestroyImmediate(GameObject obj)
    {
        // The flush finishes everything queued, not just this object.
        RequestDestroy(obj);
        FlushDestroyed();
    }

    private void FinishObject(GameObject obj)
    {
        // Children finish before their parent. Both lists are copied because callbacks may change
        // them.
        foreach (var child in obj.Transform.Children.ToArray())
        {
            FinishObject(child.GameObject);
        }

        foreach (var c in obj.Components.ToArray())
        {
            FinishComponent(c);
        }

        _host.UnregisterObject(obj);
    }

    private void FinishComponent(Component c)
    {
        c.IsDestroyed = true;
        if (c.EnabledDelivered)
        {
            c.EnabledDelivered = false;
            _host.Invoke(c, static x => x.CallOnDisable());
        }

        // Comes after OnDisable and before OnDestroyed, so routines still running after OnDisable
        // are stopped by the time OnDestroyed runs.
        _host.Routines.StopAll(c);
        if (c.Created)
        {
            _host.Invoke(c, static x => x.CallOnDestroyed());
        }

        _host.UnregisterComponent(c);
    }
}
