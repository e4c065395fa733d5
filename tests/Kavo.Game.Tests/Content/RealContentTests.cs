/*
 * Loads the shipped content once and holds it to the rules the game depends on: complete
 * locations, matching menu counts, ordered shop prices and levels that can be played through. The
 * tests share one lazily loaded catalogue, so they must only read it. The geometric tests put a
 * location's packs end to end and hand LevelClearance each level with the one above it, the last
 * level being followed by the location's finish. They gather faults in a list before asserting, so
 * one run reports them together. One test uses two hand-built levels to show that the climb check
 * can say both yes and no.
 */
using Kavo.Game.Simulation;

namespace Kavo.Game.Tests.Content;

/// <summary>The content the game ships with loads cleanly and has the shape the game relies on.</summary>
public sealed class RealContentTests
{
    /// <summary>
    /// Static because xUnit creates a new instance for each test, which would otherwise reload the
    /// content each time. Lazy also keeps an exception thrown by the load and rethrows it to later
    /// readers, so a broken load fails the tests that use the catalogue with the same cause.
    /// </summary>
    private static readonly Lazy<ContentCatalogue> Loaded = new(() => ContentCatalogue.Load(ContentTestFolders.Real));

    private static ContentCatalogue Catalogue => Loaded.Value;

    [Fact]
    public void Loads_without_a_single_error()
    {
        Assert.Empty(Catalogue.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void The_four_locations_form_the_chain_in_game_order()
    {
        Assert.Equal(
            [LocationId.GrandCanyon, LocationId.PolarNight, LocationId.TropicalForest, LocationId.Desert],
            Catalogue.LocationList.LocationOrder);
        Assert.Equal(4, Catalogue.Locations.Count);
        foreach (var location in Catalogue.Locations)
        {
            Assert.NotEmpty(location.levelPackDescriptionList);
            // The message names the location and the pack's size, since Assert.All by itself would
            // not say which location the pack belongs to.
            Assert.All(location.levelPackDescriptionList, p => Assert.True(p.levelList.Count >= 3, $"{location.locationId} has a pack of {p.levelList.Count} levels"));
            Assert.NotNull(location.finishPrefab);
            Assert.NotNull(location.SpaceFlight);
            Assert.False(string.IsNullOrEmpty(location.Background));
            Assert.False(string.IsNullOrEmpty(location.Music));
        }
    }

    [Fact]
    public void The_flight_into_space_ends_with_the_ship_in_sight_below_the_top_bar()
    {
        // Half a phone's view is 4.98 units and the top bar takes the top 1.2 of it; above the camera's middle, 2.5
        // leaves the ship clear of both.
        Assert.All(Catalogue.Locations, location =>
        {
            var flight = location.SpaceFlight!;
            // The bar's lower edge is 4.98 - 1.2 = 3.78 units above the camera's middle, so a
            // finish point at the 2.5 limit still has 1.28 units for the upper part of the ship.
            var above = flight.finishPointStarship.Y - flight.finishPointCamera.Y;
            Assert.True(above is >= 0f and <= 2.5f, $"{location.locationId}: the ship ends {above} units above the camera's middle");
        });
    }

    [Fact]
    public void Grand_canyon_has_at_least_three_packs_of_five_levels_each()
    {
        var canyon = Catalogue.GetLocation(LocationId.GrandCanyon)!;
        Assert.True(canyon.levelPackDescriptionList.Count >= 3);
        Assert.All(canyon.levelPackDescriptionList, p => Assert.True(p.levelList.Count >= 5));
        Assert.All(canyon.levelPackDescriptionList, p => Assert.True(p.coinReward > 0));
    }

    [Fact]
    public void The_menu_counts_match_the_locations_content()
    {
        foreach (var entry in Catalogue.LocationList.LocationListUI)
        {
            // Each menu entry carries its own counts, so a pack or level added to a location must
            // be matched in its entry or this test fails.
            var location = Catalogue.GetLocation(entry.locationId)!;
            Assert.Equal(location.levelPackDescriptionList.Count, entry.levelPackQty);
            Assert.Equal(location.LevelCount, entry.levelQty);
            Assert.False(string.IsNullOrEmpty(entry.icon));
        }
    }

    [Fact]
    public void Every_starship_and_alien_is_for_sale_and_the_first_of_each_is_free()
    {
        var shop = Catalogue.StarshipShopList;
        // Enum values come back in ascending order and Skip(1) drops the lowest. The comparison is
        // ordered, so the shop must list the remaining types once each and in enum order.
        Assert.Equal(Enum.GetValues<StarshipType>().Skip(1), shop.StarshipList.Select(s => s.StarshipType));
        Assert.Equal(Enum.GetValues<AlienType>().Skip(1), shop.AlienList.Select(a => a.AlienType));
        Assert.Equal(0, shop.GetStarshipPrice(StarshipType.Starship1));
        Assert.Equal(0, shop.GetAlienPrice(AlienType.Alien1));
        Assert.All(shop.StarshipList, s => Assert.NotNull(s.Starship));
        Assert.All(shop.StarshipList, s => Assert.NotNull(s.PrefabUI));
        Assert.All(shop.AlienList, a => Assert.NotNull(a.Alien));

        // Dearer items come later in the shop's order.
        Assert.Equal(shop.StarshipList.Select(s => s.Price).Order(), shop.StarshipList.Select(s => s.Price));
        // Comparing with a sorted copy allows equal neighbours, so two aliens may share a price.
        Assert.Equal(shop.AlienList.Select(s => s.Price).Order(), shop.AlienList.Select(s => s.Price));
        // Together with the sorted order above, distinct prices mean that each starship costs
        // strictly more than the one before it.
        Assert.Equal(shop.StarshipList.Count, shop.StarshipList.Select(s => s.Price).Distinct().Count());
    }

    [Fact]
    public void Every_starship_flies_differently_and_has_canopy_and_hull_shapes()
    {
        var ships = Catalogue.StarshipShopList.StarshipList.Select(s => s.Starship!).ToList();
        // Two ships with equal flight settings would collapse into one here and make the counts
        // differ.
        Assert.Equal(ships.Count, ships.Select(s => s.Flight).Distinct().Count());
        foreach (var ship in ships)
        {
            Assert.Contains(ship.Colliders, c => c.Tag == "StarshipGlass");
            Assert.Contains(ship.Colliders, c => c.Tag == "StarshipHull");
            Assert.InRange(ship.Size.X, 0.8f, 1.0f);
            // The upward force must exceed the ship's weight, mass times gravity scale times 9.81.
            // With mass 1 and scale 1 it must be more than 9.81, as an equal force would only
            // balance the weight.
            Assert.True(ship.Flight.force.Y > ship.Body.Mass * ship.Body.GravityScale * 9.81f, $"{ship.Id} cannot lift itself");
        }
    }

    [Fact]
    public void Every_gap_leaves_room_for_one_and_a_half_ship_widths()
    {
        var faults = new List<string>();
        foreach (var location in Catalogue.Locations)
        {
            // Flattening the packs pairs the last level of one pack with the first of the next, so
            // gaps across a pack border are checked too. The finish is appended as a member of the
            // sequence and is therefore checked itself, with nothing above it.
            var sequence = location.levelPackDescriptionList.SelectMany(p => p.levelList).Append(location.finishPrefab!).ToList();
            for (var i = 0; i < sequence.Count; i++)
            {
                var above = i + 1 < sequence.Count ? sequence[i + 1] : null;
                faults.AddRange(LevelClearance.NarrowGaps(sequence[i], above, LevelClearance.MinimumGap));
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void Every_level_can_be_climbed_from_its_spawn_point_without_touching_anything()
    {
        var stuck = new List<string>();
        foreach (var location in Catalogue.Locations)
        {
            var sequence = location.levelPackDescriptionList.SelectMany(p => p.levelList).ToList();
            for (var i = 0; i < sequence.Count; i++)
            {
                // Here the finish serves only as the level above the last one. It is not climbed
                // itself, unlike in the gap test, where it is part of the sequence.
                var above = i + 1 < sequence.Count ? sequence[i + 1] : location.finishPrefab;
                if (!LevelClearance.CanClimb(sequence[i], above))
                {
                    stuck.Add(sequence[i].Id);
                }
            }
        }

        Assert.True(stuck.Count == 0, "no way up in: " + string.Join(", ", stuck));
    }

    [Fact]
    public void Every_rescue_task_can_be_done_under_every_ships_beam_and_left_upward()
    {
        var faults = new List<string>();
        // Ships whose rays give equal beams are checked once, which saves repeating the route
        // search for each level.
        var beams = Catalogue.StarshipShopList.StarshipList.Select(s => LevelClearance.Beam.Of(s.Starship!.Ray)).Distinct().ToList();
        foreach (var (level, above) in LevelsWithTheLevelAbove())
        {
            foreach (var beam in beams)
            {
                faults.AddRange(LevelClearance.RescueRoute(level, above, beam).Faults);
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults.Distinct()));
        // Shows that the loop met at least one level with a rescue task, so an empty fault list is
        // not the result of having nothing to rescue.
        Assert.Contains(LevelsWithTheLevelAbove(), l => l.Level.HasPickUpTask);
    }

    [Fact]
    public void Every_guillotine_can_be_waited_under_while_shut_and_passed_while_open()
    {
        var faults = LevelsWithTheLevelAbove().SelectMany(l => LevelClearance.GuillotineFaults(l.Level, l.Above)).ToList();

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void Every_location_uses_its_own_hazards_and_birds_and_the_canyon_rescues_from_its_second_pack_on()
    {
        // These are the kinds each location must place at least once. A location may use others as
        // well, since the test looks only for the listed names.
        var expected = new Dictionary<LocationId, string[]>
        {
            [LocationId.GrandCanyon] = ["rockHazard", "branch", "bear", "guillotine", "bat"],
            [LocationId.PolarNight] = ["cloud", "rockHazard", "owl"],
            [LocationId.TropicalForest] = ["branch", "tree", "hive", "toucan"],
            [LocationId.Desert] = ["cactus", "bear", "guillotine", "vulture", "bat"],
        };
        foreach (var (id, kinds) in expected)
        {
            var location = Catalogue.GetLocation(id)!;
            // Kinds are pooled over all the location's packs, so a single placement in any level
            // is enough.
            var used = location.levelPackDescriptionList.SelectMany(p => p.levelList).SelectMany(l => l.Objects).Select(o => o.Kind.Name).ToHashSet();
            Assert.All(kinds, k => Assert.True(used.Contains(k), $"{id} places no {k}"));
        }

        var canyon = Catalogue.GetLocation(LocationId.GrandCanyon)!;
        // Each pack after the first needs at least one level with a rescue task. Nothing is asked
        // of the first pack.
        Assert.All(canyon.levelPackDescriptionList.Skip(1), p => Assert.Contains(p.levelList, l => l.HasPickUpTask));
    }

    /// <summary>
    /// Yields the levels in playing order with the one above. Levels A, B, C and finish F give (A,
    /// B), (B, C), (C, F); the finish is never yielded as the level itself.
    /// </summary>
    private static IEnumerable<(LevelDescription Level, LevelDescription? Above)> LevelsWithTheLevelAbove()
    {
        foreach (var location in Catalogue.Locations)
        {
            var sequence = location.levelPackDescriptionList.SelectMany(p => p.levelList).ToList();
            for (var i = 0; i < sequence.Count; i++)
            {
                yield return (sequence[i], i + 1 < sequence.Count ? sequence[i + 1] : location.finishPrefab);
            }
        }
    }

    [Fact]
    public void A_level_walled_shut_cannot_be_climbed()
    {
        // The ledge is 6 wide and centred on x = 0, so it spans -3 to 3 at y = 5, between the
        // spawn point at 1 and the top point at 10. The same level without it must be climbable,
        // which shows that the ledge is what blocks the way.
        var level = new LevelDescription("shut")
        {
            levelStarshipPoint = new System.Numerics.Vector2(0, 1),
            levelTopPoint = new System.Numerics.Vector2(0, 10),
            Objects = [new PlacedObjectDescription { Kind = LevelObjectKind.Find("ledge")!, Position = new(0, 5), Size = new(6, 0.4f) }],
        };

        Assert.False(LevelClearance.CanClimb(level, null));
        Assert.True(LevelClearance.CanClimb(new LevelDescription("open") { levelStarshipPoint = new(0, 1), levelTopPoint = new(0, 10) }, null));
    }

    [Fact]
    public void Grand_canyon_packs_get_harder_toward_their_end()
    {
        var canyon = Catalogue.GetLocation(LocationId.GrandCanyon)!;
        foreach (var pack in canyon.levelPackDescriptionList)
        {
            var first = pack.levelList[0];
            var last = pack.levelList[^1];
            // Only the first and last levels are compared, so those between may vary. Both
            // comparisons are strict, so a pack with a single level would fail.
            Assert.True(
                LevelClearance.NarrowestRowGap(last) < LevelClearance.NarrowestRowGap(first),
                $"{last.Id} should have narrower gaps than {first.Id}");
            Assert.True(Solids(last) > Solids(first), $"{last.Id} should hold more obstacles than {first.Id}");
        }

        // Later packs are harder again: their narrowest gaps are narrower.
        var narrowest = canyon.levelPackDescriptionList.Select(p => p.levelList.Min(LevelClearance.NarrowestRowGap)).ToList();
        // Each pack's narrowest gap may be no wider than that of the pack before. Equal neighbours
        // pass, as in 2.0, 1.8, 1.8.
        Assert.Equal(narrowest.OrderDescending(), narrowest);
    }

    [Fact]
    public void Grand_canyon_levels_offer_a_choice_of_path_and_coins_off_the_main_route()
    {
        var canyon = Catalogue.GetLocation(LocationId.GrandCanyon)!;
        var levels = canyon.levelPackDescriptionList.SelectMany(p => p.levelList).ToList();
        // Integer division rounds down, so with 15 levels it is enough that 7 have a row with two
        // gaps.
        Assert.True(levels.Count(l => LevelClearance.RowsWithTwoGaps(l) > 0) >= levels.Count / 2);
        Assert.All(levels, l => Assert.Contains(l.Objects, o => o.Kind.Name == "coin"));
    }

    /// <summary>
    /// Counts what the ship must steer around. Coins and other objects outside these two categories
    /// would not make a level harder by this measure.
    /// </summary>
    private static int Solids(LevelDescription level)
        => level.Objects.Count(o => o.Kind.Category is LevelObjectCategory.Solid or LevelObjectCategory.Hazard);
}
