/*
 * Plays the main menu through a HudPlay session and checks its tiles, its pages and what its
 * buttons do to the game manager. Where a tile should show a changed record, the record is changed
 * before the tile is built or refreshed, and ticks then let slides and rebuilds finish. A recorder
 * in PlayViews.Interstitials shows which clicks ask for an advert. The last class opens menu pages
 * by name through WindowOpeners, in a session run frame by frame as the window does.
 */
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Hud;

namespace Kavo.Game.Tests.Ui;

/// <summary>Counts the interstitial requests the menu makes.</summary>
public sealed class RecordingInterstitials : IInterstitialAdverts
{
    /// <summary>
    /// Holds the force flag of each call in order, so a list equal to [false] means exactly one
    /// request, not forced.
    /// </summary>
    public List<bool> Requests { get; } = new();

    public void RunInterstitialAdvert(bool force) => Requests.Add(force);
}

public sealed class MainMenuTests : IDisposable
{
    private readonly HudPlay _play = new();
    private readonly RecordingInterstitials _adverts = new();

    /// <summary>
    /// Field initialisers run before this body, so the session already exists and the recorder
    /// replaces whatever its start may have put here.
    /// </summary>
    public MainMenuTests() => PlayViews.Interstitials = _adverts;

    public void Dispose() => _play.Dispose();

    /// <summary>
    /// Looked up at each use through UIManager.Instance, so it works only while the session in
    /// _play is alive.
    /// </summary>
    private UIMainMenuController Menu => (UIMainMenuController)UIManager.Instance!.mainMenuController!;

    private GameManager Manager => GameManager.Instance!;

    /// <summary>
    /// The ticks let the slide-in end, so tests tap and read a menu at rest.
    /// </summary>
    private UIMainMenuController OpenMenu()
    {
        Menu.Open();
        _play.Tick(20);
        return Menu;
    }

    private UILevelItemController LocationTile(LocationId id) => Menu.collectionLevelsItem!.GetItems().Single(t => t.locationId == id);

    /// <summary>
    /// Loads the location's stage page, so set the pack's record before calling this. Packs are
    /// found by id, which starts at 0, while the number on the tile starts at 1.
    /// </summary>
    private UIStageItemController StageTile(LocationId location, int pack)
    {
        Menu.LoadStagesList(location);
        _play.Tick(1);
        return Menu.collectionStagesItem!.GetItems().Single(t => t.levelPackId == pack);
    }

    /// <summary>
    /// The halves decide the rounding: 1 of 8 is 12.5 and shows 12, 3 of 8 is 37.5 and shows 38, 5
    /// of 8 is 62.5 and shows 62. Rounding halves up would give 13 and 63. A location with 0 levels
    /// shows 0% instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 20, "15%")]
    [InlineData(1, 8, "12%")]
    [InlineData(3, 8, "38%")]
    [InlineData(5, 8, "62%")]
    [InlineData(0, 15, "0%")]
    [InlineData(15, 15, "100%")]
    [InlineData(2, 0, "0%")]
    public void Progress_is_shown_in_whole_percent_with_halves_going_to_the_even_neighbour(int progress, int levels, string shown)
        => Assert.Equal(shown, UILevelItemController.ProgressPercentText(progress, levels));

    [Fact]
    public void A_location_with_3_of_20_levels_shows_3_and_15_percent_on_its_tile()
    {
        var canyon = GameData.Instance.GetLocationData(LocationId.GrandCanyon)!;
        canyon.GetLevelPackData(0)!.CurrentLevelNum = 3;
        OpenMenu();
        var tile = LocationTile(LocationId.GrandCanyon);
        // The total is set on the tile itself, so 3 of 20 holds whatever the catalogue says;
        // UpdateState then redraws the figures from it.
        tile.levelQty = 20;
        tile.UpdateState();

        Assert.Equal(("3", "15%", 0.15f), (tile.textStageNum!.Text, tile.textSlider!.Text, tile.stageSlider!.Value));
        // Each figure has its caption, so "3 … 15%" says what it counts.
        var captions = tile.stageProgressPanel!.GetComponentsInChildren<ShadowText>().Where(static t => t.GameObject.Name.EndsWith("Caption", StringComparison.Ordinal)).Select(static t => t.Text);
        Assert.Equal(["Levels", "Done"], captions);
        Assert.Equal("Grand Canyon", tile.textLevelName!.Text);
    }

    [Fact]
    public void Opening_slides_the_menu_in_at_sort_order_3_over_play_with_a_tile_per_location_in_catalogue_order()
    {
        var menu = OpenMenu();

        Assert.True(menu.IsShow());
        // The menu's canvas and the manager's counter must agree. The counter goes back to 0 once
        // the menu has closed, which the Restart test checks.
        Assert.Equal((3, 3), (menu.canvas!.SortOrder, UIManager.Instance!.canvasSorting));
        Assert.False(UIManager.Instance.ShipControl!.ActiveSelf);
        Assert.Equal(GameManager.DefaultLocationOrder, menu.collectionLevelsItem!.GetItems().Select(t => t.locationId));
        Assert.True(menu.levelsList!.ActiveSelf);
        Assert.False(menu.stagesList!.ActiveSelf);
        Assert.True(menu.moneyPanelLeft!.IsShow());
        Assert.Equal(GameData.Instance.Coin, menu.moneyPanelLeft.moneyPanelController!.Value);
        Assert.Equal(new[] { "icon_canyon", "icon_polar", "icon_forest", "icon_desert" }, menu.collectionLevelsItem.GetItems().Select(t => t.levelIcon!.SpriteId));
    }

    [Fact]
    public void Locked_locations_wear_the_lock_and_ignore_taps_while_an_open_one_leads_to_its_stages()
    {
        OpenMenu();
        var polar = LocationTile(LocationId.PolarNight);

        Assert.False(polar.IsOpen);
        Assert.Equal((true, false, true), (polar.lockPanel!.ActiveSelf, polar.stageProgressPanel!.ActiveSelf, polar.levelNamePanel!.ActiveSelf));
        // A locked location is named and says what opens it: finishing the one before it.
        Assert.Equal("Polar Night", polar.textLevelName!.Text);
        Assert.Equal("Finish Grand Canyon to open", polar.textLocked!.Text);
        Assert.True(polar.textLocked.GameObject.ActiveSelf);
        // The handler is called directly and the button is also tapped, so the lock has to hold in
        // the handler as well as on the screen.
        polar.ButtonLevelIconClick();
        _play.Tap(polar.buttonLevelIcon!);
        Assert.False(Menu.stagesList!.ActiveSelf);

        var canyon = LocationTile(LocationId.GrandCanyon);
        Assert.False(canyon.lockPanel!.ActiveSelf);
        Assert.False(canyon.textLocked!.GameObject.ActiveSelf);
        _play.Tap(canyon.buttonLevelIcon!);

        Assert.True(Menu.stagesList.ActiveSelf);
        Assert.False(Menu.levelsList!.ActiveSelf);
        // On a stage page the back button is shown and the left money panel hidden; going back
        // reverses both.
        Assert.Equal((true, false), (Menu.buttonBack!.GameObject.ActiveSelf, Menu.moneyPanelLeft!.GameObject.ActiveSelf));
        Assert.Equal("Grand Canyon", Menu.textButtonBack!.Text);
        var stages = _play.Session.Catalogue.GetLocation(LocationId.GrandCanyon)!.levelPackDescriptionList.Count;
        Assert.Equal(Enumerable.Range(1, stages).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), Menu.collectionStagesItem!.GetItems().Select(t => t.textStageNum!.Text));

        Menu.ButtonBackClick();
        Assert.Equal((true, false, false, true), (Menu.levelsList.ActiveSelf, Menu.stagesList.ActiveSelf, Menu.buttonBack.GameObject.ActiveSelf, Menu.moneyPanelLeft.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_location_that_opens_while_the_menu_is_closed_shows_open_at_the_next_opening()
    {
        // This first opening builds the tiles while Polar Night is still locked, so the second one
        // must read the record again rather than show the old state.
        OpenMenu();
        Menu.Close(false);
        GameData.Instance.OpenLocation(LocationId.PolarNight);

        OpenMenu();

        Assert.True(LocationTile(LocationId.PolarNight).IsOpen);
    }

    [Fact]
    public void A_catalogue_entry_without_a_location_makes_no_tile()
    {
        OpenMenu();
        UIManager.Instance!.locationListDescription = new LocationListDescriptionUI(
        [
            new LocationDescriptionUI { locationId = LocationId.None, icon = "icon_canyon" },
            new LocationDescriptionUI { locationId = LocationId.Desert, icon = "icon_desert", levelQty = 5 },
        ]);

        Menu.LoadLevelsList();

        // Equality with a one-item list also shows that the tiles of the first load are gone.
        Assert.Equal([LocationId.Desert], Menu.collectionLevelsItem!.GetItems().Select(t => t.locationId));
    }

    /// <summary>
    /// The states of pack 1 in the stage tile test. Done is expressed by the star count alone: an
    /// open pack with 0 stars offers Continue, one with stars offers Restart.
    /// </summary>
    public enum PackState
    {
        NotOpen,
        OpenNotDone,
        DoneWith3Stars,
        DoneWith5Stars,
    }

    [Theory]
    [InlineData(PackState.NotOpen, true, false, false, 0, 0)]
    [InlineData(PackState.OpenNotDone, false, true, false, 0, 0)]
    [InlineData(PackState.DoneWith3Stars, false, false, true, 5, 3)]
    [InlineData(PackState.DoneWith5Stars, false, false, true, 5, 5)]
    public void A_stage_tile_shows_the_lock_Continue_or_Restart_with_five_stars_by_its_packs_record(
        PackState state, bool locked, bool continueShown, bool restartShown, int stars, int lit)
    {
        var canyon = GameData.Instance.GetLocationData(LocationId.GrandCanyon)!;
        // For NotOpen nothing is written, so the tile meets a location record in which pack 1 was
        // never opened.
        if (state != PackState.NotOpen)
        {
            var pack = canyon.SetLevelPackOpen(1);
            pack.StarCount = state switch { PackState.DoneWith3Stars => 3, PackState.DoneWith5Stars => 5, _ => 0 };
        }

        OpenMenu();
        var tile = StageTile(LocationId.GrandCanyon, 1);

        Assert.Equal(locked, tile.lockPanel!.ActiveSelf);
        Assert.Equal(locked, tile.unavailablePanel!.ActiveSelf);
        Assert.Equal((continueShown, restartShown), (tile.buttonContinue!.GameObject.ActiveSelf, tile.buttonRestart!.GameObject.ActiveSelf));
        // Only a done pack has a star row, and it holds five stars whatever was earned. With 3
        // earned, ids 1, 2 and 3 are lit and 4 and 5 are not.
        var row = tile.collectionStarsItem!.GetItems();
        Assert.Equal(stars, row.Count);
        Assert.Equal(lit, row.Count(s => s.IsActive));
        Assert.Equal(Enumerable.Range(1, stars), row.Select(s => s.id));
        Assert.All(row.Take(lit), s => Assert.True(s.IsActive));
    }

    /// <summary>
    /// Says where the clicked tile lies in relation to the pack in play, which is pack 0 of the
    /// Grand Canyon when these tests begin.
    /// </summary>
    public enum Target
    {
        PlayedPack,
        OtherPackHere,
        OtherLocation,
        MissingRecord,
    }

    /// <summary>
    /// Prepares the record for the target and then returns its tile, in that order because the page
    /// is built from the record. Call it with the menu open.
    /// </summary>
    private UIStageItemController TileFor(Target target)
    {
        var data = GameData.Instance;
        switch (target)
        {
            case Target.OtherPackHere:
                data.GetLocationData(LocationId.GrandCanyon)!.SetLevelPackOpen(1).StarCount = 4;
                return StageTile(LocationId.GrandCanyon, 1);
            case Target.OtherLocation:
                data.OpenLocation(LocationId.PolarNight)!.GetLevelPackData(0)!.StarCount = 2;
                return StageTile(LocationId.PolarNight, 0);
            case Target.MissingRecord:
                var tile = StageTile(LocationId.GrandCanyon, 0);
                // The tile is built for pack 0 and then pointed at pack 7, so a click finds no
                // record. Play must stay on pack 0.
                tile.levelPackId = 7;
                return tile;
            default:
                data.GetLocationData(LocationId.GrandCanyon)!.GetLevelPackData(0)!.StarCount = 5;
                return StageTile(LocationId.GrandCanyon, 0);
        }
    }

    [Theory]
    [InlineData(Target.PlayedPack, LocationId.GrandCanyon, 0, true)]
    [InlineData(Target.OtherPackHere, LocationId.GrandCanyon, 1, true)]
    [InlineData(Target.OtherLocation, LocationId.PolarNight, 0, false)]
    [InlineData(Target.MissingRecord, LocationId.GrandCanyon, 0, true)]
    public void Restart_starts_the_pack_from_its_first_level_and_is_always_followed_by_an_interstitial_request(
        Target target, LocationId playedAfter, int packAfter, bool slides)
    {
        // Play moves off the first level beforehand; otherwise a Restart that did nothing would
        // also end at level 0 and pass.
        _play.Runner.SkipLevel(true);
        _play.Tick(2);
        OpenMenu();
        var tile = TileFor(target);

        tile.ButtonRestartClick();

        // One unforced request is expected for every target, even where the record is missing and
        // no pack is restarted.
        Assert.Equal([false], _adverts.Requests);
        Assert.Equal((playedAfter, packAfter), (Manager.CurrentLocationData!.LocationId, Manager.CurrentLevelPackData!.PackId));
        // With no record nothing is restarted, so the level is left unchecked in that case.
        if (target != Target.MissingRecord)
        {
            Assert.Equal(0, Manager.CurrentLevelPackData.CurrentLevelNumTmp);
        }

        // Sliding out leaves the menu up for its 0.2 s; loading another location closes it at once.
        Assert.Equal(slides, Menu.IsShow());
        _play.Tick(20);
        Assert.False(Menu.IsShow());
        Assert.Equal(0, UIManager.Instance!.canvasSorting);
    }

    [Theory]
    [InlineData(Target.PlayedPack, LocationId.GrandCanyon, 0, true)]
    [InlineData(Target.OtherPackHere, LocationId.GrandCanyon, 1, true)]
    [InlineData(Target.OtherLocation, LocationId.PolarNight, 0, false)]
    public void Continue_goes_on_with_the_played_pack_switches_pack_in_place_or_loads_the_other_location_and_asks_for_no_advert(
        Target target, LocationId playedAfter, int packAfter, bool slides)
    {
        _play.Runner.SkipLevel(true);
        _play.Tick(2);
        // The level and the pack object are remembered, so that continuing the played pack can be
        // shown to keep both instead of starting it afresh.
        var levelBefore = Manager.CurrentLevelPackData!.CurrentLevelNumTmp;
        var packBefore = Manager.CurrentLevelPackData;
        OpenMenu();
        var tile = TileFor(target);

        // TileFor gives the pack stars, and a tile with stars shows Restart, so the Continue
        // handler is called directly instead of being tapped.
        tile.ButtonContinueClick();

        Assert.Empty(_adverts.Requests);
        Assert.Equal((playedAfter, packAfter), (Manager.CurrentLocationData!.LocationId, Manager.CurrentLevelPackData!.PackId));
        if (target == Target.PlayedPack)
        {
            Assert.Same(packBefore, Manager.CurrentLevelPackData);
            Assert.Equal(levelBefore, Manager.CurrentLevelPackData.CurrentLevelNumTmp);
        }

        // Only another location starts a load, and it is still running right after the click. The
        // pattern is also false when there is no operation at all.
        Assert.Equal(target == Target.OtherLocation, Manager.LoadingOperation is { IsDone: false });
        Assert.Equal(slides, Menu.IsShow());
        _play.Tick(20);
        Assert.False(Menu.IsShow());
    }

    [Fact]
    public void Escape_opens_the_menu_over_play_goes_back_from_a_stage_page_and_then_closes_it_never_in_one_frame()
    {
        PressEscape();
        Assert.True(Menu.IsShow());
        _play.Tick(20);

        Menu.LoadStagesList(LocationId.GrandCanyon);
        // From a stage page one press goes back a single step: the locations show again and the
        // menu stays open until the next press.
        PressEscape();
        Assert.True(Menu.levelsList!.ActiveSelf);
        Assert.True(Menu.IsShow());

        PressEscape();
        _play.Tick(20);
        Assert.False(Menu.IsShow());
        Assert.True(UIManager.Instance!.ShipControl!.ActiveSelf);
    }

    [Fact]
    public void The_keyboard_starts_on_the_first_open_location_and_enter_opens_its_stages()
    {
        OpenMenu();

        // No arrow key is pressed first, so Enter can open the Grand Canyon only if the selection
        // already rests on it.
        _play.Host.Input.FeedKey(Key.Enter, true);
        _play.Tick(1);
        _play.Host.Input.FeedKey(Key.Enter, false);
        _play.Tick(1);

        Assert.True(Menu.stagesList!.ActiveSelf);
        Assert.Equal(LocationId.GrandCanyon, Menu.StagesLocation);
    }

    [Fact]
    public void The_top_bars_menu_button_opens_the_menu()
    {
        _play.Tap(_play.Display.MenuButton);

        Assert.True(Menu.IsShow());
    }

    [Fact]
    public void Rebuilding_the_stage_page_leaves_one_set_of_tiles_and_buttons()
    {
        OpenMenu();
        for (var i = 0; i < 3; i++)
        {
            Menu.LoadStagesList(LocationId.GrandCanyon);
            _play.Tick(1);
        }

        var stages = _play.Session.Catalogue.GetLocation(LocationId.GrandCanyon)!.levelPackDescriptionList.Count;
        Assert.Equal(stages, Menu.collectionStagesItem!.Count());
        // The children are counted as well as the collection, because old tiles left under the
        // page would not show in the collection's own count.
        Assert.Equal(stages, Menu.stagesList!.Transform.ChildCount);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the next call counts as a new press and
    /// not as a key held down.
    /// </summary>
    private void PressEscape()
    {
        _play.Host.Input.FeedKey(Key.Escape, true);
        _play.Tick(1);
        _play.Host.Input.FeedKey(Key.Escape, false);
        _play.Tick(1);
    }
}

public sealed class MenuPageOpenerTests
{
    [Theory]
    [InlineData("menu", false)]
    [InlineData("stages", true)]
    public void A_scripted_window_run_opens_the_asked_page_once_play_has_started(string page, bool stages)
    {
        using var session = Flight.GameSession.InTheWindowsOrder([]);
        var opened = false;
        // Open is tried only once play has started, and again on later frames if it returns false.
        // The limit of 400 frames turns a start that never comes into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 400 && !opened; i++)
        {
            session.WindowFrame();
            opened = session.Player!.IsPlaying && WindowOpeners.Open(page);
        }

        session.WindowFrame();
        var menu = (UIMainMenuController)UIManager.Instance!.mainMenuController!;
        Assert.True(opened);
        Assert.True(menu.IsShow());
        Assert.Equal(stages, menu.stagesList!.ActiveSelf);
        // The menu page leaves the stage location at None, while the stages page, asked for
        // without a location, shows the Grand Canyon.
        Assert.Equal(stages ? LocationId.GrandCanyon : LocationId.None, menu.StagesLocation);
    }

    /// <summary>
    /// Names must match in case, so "Stages" is refused, and a number such as "1" is no name,
    /// though plain enum parsing would accept one.
    /// </summary>
    [Theory]
    [InlineData("menu", true)]
    [InlineData("stages", true)]
    [InlineData("shop", true)]
    [InlineData("Stages", false)]
    [InlineData("1", false)]
    public void The_window_names_a_run_can_open(string text, bool known)
        => Assert.Equal(known, WindowOpeners.IsKnown(text));
}
