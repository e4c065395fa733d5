using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The looks and animations of the hazards' reactions: hit effects that scatter pieces and remove themselves, the
/// storm cloud's lightning, the hive's bees, the bear's throw and the birds' idling and flapping.
/// </summary>
public static class HazardEffects
{
    /// <summary>Sprite-table parts that hazards draw their reactions with.</summary>
    public const string BranchHit = "branchHit";
    public const string CactusHit = "cactusHit";
    public const string StoneHit = "stoneHit";
    public const string TreeHit = "treeHit";
    public const string Lightning = "lightning";
    public const string Bees = "bees";

    public static readonly IReadOnlyList<string> Parts = [BranchHit, CactusHit, StoneHit, TreeHit, Lightning, Bees];

    public const float HitEffectSeconds = 0.45f;
    public const float PieceSize = 0.22f;
    private const int EffectOrder = 4;

    // Where the three pieces of a hit fly, in the effect's own frame: a fan along its -y, which the hit turns away from the ship.
    private static readonly Vector2[] PieceFlight = [new(-0.35f, -0.45f), new(0f, -0.6f), new(0.35f, -0.45f)];

    /// <summary>A hit effect of the location's picture for the part, or null when the location has none (then a hit shows nothing).</summary>
    public static Template? HitEffect(LocationDescription location, string part)
    {
        var sprite = location.SpriteFor(part);
        if (string.IsNullOrEmpty(sprite))
        {
            return null;
        }

        return new Template(part, root =>
        {
            root.AddComponent<StonesAnimation>();
            for (var i = 0; i < PieceFlight.Length; i++)
            {
                var piece = LevelTemplateBuilder.Child(root, "Piece" + i, Vector2.Zero);
                piece.Transform.LocalRotation = i * 120f;
                LevelTemplateBuilder.Sprite(piece, sprite, new Vector2(PieceSize), EffectOrder);
            }

            root.AddComponent<Animator>().Controller = BuildHitController();
        });
    }

    /// <summary>The guillotine's chips: a hit effect that only hides itself, to be shown again by the next strike.</summary>
    public static GuillotineStones? GuillotineChips(GameObject assembly, LocationDescription location)
    {
        var sprite = location.SpriteFor(StoneHit);
        if (string.IsNullOrEmpty(sprite))
        {
            return null;
        }

        var chips = LevelTemplateBuilder.Child(assembly, "GuillotineStones", Vector2.Zero);
        var stones = chips.AddComponent<GuillotineStones>();
        for (var i = 0; i < PieceFlight.Length; i++)
        {
            var piece = LevelTemplateBuilder.Child(chips, "Piece" + i, Vector2.Zero);
            LevelTemplateBuilder.Sprite(piece, sprite, new Vector2(PieceSize), EffectOrder);
        }

        chips.AddComponent<Animator>().Controller = BuildChipsController();
        chips.SetActive(false);
        return stones;
    }

    private static AnimatorController BuildHitController()
    {
        var clip = new AnimationClip("Hit", HitEffectSeconds);
        Scatter(clip, upward: false);
        clip.Event(HitEffectSeconds, nameof(StonesAnimation.DestroyObject));
        return new AnimatorController { DefaultClip = clip.Name }.Add(clip);
    }

    private static AnimatorController BuildChipsController()
    {
        var clip = new AnimationClip("Chips", HitEffectSeconds);
        Scatter(clip, upward: true);
        clip.Event(HitEffectSeconds, nameof(GuillotineStones.DestroyObject));
        return new AnimatorController { DefaultClip = clip.Name }.Add(clip);
    }

    private static void Scatter(AnimationClip clip, bool upward)
    {
        for (var i = 0; i < PieceFlight.Length; i++)
        {
            var path = "Piece" + i;
            var to = upward ? new Vector2(PieceFlight[i].X, -PieceFlight[i].Y) : PieceFlight[i];
            clip.Position(path, new Keyframe<Vector2>(0f, Vector2.Zero), new Keyframe<Vector2>(HitEffectSeconds, to))
                .Scale(path, new Keyframe<Vector2>(0f, new Vector2(0.6f)), new Keyframe<Vector2>(HitEffectSeconds, new Vector2(1.1f)))
                .Alpha(path, new Keyframe<float>(0f, 1f), new Keyframe<float>(HitEffectSeconds * 0.5f, 1f), new Keyframe<float>(HitEffectSeconds, 0f));
        }
    }

    /// <summary>The storm: the lightning flashes twice below the cloud while the cloud darkens.</summary>
    public static AnimatorController Storm(string cloudPath, string lightningPath)
    {
        var storm = new AnimationClip(CloudEnemy.DAMAGE_ANIMATION_TRIGGER_NAME, 0.6f)
            .Active(lightningPath, new Keyframe<bool>(0f, true), new Keyframe<bool>(0.15f, false), new Keyframe<bool>(0.25f, true), new Keyframe<bool>(0.45f, false))
            .Tint(cloudPath, new Keyframe<Color>(0f, new Color(0.55f, 0.55f, 0.7f, 1f)), new Keyframe<Color>(0.6f, Color.White));
        return new AnimatorController().Add(storm, CloudEnemy.DAMAGE_ANIMATION_TRIGGER_NAME);
    }

    /// <summary>The hive shakes and its bees swarm out and back; the buzz starts as they leave.</summary>
    public static AnimatorController HiveShake(string hivePath, string beesPath, Vector2 hiveSize)
    {
        var swarm = new Vector2(hiveSize.X * 0.9f, hiveSize.Y * 0.2f);
        var shake = new AnimationClip(HiveEnemy.DAMAGE_ANIMATION_TRIGGER_NAME, 1f)
            .Rotation(hivePath, new Keyframe<float>(0f, 0f), new Keyframe<float>(0.1f, -10f), new Keyframe<float>(0.2f, 10f), new Keyframe<float>(0.3f, -6f), new Keyframe<float>(0.4f, 0f))
            .Active(beesPath, new Keyframe<bool>(0f, true), new Keyframe<bool>(1f, false))
            .Position(beesPath, new Keyframe<Vector2>(0f, Vector2.Zero), new Keyframe<Vector2>(0.5f, swarm), new Keyframe<Vector2>(1f, Vector2.Zero))
            .Event(0.1f, nameof(HiveEnemy.PlaySoundBee));
        return new AnimatorController().Add(shake, HiveEnemy.DAMAGE_ANIMATION_TRIGGER_NAME);
    }

    /// <summary>The bear winds up and hurls; the stones leave its paw at the release.</summary>
    public static AnimatorController BearThrow(string bodyPath)
    {
        const float release = 0.3f;
        var toss = new AnimationClip(BearController.THROW_ANIMATION_TRIGGER_NAME, 0.6f)
            .Rotation(bodyPath, new Keyframe<float>(0f, 0f), new Keyframe<float>(0.2f, -12f), new Keyframe<float>(release, 10f), new Keyframe<float>(0.6f, 0f))
            .Event(release, nameof(BearController.GeneratingStone));
        return new AnimatorController().Add(toss, BearController.THROW_ANIMATION_TRIGGER_NAME);
    }

    /// <summary>A bird sits bobbing gently, and flaps while it flies.</summary>
    public static AnimatorController BirdMoves(string spritePath)
    {
        var idle = new AnimationClip("Idle", 1.6f) { Loop = true }
            .Position(spritePath, new Keyframe<Vector2>(0f, Vector2.Zero), new Keyframe<Vector2>(0.8f, new Vector2(0f, 0.04f)), new Keyframe<Vector2>(1.6f, Vector2.Zero));
        var fly = new AnimationClip("Fly", 0.2f) { Loop = true }
            .Scale(spritePath, new Keyframe<Vector2>(0f, Vector2.One), new Keyframe<Vector2>(0.1f, new Vector2(1f, 0.6f)), new Keyframe<Vector2>(0.2f, Vector2.One));
        return new AnimatorController { DefaultClip = idle.Name }
            .Add(idle, Bird.ANIMATION_IDLE_TRIGGER)
            .Add(fly, Bird.ANIMATION_FLY_TRIGGER);
    }
}
