/*
 * Checks the signed distance between two colliders against values worked out by hand: positive for
 * a gap, negative for the depth of an overlap. Shape builds each collider through the fixture's
 * Box and Ball helpers, and the tests then ask World for the distance.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Physics;

public sealed class SignedDistanceTests : PhysicsFixture
{
    /// <summary>
    /// Size is a box's full edge but a ball's diameter, hence the halving, so size 1 reaches 0.5
    /// from the centre along the axes for both kinds.
    /// </summary>
    private Collider Shape(string kind, float x, float y, float size, float rotation = 0f)
    {
        var obj = kind == "box"
            ? Box(kind + x, new Vector2(x, y), new Vector2(size, size))
            : Ball(kind + x, new Vector2(x, y), size / 2f);
        obj.Transform.Rotation = rotation;
        return obj.GetComponent<Collider>()!;
    }

    [Theory]
    [InlineData("box", "box", 2f, 0f, 1f)] // unit boxes with a gap of 1
    [InlineData("box", "box", 0.75f, 0f, -0.25f)] // overlapping by a quarter
    [InlineData("box", "box", 0.5f, 0.9f, -0.1f)] // the least overlap is vertical
    [InlineData("circle", "circle", 3f, 0f, 2f)]
    [InlineData("circle", "circle", 0.6f, 0f, -0.4f)]
    [InlineData("box", "circle", 2f, 0f, 1f)]
    [InlineData("circle", "box", 0.8f, 0f, -0.2f)] // circle centre outside the box, rim inside
    [InlineData("box", "circle", 0.3f, 0f, -0.7f)] // circle centre inside the box
    public void Signed_distance_matches_the_geometry(string first, string second, float dx, float dy, float expected)
    {
        var a = Shape(first, 0f, 0f, 1f);
        var b = Shape(second, dx, dy, 1f);

        Assert.Equal(expected, World.SignedDistance(a, b), 3);
        // Asked from the other collider with the order swapped, the answer must keep both size and
        // sign.
        Assert.Equal(expected, b.Distance(a), 3);
    }

    [Fact]
    public void Rotated_box_corner_reaches_further()
    {
        var a = Shape("box", 0f, 0f, 1f, rotation: 45f);
        var b = Shape("box", 2f, 0f, 1f);

        // The turned corner reaches sqrt(0.5), about 0.707, and the other box's near face is at
        // 1.5, leaving about 0.793.
        Assert.Equal(1.5f - MathF.Sqrt(0.5f), World.SignedDistance(a, b), 3);
    }

    [Fact]
    public void A_collider_out_of_the_world_is_infinitely_far()
    {
        var a = Shape("box", 0f, 0f, 1f);
        var b = Shape("box", 0.5f, 0f, 1f);
        // The boxes overlap by half a unit, so only the disabled state can explain an infinite
        // distance.
        b.Enabled = false;

        Assert.Equal(float.PositiveInfinity, World.SignedDistance(a, b));
    }
}
