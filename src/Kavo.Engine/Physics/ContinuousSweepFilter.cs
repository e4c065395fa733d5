using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine;

/// <summary>
/// Continuous collision keeps fast bodies from passing through static shapes between steps. After the discrete
/// solve the library sweeps every awake dynamic body against every static shape near it, and each sweep allocates
/// two small arrays. Most sweeps find nothing: the solved gap to the shape, less the most the body came closer along
/// the gap's direction at any moment of the step, stays above the gap at which the sweep reports a hit, so the sweep
/// cannot report one. Between the solve and the sweeps (reported by the broad phase) those contacts are switched off,
/// which skips their sweeps, and switched on again as soon as the step returns. Landings, bodies that went through
/// something and bodies that came close mid-step are swept as before.
/// </summary>
internal sealed class ContinuousSweepFilter
{
    private const float Slop = nkast.Aether.Physics2D.Settings.LinearSlop;

    private readonly List<RigidBody> _bodies;
    private readonly List<Contact> _unswept = new();

    public ContinuousSweepFilter(List<RigidBody> bodies)
    {
        _bodies = bodies;
    }

    /// <summary>Contacts whose sweep the last step skipped (a figure for benchmarks).</summary>
    public int SkippedSweeps { get; private set; }

    /// <summary>Runs inside the step, world locked: only contact flags change here.</summary>
    public void SkipSweepsThatFindNothing()
    {
        if (!PhysicsWorld.ContinuousCollision)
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

            var motion = new StepMotion(body, rb.StepStartCentre, rb.StepStartRotation);
            if (!motion.IsBounded)
            {
                continue;
            }

            body.GetTransform(out var xf);
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var c = edge.Contact;
                if (c.Enabled && edge.Other.BodyType == AetherBodyType.Static && ClearAllStep(c, body, ref xf, in motion))
                {
                    c.Enabled = false;
                    _unswept.Add(c);
                }
            }
        }
    }

    /// <summary>
    /// True when the body never came near the other shape in the step: the solved gap between them, less the most the
    /// body's shape reached further toward the other along the gap at any moment, stays above the hit distance.
    /// </summary>
    private static bool ClearAllStep(Contact c, Body body, ref ATransform xf, in StepMotion motion)
    {
        var mine = c.FixtureA.Body == body ? c.FixtureA : c.FixtureB;
        var other = mine == c.FixtureA ? c.FixtureB : c.FixtureA;
        if (!TryGetProxy(mine, out var own) || !TryGetProxy(other, out var theirs))
        {
            return false;
        }

        other.Body.GetTransform(out var otherXf);
        var input = new DistanceInput { ProxyA = own, ProxyB = theirs, TransformA = xf, TransformB = otherXf, UseRadii = false };
        Distance.ComputeDistance(out var output, out _, input);
        if (!(output.Distance > Slop))
        {
            return false;
        }

        var towardOther = (output.PointB - output.PointA).ToNumerics() / output.Distance;
        return output.Distance - motion.MostFurther(mine.Shape, towardOther) > HitDistance(mine.Shape.Radius + other.Shape.Radius);
    }

    /// <summary>
    /// The gap between shape cores under which the library's sweep reports a hit (its target, three slops inside the
    /// skins but never under one slop, plus a quarter slop of tolerance), with as much again for rounding.
    /// </summary>
    private static float HitDistance(float radii) => MathF.Max(Slop, radii - 3f * Slop) + 0.5f * Slop;

    private static bool TryGetProxy(Fixture f, out DistanceProxy proxy)
    {
        if (f.Tag is Collider c)
        {
            var i = c.Fixtures.IndexOf(f);
            if (i >= 0 && i < c.Proxies.Count)
            {
                proxy = c.Proxies[i];
                return true;
            }
        }

        proxy = default;
        return false;
    }

    /// <summary>
    /// Switches the skipped contacts back on: the library re-enables only the contacts of awake bodies at the next
    /// step, and between steps every contact is on.
    /// </summary>
    public void RestoreSweeps()
    {
        SkippedSweeps = _unswept.Count;
        foreach (var c in _unswept)
        {
            c.Enabled = true;
        }

        _unswept.Clear();
    }

    /// <summary>Notes where the body starts the step, to tell afterwards how far it went.</summary>
    public static void MarkStepStart(RigidBody rb, Body body)
    {
        rb.StepStartCentre = body.WorldCenter.ToNumerics();
        rb.StepStartRotation = body.Rotation;
    }
}
