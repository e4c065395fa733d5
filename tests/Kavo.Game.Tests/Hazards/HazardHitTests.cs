/*
 * Checks what happens when the ship touches a hazard: which ship parts are hurt, and which effect,
 * sound and vibration follow. Most tests build one hazard on a HazardStage and pass a hand-made
 * StarshipContact straight to OnDamage or RunDamageAnimation, so no physics collision is needed.
 * One test goes through StarshipController.HandleCollisionBegin instead, because it also checks
 * hit points and the hit count. The stage records sounds and vibrations, and effects are found by
 * searching its host for StonesAnimation.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Hazards;

public sealed class HazardHitTests : IDisposable
{
    private readonly HazardStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Straight down is 0, right is 90 and straight up is 180. A normal pointing left gives 0, as
    /// does a zero vector, and length plays no part: (0, -3) gives the same as (0, -1).
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 1f, 180f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, -3f, 0f)]
    public void The_effect_turns_by_the_angle_of_the_contact_normal_from_straight_down(float x, float y, float degrees)
    {
        Assert.Equal(degrees, Enemy.EffectAngle(new Vector2(x, y)), 3);
    }

    [Theory]
    [InlineData("branch", false)]
    [InlineData("cactus", true)]
    [InlineData("tree", false)]
    [InlineData("rockHazard", false)]
    [InlineData("cloud", true)]
    [InlineData("hive", true)]
    [InlineData("bear", true)]
    public void Every_hazard_hurts_the_canopy_and_only_some_the_hull(string kind, bool hurtsHull)
    {
        var hazard = _stage.Build(HazardStage.Placed(kind, Vector2.Zero, new Vector2(1f, 1f))).GetComponent<Enemy>()!;

        Assert.True(hazard.CheckDamageElement(StarshipController.STARSHIP_GLASS_TAG));
        Assert.Equal(hurtsHull, hazard.CheckDamageElement(StarshipController.STARSHIP_HULL_TAG));
        // A part with any other tag takes no damage, even from hazards that hurt both canopy and
        // hull.
        Assert.False(hazard.CheckDamageElement("Default"));
        Assert.Equal(1, hazard.DamageValue());
        Assert.Equal(5f, hazard.damagePushBackFactor);
    }

    [Theory]
    [InlineData("branch", HazardSounds.HittingBranch)]
    [InlineData("cactus", HazardSounds.HittingBranch)]
    [InlineData("tree", HazardSounds.HittingTree)]
    [InlineData("rockHazard", HazardSounds.HittingStone)]
    public void A_hit_puts_an_effect_at_the_contact_turned_away_and_the_effect_removes_itself(string kind, string sound)
    {
        var hazard = _stage.Build(HazardStage.Placed(kind, Vector2.Zero, new Vector2(0.4f, 1f))).GetComponent<Enemy>()!;
        _stage.World.Tick();
        // Taken before the hit, so that removing these from the later search leaves just the
        // effect created by it.
        var before = EffectCount();

        hazard.OnDamage(Contact(new Vector2(0.3f, 0.2f), new Vector2(1f, 0f)));

        var effect = Assert.Single(_stage.Host.FindObjectsOfType<StonesAnimation>().Except(before));
        Assert.Equal(new Vector2(0.3f, 0.2f), effect.Transform.Position);
        // The contact normal points right, which EffectAngle turns into 90 degrees.
        Assert.Equal(90f, effect.Transform.Rotation, 3);
        Assert.Equal([sound], _stage.Sounds);
        Assert.Equal(1, _stage.Vibration.Impacts);

        // The margin of 0.2 seconds allows for the frame in which the effect removes itself.
        _stage.Run(HazardEffects.HitEffectSeconds + 0.2f);
        Assert.False(effect.IsAlive);
    }

    /// <summary>
    /// Each row leaves out one of the two things an effect needs: first the template, then the
    /// contact point.
    /// </summary>
    public static TheoryData<bool, bool> MissingEffectCases => new() { { false, true }, { true, false } };

    [Theory]
    [MemberData(nameof(MissingEffectCases))]
    public void Without_an_effect_template_or_a_contact_point_a_hit_shows_and_sounds_nothing_but_still_hurts(bool withTemplate, bool withPoint)
    {
        var branch = _stage.Build(HazardStage.Placed("branch", Vector2.Zero, new Vector2(0.4f, 1f))).GetComponent<BranchEnemy>()!;
        if (!withTemplate)
        {
            branch.branchesAnimationPrefab = null;
        }

        var ship = Ship();
        var points = withPoint ? new[] { new StarshipContactPoint(Vector2.Zero, Vector2.UnitY) } : [];
        // The test looks at the growth of the count, so hits recorded earlier would not disturb
        // it.
        var hitsBefore = HazardHits.Instance.Count;

        ship.HandleCollisionBegin(new StarshipContact(branch.GameObject, StarshipController.STARSHIP_GLASS_TAG, points, () => 0f));

        // The ship starts with 3 hit points. Losing one here shows that damage does not depend on
        // the effect being shown.
        Assert.Equal(2, ship.hp);
        Assert.Equal(hitsBefore + 1, HazardHits.Instance.Count);
        Assert.Empty(_stage.Host.FindObjectsOfType<StonesAnimation>());
        Assert.Empty(_stage.Sounds);
        Assert.Equal(0, _stage.Vibration.Impacts);
    }

    [Fact]
    public void A_hit_stone_makes_the_whole_throw_vanish_and_a_stone_without_its_bear_still_splinters()
    {
        _stage.WindowsOpen = 1;
        var bear = _stage.Build(HazardStage.Placed("bear", new Vector2(2f, 0f))).GetComponent<BearController>()!;
        _stage.World.Tick();
        // The throw is switched on by hand, so that its disappearance after the hit can be seen
        // without playing the bear's animation.
        bear.flyingStones!.SetActive(true);
        var stone = bear.stone2!.GameObject.GetComponent<FlyingStoneEnemy>()!;
        Assert.Same(bear, stone.bearController);

        stone.RunDamageAnimation(Contact(Vector2.Zero, Vector2.UnitY));
        Assert.False(bear.flyingStones.ActiveSelf);
        Assert.Single(_stage.Host.FindObjectsOfType<StonesAnimation>());

        // Without its bear the stone has no throw to hide, but must still produce its effect and
        // sound. No time has passed since the first hit, so the first effect is still there and
        // the count becomes 2.
        stone.bearController = null;
        stone.RunDamageAnimation(Contact(Vector2.Zero, Vector2.UnitY));
        Assert.Equal(2, _stage.Host.FindObjectsOfType<StonesAnimation>().Count());
        Assert.Equal([HazardSounds.HittingStone, HazardSounds.HittingStone], _stage.Sounds);
    }

    [Fact]
    public void A_storm_cloud_flashes_its_lightning_and_without_an_animator_does_nothing()
    {
        var cloud = _stage.Build(HazardStage.Placed("cloud", Vector2.Zero, new Vector2(1.4f, 0.6f))).GetComponent<CloudEnemy>()!;
        _stage.World.Tick();
        var lightning = cloud.Transform.Find("Lightning")!.GameObject;
        Assert.False(lightning.ActiveSelf);

        cloud.RunDamageAnimation(Contact(Vector2.Zero, Vector2.UnitY));
        // The hit only triggers the animation; the lightning object is switched on when the next
        // tick plays it, and off again within the following second.
        _stage.World.Tick();
        Assert.True(lightning.ActiveSelf);
        Assert.Equal([HazardSounds.Lightning], _stage.Sounds);
        _stage.Run(1f);
        Assert.False(lightning.ActiveSelf);

        // With no animator the second hit must be skipped entirely, so the sound and vibration
        // counts stay at one.
        cloud.atimator = null;
        cloud.RunDamageAnimation(Contact(Vector2.Zero, Vector2.UnitY));
        Assert.Single(_stage.Sounds);
        Assert.Equal(1, _stage.Vibration.Impacts);
    }

    [Fact]
    public void A_hit_hive_shakes_and_its_animation_lets_the_bees_buzz()
    {
        var hive = _stage.Build(HazardStage.Placed("hive", Vector2.Zero)).GetComponent<HiveEnemy>()!;
        _stage.World.Tick();

        hive.RunDamageAnimation(Contact(Vector2.Zero, Vector2.UnitY));
        Assert.Equal([HazardSounds.Hive], _stage.Sounds);

        // The bee sound is not played by the hit itself. It comes from the hive's animation, which
        // needs time to reach that point, so only the hive sound is present before this.
        _stage.Run(0.3f);
        Assert.Equal([HazardSounds.Hive, HazardSounds.Bee], _stage.Sounds);
    }

    [Fact]
    public void The_bears_body_always_sounds_and_buzzes_even_without_a_contact_point()
    {
        var bear = _stage.Build(HazardStage.Placed("bear", new Vector2(2f, 0f))).GetComponent<BearEnemy>()!;

        // The contact has neither an object nor points. Unlike the branch, the bear's body does
        // not need a point, because it places no effect there.
        bear.RunDamageAnimation(new StarshipContact(null, StarshipController.STARSHIP_HULL_TAG, [], () => 0f));

        Assert.Equal([HazardSounds.HittingGlass], _stage.Sounds);
        Assert.Equal(1, _stage.Vibration.Impacts);
    }

    /// <summary>
    /// ToList fixes the result at the moment of the call. A sequence evaluated later could be read
    /// after the hit and would then contain the new effect, leaving Except with nothing to return.
    /// </summary>
    private IEnumerable<StonesAnimation> EffectCount() => _stage.Host.FindObjectsOfType<StonesAnimation>().ToList();

    private StarshipController Ship()
    {
        var obj = new GameObject(_stage.Host, "Ship").At(new Vector2(0f, 3f));
        // Stands in for a physics body, so that the ship can take a hit without a simulated
        // collision.
        obj.AddComponent<RecordingBody>();
        var ship = obj.AddComponent<StarshipController>();
        ship.force = new Vector2(3f, 20f);
        ship.hp = 3;
        return ship;
    }

    /// <summary>
    /// Builds a canopy contact with a single point. The hit object is null, since these tests call
    /// the hazard directly and it need not be looked up.
    /// </summary>
    private static StarshipContact Contact(Vector2 point, Vector2 normal)
        => new(null, StarshipController.STARSHIP_GLASS_TAG, [new StarshipContactPoint(point, normal)], () => 0f);
}
