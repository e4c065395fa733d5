using System.Reflection;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

/// <summary>
/// Holds back the contact callbacks: collision begins are collected while the library steps and trigger begins and
/// ends while the trigger pass runs, and all of them are delivered to the listening components once the step is
/// over, so game code never sees the simulation mid-step.
/// </summary>
internal sealed class ContactDispatch
{
    private enum EventKind : byte
    {
        CollisionBegin,
        TriggerBegin,
        TriggerEnd,
    }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;

        /// <summary>Contact normal pointing from A to B.</summary>
        public Vector2 Normal;
        public Vector2 Point0;
        public Vector2 Point1;
        public int PointCount;
    }

    [Flags]
    private enum Listens : byte
    {
        None = 0,
        Collision = 1,
        TriggerBegin = 2,
        TriggerEnd = 4,
    }

    private static readonly Dictionary<Type, Listens> ListenCache = new();

    private List<PhysicsEvent> _events = new();
    private List<PhysicsEvent> _delivering = new();
    private readonly List<Component> _receivers = new();

    // Colliders made of several fixtures touch through several contacts; collision begins are per collider pair.
    private readonly Dictionary<(Collider, Collider), int> _touchingPairs = new();

    /// <summary>One key for a pair of colliders whichever comes first: the lower id leads.</summary>
    public static (Collider, Collider) PairKey(Collider a, Collider b) => a.PhysicsId <= b.PhysicsId ? (a, b) : (b, a);

    /// <summary>The library's begin-contact callback: notes a collision begin when a collider pair first touches.</summary>
    public bool OnContactBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return true;
        }

        var key = PairKey(a, b);
        _touchingPairs.TryGetValue(key, out var count);
        _touchingPairs[key] = count + 1;
        if (count > 0)
        {
            return true;
        }

        contact.GetWorldManifold(out var normal, out var points);
        _events.Add(new PhysicsEvent
        {
            Kind = EventKind.CollisionBegin,
            A = a,
            B = b,
            Normal = normal.ToNumerics(),
            PointCount = Math.Clamp(contact.Manifold.PointCount, 0, 2),
            Point0 = points[0].ToNumerics(),
            Point1 = points[1].ToNumerics(),
        });
        return true;
    }

    /// <summary>The library's end-contact callback: the pair stops touching when its last contact ends.</summary>
    public void OnContactEnd(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return;
        }

        var key = PairKey(a, b);
        if (_touchingPairs.TryGetValue(key, out var count))
        {
            if (count > 1)
            {
                _touchingPairs[key] = count - 1;
            }
            else
            {
                _touchingPairs.Remove(key);
            }
        }
    }

    public void QueueTriggerBegin(Collider a, Collider b) => _events.Add(new PhysicsEvent { Kind = EventKind.TriggerBegin, A = a, B = b });

    public void QueueTriggerEnd(Collider a, Collider b) => _events.Add(new PhysicsEvent { Kind = EventKind.TriggerEnd, A = a, B = b });

    /// <summary>Delivers the callbacks gathered so far. Changes made by the callbacks that end contacts at once come in further rounds.</summary>
    public void DeliverAll()
    {
        for (var round = 0; round < 8 && _events.Count > 0; round++)
        {
            (_events, _delivering) = (_delivering, _events);
            foreach (var e in _delivering)
            {
                Deliver(e);
            }

            _delivering.Clear();
        }
    }

    private void Deliver(in PhysicsEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.CollisionBegin:
                DeliverCollision(e.A, e.B, -e.Normal, e);
                DeliverCollision(e.B, e.A, e.Normal, e);
                break;
            case EventKind.TriggerBegin:
                DeliverTrigger(e.A, e.B, begin: true);
                DeliverTrigger(e.B, e.A, begin: true);
                break;
            case EventKind.TriggerEnd:
                DeliverTrigger(e.A, e.B, begin: false);
                DeliverTrigger(e.B, e.A, begin: false);
                break;
        }
    }

    private void DeliverCollision(Collider own, Collider other, Vector2 normal, in PhysicsEvent e)
    {
        if (!CollectReceivers(own, Listens.Collision))
        {
            return;
        }

        var points = new ContactPoint[e.PointCount];
        if (e.PointCount > 0)
        {
            points[0] = new ContactPoint(e.Point0, normal);
        }

        if (e.PointCount > 1)
        {
            points[1] = new ContactPoint(e.Point1, normal);
        }

        var collision = new Collision(own, other, points);
        foreach (var r in _receivers)
        {
            if (IsReceiving(r))
            {
                Call(r, static (c, x) => c.CallOnCollisionBegin((Collision)x), collision);
            }
        }

        _receivers.Clear();
    }

    private void DeliverTrigger(Collider own, Collider other, bool begin)
    {
        if (!CollectReceivers(own, begin ? Listens.TriggerBegin : Listens.TriggerEnd))
        {
            return;
        }

        foreach (var r in _receivers)
        {
            if (!IsReceiving(r))
            {
                continue;
            }

            if (begin)
            {
                Call(r, static (c, x) => c.CallOnTriggerBegin((Collider)x), other);
            }
            else
            {
                Call(r, static (c, x) => c.CallOnTriggerEnd((Collider)x), other);
            }
        }

        _receivers.Clear();
    }

    private static bool IsReceiving(Component c) => c.Created && c.EnabledDelivered && c.IsAlive;

    private static void Call(Component c, Action<Component, object> call, object argument)
    {
        try
        {
            call(c, argument);
        }
        catch (Exception ex)
        {
            Log.Error($"{c}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>
    /// Gathers the components that want this callback: those on the collider's object and, when the collider sits
    /// below its rigid body, those on the body's object. False when nobody listens, so no report is built.
    /// </summary>
    private bool CollectReceivers(Collider own, Listens what)
    {
        _receivers.Clear();
        if (!own.GameObject.IsAlive)
        {
            return false;
        }

        AddListeners(own.GameObject, what);
        var body = own.AttachedRigidBody;
        if (body is not null && body.GameObject != own.GameObject && body.GameObject.IsAlive)
        {
            AddListeners(body.GameObject, what);
        }

        return _receivers.Count > 0;
    }

    private void AddListeners(GameObject obj, Listens what)
    {
        // Index loop: enumerating the read-only list interface would allocate on every contact.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((ListensTo(c.GetType()) & what) != 0)
            {
                _receivers.Add(c);
            }
        }
    }

    private static Listens ListensTo(Type type)
    {
        lock (ListenCache)
        {
            if (ListenCache.TryGetValue(type, out var known))
            {
                return known;
            }

            var flags = Listens.None;
            if (Overrides(type, "OnCollisionBegin", typeof(Collision)))
            {
                flags |= Listens.Collision;
            }

            if (Overrides(type, "OnTriggerBegin", typeof(Collider)))
            {
                flags |= Listens.TriggerBegin;
            }

            if (Overrides(type, "OnTriggerEnd", typeof(Collider)))
            {
                flags |= Listens.TriggerEnd;
            }

            ListenCache[type] = flags;
            return flags;
        }
    }

    private static bool Overrides(Type type, string name, Type parameter)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, [parameter], null);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
