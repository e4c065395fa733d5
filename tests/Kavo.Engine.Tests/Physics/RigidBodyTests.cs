/*
 * Checks how a rigid body answers to forces, gravity, teleports, type changes and removal. Most
 * scenes start from FloatingBox, which has no gravity or angular damping, so changes in motion
 * come from what the test applies. Expected speeds follow from force / mass * 0.02 s per step, and
 * forces take effect only when Steps runs.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Physics;

public sealed class RigidBodyTests : PhysicsFixture
{
    private RigidBody FloatingBox()
    {
        var rb = Box("crate", Vector2.Zero, Vector2.One, RigidBodyType.Dynamic).GetComponent<RigidBody>()!;
        rb.GravityScale = 0f;
        rb.AngularDamping = 0f;
        return rb;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(-0.5f, -1f)]
    public void Push_off_the_centre_turns_the_body_toward_the_side_away_from_it(float offsetX, float expectedSpin)
    {
        var rb = FloatingBox();
        Steps(1);

        // The offset is taken from the body's centre: at 0.5 the push acts on the right edge and
        // turns the box counter-clockwise, which is positive.
        rb.AddForceAtPosition(new Vector2(0f, 10f), rb.Position + new Vector2(offsetX, 0f));
        Steps(1);

        // One step of 10 N on 1 kg: 0.2 m/s up; torque 10 * |x| on a unit box (I = 1/6) spins at 60 * |x| * 0.02 rad/s.
        Assert.Equal(0.2f, rb.Velocity.Y, 3);
        // For an offset of 0.5 this is 60 * 0.5 * 0.02 = 0.6 rad/s, about 34.4 degrees per second,
        // the unit AngularVelocity uses.
        var expectedDegrees = expectedSpin * 60f * MathF.Abs(offsetX) * 0.02f * MathUtil.Rad2Deg;
        Assert.Equal(expectedDegrees, rb.AngularVelocity, 1);
        Assert.True(MathF.Sign(rb.Transform.Rotation) == MathF.Sign(expectedSpin), "the transform follows the body's turn");
    }

    [Fact]
    public void Forces_gathered_before_a_step_add_up_and_act_once()
    {
        var rb = FloatingBox();
        rb.AddForce(new Vector2(5f, 0f));
        rb.AddForce(new Vector2(5f, 0f));
        // The first step uses 5 + 5 = 10 N and gives 0.2. The second shows that the forces were
        // cleared, as keeping them would give 0.4.
        Steps(2);

        Assert.Equal(0.2f, rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Gravity_scale_sets_the_share_of_world_gravity(float scale)
    {
        var rb = Box("crate", Vector2.Zero, Vector2.One, RigidBodyType.Dynamic).GetComponent<RigidBody>()!;
        rb.GravityScale = scale;
        // 50 steps of 0.02 s make one second, so the speed equals the scaled gravity itself.
        Steps(50);

        Assert.Equal(-9.81f * scale, rb.Velocity.Y, 2);
        // Compared without a tolerance: after a step the transform holds exactly the body's
        // position.
        Assert.Equal(rb.Position.Y, rb.Transform.Position.Y);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_rotation_is_in_degrees()
    {
        var rb = FloatingBox();
        Steps(1);

        // Written to the transform, not the body; the next step has to carry both values over.
        rb.Transform.Position = new Vector2(3f, 4f);
        rb.Transform.Rotation = 90f;
        Steps(1);

        Assert.Equal(new Vector2(3f, 4f), rb.Position);
        Assert.Equal(90f, rb.Rotation, 3);
        // The point is 0.4 from the new centre on both axes, inside the box's half size of 0.5, so
        // the collider has moved along with the body.
        Assert.True(World.OverlapPoint(new Vector2(3.4f, 4.4f)) is not null);
    }

    [Fact]
    public void Static_body_ignores_forces_and_dynamic_to_static_stops_it()
    {
        var rb = FloatingBox();
        rb.Velocity = new Vector2(1f, 0f);
        Steps(1);

        // The body is moving at 1 unit per second at this point, so the change of type must clear
        // that speed as well as block the force that follows.
        rb.BodyType = RigidBodyType.Static;
        rb.AddForce(new Vector2(100f, 0f));
        var before = rb.Position;
        Steps(5);

        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(before, rb.Position);
    }

    [Fact]
    public void Added_mass_makes_the_same_force_accelerate_less()
    {
        var rb = FloatingBox();
        rb.Mass = 1f + 49f;
        rb.AddForce(new Vector2(50f, 0f));
        Steps(2);

        // 50 N on 50 kg is 1 m/s², which over one step gives 0.02; at 1 kg it would be 1.
        Assert.Equal(0.02f, rb.Velocity.X, 4);
    }

    [Theory]
    [InlineData(RigidBodyType.Kinematic)]
    [InlineData(RigidBodyType.Dynamic)]
    public void Move_position_lands_on_the_target_in_one_step_and_keeps_the_old_velocity(RigidBodyType type)
    {
        var rb = FloatingBox();
        rb.BodyType = type;
        // Damping and gravity are switched on because either could pull the move off its target or
        // alter the speed that is restored afterwards.
        rb.LinearDamping = 0.5f;
        rb.GravityScale = 1f;
        Steps(1);
        // Taken after a step, so for the dynamic body it already holds some falling speed and the
        // comparison below is not just zero against zero.
        var velocity = rb.Velocity;

        rb.MovePosition(new Vector2(0.5f, 0.25f));
        Steps(1);

        Assert.Equal(0.5f, rb.Position.X, 4);
        Assert.Equal(0.25f, rb.Position.Y, 4);
        // The speed needed to reach the target in one step must not remain on the body.
        Assert.Equal(velocity, rb.Velocity);
    }

    [Fact]
    public void Frozen_rotation_does_not_turn_under_an_off_centre_push()
    {
        var rb = FloatingBox();
        rb.FreezeRotation = true;
        // The same push at the right edge that spins a free box in the test above.
        rb.AddForceAtPosition(new Vector2(0f, 10f), new Vector2(0.5f, 0f));
        Steps(3);

        Assert.Equal(0f, rb.AngularVelocity);
        Assert.Equal(0f, rb.Rotation);
    }

    [Fact]
    public void Destroying_or_deactivating_an_object_takes_its_body_out_of_the_world()
    {
        var a = Box("a", Vector2.Zero, Vector2.One, RigidBodyType.Dynamic);
        var b = Box("b", new Vector2(5f, 0f), Vector2.One);
        Steps(1);
        Assert.NotNull(World.OverlapPoint(Vector2.Zero));
        Assert.NotNull(World.OverlapPoint(new Vector2(5f, 0f)));

        a.Destroy();
        // This box has no RigidBody, so deactivation must also take out a collider that stands
        // alone.
        b.SetActive(false);
        Steps(1);

        // Gravity has moved this box slightly, so the query uses the position its transform still
        // reports after Destroy.
        Assert.Null(World.OverlapPoint(a.Transform.Position));
        Assert.Null(World.OverlapPoint(new Vector2(5f, 0f)));
        Assert.Equal(0, World.BodyCount);

        // Deactivation is reversible: the collider comes back at its old place.
        b.SetActive(true);
        Steps(1);
        Assert.NotNull(World.OverlapPoint(new Vector2(5f, 0f)));
    }
}
