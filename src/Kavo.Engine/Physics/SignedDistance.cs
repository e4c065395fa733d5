/*
 * Measures how far apart two placed shapes are in two stages. Between runs the library's distance
 * query on the bare cores and subtracts the circle radii, which settles every pair whose cores are
 * apart. That query gives no depth once the cores meet, so Depth then builds a contact manifold
 * for the pair and Separation reads a signed value from it. Nothing is kept between calls, and
 * both transforms must share one space.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;

namespace Kavo.Engine;

/// <summary>
/// Signed distance between two placed shapes, in true geometry (without the library's polygon skin):
/// the gap when apart, minus the penetration depth when overlapping.
/// </summary>
internal static class SignedDistance
{
    public static float Between(Shape a, ref ATransform xfA, Shape b, ref ATransform xfB)
    {
        // Only circles carry a radius here; any other shape counts as 0, which leaves the polygon
        // skin out of the result.
        var rA = a is CircleShape ca ? ca.Radius : 0f;
        var rB = b is CircleShape cb ? cb.Radius : 0f;

        // Distance between the cores (circle centres, polygon outlines); the radii are taken off afterwards.
        var input = new DistanceInput
        {
            ProxyA = new DistanceProxy(a, 0),
            ProxyB = new DistanceProxy(b, 0),
            TransformA = xfA,
            TransformB = xfB,
            UseRadii = false,
        };
        Distance.ComputeDistance(out var output, out _, input);
        // Shallow circle overlaps end here too: a centre 0.3 outside a polygon with radius 0.5
        // gives 0.3 - 0 - 0.5 = -0.2.
        if (output.Distance > 1e-6f)
        {
            return output.Distance - rA - rB;
        }

        // The cores overlap: the contact manifold gives the depth along the axis of least overlap.
        return Depth(a, ref xfA, rA, b, ref xfB, rB);
    }

    private static float Depth(Shape a, ref ATransform xfA, float rA, Shape b, ref ATransform xfB, float rB)
    {
        var m = new Manifold();
        switch (a, b)
        {
            case (PolygonShape pa, PolygonShape pb):
                AetherCollision.CollidePolygons(ref m, pa, ref xfA, pb, ref xfB);
                break;
            case (PolygonShape pa, CircleShape cb):
                AetherCollision.CollidePolygonAndCircle(ref m, pa, ref xfA, cb, ref xfB);
                break;
            case (CircleShape ca, PolygonShape pb):
                // The library puts the polygon first: measure with the roles swapped.
                AetherCollision.CollidePolygonAndCircle(ref m, pb, ref xfB, ca, ref xfA);
                // Transforms and radii swap together, since the manifold's local points belong to
                // the polygon as A. The result needs no sign change because distance is symmetric.
                return Separation(ref m, ref xfB, rB, ref xfA, rA);
            case (CircleShape ca, CircleShape cb):
                AetherCollision.CollideCircles(ref m, ca, ref xfA, cb, ref xfB);
                break;
            default:
                return 0f;
        }

        return Separation(ref m, ref xfA, rA, ref xfB, rB);
    }

    private static float Separation(ref Manifold m, ref ATransform xfA, float rA, ref ATransform xfB, float rB)
    {
        // Without a contact point there is no depth to read, so the pair counts as just touching;
        // going on would return float.MaxValue from the face cases.
        if (m.PointCount == 0)
        {
            return 0f;
        }

        var min = float.MaxValue;
        switch (m.Type)
        {
            case ManifoldType.Circles:
            {
                var pA = ATransform.Multiply(ref m.LocalPoint, ref xfA);
                var pB = ATransform.Multiply(m.Points[0].LocalPoint, ref xfB);
                return System.Numerics.Vector2.Distance(pA.ToNumerics(), pB.ToNumerics()) - rA - rB;
            }

            case ManifoldType.FaceA:
            {
                // The normal is a direction, so it is only rotated; the face point is also
                // translated.
                var n = Complex.Multiply(ref m.LocalNormal, ref xfA.q);
                var plane = ATransform.Multiply(ref m.LocalPoint, ref xfA);
                for (var i = 0; i < m.PointCount; i++)
                {
                    var clip = ATransform.Multiply(m.Points[i].LocalPoint, ref xfB);
                    // The deepest point wins: offsets of -0.1 and -0.3 give -0.3. For a circle
                    // centre 0.2 behind the face with radius 0.5, the result is -0.7.
                    min = MathF.Min(min, System.Numerics.Vector2.Dot((clip - plane).ToNumerics(), n.ToNumerics()) - rA - rB);
                }

                break;
            }

            // The reference face lies on B here, so the clip points are local to A and the
            // transforms trade places.
            case ManifoldType.FaceB:
            {
                var n = Complex.Multiply(ref m.LocalNormal, ref xfB.q);
                var plane = ATransform.Multiply(ref m.LocalPoint, ref xfB);
                for (var i = 0; i < m.PointCount; i++)
                {
                    var clip = ATransform.Multiply(m.Points[i].LocalPoint, ref xfA);
                    min = MathF.Min(min, System.Numerics.Vector2.Dot((clip - plane).ToNumerics(), n.ToNumerics()) - rA - rB);
                }

                break;
            }
        }

        return min;
    }
}
