/*
 * Checks the rescue beam by building small scenes and running them for a counted number of frames
 * or physics steps. MagnetRay catches tagged objects, lines them up, pulls them to the catch point
 * and loads their weight onto the ship; RayPickUpDetector switches and fades the beam;
 * RayAntigravity pushes the ship off the ground; TargetArrow points at the nearest target. Each
 * test sets the public fields by hand, lets the world advance until the triggers have registered
 * their contacts, then reads the component's lists and the bodies. Expected numbers follow from
 * the distances chosen, so moving an object means working them out again.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.PickUps;

public sealed class RayTests : IDisposable
{
    private readonly FlightWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A beam (a tall trigger with its catch point at the top) that pulls <paramref name="perFrame"/> units a frame.</summary>
    private MagnetRay Beam(float perFrame)
    {
        // The trigger is centred at y -3 and 6 tall, so it covers y from -6 to 0 and x from -0.5
        // to 0.5; objects must be placed inside that box to be caught.
        var magnet = _world.Trigger<MagnetRay>("Beam", new Vector2(0f, -3f), new Vector2(1f, 6f));
        magnet.targetPoint = new GameObject(_world.Host, "CatchPoint").Transform;
        // The speed is in units a second, and 60 frames a second turn it into the wanted pull: 0.5
        // a frame becomes 30.
        magnet.magnetSpeed = perFrame * 60f;
        return magnet;
    }

    /// <summary>Runs frames until the beam holds the object (the frame of the catch also pulls once).</summary>
    private void UntilCaught(MagnetRay magnet, RayPickUpObject pickUp)
    {
        // Contacts take some frames to register, so this polls instead of assuming a count. The
        // limit of ten makes a beam that catches nothing fail the assertion below rather than
        // hang.
        for (var i = 0; i < 10 && !magnet.InMagnetList(pickUp.GameObject); i++)
        {
            _world.Tick();
        }

        Assert.True(magnet.InMagnetList(pickUp.GameObject));
    }

    /// <summary>
    /// The tolerance is 0.05 to either side, with the edge included: 0.05 is lined up, 0.06 is not.
    /// </summary>
    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(-0.05f, true)]
    [InlineData(0.06f, false)]
    [InlineData(-0.3f, false)]
    public void An_object_within_the_centre_tolerance_is_lined_up_at_once_and_others_first_move_sideways(float offsetX, bool linedUp)
    {
        // A pull of 0.001 a frame barely moves the object, so its position still shows which way
        // the first pull went.
        var magnet = Beam(perFrame: 0.001f);
        var pickUp = _world.Rescuable(new Vector2(offsetX, -2f));

        UntilCaught(magnet, pickUp);

        Assert.Equal(linedUp, magnet.moveToTargetPointObjects.Contains(pickUp.GameObject));
        var p = pickUp.Transform.Position;
        if (linedUp)
        {
            Assert.True(p.Y > -2f, "a lined-up object goes straight for the catch point");
        }
        else
        {
            // Exact equality is meant: until it is lined up, the object may not rise at all, just
            // slide towards x 0.
            Assert.Equal(-2f, p.Y);
            Assert.True(MathF.Abs(p.X) < MathF.Abs(offsetX));
        }
    }

    /// <summary>
    /// The object starts 4 units below the catch point, so the distance left is 4 minus frames
    /// times pull: 0.9 over 3 frames leaves 1.3, and a fourth frame leaves 0.4, which is under 0.5
    /// and delivers it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4, 2f, false)]
    [InlineData(0.5f, 6, 1f, false)]
    [InlineData(0.9f, 3, 1.3f, false)]
    [InlineData(0.9f, 4, 0.4f, true)]
    public void A_pulled_object_shrinks_with_its_distance_and_is_delivered_once_nearer_than_half_a_unit(float perFrame, int frames, float distance, bool delivered)
    {
        var magnet = Beam(perFrame);
        var pickUp = _world.Rescuable(new Vector2(0f, -4f));
        pickUp.Transform.LocalScale = new Vector2(2f);

        UntilCaught(magnet, pickUp);
        // The catching frame has already pulled once, hence one frame fewer here.
        _world.Tick(frames - 1);

        Assert.Equal(delivered, !pickUp.GameObject.ActiveSelf);
        // Delivery both deactivates the object and drops it from the beam's list, so the two
        // checks must flip together.
        Assert.Equal(!delivered, magnet.InMagnetList(pickUp.GameObject));
        Assert.Equal(-distance, pickUp.Transform.Position.Y, 3);
        if (!delivered)
        {
            // Scale falls in proportion to the distance at the catch: starting at 2 and 4 units
            // away, an object 1 unit away has scale 2 x 1 / 4 = 0.5.
            Assert.Equal(2f * distance / 4f, pickUp.Transform.LocalScale.X, 3);
        }
    }

    [Fact]
    public void A_catch_stops_gravity_weighs_the_ship_down_and_slows_it_and_the_delivery_takes_the_weight_off()
    {
        var ship = _world.BareShip(Vector2.Zero);
        var body = ship.GetComponent<RigidBody>()!;
        var magnet = Beam(perFrame: 0.5f);
        magnet.parentRigidbody2d = body;
        var pickUp = _world.Rescuable(new Vector2(0f, -2f));
        var pickUpBody = pickUp.GetComponent<RigidBody>()!;
        // Rescuable objects are made without gravity, so it is turned on here; otherwise the zero
        // checked after the catch would prove nothing.
        pickUpBody.GravityScale = 1f;
        _world.Tick();
        body.Velocity = new Vector2(1f, -2f);

        UntilCaught(magnet, pickUp);

        Assert.Equal(0f, pickUpBody.GravityScale);
        Assert.Equal(1f + MagnetRay.ADDITIONAL_MASS_ACTIVE_RAY, body.Mass);
        // The catch cuts the sideways speed from 1 to roughly a fifth; a range is used because the
        // exact value is not what matters here.
        Assert.InRange(body.Velocity.X, 0.15f, 0.25f);
        Assert.Contains(PlaySounds.PickUp, _world.Sound.Played);

        // About 2 units at 0.5 a frame need some four pulls to come nearer than 0.5, so ten frames
        // leave room to spare.
        _world.Tick(10);
        Assert.False(pickUp.GameObject.ActiveSelf);
        Assert.Equal(1f, body.Mass);
    }

    [Fact]
    public void Switching_the_beam_off_lets_go_of_what_it_holds_and_of_their_weight()
    {
        var ship = _world.BareShip(Vector2.Zero);
        var body = ship.GetComponent<RigidBody>()!;
        // The slow pull keeps the object far from the catch point, so the weight can come off just
        // through the switch-off and not through a delivery.
        var magnet = Beam(perFrame: 0.001f);
        magnet.parentRigidbody2d = body;
        var pickUp = _world.Rescuable(new Vector2(0f, -2f));
        UntilCaught(magnet, pickUp);

        magnet.GameObject.SetActive(false);

        Assert.Empty(magnet.magnetObjectsDict);
        Assert.Equal(1f, body.Mass);
        // Letting go clears the held objects but not the lined-up list, which still contains this
        // one.
        Assert.Contains(pickUp.GameObject, magnet.moveToTargetPointObjects);
        Assert.True(pickUp.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_switch_sound_plays_at_most_once_in_half_a_second_and_never_in_the_first_half_second()
    {
        var beam = new GameObject(_world.Host, "Beam");
        beam.SetActive(false);
        var detector = new GameObject(_world.Host, "Detector").AddComponent<RayPickUpDetector>();
        detector.rayGO = beam;
        _world.Tick();

        // (seconds since the detector was made, the beam's new state, whether the sound plays)
        (double At, bool On, bool Sounds)[] steps =
        [
            (0.2, true, false),
            (0.6, false, true),
            (0.7, false, false),
            (0.8, true, false),
            (1.0, false, false),
            (1.2, true, true),
        ];
        // The times in the table are absolute, so each is turned into the distance from the
        // clock's present reading before advancing.
        var start = _world.Clock().UtcNow;
        foreach (var (at, on, sounds) in steps)
        {
            _world.Clock().Advance(start + TimeSpan.FromSeconds(at) - _world.Clock().UtcNow);
            // Clearing first makes the check below cover this one switch.
            _world.Sound.Played.Clear();
            // Silent switches do not restart the wait: the sound at 0.6 mutes 0.7, 0.8 and 1.0,
            // yet 1.2 sounds although the previous switch was just 0.2 earlier. The beam itself
            // follows every call.
            detector.ShowRay(on);
            Assert.Equal(on, beam.ActiveSelf);
            Assert.Equal(sounds, _world.Sound.Played.Contains(PlaySounds.RaySwitch));
        }
    }

    [Fact]
    public void The_ray_is_on_while_any_rescuable_object_is_inside_the_detector_and_fades_as_the_nearest_closes_in()
    {
        var beam = new GameObject(_world.Host, "Beam");
        var beamSprite = beam.AddComponent<SpriteRenderer>();
        beam.SetActive(false);
        var ship = _world.BareShip(Vector2.Zero);
        var detectorObject = new GameObject(_world.Host, "Detector", ship.Transform);
        var area = detectorObject.AddComponent<CircleCollider>();
        area.IsTrigger = true;
        area.Radius = 3f;
        var detector = detectorObject.AddComponent<RayPickUpDetector>();
        detector.rayGO = beam;
        detector.raySprite = beamSprite;
        _world.Step();

        var first = _world.Rescuable(new Vector2(0f, -2f));
        _world.Step(2);
        _world.Clock().Advance(TimeSpan.FromSeconds(0.2));
        // This one is about 2.69 units from the detector, inside its radius of 3 but farther than
        // the first, so the first sets the opacity.
        var second = _world.Rescuable(new Vector2(1f, -2.5f));
        _world.Step(2);
        Assert.True(beam.ActiveSelf);
        Assert.Equal(2, detector.pickupObjectDict.Count);
        // The dictionary keeps the distance at entry, which the fading below is measured against.
        Assert.Equal(2f, detector.pickupObjectDict[first.GameObject], 3);
        Assert.Equal(1f, beamSprite.Alpha);

        // Nearer than half its entry distance of 2: opacity is its distance over 1.
        first.Transform.Position = new Vector2(0f, -0.6f);
        _world.Step();
        Assert.Equal(0.6f, beamSprite.Alpha, 3);

        first.GameObject.SetActive(false);
        // The second object is still inside, so losing the first must not switch the beam off.
        _world.Step(2);
        Assert.True(beam.ActiveSelf);
        second.GameObject.SetActive(false);
        _world.Step(2);
        Assert.False(beam.ActiveSelf);
    }

    /// <summary>
    /// The push is the depth gained since entry and is not below zero: from 3 to 2 gives 1, while
    /// moving away from 3 to 3.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 1f)]
    [InlineData(3f, 3.5f, 0f)]
    [InlineData(3f, 1.5f, 1.5f)]
    public void Ground_that_came_deeper_into_the_beam_since_it_entered_lifts_the_ship(float entered, float now, float push)
    {
        const float factor = 600f;
        var ship = _world.BareShip(Vector2.Zero);
        var body = ship.GetComponent<RigidBody>()!;
        var beamObject = new GameObject(_world.Host, "Beam", ship.Transform);
        var beam = beamObject.AddComponent<BoxCollider>();
        beam.IsTrigger = true;
        beam.Size = new Vector2(1f, 6f);
        beam.Offset = new Vector2(0f, -3f);
        var antigravity = beamObject.AddComponent<RayAntigravity>();
        antigravity.floorPushFactor = factor;
        antigravity.antigravityRigidbody2D = body;
        var ground = new GameObject(_world.Host, "Ground");
        ground.Transform.Position = new Vector2(0f, -entered);
        ground.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.2f);
        _world.Step(3);
        // Depth is measured to the ground's position, not to its top edge 0.1 higher.
        Assert.Equal(entered, antigravity.floorObjectList[ground], 3);
        // Ground that has not moved since it entered gives no lift.
        Assert.Equal(0f, body.Velocity.Y, 4);

        ground.Transform.Position = new Vector2(0f, -now);
        // Exactly one step, because the velocity would build up with each further one.
        _world.Step();

        // One step of the force factor x push x step, on a body of mass 1.
        var step = FrameTime.PhysicsStep;
        Assert.Equal(factor * push * step * step, body.Velocity.Y, 3);
    }

    /// <summary>
    /// Rotation is in degrees, counter-clockwise from the x axis. A target at exactly 1.6 still
    /// shows the arrow; 1.59 hides it.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 0f, true, 0f)]
    [InlineData(0f, 2f, true, 90f)]
    [InlineData(-3f, 0f, true, 180f)]
    [InlineData(1.59f, 0f, false, 0f)]
    public void The_arrow_points_at_the_nearest_target_and_hides_when_it_is_nearer_than_the_hide_distance(float x, float y, bool shown, float rotation)
    {
        var ship = _world.BareShip(Vector2.Zero);
        var arrowObject = new GameObject(_world.Host, "TargetArrow", ship.Transform);
        var circle = arrowObject.AddComponent<CircleCollider>();
        circle.IsTrigger = true;
        circle.Radius = 9f;
        var pointer = new GameObject(_world.Host, "Arrow", arrowObject.Transform);
        var arrow = arrowObject.AddComponent<TargetArrow>();
        arrow.arrowGameObject = pointer;
        arrow.targetColliderDetector = circle;
        arrow.hideDistance = 1.6f;
        _world.Rescuable(new Vector2(x, y));
        // A second target about 7.07 units away, inside the radius of 9, would turn the arrow to
        // 45 degrees or keep it shown if the nearest one were not the one that counts.
        _world.Rescuable(new Vector2(5f, 5f));

        _world.Step(3);

        Assert.Equal(2, arrow.targets.Count);
        Assert.Equal(shown, pointer.ActiveSelf);
        if (shown)
        {
            Assert.Equal(rotation, pointer.Transform.Rotation, 3);
        }

        // Targets and collider are dropped within the call, while the pointer is checked after a
        // further step.
        arrow.SetActive(false);
        Assert.Empty(arrow.targets);
        Assert.False(circle.Enabled);
        _world.Step();
        Assert.False(pointer.ActiveSelf);
    }
}
