using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Physics;

/// <summary>Sweeps against static shapes are skipped only where they cannot find a hit: fast bodies and landings keep them.</summary>
public sealed class ContinuousCollisionTests : PhysicsFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fast_ball_does_not_pass_a_thin_wall_whether_it_slides_on_the_floor_or_flies(bool onFloor)
    {
        // The ball starts a hair short of the wall, so their pair exists before the step, and covers 1.5 units
        // in one step: its discrete positions fall either side of the wall and only the sweep sees the wall.
        Box("floor", new Vector2(0f, -0.5f), new Vector2(60f, 1f));
        Box("wall", new Vector2(10f, 2f), new Vector2(0.05f, 6f));
        var ball = Ball("ball", new Vector2(9.7f, onFloor ? 0.25f : 2f), 0.25f, RigidBodyType.Dynamic);
        ball.GetComponent<Collider>()!.Friction = 0f;
        var rb = ball.GetComponent<RigidBody>()!;
        rb.GravityScale = onFloor ? 1f : 0f;
        rb.Velocity = new Vector2(75f, 0f);

        Steps(30);

        Assert.True(ball.Transform.Position.X < 10f, $"the ball went through the wall to x = {ball.Transform.Position.X}");
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(2f, false)]
    [InlineData(2f, true)]
    public void A_dropped_body_lands_on_the_floor_without_sinking_into_it(float height, bool ball)
    {
        Box("floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var body = ball
            ? Ball("body", new Vector2(0f, height + 0.3f), 0.3f, RigidBodyType.Dynamic)
            : Box("body", new Vector2(0f, height + 0.3f), new Vector2(0.8f, 0.6f), RigidBodyType.Dynamic);
        var lowest = float.MaxValue;

        for (var i = 0; i < 100; i++)
        {
            Steps(1);
            lowest = MathF.Min(lowest, body.Transform.Position.Y - 0.3f);
        }

        Assert.True(lowest > -0.005f, $"the body sank {-lowest} into the floor");
    }

    [Fact]
    public void A_resting_box_skips_its_sweep_leaves_no_contact_off_and_still_holds_a_hit_after_falling_asleep()
    {
        Box("plate", new Vector2(0f, -0.05f), new Vector2(6f, 0.1f));
        var box = Box("box", new Vector2(0f, 0.3f), new Vector2(0.8f, 0.6f), RigidBodyType.Dynamic);
        var skipped = 0;

        // Long enough to fall asleep, then a heavy ball lands on it.
        for (var i = 0; i < 240; i++)
        {
            if (i == 120)
            {
                Ball("ball", new Vector2(0f, 3f), 0.3f, RigidBodyType.Dynamic).GetComponent<RigidBody>()!.Mass = 20f;
            }

            Steps(1);
            skipped += World.SkippedSweeps;
            Assert.Equal(0, World.CountSwitchedOffContacts());
        }

        Assert.True(skipped > 0);
        Assert.InRange(box.Transform.Position.Y, 0.25f, 0.35f);
    }

    [Fact]
    public void A_slow_ball_drifting_beside_a_wall_in_free_flight_skips_its_sweep()
    {
        Box("wall", new Vector2(0f, 0f), new Vector2(0.05f, 6f));
        var ball = Ball("ball", new Vector2(0.32f, -2f), 0.25f, RigidBodyType.Dynamic);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(0f, 1f);

        Steps(10);

        Assert.True(World.SkippedSweeps > 0);
        Assert.Equal(0, World.CountSwitchedOffContacts());
        Assert.True(ball.Transform.Position.X > 0.3f);
    }
}
