using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

/// <summary>
/// A collision shape on an object. It joins the nearest rigid body on its object or above it; with none it is
/// static and follows its transform. It carries its object's tag and layer. Solid or trigger; the component's
/// enabled flag and the object's active flag switch it on and off.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private (int Shape, Vector2 Position, float Rotation, Vector2 Scale)? _measuredKey;
    private Bounds2 _measured;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            // The fixtures are made again at the next sync, which also ends or begins contacts as fits.
            _isTrigger = value;
            ShapeVersion++;
        }
    }

    /// <summary>Offset of the shape's centre from the object, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeVersion++;
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            ShapeVersion++;
        }
    }

    /// <summary>Restitution: 0 does not bounce, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            ShapeVersion++;
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody { get; internal set; }

    /// <summary>World-space box around the shape.</summary>
    public Bounds2 Bounds => ComputeBounds();

    /// <summary>Signed distance to another collider: the gap when apart, negative (the depth) when overlapping.</summary>
    public float Distance(Collider other) => Host.Physics.SignedDistance(this, other);

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = point.ToAether();
        foreach (var f in Fixtures)
        {
            if (f.TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    // State kept by the physics world.
    internal List<Fixture> Fixtures { get; } = new();

    /// <summary>Distance proxies of the fixtures, made once per build because making one allocates.</summary>
    internal List<DistanceProxy> Proxies { get; } = new();

    internal Body? HostBody { get; set; }

    internal bool OwnsHostBody { get; set; }

    internal int BuiltLayer { get; set; } = -1;

    internal long BuiltChainVersion { get; set; } = -1;

    internal int BuiltShapeVersion { get; set; } = -1;

    internal Vector2 BuiltBodyScale { get; set; }

    internal bool Registered { get; set; }

    /// <summary>Stable order of colliders, so a pair has one key whichever side the library names first.</summary>
    internal int PhysicsId { get; set; }

    /// <summary>Raised by subclasses whenever the shape's definition changes, so the world rebuilds it.</summary>
    internal int ShapeVersion { get; set; }

    protected void ShapeChanged() => ShapeVersion++;

    /// <summary>Adds the shape(s) of this collider, mapped through <paramref name="frame"/>.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<Shape> into);

    protected override void OnEnable() => Host.Physics.Register(this);

    private Bounds2 ComputeBounds()
    {
        if (HostBody is not null && Fixtures.Count > 0)
        {
            HostBody.GetTransform(out var xf);
            AABB total = default;
            for (var i = 0; i < Fixtures.Count; i++)
            {
                Fixtures[i].Shape.ComputeAABB(out var box, ref xf, 0);
                if (i == 0)
                {
                    total = box;
                }
                else
                {
                    total.Combine(ref box);
                }
            }

            return new Bounds2(total.LowerBound.ToNumerics(), total.UpperBound.ToNumerics());
        }

        // Not in the world (yet, or switched off): measure the definition where the transform is now. A collider
        // kept only to be measured is asked every frame, so the answer is kept while shape and placement stand.
        var key = (ShapeVersion, Transform.Position, Transform.Rotation, Transform.LossyScale);
        if (_measuredKey == key)
        {
            return _measured;
        }

        _measured = MeasureDefinition();
        _measuredKey = key;
        return _measured;
    }

    private Bounds2 MeasureDefinition()
    {
        var shapes = new List<Shape>();
        BuildShapes(ShapeFrame.World(Transform), shapes);
        var identity = nkast.Aether.Physics2D.Common.Transform.Identity;
        Bounds2? bounds = null;
        foreach (var s in shapes)
        {
            s.ComputeAABB(out var box, ref identity, 0);
            var b = new Bounds2(box.LowerBound.ToNumerics(), box.UpperBound.ToNumerics());
            bounds = bounds is { } a ? new Bounds2(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max)) : b;
        }

        return bounds ?? Bounds2.FromPoint(Transform.Position);
    }

    /// <summary>A convex polygon from mapped points; null (with a warning) when it has no area.</summary>
    internal PolygonShape? Polygon(in ShapeFrame frame, ReadOnlySpan<Vector2> localPoints)
    {
        var vertices = new Vertices(localPoints.Length);
        foreach (var p in localPoints)
        {
            vertices.Add(frame.Map(p).ToAether());
        }

        if (MathF.Abs(vertices.GetSignedArea()) < 1e-8f)
        {
            Log.Warning($"{this}: the collision shape has no area and is left out; give it a size.");
            return null;
        }

        vertices.ForceCounterClockWise();
        return new PolygonShape(vertices, 1f);
    }

    internal static CircleShape Circle(in ShapeFrame frame, Vector2 localCentre, float radius) =>
        new(MathF.Max(frame.ScaleRadius(radius), 1e-4f), 1f) { Position = frame.Map(localCentre).ToAether() };
}
