/*
 * Build wraps BuildInto and a catalogue entry in a Template under the entry's id. BuildInto puts
 * the body, the controller and the animator on the root, hangs the visible and colliding parts
 * below it as children, and stores in the controller the parts that play switches on and off. The
 * body has to come before the pick-up ray, which is handed it. The crash animation closes the
 * loop: its last event calls the controller's Respawn.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Turns a starship's catalogue entry into the template of the live ship: body, tagged collision shapes,
/// flight values, flames, explosion, canopy cracks, the pilot's seat, the pick-up ray and the crash animation.
/// </summary>
public static class StarshipTemplateBuilder
{
    public const string ShipSortingLayer = "Starship";
    public const string SpriteChild = "Sprite";

    /// <summary>Seconds from the crash to the respawn: the length of the crash animation.</summary>
    public const float CRASH_ANIMATION_DURATION = 1.2f;

    /// <summary>The pilot's size in the seat: a catalogue alien this much smaller fits under the dome with its antennae.</summary>
    public const float PILOT_SCALE = 0.8f;

    public static Template Build(StarshipDescription d) => new(d.Id, root => BuildInto(root, d));

    private static void BuildInto(GameObject root, StarshipDescription d)
    {
        var body = root.AddComponent<RigidBody>();
        body.BodyType = RigidBodyType.Dynamic;
        body.Mass = d.Body.Mass;
        body.GravityScale = d.Body.GravityScale;
        body.LinearDamping = d.Body.LinearDamping;
        body.AngularDamping = d.Body.AngularDamping;
        // This component looks for the RigidBody on its own object and throws if there is none, so
        // both belong on the root.
        root.AddComponent<StarshipRigidBody>();

        var ship = root.AddComponent<StarshipController>();
        ship.force = d.Flight.force;
        // The catalogue gives a flat point; Z is filled with 0.
        ship.forcePosition = new Vector3(d.Flight.forcePosition, 0f);
        ship.maxRotation = d.Flight.maxRotation;
        ship.velocityLimitFactor = d.Flight.velocityLimitFactor;
        ship.forceInterval = d.Flight.forceInterval;

        var picture = Child(root, SpriteChild, Vector2.Zero);
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.SpriteId = d.Sprite;
        sprite.Size = d.Size;
        sprite.SortingLayer = ShipSortingLayer;
        sprite.OrderInLayer = 0;

        foreach (var c in d.Colliders)
        {
            // Each shape becomes a child of its own, so one ship can carry several shapes with
            // different tags.
            AddCollider(root, c);
        }

        ship.leftFlame = Flame(root, "LeftFlame", d.LeftFlame);
        ship.rightFlame = Flame(root, "RightFlame", d.RightFlame);
        ship.crashExplosion = Explosion(root);

        // There are three slots whatever the catalogue holds: extra sprites are ignored and
        // missing ones leave null. With two sprites cracks[2] stays null, and
        // StarshipHealth.GlassCracks skips it.
        var cracks = new GameObject?[3];
        for (var i = 0; i < cracks.Length && i < d.CrackSprites.Count; i++)
        {
            var crack = Child(picture, $"GlassCracks{i + 1}", Vector2.Zero);
            var overlay = crack.AddComponent<SpriteRenderer>();
            overlay.SpriteId = d.CrackSprites[i];
            overlay.Size = d.Size;
            overlay.SortingLayer = ShipSortingLayer;
            // Gives orders 2, 3 and 4: over the hull at 0 and under the explosion at 5.
            overlay.OrderInLayer = 2 + i;
            // Cracks start hidden; GlassCracks shows them as hit points fall below 4, 3 and 2.
            crack.SetActive(false);
            cracks[i] = crack;
        }

        ship.glassCracks1 = cracks[0];
        ship.glassCracks2 = cracks[1];
        ship.glassCracks3 = cracks[2];
        ship.alienRoot = Child(root, "AlienRoot", d.AlienSeat).Transform;
        // Scaled to the dome, so the antennae stay under the glass at every size the ship is drawn.
        ship.alienRoot.LocalScale = new Vector2(PILOT_SCALE);
        // The beam's magnet and antigravity parts both keep this body, so it must already exist
        // here.
        ship.targetArrow = StarshipRayBuilder.Build(root, body, d.Ray);

        var animator = root.AddComponent<Animator>();
        animator.Controller = CrashAnimation();
        ship.starshipAnimator = animator;
    }

    /// <summary>The ship fades out while it explodes, and the clip's end calls the ship's respawn.</summary>
    public static AnimatorController CrashAnimation()
    {
        // The fade finds its target by the child's name, so the hull picture must keep the name
        // SpriteChild. Alpha runs from 1 to 0 in the first 0.5 s, and the remaining 0.7 s of the
        // 1.2 s pass with the picture faded out before Respawn is called.
        var clip = new AnimationClip("Crash", CRASH_ANIMATION_DURATION)
            .Alpha(SpriteChild, new Keyframe<float>(0f, 1f), new Keyframe<float>(0.5f, 0f))
            .Event(CRASH_ANIMATION_DURATION, nameof(StarshipController.Respawn));
        return new AnimatorController().Add(clip, StarshipController.CRASH_ANIMATION_TRIGGER_NAME);
    }

    /// <summary>
    /// The tag serves as the child's name too. The child starts at the ship's centre, and each
    /// shape is then placed in its own way: a circle by its offset, a polygon by its points, a box
    /// by moving and turning the child.
    /// </summary>
    private static void AddCollider(GameObject root, ColliderDescription c)
    {
        var part = Child(root, c.Tag, Vector2.Zero);
        part.Tag = c.Tag;
        part.Layer = Layers.Define(LocationSceneBuilder.STARSHIP_LAYER);
        switch (c.Shape)
        {
            case ColliderShape.Circle:
                var circle = part.AddComponent<CircleCollider>();
                circle.Radius = c.Radius;
                circle.Offset = c.Center;
                break;
            case ColliderShape.Polygon:
                // The child stays at zero, so the points must be given relative to the ship's
                // centre.
                part.AddComponent<PolygonCollider>().SetPoints(c.Points);
                break;
            // Boxes land here, as does any shape without a case of its own. The turn goes on the
            // child's transform: a centre of (0.5, 0) with a rotation of 30 moves the child there
            // and tilts it by 30 degrees. Rotation is read for this shape only.
            default:
                part.Transform.LocalPosition = c.Center;
                part.Transform.LocalRotation = c.Rotation;
                part.AddComponent<BoxCollider>().Size = c.Size;
                break;
        }
    }

    /// <summary>
    /// Builds a flame that stays off until it is played and then loops. At 60 particles a second
    /// living 0.12 to 0.22 s, roughly 7 to 13 are alive at once.
    /// </summary>
    private static ParticleEffect Flame(GameObject root, string name, Vector2 at)
    {
        var flame = Child(root, name, at);
        flame.Transform.LocalRotation = 180f;
        var fx = flame.AddComponent<ParticleEffect>();
        fx.PlayOnCreate = false;
        fx.Looping = true;
        fx.EmissionRate = 60f;
        fx.StartLifetime = new FloatRange(0.12f, 0.22f);
        fx.StartSpeed = new FloatRange(1.5f, 2.5f);
        fx.StartSize = new FloatRange(0.12f, 0.2f);
        fx.EndSizeMultiplier = 0.2f;
        fx.SpreadAngle = 20f;
        fx.StartColor = new Color(1f, 0.85f, 0.3f);
        fx.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        // In world space the sparks stay where they were emitted, so they trail behind a moving
        // ship.
        fx.SimulationSpace = SimulationSpace.World;
        fx.SortingLayer = ShipSortingLayer;
        // Below the hull's 0, so the flame comes out from behind it, yet above the pick-up beam at
        // -2.
        fx.OrderInLayer = -1;
        return fx;
    }

    /// <summary>
    /// A single shot: the steady rate is 0, so the 40 particles come from the one burst at time 0.
    /// The longest-lived last 0.8 s, within the 1.2 s of the crash clip.
    /// </summary>
    private static ParticleEffect Explosion(GameObject root)
    {
        var fx = Child(root, "CrashExplosion", Vector2.Zero).AddComponent<ParticleEffect>();
        fx.PlayOnCreate = false;
        fx.Looping = false;
        fx.Duration = 0.8f;
        fx.EmissionRate = 0f;
        fx.Bursts = [new ParticleBurst(0f, 40)];
        fx.StartLifetime = new FloatRange(0.4f, 0.8f);
        fx.StartSpeed = new FloatRange(1f, 4f);
        fx.StartSize = new FloatRange(0.1f, 0.3f);
        fx.EndSizeMultiplier = 0.1f;
        fx.SpreadAngle = 360f;
        fx.StartColor = new Color(1f, 0.8f, 0.2f);
        fx.EndColor = new Color(0.4f, 0.1f, 0.05f, 0f);
        fx.SimulationSpace = SimulationSpace.World;
        fx.SortingLayer = ShipSortingLayer;
        fx.OrderInLayer = 5;
        return fx;
    }

    /// <summary>
    /// Leaves the layer alone, unlike the ray builder's helper of the same name; AddCollider sets
    /// the starship layer itself.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, Vector2 localPosition)
    {
        var child = new GameObject(parent.Host, name, parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
