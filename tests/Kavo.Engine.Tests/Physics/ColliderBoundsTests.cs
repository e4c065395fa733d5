/*
 * Moves, resizes, turns and scales a disabled box collider and reads its bounds after each change.
 * Only one physics step is run, before the first reading, so the later results cannot depend on
 * the simulation bringing the collider up to date.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Physics;

/// <summary>A switched-off collider is still measured (a camera area): its box keeps up with every change.</summary>
public sealed class ColliderBoundsTests : PhysicsFixture
{
    [Fact]
    public void A_switched_off_collider_measures_where_its_object_and_its_shape_are_now()
    {
        var holder = new GameObject("holder");
        var area = Box("area", new Vector2(1f, 0f), new Vector2(2f, 1f), parent: holder.Transform).GetComponent<BoxCollider>()!;
        area.Enabled = false;
        Steps(1);
        AssertBox(area, new Vector2(0f, -0.5f), new Vector2(2f, 0.5f));
        // A second reading with nothing changed must give the same box.
        AssertBox(area, new Vector2(0f, -0.5f), new Vector2(2f, 0.5f));

        holder.Transform.LocalPosition = new Vector2(0f, 3f);
        AssertBox(area, new Vector2(0f, 2.5f), new Vector2(2f, 3.5f));

        area.Size = new Vector2(4f, 1f);
        // The centre is (1, 3), so a width of 4 spans x from -1 to 3.
        AssertBox(area, new Vector2(-1f, 2.5f), new Vector2(3f, 3.5f));

        area.Transform.LocalRotation = 90f;
        // The quarter turn swaps width and height around the same centre.
        AssertBox(area, new Vector2(0.5f, 1f), new Vector2(1.5f, 5f));

        // The 1 by 4 box doubles to 2 by 8.
        holder.Transform.LocalScale = new Vector2(2f, 2f);
        Assert.Equal(2f, area.Bounds.Size.X, 1);
        Assert.Equal(8f, area.Bounds.Size.Y, 1);
    }

    // Polygons carry the physics library's 0.01 skin, hence one decimal.
    private static void AssertBox(Collider c, Vector2 min, Vector2 max)
    {
        var b = c.Bounds;
        Assert.Equal(min.X, b.Min.X, 1);
        Assert.Equal(min.Y, b.Min.Y, 1);
        Assert.Equal(max.X, b.Max.X, 1);
        Assert.Equal(max.Y, b.Max.Y, 1);
    }
}
