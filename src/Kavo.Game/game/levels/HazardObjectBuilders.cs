using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Gives the placed hazards and birds their behaviour: the hurting members with their hit effects, the storm cloud,
/// the bee hive, the stone-throwing bear, the guillotine and the four birds, each drawn as its location says.
/// </summary>
public static class HazardObjectBuilders
{
    /// <summary>How far from a bird the ship makes it take off.</summary>
    public const float BirdTakeOffRadius = 1f;

    public const float StoneRadius = 0.12f;
    private const int HazardOrder = 1;
    private const int StoneOrder = 3;

    public static void Register(LevelObjectBuilders builders)
    {
        builders.Register("branch", (obj, placed, location) =>
            Solid<BranchEnemy>(obj, placed, location).branchesAnimationPrefab = HazardEffects.HitEffect(location, HazardEffects.BranchHit));
        builders.Register("cactus", (obj, placed, location) =>
            Solid<CactusEnemy>(obj, placed, location).cactusAnimationPrefab = HazardEffects.HitEffect(location, HazardEffects.CactusHit));
        builders.Register("tree", (obj, placed, location) =>
            Solid<TreeEnemy>(obj, placed, location).sliversAnimationPrefab = HazardEffects.HitEffect(location, HazardEffects.TreeHit));
        builders.Register("rockHazard", (obj, placed, location) =>
            Solid<RockEnemy>(obj, placed, location).stonesAnimationPrefab = HazardEffects.HitEffect(location, HazardEffects.StoneHit));
        builders.Register("cloud", BuildCloud);
        builders.Register("hive", BuildHive);
        builders.Register("bear", BuildBear);
        builders.Register("guillotine", BuildGuillotine);
        builders.Register("bat", BuildBird<BirdBat>);
        builders.Register("owl", BuildBird<BirdOwl>);
        builders.Register("toucan", BuildBird<BirdToucan>);
        builders.Register("vulture", BuildBird<BirdVulture>);
    }

    /// <summary>A hurting box drawn with its sprite.</summary>
    private static T Solid<T>(GameObject obj, PlacedObjectDescription placed, LocationDescription location)
        where T : Enemy, new()
    {
        obj.AddComponent<BoxCollider>().Size = placed.Size;
        LevelTemplateBuilder.Sprite(obj, location.SpriteFor(placed), placed.Size, HazardOrder);
        return Hurting<T>(obj, placed);
    }

    private static T Hurting<T>(GameObject obj, PlacedObjectDescription placed)
        where T : Enemy, new()
    {
        var hazard = obj.AddComponent<T>();
        hazard.damagePushBackFactor = placed.GetFloat("pushBack");
        return hazard;
    }

    /// <summary>The hurting box with the picture on a child, so the reaction can animate the picture.</summary>
    private static T Animated<T>(GameObject obj, PlacedObjectDescription placed, LocationDescription location, string pictureName)
        where T : Enemy, new()
    {
        obj.AddComponent<BoxCollider>().Size = placed.Size;
        var picture = LevelTemplateBuilder.Child(obj, pictureName, Vector2.Zero);
        LevelTemplateBuilder.Sprite(picture, location.SpriteFor(placed), placed.Size, HazardOrder);
        return Hurting<T>(obj, placed);
    }

    private static void BuildCloud(GameObject obj, PlacedObjectDescription placed, LocationDescription location)
    {
        var cloud = Animated<CloudEnemy>(obj, placed, location, "Cloud");
        var lightning = LevelTemplateBuilder.Child(obj, "Lightning", new Vector2(0f, -placed.Size.Y * 0.7f));
        LevelTemplateBuilder.Sprite(lightning, location.SpriteFor(HazardEffects.Lightning), new Vector2(placed.Size.X * 0.5f, placed.Size.Y), HazardOrder + 1);
        lightning.SetActive(false);
        cloud.atimator = obj.AddComponent<Animator>();
        cloud.atimator.Controller = HazardEffects.Storm("Cloud", "Lightning");
    }

    private static void BuildHive(GameObject obj, PlacedObjectDescription placed, LocationDescription location)
    {
        var hive = Animated<HiveEnemy>(obj, placed, location, "Hive");
        var bees = LevelTemplateBuilder.Child(obj, "Bees", Vector2.Zero);
        LevelTemplateBuilder.Sprite(bees, location.SpriteFor(HazardEffects.Bees), placed.Size * 0.8f, HazardOrder + 1);
        bees.SetActive(false);
        hive.atimator = obj.AddComponent<Animator>();
        hive.atimator.Controller = HazardEffects.HiveShake("Hive", "Bees", placed.Size);
    }

    /// <summary>
    /// The bear's body hurts; its three stones wait hidden at its paw (stonesOffset) and, thrown, reach up to
    /// throwHeight above it. The heights follow a seed taken from where the bear stands, so every run is the same.
    /// </summary>
    private static void BuildBear(GameObject obj, PlacedObjectDescription placed, LocationDescription location)
    {
        var body = obj.AddComponent<BoxCollider>();
        body.Size = placed.Size;
        Hurting<BearEnemy>(obj, placed);
        var left = placed.GetBool("leftPosition");
        var picture = LevelTemplateBuilder.Child(obj, "Body", Vector2.Zero);
        LevelTemplateBuilder.Sprite(picture, location.SpriteFor(placed), placed.Size, HazardOrder);
        // The art faces left, the way a bear on the right throws.
        picture.Transform.LocalScale = new Vector2(left ? -1f : 1f, 1f);

        var bear = obj.AddComponent<BearController>();
        bear.boxCollider = body;
        bear.leftPosition = left;
        bear.throwX = placed.GetFloat("throwX");
        bear.interval = placed.GetFloat("interval");
        bear.stoneSpeed1 = placed.GetFloat("stoneSpeed1");
        bear.stoneSpeed2 = placed.GetFloat("stoneSpeed2");
        bear.stoneSpeed3 = placed.GetFloat("stoneSpeed3");
        bear.soundFxType = placed.GetText("growl");
        bear.stonesSeed = PlacementSeed(placed.Position);

        var offset = placed.GetPoint("stonesOffset");
        var stones = LevelTemplateBuilder.Child(obj, "FlyingStones", offset);
        bear.maxHeightThrow = LevelTemplateBuilder.Child(obj, "MaxHeightThrow", offset + new Vector2(0f, placed.GetFloat("throwHeight"))).Transform;
        var splinters = HazardEffects.HitEffect(location, HazardEffects.StoneHit);
        var stoneSprite = location.SpriteFor("bearStone");
        bear.stone1 = Stone(stones, "Stone1", bear, placed, splinters, stoneSprite);
        bear.stone2 = Stone(stones, "Stone2", bear, placed, splinters, stoneSprite);
        bear.stone3 = Stone(stones, "Stone3", bear, placed, splinters, stoneSprite);
        bear.flyingStones = stones;
        stones.SetActive(false);

        bear.animator = obj.AddComponent<Animator>();
        bear.animator.Controller = HazardEffects.BearThrow("Body");
    }

    private static Transform Stone(GameObject stones, string name, BearController bear, PlacedObjectDescription placed, Template? splinters, string? sprite)
    {
        var stone = LevelTemplateBuilder.Child(stones, name, Vector2.Zero);
        stone.AddComponent<CircleCollider>().Radius = StoneRadius;
        LevelTemplateBuilder.Sprite(stone, sprite, new Vector2(StoneRadius * 2f), StoneOrder);
        var hazard = Hurting<FlyingStoneEnemy>(stone, placed);
        hazard.bearController = bear;
        hazard.stonesAnimationPrefab = splinters;
        return stone.Transform;
    }

    /// <summary>A seed from a placement's position, the same on every machine and run.</summary>
    public static int PlacementSeed(Vector2 position)
    {
        unchecked
        {
            var x = (int)MathF.Round(position.X * 1000f);
            var y = (int)MathF.Round(position.Y * 1000f);
            return (x * 73856093) ^ (y * 19349663) ^ 0x5bd1e995;
        }
    }

    /// <summary>
    /// Two stone halves whose inner edges stand at ±openX and meet at x = 0; the size is one half's width and
    /// thickness. Each half chips the canopy like a sharp rock. The area seen by the camera spans both open halves.
    /// </summary>
    private static void BuildGuillotine(GameObject obj, PlacedObjectDescription placed, LocationDescription location)
    {
        var openX = placed.GetFloat("openX");
        var guillotine = obj.AddComponent<GuillotineController>();
        guillotine.interval = placed.GetFloat("interval");
        guillotine.speed = placed.GetFloat("speed");
        var splinters = HazardEffects.HitEffect(location, HazardEffects.StoneHit);
        guillotine.leftGate = Half(obj, "LeftGate", -openX, -1f, placed, location, splinters);
        guillotine.rightGate = Half(obj, "RightGate", openX, 1f, placed, location, splinters);

        var area = obj.AddComponent<BoxCollider>();
        area.Size = new Vector2(2f * (openX + placed.Size.X), placed.Size.Y);
        // Only measured for the camera: it takes no part in the physics.
        area.Enabled = false;
        guillotine.boxCollider = area;
        guillotine.guillotineStones = HazardEffects.GuillotineChips(obj, location);
    }

    private static GameObject Half(GameObject obj, string name, float innerEdgeX, float outward, PlacedObjectDescription placed, LocationDescription location, Template? splinters)
    {
        var half = LevelTemplateBuilder.Child(obj, name, new Vector2(innerEdgeX, 0f));
        var reach = new Vector2(outward * placed.Size.X * 0.5f, 0f);
        var collider = half.AddComponent<BoxCollider>();
        collider.Size = placed.Size;
        collider.Offset = reach;
        var picture = LevelTemplateBuilder.Child(half, "Sprite", reach);
        LevelTemplateBuilder.Sprite(picture, location.SpriteFor(placed), placed.Size, HazardOrder);
        picture.Transform.LocalScale = new Vector2(-outward, 1f);
        Hurting<RockEnemy>(half, placed).stonesAnimationPrefab = splinters;
        return half;
    }

    /// <summary>A bird on a trigger circle that notices the ship; its picture sits on a child so the flapping does not fight the flight.</summary>
    private static void BuildBird<T>(GameObject obj, PlacedObjectDescription placed, LocationDescription location)
        where T : Bird, new()
    {
        var near = obj.AddComponent<CircleCollider>();
        near.Radius = BirdTakeOffRadius;
        near.IsTrigger = true;
        var picture = LevelTemplateBuilder.Child(obj, "Sprite", Vector2.Zero);
        LevelTemplateBuilder.Sprite(picture, location.SpriteFor(placed), placed.Size, HazardOrder);
        var bird = obj.AddComponent<T>();
        bird.animator = obj.AddComponent<Animator>();
        bird.animator.Controller = HazardEffects.BirdMoves("Sprite");
    }
}
