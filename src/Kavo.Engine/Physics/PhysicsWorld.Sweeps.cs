using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

/// <summary>
/// Continuous collision keeps fast bodies from passing through static shapes between steps. After the discrete
/// solve the library sweeps every awake dynamic body against every static shape near it, and each sweep allocates
/// two small arrays. A body that moved less than half its thinnest part in the step cannot have passed through
/// anything the discrete solve did not already see, so between the solve and the sweeps (reported by the broad
/// phase) such a body's contacts with static bodies are switched off, which skips their sweeps; they are switched on
/// again as soon as the step returns. Fast bodies are swept as before.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float SafeShareOfThickness = 0.5f;

    private readonly List<Contact> _unswept = new();

    /// <summary>Contacts whose sweep the last step skipped (a figure for benchmarks).</summary>
    public int SkippedSweeps { get; private set; }

    /// <summary>Runs inside the step, world locked: only contact flags change here.</summary>
    private void SkipSweepsOfSlowBodies()
    {
        if (!ContinuousCollision)
        {
            return;
        }

        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body is null || !body.Enabled || !body.Awake || body.BodyType != AetherBodyType.Dynamic || body.IsBullet)
            {
                continue;
            }

            var travel = Vector2.Distance(body.Position.ToNumerics(), rb.StepStartPosition) + MathF.Abs(body.Rotation - rb.StepStartRotation) * rb.Reach;
            if (!(travel < rb.SafeTravel))
            {
                continue;
            }

            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var c = edge.Contact;
                if (c.Enabled && edge.Other.BodyType == AetherBodyType.Static)
                {
                    c.Enabled = false;
                    _unswept.Add(c);
                }
            }
        }
    }

    /// <summary>
    /// Switches the skipped contacts back on: the library re-enables only the contacts of awake bodies at the next
    /// step, and between steps every contact is on.
    /// </summary>
    private void RestoreSweeps()
    {
        SkippedSweeps = _unswept.Count;
        foreach (var c in _unswept)
        {
            c.Enabled = true;
        }

        _unswept.Clear();
    }

    /// <summary>Contacts the library holds switched off; none may stay so between steps.</summary>
    internal int CountSwitchedOffContacts()
    {
        var list = _world.ContactManager.ContactList;
        var count = 0;
        for (var c = list.Next; c != list; c = c.Next)
        {
            count += c.Enabled ? 0 : 1;
        }

        return count;
    }

    /// <summary>Notes where the body starts the step, to tell afterwards how far it went.</summary>
    private static void MarkStepStart(RigidBody rb, Body body)
    {
        rb.StepStartPosition = body.Position.ToNumerics();
        rb.StepStartRotation = body.Rotation;
    }

    /// <summary>
    /// Measures the body's solid fixtures: how far their farthest point lies from the body origin (rotation moves
    /// it most) and how far the body may travel in one step without a sweep.
    /// </summary>
    private static void MeasureTravelLimit(RigidBody rb, Body body)
    {
        var reach = 0f;
        var thinnest = float.MaxValue;
        foreach (var f in body.FixtureList)
        {
            if (f.IsSensor)
            {
                continue;
            }

            switch (f.Shape)
            {
                case CircleShape circle:
                    reach = MathF.Max(reach, circle.Position.ToNumerics().Length() + circle.Radius);
                    thinnest = MathF.Min(thinnest, circle.Radius);
                    break;
                case PolygonShape polygon:
                    reach = MathF.Max(reach, PolygonReach(polygon));
                    thinnest = MathF.Min(thinnest, HalfThickness(polygon));
                    break;
                default:
                    // Edges and chains have no inside: such a body is always swept.
                    thinnest = 0f;
                    break;
            }
        }

        rb.Reach = reach;
        rb.SafeTravel = thinnest == float.MaxValue ? 0f : SafeShareOfThickness * thinnest;
    }

    private static float PolygonReach(PolygonShape polygon)
    {
        var reach = 0f;
        foreach (var v in polygon.Vertices)
        {
            reach = MathF.Max(reach, v.ToNumerics().Length());
        }

        return reach + polygon.Radius;
    }

    /// <summary>Distance from the vertex average (inside a convex polygon) to the nearest side, skin included.</summary>
    private static float HalfThickness(PolygonShape polygon)
    {
        var vertices = polygon.Vertices;
        var centre = Vector2.Zero;
        foreach (var v in vertices)
        {
            centre += v.ToNumerics();
        }

        centre /= vertices.Count;
        var nearest = float.MaxValue;
        for (var i = 0; i < vertices.Count; i++)
        {
            nearest = MathF.Min(nearest, Vector2.Dot(polygon.Normals[i].ToNumerics(), vertices[i].ToNumerics() - centre));
        }

        return MathF.Max(0f, nearest) + polygon.Radius;
    }
}
