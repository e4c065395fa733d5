using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;

namespace Kavo.Engine;

/// <summary>
/// Contact manifolds and signed distance between two placed shapes, in true geometry (without the library's polygon skin):
/// the gap when apart, minus the penetration depth when overlapping.
/// </summary>
internal static class ShapeGeometry
{
    public static float Between(Shape a, DistanceProxy proxyA, ref ATransform xfA, Shape b, DistanceProxy proxyB, ref ATransform xfB)
    {
        var rA = a is CircleShape ca ? ca.Radius : 0f;
        var rB = b is CircleShape cb ? cb.Radius : 0f;

        // Distance between the cores (circle centres, polygon outlines); the radii are taken off afterwards.
        var input = new DistanceInput
        {
            ProxyA = proxyA,
            ProxyB = proxyB,
            TransformA = xfA,
            TransformB = xfB,
            UseRadii = false,
        };
        Distance.ComputeDistance(out var output, out _, input);
        if (output.Distance > 1e-6f)
        {
            return output.Distance - rA - rB;
        }

        // The cores overlap: the contact manifold gives the depth along the axis of least overlap.
        return Depth(a, ref xfA, rA, b, ref xfB, rB);
    }

    /// <summary>
    /// The contact manifold of two shapes. The library takes a polygon before a circle, so for a circle and a polygon
    /// the roles come back swapped (<paramref name="swapped"/>); false for shape kinds it does not pair.
    /// </summary>
    public static bool Collide(Shape a, ref ATransform xfA, Shape b, ref ATransform xfB, out Manifold m, out bool swapped)
    {
        m = new Manifold();
        swapped = false;
        switch (a, b)
        {
            case (PolygonShape pa, PolygonShape pb):
                AetherCollision.CollidePolygons(ref m, pa, ref xfA, pb, ref xfB);
                return true;
            case (PolygonShape pa, CircleShape cb):
                AetherCollision.CollidePolygonAndCircle(ref m, pa, ref xfA, cb, ref xfB);
                return true;
            case (CircleShape ca, PolygonShape pb):
                AetherCollision.CollidePolygonAndCircle(ref m, pb, ref xfB, ca, ref xfA);
                swapped = true;
                return true;
            case (CircleShape ca, CircleShape cb):
                AetherCollision.CollideCircles(ref m, ca, ref xfA, cb, ref xfB);
                return true;
            default:
                return false;
        }
    }

    private static float Depth(Shape a, ref ATransform xfA, float rA, Shape b, ref ATransform xfB, float rB)
    {
        if (!Collide(a, ref xfA, b, ref xfB, out var m, out var swapped))
        {
            return 0f;
        }

        return swapped ? Separation(ref m, ref xfB, rB, ref xfA, rA) : Separation(ref m, ref xfA, rA, ref xfB, rB);
    }

    private static float Separation(ref Manifold m, ref ATransform xfA, float rA, ref ATransform xfB, float rB)
    {
        if (m.PointCount == 0)
        {
            return 0f;
        }

        switch (m.Type)
        {
            case ManifoldType.Circles:
            {
                var pA = ATransform.Multiply(ref m.LocalPoint, ref xfA);
                var pB = ATransform.Multiply(m.Points[0].LocalPoint, ref xfB);
                return System.Numerics.Vector2.Distance(pA.ToNumerics(), pB.ToNumerics()) - rA - rB;
            }

            case ManifoldType.FaceA:
                return FaceSeparation(ref m, ref xfA, ref xfB) - rA - rB;
            default:
                return FaceSeparation(ref m, ref xfB, ref xfA) - rA - rB;
        }
    }

    /// <summary>Least distance of the clip points (on the incident shape) in front of the reference face.</summary>
    private static float FaceSeparation(ref Manifold m, ref ATransform reference, ref ATransform incident)
    {
        var n = Complex.Multiply(ref m.LocalNormal, ref reference.q).ToNumerics();
        var plane = ATransform.Multiply(ref m.LocalPoint, ref reference).ToNumerics();
        var min = float.MaxValue;
        for (var i = 0; i < m.PointCount; i++)
        {
            var clip = ATransform.Multiply(m.Points[i].LocalPoint, ref incident).ToNumerics();
            min = MathF.Min(min, System.Numerics.Vector2.Dot(clip - plane, n));
        }

        return min;
    }
}
