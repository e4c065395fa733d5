using Kavo.Engine;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Kavo.Engine.Tests.Physics;

/// <summary>The bound on how far a body's shape reached along a direction during a step, against a sampled replay.</summary>
public sealed class StepMotionTests
{
    // A right triangle: its corners lie at different distances from its centre of mass, which it turns about.
    private static readonly Vector2[] Corners = [new(0f, 0f), new(1f, 0f), new(0f, 0.5f)];
    private static readonly Vector2 Centroid = new(1f / 3f, 1f / 6f);

    [Theory]
    // Turns of up to 1.2 rad that carry a corner through its lowest point, either way.
    [InlineData(-2.2f, -1.0f, 0f, 0f)]
    [InlineData(-1.0f, -2.2f, 0f, 0f)]
    [InlineData(0.9f, 2.1f, 0f, 0f)]
    [InlineData(2.1f, 0.9f, 0f, 0f)]
    // Small turns either side of flat, and turns that only lift the outline.
    [InlineData(0.05f, -0.05f, 0f, 0f)]
    [InlineData(0.3f, 0.1f, 0f, 0f)]
    [InlineData(0.1f, 0.3f, 0f, 0f)]
    // Moves toward and away from the direction, with and without a turn.
    [InlineData(0f, 0f, 0f, 0.2f)]
    [InlineData(0f, 0f, 0.1f, -0.2f)]
    [InlineData(0.4f, -0.2f, 0.05f, -0.1f)]
    public void The_bound_covers_the_replayed_motion_and_is_tight_for_a_turn(float startAngle, float endAngle, float dx, float dy)
    {
        var world = new World();
        var body = world.CreateBody(new AVector2(1f, 2f), endAngle, BodyType.Dynamic);
        var outline = new nkast.Aether.Physics2D.Common.Vertices();
        foreach (var c in Corners)
        {
            outline.Add(new AVector2(c.X, c.Y));
        }

        body.CreatePolygon(outline, 1f);
        var end = new Vector2(1f, 2f) + Rotate(Centroid, endAngle);
        var start = end + new Vector2(dx, dy);
        Assert.True(Vector2.Distance(end, body.WorldCenter.ToNumerics()) < 1e-4f);
        var down = new Vector2(0f, -1f);

        var bound = new StepMotion(body, start, startAngle).MostFurther(body.FixtureList[0].Shape, down);

        var replayed = 0f;
        for (var i = 0; i <= 1000; i++)
        {
            var t = i / 1000f;
            replayed = MathF.Max(replayed, Reach(Vector2.Lerp(start, end, t), startAngle + (endAngle - startAngle) * t, down) - Reach(end, endAngle, down));
        }

        Assert.True(bound >= replayed - 1e-4f, $"bound {bound} below the replayed {replayed}");
        if (dx == 0f && dy == 0f)
        {
            Assert.True(bound <= replayed + 1e-3f, $"bound {bound} well above the replayed {replayed}");
        }
    }

    private static float Reach(Vector2 centre, float angle, Vector2 n)
    {
        var most = float.MinValue;
        foreach (var c in Corners)
        {
            most = MathF.Max(most, Vector2.Dot(n, centre + Rotate(c - Centroid, angle)));
        }

        return most;
    }

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
