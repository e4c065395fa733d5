/*
 * Registers one builder each for "alien", "coin" and "aidKit" with LevelObjectBuilders. A builder
 * gives the object its collider, lets Picture hang a sprite child under it, then adds the
 * behaviour component and an Animator. The clips move only that child, so the collider on the
 * parent keeps its size and angle while the picture turns, swells or fades. After that the
 * behaviour components take over: they fire triggers by name, and the collect clip calls back to
 * hide the item.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Gives the placed aliens, coins and aid kits their behaviour: aliens are loose bodies the ship's ray can pull in,
/// coins and aid kits are trigger areas collected by flying through them. Each kind's animations are made once here
/// and shared by every object of the kind.
/// </summary>
public static class PickUpObjectBuilders
{
    /// <summary>
    /// Ties Picture's child object to the clip tracks, which find their target by this name.
    /// </summary>
    public const string SpriteChild = "Sprite";
    public const float AlienMass = 0.2f;
    /// <summary>
    /// Sets the collect clip's length, its last keys and its hiding event alike, so the item
    /// disappears just as it has faded out.
    /// </summary>
    public const float CollectDuration = 0.35f;

    public static void Register(LevelObjectBuilders builders)
    {
        // The lambdas below capture these controllers, so a change made to one later would show on
        // all objects of that kind.
        var alien = AlienAnimations();
        var coin = CollectAnimations(Spin());
        var aidKit = CollectAnimations(Pulse());
        builders.Register("alien", (obj, placed, location) => BuildAlien(obj, placed, location, alien));
        builders.Register("coin", (obj, placed, location) =>
        {
            var area = obj.AddComponent<CircleCollider>();
            // The shorter side decides, so the circle stays inside the placed box: a size of 1.2
            // by 0.8 gives a radius of 0.4.
            area.Radius = MathF.Min(placed.Size.X, placed.Size.Y) * 0.5f;
            area.IsTrigger = true;
            Picture(obj, placed, location, 1);
            var item = obj.AddComponent<CoinController>();
            item.rootObject = obj;
            // Collect only fires a trigger on this animator, and the clip's event does the hiding;
            // without it a collected coin would stay in view.
            item.animator = Animate(obj, coin);
        });
        builders.Register("aidKit", (obj, placed, location) =>
        {
            var area = obj.AddComponent<BoxCollider>();
            area.Size = placed.Size;
            area.IsTrigger = true;
            Picture(obj, placed, location, 1);
            var item = obj.AddComponent<AidKitController>();
            // Replaces AidKitController.DEFAULT_HP with the amount set on the placed object.
            item.hp = placed.GetInt("hp");
            item.animator = Animate(obj, aidKit);
        });
    }

    private static void BuildAlien(GameObject obj, PlacedObjectDescription placed, LocationDescription location, AnimatorController animations)
    {
        obj.Tag = RayPickUpObject.RAY_PICK_UP_TAG;
        obj.Layer = Layers.Define(StarshipController.IGNORE_STARSHIP_LAYER);
        var body = obj.AddComponent<RigidBody>();
        body.BodyType = RigidBodyType.Dynamic;
        body.Mass = AlienMass;
        // Collisions cannot tip the body over; the sway and struggle come from clips that turn the
        // sprite child.
        body.FreezeRotation = true;
        obj.AddComponent<BoxCollider>().Size = placed.Size;
        Picture(obj, placed, location, 2);
        var alien = obj.AddComponent<RayPickUpObjectAlien>();
        // Enum.Parse is case-sensitive and throws when the text names no PickUpObjectType, so a
        // bad "alienType" stops the build here.
        alien.pickUpType = Enum.Parse<PickUpObjectType>(placed.GetText("alienType"));
        alien.animator = Animate(obj, animations);
    }

    private static void Picture(GameObject obj, PlacedObjectDescription placed, LocationDescription location, int order)
    {
        var spriteId = location.SpriteFor(placed);
        // Without a sprite the object gets no picture, yet the builder carries on and it still
        // collides and can be picked up.
        if (string.IsNullOrEmpty(spriteId))
        {
            return;
        }

        var picture = new GameObject(obj.Host, SpriteChild, obj.Transform);
        picture.Transform.LocalPosition = Vector2.Zero;
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.SpriteId = spriteId;
        sprite.Size = placed.Size;
        sprite.SortingLayer = LevelTemplateBuilder.LevelSortingLayer;
        sprite.OrderInLayer = order;
    }

    private static Animator Animate(GameObject obj, AnimatorController controller)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>An alien sways while it waits and struggles while the ray pulls it.</summary>
    private static AnimatorController AlienAnimations()
    {
        // The keys keep an even pace of 12.5 per second: 0 to 5 takes 0.4 s, and 5 to -5 takes 0.8
        // s.
        var waiting = new AnimationClip(RayPickUpObjectAlien.DEFAULT_ANIMATION_TRIGGER_NAME, 1.6f) { Loop = true }
            .Rotation(SpriteChild, Key(0f, 0f), Key(0.4f, 5f), Key(1.2f, -5f), Key(1.6f, 0f));
        var dragging = new AnimationClip(RayPickUpObjectAlien.DRAGGING_ANIMATION_TRIGGER_NAME, 0.3f) { Loop = true }
            .Rotation(SpriteChild, Key(0f, 0f), Key(0.075f, 14f), Key(0.225f, -14f), Key(0.3f, 0f));
        return new AnimatorController { DefaultClip = waiting.Name }
            .Add(waiting, RayPickUpObjectAlien.DEFAULT_ANIMATION_TRIGGER_NAME)
            .Add(dragging, RayPickUpObjectAlien.DRAGGING_ANIMATION_TRIGGER_NAME);
    }

    /// <summary>The item's idle loop, and a collect clip that swells and fades it, then hides it.</summary>
    private static AnimatorController CollectAnimations(AnimationClip idle)
    {
        // The collect clip ends at alpha 0, so idle sets 1 again for an item that
        // ResetToStartPositoin brings back.
        idle.Alpha(SpriteChild, Key(0f, 1f));
        var collect = new AnimationClip(CollectItemController.COLLECT_TRIGGER, CollectDuration)
            .Scale(SpriteChild, Key(0f, Vector2.One), Key(CollectDuration, new Vector2(1.6f)))
            .Alpha(SpriteChild, Key(0f, 1f), Key(CollectDuration, 0f))
            .Event(CollectDuration, nameof(CollectItemController.DestroyItem));
        return new AnimatorController { DefaultClip = idle.Name }
            .Add(idle, CollectItemController.DEFAULT_ANIMATION_TRIGGER_NAME)
            .Add(collect, CollectItemController.COLLECT_TRIGGER);
    }

    /// <summary>A coin turns about its upright axis.</summary>
    private static AnimationClip Spin() => new AnimationClip(CollectItemController.DEFAULT_ANIMATION_TRIGGER_NAME, 1.2f) { Loop = true }
        .Scale(SpriteChild, Key(0f, Vector2.One), Key(0.3f, new Vector2(0.2f, 1f)), Key(0.6f, Vector2.One), Key(0.9f, new Vector2(0.2f, 1f)), Key(1.2f, Vector2.One));

    /// <summary>An aid kit beats gently.</summary>
    private static AnimationClip Pulse() => new AnimationClip(CollectItemController.DEFAULT_ANIMATION_TRIGGER_NAME, 1f) { Loop = true }
        .Scale(SpriteChild, Key(0f, Vector2.One), Key(0.5f, new Vector2(1.08f)), Key(1f, Vector2.One));

    private static Keyframe<float> Key(float time, float value) => new(time, value);

    private static Keyframe<Vector2> Key(float time, Vector2 value) => new(time, value);
}
