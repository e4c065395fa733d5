/*
 * Builds the main menu's object tree in code and wires its parts into UIMainMenuController, which
 * gets references to its buttons, tabs, pages, tile collections and keyboard. Build runs from the
 * layer down to the registration with UIManager and leaves the root inactive. No tiles exist at
 * that point: the two collections hold a page and a template, and a tile appears with each
 * AddItem. The tile templates fill the fields of their own item controllers in the same way, and
 * positions are fixed numbers that depend on one another.
 */
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Lays out the main menu on its own layer, with the templates of its location and stage tiles. The menu lives for
/// the run on a persistent object and starts closed; it is registered with the window manager at once.
/// </summary>
public static class MainMenuBuilder
{
    public static readonly Vector2 WindowSize = new(1020f, 1780f);
    /// <summary>
    /// Must fit the window under the header and tabs: the list starts 304 below the window's top
    /// and 304 + 1400 = 1704 stays within 1780.
    /// </summary>
    public static readonly Vector2 ListSize = new(960f, 1400f);
    /// <summary>
    /// Two of these with a gap of 40 take 2 * 440 + 40 = 920 of the list's 960. Widening the tile
    /// beyond 460 would overflow the page.
    /// </summary>
    public static readonly Vector2 LocationTileSize = new(440f, 600f);
    /// <summary>
    /// Three of these with two gaps of 30 take 3 * 290 + 60 = 930 of the list's 960.
    /// </summary>
    public static readonly Vector2 StageTileSize = new(290f, 340f);
    public static readonly Vector2 TabSize = new(300f, 100f);
    /// <summary>
    /// Height of the row with Back and Close; the tabs and the list are placed below it from this
    /// value, so changing it moves them too.
    /// </summary>
    public const float HEADER_HEIGHT = 120f;
    public const float EDGE = 36f;
    public const float STAGE_STAR_SIZE = 50f;

    /// <summary>Brown ink for text on the light tiles.</summary>
    public static readonly Color TileInk = new(0.45f, 0.26f, 0.12f);

    /// <summary>
    /// Meant for one call per run: each call makes another persistent root and replaces the menu
    /// and left money panel held by the manager. The returned menu is inactive until it is opened.
    /// </summary>
    public static UIMainMenuController Build(EngineHost host, UIManager manager)
    {
        // The same tint as WindowLayer.DimColor but with alpha 0.7 instead of 0.78, so a little
        // more of what lies behind shows through.
        var root = WindowLayer.Create(host, null, "MainMenu", new Color(0.05f, 0.03f, 0.1f, 0.7f), out var layer);

        var window = HudWidgets.Node(root.Transform, "Window", HudWidgets.Center, Vector2.Zero, WindowSize).Transform;
        HudWidgets.Picture(window, "Panel", HudSprites.Panel, HudWidgets.Center, Vector2.Zero, WindowSize).PreserveAspect = false;

        var menu = root.AddComponent<UIMainMenuController>();
        // WindowKeyboard compares this layer's sort order with the manager's to tell whether the
        // menu is topmost. Without it the menu's keys would work only while that sorting is 0.
        menu.canvas = layer;

        menu.buttonBack = HudWidgets.Button(window, "Back", HudSprites.ButtonBack, string.Empty, HudWidgets.TopLeft, new Vector2(EDGE, -EDGE), new Vector2(440f, HEADER_HEIGHT));
        menu.textButtonBack = HudWidgets.Text(menu.buttonBack.Transform, "Label", string.Empty, 46f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 5f), new Vector2(400f, HEADER_HEIGHT));
        // Hidden at first because the left money panel below is placed at the same top-left
        // corner; the two are not meant to show together.
        menu.buttonBack.GameObject.SetActive(false);

        var leftHolder = HudWidgets.Fill(window, "MoneyPanelLeft");
        var left = leftHolder.AddComponent<UIMoneyPanelLeftController>();
        left.menu = menu;
        left.moneyPanelController = UIMoneyPanelController.Build(leftHolder.Transform, new Vector2(EDGE, -EDGE), HudWidgets.TopLeft);
        left.moneyPanelController.withCoinNotCommitted = false;
        menu.moneyPanelLeft = left;

        menu.buttonClose = HudWidgets.Button(window, "Close", HudSprites.ButtonClose, string.Empty, HudWidgets.TopRight, new Vector2(-EDGE, -EDGE), new Vector2(HEADER_HEIGHT));

        // The row is 3 * 300 + 40 = 940 wide, so tabs at its left, centre and right stand 20
        // apart.
        var tabs = HudWidgets.Node(window, "Tabs", HudWidgets.Top, new Vector2(0f, -EDGE - HEADER_HEIGHT - 24f), new Vector2(TabSize.X * 3f + 40f, TabSize.Y));
        var group = tabs.AddComponent<ToggleGroup>();
        menu.toggleLevels = Tab(tabs.Transform, "Levels", HudText.Levels, HudWidgets.Left, group);
        menu.toggleShop = Tab(tabs.Transform, "Shop", HudText.Shop, HudWidgets.Center, group);
        menu.toggleSettings = Tab(tabs.Transform, "Settings", HudText.Settings, HudWidgets.Right, group);
        // Goes through IsOn, since a tab's sprite changes only in the handler that Tab attached.
        // It has to agree with the pages below, where LevelsList is the one left active.
        menu.toggleLevels.IsOn = true;

        // Header, tabs and two gaps of 24 added up from the top edge: -36 - 120 - 24 - 100 - 24 =
        // -304.
        var listTop = -EDGE - HEADER_HEIGHT - 24f - TabSize.Y - 24f;
        var frame = HudWidgets.Picture(window, "ScrollBlock", HudSprites.PanelDark, HudWidgets.Top, new Vector2(0f, listTop), ListSize);
        frame.PreserveAspect = false;
        // The pages are siblings of this frame, not its children, so switching the frame off
        // leaves them as they are, and each has to be switched by itself.
        menu.scrollBlock = frame.GameObject;
        menu.levelsList = Page(window, "LevelsList", listTop);
        menu.stagesList = Page(window, "StagesList", listTop);
        menu.shopList = Page(window, "ShopList", listTop);
        menu.settingsList = Page(window, "SettingsList", listTop);
        menu.stagesList.SetActive(false);
        menu.shopList.SetActive(false);
        menu.settingsList.SetActive(false);

        menu.collectionLevelsItem = new CollectionLevelsItem(menu.levelsList.Transform, LocationTile());
        menu.collectionStagesItem = new CollectionStagesItem(menu.stagesList.Transform, StageTile());
        menu.levelsGrid = new TileGrid(2, LocationTileSize, new Vector2(40f, 40f));
        menu.stagesGrid = new TileGrid(3, StageTileSize, new Vector2(30f, 30f));

        // The order of Add is the focus order. No default button is set, so the focus starts on
        // the first control that can be pressed. Controls added later through menu.keyboard come
        // after these two.
        var keys = root.AddComponent<WindowKeyboard>();
        keys.view = menu;
        keys.Add(menu.buttonBack);
        keys.Add(menu.buttonClose);
        keys.escape = menu.EscapePressed;
        menu.keyboard = keys;

        // Registered while still closed, so that WindowOpeners can find the menu and open it by
        // name.
        manager.mainMenuController = menu;
        manager.moneyPanelLeftController = left;
        root.MarkPersistent();
        root.SetActive(false);
        return menu;
    }

    private static Toggle Tab(Transform parent, string name, string captionKey, Vector2 anchor, ToggleGroup group)
    {
        var obj = HudWidgets.Node(parent, name, anchor, Vector2.Zero, TabSize);
        var image = obj.AddComponent<Image>();
        image.SpriteId = HudSprites.PanelDark;
        KeyedText.Bind(HudWidgets.Text(obj.Transform, "Caption", string.Empty, 44f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 4f), TabSize), captionKey);
        var toggle = obj.AddComponent<Toggle>();
        // Keeps the plate in step with the toggle whoever changes it, by a press or from code. It
        // is attached before the toggle joins its group, so no change after that goes unpainted.
        toggle.ValueChanged += on => image.SpriteId = on ? HudSprites.PanelHeader : HudSprites.PanelDark;
        toggle.Group = group;
        var click = obj.AddComponent<UIButton>();
        click.toggle = toggle;
        return toggle;
    }

    /// <summary>
    /// Insets the page by 30 at the frame's top and bottom: with top at -304 it starts at -334 and
    /// is 1400 - 60 = 1340 high, at the frame's full width.
    /// </summary>
    private static GameObject Page(Transform window, string name, float top)
        => HudWidgets.Node(window, name, HudWidgets.Top, new Vector2(0f, top - 30f), ListSize - new Vector2(0f, 60f));

    /// <summary>A location: its icon (the button), its name on a plate, and the levels flown with the share of all.</summary>
    public static Template LocationTile() => new("LocationTile", root =>
    {
        var size = LocationTileSize;
        root.AddComponent<RectTransform>().SizeDelta = size;
        var t = root.Transform;
        HudWidgets.Picture(t, "Plate", HudSprites.Slot, HudWidgets.Center, Vector2.Zero, size).PreserveAspect = false;
        // Must sit on the template's root: UiCollection.AddItem looks for it on the object built
        // and throws when it is missing.
        var tile = root.AddComponent<UILevelItemController>();

        // From the tile's top the icon spans 24 to 364 and the name plate 370 to 466; the progress
        // panel, set from the bottom, starts at 600 - 14 - 112 = 474. Resizing one means moving
        // the others.
        var iconObject = HudWidgets.Node(t, "Icon", HudWidgets.Top, new Vector2(0f, -24f), new Vector2(340f));
        tile.levelIcon = iconObject.AddComponent<Image>();
        tile.levelIcon.PreserveAspect = true;
        tile.buttonLevelIcon = iconObject.AddComponent<Button>();
        iconObject.AddComponent<UIButton>().button = tile.buttonLevelIcon;
        // Only the icon swells, not the tile. A second press during the 0.4 s restarts the pulse
        // from scale 1, so quick presses do not add up.
        tile.buttonLevelIcon.Click += () => iconObject.Transform.Pulsating(1, null);

        var name = HudWidgets.Picture(t, "NamePanel", HudSprites.PanelHeader, HudWidgets.Top, new Vector2(0f, -370f), new Vector2(400f, 96f));
        name.PreserveAspect = false;
        tile.levelNamePanel = name.GameObject;
        tile.textLevelName = HudWidgets.Text(name.Transform, "Name", string.Empty, 42f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 4f), new Vector2(380f, 96f));

        // Levels flown and the share of all, each under its caption.
        var progress = HudWidgets.Node(t, "ProgressPanel", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(400f, 112f));
        tile.stageProgressPanel = progress;
        var p = progress.Transform;
        KeyedText.Bind(HudWidgets.Text(p, "LevelsCaption", string.Empty, 30f, TextAnchor.MiddleLeft, HudWidgets.TopLeft, new Vector2(6f, 0f), new Vector2(190f, 40f)), WindowText.LevelsCaption).Tint(TileInk, 0f);
        KeyedText.Bind(HudWidgets.Text(p, "ProgressCaption", string.Empty, 30f, TextAnchor.MiddleRight, HudWidgets.TopRight, new Vector2(-4f, 0f), new Vector2(190f, 40f)), WindowText.ProgressCaption).Tint(TileInk, 0f);
        // Takes the 72 units left under the 40 of the captions. Across its 400 the count ends at
        // 86, the track runs from 90 to 290 and the percentage starts at 296, so there is hardly
        // room for wider figures.
        var figures = HudWidgets.Node(p, "Figures", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(400f, 72f)).Transform;
        tile.textStageNum = HudWidgets.Text(figures, "Levels", "0", 46f, TextAnchor.MiddleLeft, HudWidgets.Left, new Vector2(6f, 2f), new Vector2(80f, 72f));
        tile.textStageNum.Tint(TileInk, 0f);
        var track = HudWidgets.Picture(figures, "Track", HudSprites.ProgressTrack, HudWidgets.Center, new Vector2(-10f, 0f), new Vector2(200f, 34f));
        track.PreserveAspect = false;
        // Leaves a rim of 3 on each side of the track: 200 - 6 = 194 by 34 - 6 = 28. Resize both
        // together.
        var fill = HudWidgets.Picture(track.Transform, "Fill", HudSprites.ProgressFill, HudWidgets.Left, new Vector2(3f, 0f), new Vector2(194f, 28f));
        fill.PreserveAspect = false;
        fill.FillAmount = 0f;
        tile.stageSlider = track.GameObject.AddComponent<Slider>();
        // The slider only displays progress; the player must not be able to move it.
        tile.stageSlider.Interactable = false;
        tile.stageSlider.Fill = fill;
        tile.textSlider = HudWidgets.Text(figures, "Percent", "0%", 42f, TextAnchor.MiddleRight, HudWidgets.Right, new Vector2(-4f, 2f), new Vector2(100f, 72f));
        tile.textSlider.Tint(TileInk, 0f);

        tile.lockPanel = LockPanel(t, new Vector2(0f, 40f), 180f);
        // Over the shade, where the progress shows once the location is open.
        tile.textLocked = DialogWindowsBuilder.MultiLine(HudWidgets.Text(t, "Locked", string.Empty, 34f, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(400f, 112f)));
        // The text shares its place with the progress panel, and a new tile has its lock panel
        // active while this text is hidden. Whoever fills the tile must set all three to match.
        tile.textLocked.GameObject.SetActive(false);
    });

    /// <summary>
    /// A level pack: its number, then Continue, or Restart with the stars earned; locked and unavailable until open.
    /// Its words are bound to their keys, so a language switch while the menu is open reaches them at once.
    /// </summary>
    public static Template StageTile() => new("StageTile", root =>
    {
        var size = StageTileSize;
        root.AddComponent<RectTransform>().SizeDelta = size;
        var t = root.Transform;
        HudWidgets.Picture(t, "Plate", HudSprites.Slot, HudWidgets.Center, Vector2.Zero, size).PreserveAspect = false;
        var tile = root.AddComponent<UIStageItemController>();
        tile.textStage = KeyedText.Bind(HudWidgets.Text(t, "Stage", string.Empty, 38f, TextAnchor.MiddleCenter, HudWidgets.Top, new Vector2(0f, -14f), new Vector2(270f, 50f)), HudText.Stage);
        tile.textStage.Tint(TileInk, 0f);
        tile.textStageNum = HudWidgets.Text(t, "Number", "1", 84f, TextAnchor.MiddleCenter, HudWidgets.Top, new Vector2(0f, -64f), new Vector2(270f, 100f));
        tile.textStageNum.Tint(TileInk, 0f);

        // The row is as wide as MAX_STARS stars side by side; starStep equals the star size for
        // the same reason, so change them together.
        var stars = HudWidgets.Node(t, "Stars", HudWidgets.Center, new Vector2(0f, -28f), new Vector2(STAGE_STAR_SIZE * UIStageItemController.MAX_STARS, STAGE_STAR_SIZE));
        tile.starStep = STAGE_STAR_SIZE;
        // Created inside the tile's build, so the stars go under this tile's own row.
        tile.collectionStarsItem = new CollectionStarsItem(stars.Transform, StageStar());

        // Continue and Restart get the same place and size and are both active when built, so the
        // tile's state must leave at most one showing.
        var buttonSize = new Vector2(250f, 96f);
        var buttonAt = new Vector2(0f, 22f);
        var bottom = new Vector2(0.5f, 0f);
        tile.buttonContinue = HudWidgets.Button(t, "Continue", HudSprites.ButtonContinue, string.Empty, bottom, buttonAt, buttonSize);
        tile.textButtonContinue = KeyedText.Bind(HudWidgets.Text(tile.buttonContinue.Transform, "Label", string.Empty, 38f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 4f), buttonSize), HudText.Continue);
        tile.buttonRestart = HudWidgets.Button(t, "Restart", HudSprites.ButtonRestart, string.Empty, bottom, buttonAt, buttonSize);
        tile.textButtonRestart = KeyedText.Bind(HudWidgets.Text(tile.buttonRestart.Transform, "Label", string.Empty, 38f, TextAnchor.MiddleCenter, HudWidgets.Center, new Vector2(0f, 4f), buttonSize), HudText.Restart);

        // Below the stage's number, which stays readable on a locked tile.
        tile.lockPanel = LockPanel(t, new Vector2(0f, -36f), 100f);
        // Lies where the two buttons are, and is added after the lock panel. It also starts
        // active, so it has to be switched off on a tile that can be played.
        var unavailable = HudWidgets.Node(t, "UnavailablePanel", bottom, new Vector2(0f, 26f), new Vector2(270f, 60f));
        tile.textUnavailable = KeyedText.Bind(HudWidgets.Text(unavailable.Transform, "Label", string.Empty, 34f, TextAnchor.MiddleCenter, HudWidgets.Center, Vector2.Zero, new Vector2(270f, 60f)), HudText.Unavailable);
        tile.unavailablePanel = unavailable;
    });

    /// <summary>A shade over the whole tile with the lock on it; presses pass through to the tile (which ignores them).</summary>
    private static GameObject LockPanel(Transform tile, Vector2 lockAt, float lockSize)
    {
        var locked = HudWidgets.Fill(tile, "LockPanel");
        var shade = locked.AddComponent<Image>();
        // The same sprite as the tile's plate, so the darkening keeps the plate's outline instead
        // of covering its corners with a rectangle.
        shade.SpriteId = HudSprites.Slot;
        shade.Color = new Color(0.1f, 0.06f, 0.16f, 0.55f);
        shade.RaycastTarget = false;
        HudWidgets.Picture(locked.Transform, "Lock", HudSprites.Lock, HudWidgets.Center, lockAt, new Vector2(lockSize));
        return locked;
    }

    /// <summary>One star of a stage tile, still (the stage tile sets it lit or not).</summary>
    public static Template StageStar() => new("StageStar", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(STAGE_STAR_SIZE);
        // Has to leave a UIStarController on this root, since CollectionStarsItem looks for one
        // there when it adds a star.
        UIStarController.BuildOn(root, STAGE_STAR_SIZE);
    });
}
