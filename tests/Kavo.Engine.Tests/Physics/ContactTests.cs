/*
 * Checks which contact callbacks arrive, on which object and how often, and how layers and
 * raycasts filter colliders. Scenes are built with the fixture's Box and Ball, probes are attached
 * before stepping, and Steps then runs the simulation long enough for the expected contact. A step
 * is 0.02 s, so 60 steps are 1.2 s, in which a body falls about 7 units. Journals are compared as
 * whole lists, so a repeated or missing callback fails the test.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    /// <summary>
    /// The top face lies at y = -0.5. With no body type given, no RigidBody is added and the ground
    /// stays put.
    /// </summary>
    private GameObject Ground() => Box("ground", new Vector2(0f, -1f), new Vector2(20f, 1f));

    [Fact]
    public void Collision_begin_reaches_both_sides_with_normals_pointing_toward_the_receiver()
    {
        var ground = Ground();
        var groundProbe = ground.AddComponent<ContactProbe>();
        var ball = Ball("ball", new Vector2(0f, 1f), 0.5f, RigidBodyType.Dynamic);
        var ballProbe = ball.AddComponent<ContactProbe>();

        Steps(60);

        // The ball lands after about 0.45 s and then rests on the ground; a single entry shows
        // that begin is not repeated while they keep touching.
        var hit = Assert.Single(ballProbe.Collisions);
        Assert.Same(ball.GetComponent<Collider>(), hit.OwnCollider);
        Assert.Same(ground.GetComponent<Collider>(), hit.OtherCollider);
        Assert.True(hit.ContactCount >= 1);
        Assert.Equal(0f, hit.GetContact(0).Normal.X, 3);
        Assert.Equal(1f, hit.GetContact(0).Normal.Y, 3);
        Assert.Equal(-0.5f, hit.GetContact(0).Point.Y, 1);

        var seenByGround = Assert.Single(groundProbe.Collisions);
        // The same contact seen from the other side: the normal is turned round so that it points
        // at the ground.
        Assert.Equal(-1f, seenByGround.GetContact(0).Normal.Y, 3);
        Assert.Same(ball.GetComponent<Collider>(), seenByGround.OtherCollider);
    }

    [Theory]
    [InlineData(-1f, "StarshipGlass")]
    [InlineData(1f, "StarshipHull")]
    public void Collision_names_the_own_collider_that_touched_and_reaches_the_body_object(float wallSide, string expectedTag)
    {
        // A ship of two parts, the canopy on the left half and the hull on the right, flies into a wall on one side.
        var ship = new GameObject("ship");
        var rb = ship.AddComponent<RigidBody>();
        rb.GravityScale = 0f;
        var probe = ship.AddComponent<ContactProbe>();
        // The two parts have no body of their own and hang under the ship, so their hits are
        // reported to the probe on the ship, which owns the body.
        Box("glass", new Vector2(-0.25f, 0f), new Vector2(0.5f, 1f), parent: ship.Transform).Tag = "StarshipGlass";
        Box("hull", new Vector2(0.25f, 0f), new Vector2(0.5f, 1f), parent: ship.Transform).Tag = "StarshipHull";
        Box("wall", new Vector2(wallSide * 2f, 0f), new Vector2(1f, 5f));
        // The ship's edge at 0.5 is 1 unit from the wall's face at 1.5, so at 3 units per second
        // it hits after about a third of a second.
        rb.Velocity = new Vector2(wallSide * 3f, 0f);

        Steps(60);

        var hit = Assert.Single(probe.Collisions);
        Assert.Equal("wall", hit.OtherCollider.Name);
        Assert.Equal(expectedTag, hit.OwnCollider.Tag);
        Assert.Equal(-wallSide, hit.GetContact(0).Normal.X, 3);
    }

    [Fact]
    public void Trigger_begin_and_end_come_once_each_on_both_sides_also_for_a_kinematic_body_and_a_static_trigger()
    {
        var gate = Box("gate", Vector2.Zero, new Vector2(1f, 1f), trigger: true);
        var gateProbe = gate.AddComponent<ContactProbe>();
        var runner = Ball("runner", new Vector2(-3f, 0f), 0.25f, RigidBodyType.Kinematic);
        var runnerProbe = runner.AddComponent<ContactProbe>();
        // In 1.2 s the runner covers 7.2 units, from x = -3 to 4.2, and so passes right through
        // the gate, which spans -0.5 to 0.5.
        runner.GetComponent<RigidBody>()!.Velocity = new Vector2(6f, 0f);

        Steps(60);

        Assert.Equal(["enter runner", "exit runner"], gateProbe.Journal);
        Assert.Equal(["enter gate", "exit gate"], runnerProbe.Journal);
        Assert.Empty(gateProbe.Collisions);
    }

    [Fact]
    public void Disabling_a_collider_inside_a_trigger_ends_the_overlap()
    {
        var zone = Box("zone", Vector2.Zero, new Vector2(4f, 4f), trigger: true);
        var probe = zone.AddComponent<ContactProbe>();
        var visitor = Ball("visitor", Vector2.Zero, 0.25f, RigidBodyType.Dynamic);
        visitor.GetComponent<RigidBody>()!.GravityScale = 0f;
        Steps(3);
        Assert.Equal(["enter visitor"], probe.Journal);

        // The visitor does not move away; switching its collider off must be enough to give an
        // exit, within one step.
        visitor.GetComponent<Collider>()!.Enabled = false;
        Steps(1);
        Assert.Equal(["enter visitor", "exit visitor"], probe.Journal);

        visitor.GetComponent<Collider>()!.Enabled = true;
        Steps(2);
        Assert.Equal(["enter visitor", "exit visitor", "enter visitor"], probe.Journal);
    }

    [Fact]
    public void A_layer_that_never_collides_with_the_ship_still_enters_its_trigger_area()
    {
        var shipLayer = Layers.Define("Ship");
        var passLayer = Layers.Define("IgnoreStarship");
        // Switches off solid contact for this pair of layers. The beam below is on the ship's
        // layer too, so its trigger must still work despite this setting.
        World.CollisionMatrix.SetCollision(shipLayer, passLayer, false);

        var ship = Box("ship", Vector2.Zero, new Vector2(2f, 0.5f), RigidBodyType.Kinematic);
        ship.Layer = shipLayer;
        var probe = ship.AddComponent<ContactProbe>();
        // The beam spans y from -1.75 to -0.25 under the hull. The falling alien has passed it
        // completely by the end, which gives the exit as well as the enter.
        var beam = Box("beam", new Vector2(0f, -1f), new Vector2(1f, 1.5f), trigger: true, parent: ship.Transform);
        beam.Layer = shipLayer;

        var alien = Ball("alien", new Vector2(0f, 2f), 0.2f, RigidBodyType.Dynamic);
        alien.Layer = passLayer;

        Steps(60);

        Assert.True(alien.Transform.Position.Y < -2f, "the alien fell through the ship's hull");
        Assert.Empty(probe.Collisions);
        Assert.Equal(["enter alien", "exit alien"], probe.Journal);
    }

    [Fact]
    public void A_trigger_riding_on_a_moving_body_senses_around_where_the_body_is_now_not_where_it_began()
    {
        // A ship with a wide sensing area flies a long way up to a body lying still on a ledge.
        var ship = Box("ship", Vector2.Zero, new Vector2(0.9f, 0.5f), RigidBodyType.Dynamic);
        var rb = ship.GetComponent<RigidBody>()!;
        rb.GravityScale = 0f;
        var sensor = new GameObject("sensor", ship.Transform);
        // From its starting place the sensor reaches only to y = 1.5, far below the resting ball,
        // so an enter can come only if the trigger travels with the ship.
        sensor.AddComponent<CircleCollider>().Radius = 1.5f;
        sensor.GetComponent<CircleCollider>()!.IsTrigger = true;
        var probe = sensor.AddComponent<ContactProbe>();
        Box("ledge", new Vector2(0f, 20f), new Vector2(3f, 0.4f));
        Ball("resting", new Vector2(0f, 20.5f), 0.25f, RigidBodyType.Dynamic);
        // 2.4 s lets the ball drop the last 0.05 units onto the ledge and come to rest before the
        // ship sets off.
        Steps(120);

        rb.Velocity = new Vector2(0f, 10f);
        // At 10 units per second the ship comes up against the ledge's underside near the end of
        // these 2 s, with its sensor reaching past the ledge to the ball.
        Steps(100);

        Assert.Contains("enter resting", probe.Journal);
    }

    [Fact]
    public void Layer_change_at_run_time_takes_effect()
    {
        var pass = Layers.Define("Ghost");
        World.CollisionMatrix.SetCollision(Layers.Default, pass, false);
        Ground();
        var ball = Ball("ball", new Vector2(0f, 1f), 0.25f, RigidBodyType.Dynamic);
        Steps(40);
        // At rest the ball's centre is near -0.25, its radius above the ground's top at -0.5.
        Assert.True(ball.Transform.Position.Y > -0.6f, "the ball rests on the ground");

        // The ball is already touching the ground here, so the new layer must also undo a contact
        // that exists, not just prevent new ones.
        ball.Layer = pass;
        Steps(40);
        Assert.True(ball.Transform.Position.Y < -2f, "the ball fell through once in the ghost layer");
    }

    [Fact]
    public void Callbacks_may_destroy_and_create_bodies()
    {
        Ground();
        var ball = Ball("ball", new Vector2(0f, 1f), 0.25f, RigidBodyType.Dynamic);
        var probe = ball.AddComponent<ContactProbe>();
        GameObject? spawned = null;
        probe.OnCollision = c =>
        {
            // Destroys the very object whose callback is running, then adds a body before the
            // callback returns; the engine must cope with both.
            c.OwnCollider.GameObject.Destroy();
            spawned = Ball("spawned", new Vector2(3f, 1f), 0.25f, RigidBodyType.Dynamic);
        };

        Steps(60);

        Assert.False(ball.Exists());
        Assert.NotNull(spawned);
        // Only the spawned ball is counted: the first is destroyed and the ground has no
        // RigidBody.
        Assert.Equal(1, World.BodyCount);
        Assert.True(spawned!.Transform.Position.Y < 0f && spawned.Transform.Position.Y > -0.6f, "the new ball fell and rests on the ground");
        Assert.Single(probe.Collisions);
    }

    [Fact]
    public void A_capsule_made_of_several_shapes_reports_one_begin_and_one_end()
    {
        var zone = Box("zone", Vector2.Zero, new Vector2(1f, 1f), trigger: true);
        var probe = zone.AddComponent<ContactProbe>();
        var pill = new GameObject("pill");
        pill.Transform.Position = new Vector2(0f, 3f);
        pill.AddComponent<RigidBody>();
        // The pill is 1.5 high and falls through a zone 1 high, so its shapes enter and leave at
        // different moments. The events must be merged per collider for the journal to hold one
        // pair.
        pill.AddComponent<CapsuleCollider>().Size = new Vector2(0.5f, 1.5f);

        Steps(100);

        Assert.Equal(["enter pill", "exit pill"], probe.Journal);
    }

    [Fact]
    public void Raycast_finds_the_nearest_solid_collider_and_skips_triggers_and_masked_layers()
    {
        var far = Box("far", new Vector2(6f, 0f), Vector2.One);
        // Nearest to the ray's start, but a trigger, so the ray must pass through it.
        Box("mist", new Vector2(2f, 0f), Vector2.One, trigger: true);
        var near = Box("near", new Vector2(4f, 0f), Vector2.One);
        near.Layer = Layers.Define("Glass");

        var hit = World.Raycast(Vector2.Zero, Vector2.UnitX, 10f);
        Assert.Same(near.GetComponent<Collider>(), hit?.Collider);
        // The near box is centred at x = 4 and 1 wide, so its face is 3.5 from the start.
        Assert.Equal(3.5f, hit!.Value.Distance, 2);
        Assert.Equal(-1f, hit.Value.Normal.X, 3);

        // The complement of the Glass bit lets the ray hit all layers but that one, which leaves
        // the far box as the first hit.
        var behindGlass = World.Raycast(Vector2.Zero, Vector2.UnitX, 10f, ~PhysicsWorld.LayerMask("Glass"));
        Assert.Same(far.GetComponent<Collider>(), behindGlass?.Collider);
        Assert.Null(World.Raycast(Vector2.Zero, -Vector2.UnitX, 10f));
    }
}
