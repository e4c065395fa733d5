/*
 * Checks how a ship loses and regains hit points, how the glass cracks and the hit point panel
 * follow them, and how contacts push the ship. The constructor builds a new ship for each test
 * case, with a body that records forces and a panel that records calls. Tests set the ship's
 * fields directly, call its methods and read the recordings. Contact tests go through
 * HandleCollisionBegin, which can hurt the ship and puts the contact on a watch list;
 * ComputePenetration then works through that list step by step.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Flight;

public sealed class StarshipDamageTests : IDisposable
{
    private readonly FlightWorld _world = new();
    private readonly RecordingBody _body;
    private readonly StarshipController _ship;
    private readonly RecordingHpPanel _hpPanel = new();

    public StarshipDamageTests()
    {
        // The panel must be in place before the ship component is added, because creating the ship
        // already reports its hit points.
        PlayViews.HpPanel = _hpPanel;
        var obj = new GameObject(_world.Host, "Ship");
        _body = obj.AddComponent<RecordingBody>();
        _ship = obj.AddComponent<StarshipController>();
        _ship.force = new Vector2(3f, 20f);
        _ship.glassCracks1 = new GameObject(_world.Host, "Cracks1", obj.Transform);
        _ship.glassCracks2 = new GameObject(_world.Host, "Cracks2", obj.Transform);
        _ship.glassCracks3 = new GameObject(_world.Host, "Cracks3", obj.Transform);
        // Five hit points show no crack, so each test starts with intact glass.
        _ship.GlassCracks(5);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Starting from 3, an unforced 5 is refused and an unforced 1 is taken. Forced values are
    /// taken as given, except that zero or less becomes 2.
    /// </summary>
    [Theory]
    [InlineData(5, false, 3)]
    [InlineData(3, false, 3)]
    [InlineData(1, false, 1)]
    [InlineData(5, true, 5)]
    [InlineData(0, true, 2)]
    [InlineData(-4, true, 2)]
    public void Hit_points_only_fall_unless_forced_and_a_missing_value_means_two(int value, bool force, int expected)
    {
        _ship.hp = 3;

        _ship.InitHp(value, force);

        Assert.Equal(expected, _ship.hp);
    }

    [Fact]
    public void Creation_shows_hit_points_plainly_and_a_change_shows_them_with_the_pulse()
    {
        // Writing the field tells the panel nothing, and neither does the refused rise to 7. That
        // leaves two entries: 2 from creation, without animation, and 1 from the accepted drop.
        _ship.hp = 3;
        _ship.InitHp(1, false);
        _ship.InitHp(7, false);

        Assert.Equal([(2, false), (1, true)], _hpPanel.Shown);
    }

    /// <summary>
    /// Crack n shows once the hit points are at 4 - n or below, so 3 shows the first, 2 adds the
    /// second and 1 adds the third.
    /// </summary>
    [Theory]
    [InlineData(5, false, false, false)]
    [InlineData(4, false, false, false)]
    [InlineData(3, true, false, false)]
    [InlineData(2, true, true, false)]
    [InlineData(1, true, true, true)]
    [InlineData(0, true, true, true)]
    public void The_cracks_follow_the_hit_points(int hp, bool first, bool second, bool third)
    {
        _ship.GlassCracks(hp);

        Assert.Equal(first, _ship.glassCracks1!.ActiveSelf);
        Assert.Equal(second, _ship.glassCracks2!.ActiveSelf);
        Assert.Equal(third, _ship.glassCracks3!.ActiveSelf);
    }

    [Fact]
    public void A_hit_from_four_shows_the_first_crack_and_the_last_hit_crashes_and_leaves_the_cracks()
    {
        _ship.hp = 4;
        _ship.AddDamage(1);
        Assert.Equal(3, _ship.hp);
        Assert.True(_ship.glassCracks1!.ActiveSelf);
        Assert.False(_ship.glassCracks2!.ActiveSelf);

        // Writing hp directly redraws no glass, so only the first crack is showing before the last
        // hit.
        _ship.hp = 1;
        _ship.AddDamage(1);

        Assert.True(_ship.hasCrash);
        // Zero hit points would show the second crack if the glass were redrawn, so its absence
        // proves that the crashing hit skips the redraw.
        Assert.False(_ship.glassCracks2.ActiveSelf);
    }

    [Fact]
    public void An_aid_kit_adds_hit_points_and_mends_the_cracks()
    {
        _ship.hp = 1;
        // The cracks have to be drawn by hand, since setting hp alone leaves them hidden and there
        // would be nothing to mend.
        _ship.GlassCracks(1);

        _ship.AddHP(2);

        Assert.Equal(3, _ship.hp);
        Assert.False(_ship.glassCracks3!.ActiveSelf);
        Assert.False(_ship.glassCracks2!.ActiveSelf);
        Assert.True(_ship.glassCracks1!.ActiveSelf);
        // Only the last entry counts here, because the panel already holds the one from creation.
        Assert.Equal((3, true), _hpPanel.Shown[^1]);
    }

    [Theory]
    [InlineData(StarshipController.STARSHIP_GLASS_TAG, true)]
    [InlineData(StarshipController.STARSHIP_HULL_TAG, false)]
    public void A_hazard_hurts_only_the_parts_it_names_but_every_contact_is_watched(string ownTag, bool hurts)
    {
        var hazard = HazardUnder(out var part, StarshipController.STARSHIP_GLASS_TAG);
        _ship.hp = 3;
        // A running burst and a leftward force are set up so that a hurtful hit can be seen to
        // cancel the first and turn the second back to positive x.
        _ship.forceIntervalTmp = 0.05f;
        _ship.force = new Vector2(-3f, 20f);

        _ship.HandleCollisionBegin(Contact(part, ownTag, new Vector2(0f, -1f)));

        Assert.Equal(hurts ? 2 : 3, _ship.hp);
        Assert.Equal(hurts ? 1 : 0, hazard.Animations);
        // The contact is watched from a full counter even when the touched part takes no damage.
        Assert.Single(_ship.checkPenetrationColliders);
        Assert.Equal(StarshipController.CHECK_PENETRATION_MAX, _ship.checkPenetrationColliders[0].checkCounter);
        if (hurts)
        {
            var (force, at) = Assert.Single(_body.Forces);
            Assert.Null(at);
            // The push follows the contact normal, scaled by the ship's force and by 5: -1 * 20 *
            // 5 = -100 upward, and nothing sideways. It is recorded without a point of
            // application.
            Assert.Equal(new Vector2(0f, -20f * 5f), force);
            Assert.Equal(0f, _ship.forceIntervalTmp);
            Assert.Equal(new Vector2(3f, 20f), _ship.force);
        }
        else
        {
            Assert.Empty(_body.Forces);
            Assert.Equal(0.05f, _ship.forceIntervalTmp);
        }
    }

    [Fact]
    public void An_undying_ship_takes_no_damage()
    {
        HazardUnder(out var part, StarshipController.STARSHIP_GLASS_TAG);
        _ship.hp = 3;
        _ship.IsUndying = true;

        // The glass tag is one this hazard hurts, so only IsUndying can explain the missing damage
        // and push.
        _ship.HandleCollisionBegin(Contact(part, StarshipController.STARSHIP_GLASS_TAG, Vector2.UnitY));

        Assert.Equal(3, _ship.hp);
        Assert.Empty(_body.Forces);
    }

    [Fact]
    public void A_contact_without_points_does_damage_but_gives_no_push()
    {
        HazardUnder(out var part, StarshipController.STARSHIP_HULL_TAG);
        _ship.hp = 3;

        // With an empty point list there is no normal to give the push a direction, yet the hit
        // still costs one hit point.
        _ship.HandleCollisionBegin(new StarshipContact(part, StarshipController.STARSHIP_HULL_TAG, [], () => 0f));

        Assert.Equal(2, _ship.hp);
        Assert.Empty(_body.Forces);
    }

    [Fact]
    public void A_deep_overlap_is_pushed_out_on_every_calm_step_and_keeps_its_counter()
    {
        // The contact's distance callback captures this variable, so changing it later changes
        // what the next ComputePenetration call reads.
        var distance = -0.05f;
        _ship.HandleCollisionBegin(new StarshipContact(null, StarshipController.STARSHIP_HULL_TAG, [new(Vector2.Zero, new Vector2(1f, 0f))], () => distance));

        _ship.ComputePenetration();
        _ship.ComputePenetration();

        Assert.Equal(2, _body.Forces.Count);
        // The push is a tenth of the ship's force along the normal: 3 * 0.1 sideways. Two entries
        // after two steps also show that the first contact itself pushed nothing.
        Assert.Equal(new Vector2(3f * 0.1f, 0f), _body.Forces[0].Force);
        Assert.Equal(StarshipController.CHECK_PENETRATION_MAX, _ship.checkPenetrationColliders[0].checkCounter);

        distance = -0.01f;
        _ship.ComputePenetration();
        // An overlap of 0.01 is shallow enough to count as calm, so the counter starts to fall.
        Assert.Equal(StarshipController.CHECK_PENETRATION_MAX - 1, _ship.checkPenetrationColliders[0].checkCounter);
    }

    [Fact]
    public void A_calm_contact_is_forgotten_after_fifty_steps_without_a_burst()
    {
        _ship.HandleCollisionBegin(new StarshipContact(null, StarshipController.STARSHIP_HULL_TAG, [], () => 0.3f));

        // While a burst runs, the step leaves the counter alone.
        _ship.forceIntervalTmp = 0.1f;
        _ship.ComputePenetration();
        Assert.Equal(StarshipController.CHECK_PENETRATION_MAX, _ship.checkPenetrationColliders[0].checkCounter);

        _ship.forceIntervalTmp = 0f;
        // Stops one step short of the limit, so that the single call after it is what removes the
        // contact.
        for (var i = 0; i < StarshipController.CHECK_PENETRATION_MAX - 1; i++)
        {
            _ship.ComputePenetration();
        }

        Assert.Single(_ship.checkPenetrationColliders);
        _ship.ComputePenetration();
        Assert.Empty(_ship.checkPenetrationColliders);
    }

    [Fact]
    public void A_contact_whose_shapes_are_gone_is_dropped_without_a_push()
    {
        // A null distance means the shapes no longer exist; the contact goes at once instead of
        // counting down.
        _ship.HandleCollisionBegin(new StarshipContact(null, StarshipController.STARSHIP_HULL_TAG, [new(Vector2.Zero, Vector2.UnitY)], () => null));

        _ship.ComputePenetration();

        Assert.Empty(_ship.checkPenetrationColliders);
        Assert.Empty(_body.Forces);
    }

    /// <summary>
    /// Puts the hazard on the root and hands back a child as the touched part, so a hit counts only
    /// if the ship finds the hazard through the part's parent.
    /// </summary>
    private TestHazard HazardUnder(out GameObject part, params string[] hurts)
    {
        var root = new GameObject(_world.Host, "Cactus");
        var hazard = root.AddComponent<TestHazard>();
        hazard.Hurts = hurts;
        part = new GameObject(_world.Host, "Needles", root.Transform);
        return hazard;
    }

    /// <summary>
    /// Builds a contact with one point at the origin and a constant distance of zero; only the
    /// normal matters to the push.
    /// </summary>
    private static StarshipContact Contact(GameObject other, string ownTag, Vector2 normal)
        => new(other, ownTag, [new StarshipContactPoint(Vector2.Zero, normal)], () => 0f);
}

public sealed class TestHazard : Enemy
{
    /// <summary>
    /// Opens the inherited list to the tests, which name the ship tags this hazard hurts.
    /// </summary>
    public string[] Hurts { get => damageElements; set => damageElements = value; }

    public int Animations { get; private set; }

    /// <summary>
    /// Adds nothing, so the list holds just what HazardUnder assigns after creating the component.
    /// </summary>
    public override void InitDamageElements()
    {
    }

    /// <summary>
    /// Counts the calls, which lets a test tell a harmful contact from a harmless one.
    /// </summary>
    public override void RunDamageAnimation(StarshipContact collision) => Animations++;
}

public sealed class RecordingHpPanel : IHpPanelView
{
    /// <summary>
    /// Kept in call order, starting with the report made when the ship is created.
    /// </summary>
    public List<(int Hp, bool Animate)> Shown { get; } = new();

    public void SetHpValue(int hp, bool animate) => Shown.Add((hp, animate));
}
