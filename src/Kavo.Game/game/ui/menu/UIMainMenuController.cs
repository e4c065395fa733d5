using System.Globalization;
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The main menu: slides in from the left over play with the location page (a tile per location with its
/// progress); an open location's tile leads to its stage page (a tile per level pack with Restart or Continue);
/// the back button returns. The shop and settings pages are filled by their own windows: their toggles show only
/// while a page holds something. While the menu is open the pedals are hidden (it stacks at sort order 3).
/// </summary>
public sealed class UIMainMenuController : UIView
{
    /// <summary>The menu's sort order: it replaces the count of open windows rather than adding to it.</summary>
    public const int MENU_CANVAS_SORTING = 3;

    private long _openedFrame = -1;
    private bool _started;

    public Button? buttonBack;

    public ShadowText? textButtonBack;

    public Button? buttonClose;

    public GameObject? shopList;

    public GameObject? levelsList;

    public GameObject? stagesList;

    public GameObject? settingsList;

    public Toggle? toggleShop;

    public Toggle? toggleLevels;

    public Toggle? toggleSettings;

    /// <summary>Active exactly while the shop page is not.</summary>
    public GameObject? scrollBlock;

    public CollectionLevelsItem? collectionLevelsItem;

    public CollectionStagesItem? collectionStagesItem;

    /// <summary>The coins at the menu's left edge, shown on the location page.</summary>
    public UIMoneyPanelLeftController? moneyPanelLeft;

    /// <summary>Keyboard use; the tiles' buttons join and leave its focus order with the tiles.</summary>
    public WindowKeyboard? keyboard;

    /// <summary>Where the tiles of a page go: the grid of each collection.</summary>
    public TileGrid levelsGrid = new(2, new Vector2(440f, 560f), new Vector2(30f, 30f));

    public TileGrid stagesGrid = new(2, new Vector2(440f, 330f), new Vector2(30f, 30f));

    /// <summary>Fired on every <see cref="Open"/>, before the menu shows: the location tiles refresh.</summary>
    public event Action? OnShow;

    /// <summary>The location whose stage page is shown, or None on any other page.</summary>
    public LocationId StagesLocation { get; private set; } = LocationId.None;

    /// <summary>The parked position of the slide: where the menu waits, off screen to the left.</summary>
    public Vector2? tempWindowPosition
    {
        get => ParkedPosition;
        set => ParkedPosition = value;
    }

    protected override void OnStart()
    {
        _started = true;
        if (buttonBack is not null)
        {
            buttonBack.Click += ButtonBackClick;
        }

        if (buttonClose is not null)
        {
            buttonClose.Click += CloseAnimated;
        }

        Subscribe(toggleShop, SelectToggleShop);
        Subscribe(toggleLevels, SelectToggleLevels);
        Subscribe(toggleSettings, SelectToggleSettings);
        LoadLevelsList();
    }

    protected override void OnDestroyed()
    {
        if (!_started)
        {
            return;
        }

        if (buttonBack is not null)
        {
            buttonBack.Click -= ButtonBackClick;
        }

        if (buttonClose is not null)
        {
            buttonClose.Click -= CloseAnimated;
        }

        Unsubscribe(toggleShop, SelectToggleShop);
        Unsubscribe(toggleLevels, SelectToggleLevels);
        Unsubscribe(toggleSettings, SelectToggleSettings);
    }

    private static void Subscribe(Toggle? toggle, Action<bool> handler)
    {
        if (toggle is not null)
        {
            toggle.ValueChanged += handler;
        }
    }

    private static void Unsubscribe(Toggle? toggle, Action<bool> handler)
    {
        if (toggle is not null)
        {
            toggle.ValueChanged -= handler;
        }
    }

    private void CloseAnimated() => Close(true);

    /// <summary>Whether <paramref name="frame"/> is the frame the menu opened in (the key that opened it must not close it).</summary>
    public bool OpenedInFrame(long frame) => frame == _openedFrame;

    /// <summary>Slides the menu in from the left on its location page.</summary>
    public void Open()
    {
        if (IsShow())
        {
            return;
        }

        _openedFrame = Host.Time.FrameCount;
        this.SlideIn(fromLeft: true, MENU_CANVAS_SORTING, beforeShow: () =>
        {
            OnShow?.Invoke();
            moneyPanelLeft?.GameObject.SetActive(true);
        });
        ShowPageToggles();
        if (toggleLevels is not null)
        {
            toggleLevels.IsOn = true;
        }

        SelectToggleLevels(true);
    }

    /// <summary>Closes the menu: at once, or sliding out to where it came from.</summary>
    public void Close(bool animation)
    {
        moneyPanelLeft?.Hide();
        StagesLocation = LocationId.None;
        if (animation)
        {
            this.SlideOut();
        }
        else
        {
            Hide();
        }
    }

    /// <summary>Builds a tile per location of the catalogue, in its order (entries of no location make none).</summary>
    public void LoadLevelsList()
    {
        shopList?.SetActive(false);
        settingsList?.SetActive(false);
        if (collectionLevelsItem is null)
        {
            return;
        }

        Forget(collectionLevelsItem.GetItems(), static tile => tile.buttonLevelIcon);
        collectionLevelsItem.Clear();
        var catalogue = UIManager.Instance?.locationListDescription;
        if (catalogue is null)
        {
            Log.Error("UIMainMenuController: no location catalogue is registered, so the menu lists no locations. Check content/catalogue/locations.json.");
            return;
        }

        var previous = LocationId.None;
        foreach (var entry in catalogue.LocationListUI)
        {
            if (entry.locationId == LocationId.None)
            {
                continue;
            }

            var tile = collectionLevelsItem.AddItem();
            tile.menu = this;
            // Locations open one after another in catalogue order: a locked tile names the one to finish first.
            tile.previousLocationId = previous;
            previous = entry.locationId;
            if (tile.levelIcon is not null)
            {
                tile.levelIcon.SpriteId = catalogue.GetLocationIcon(entry.locationId) ?? string.Empty;
            }

            tile.locationId = entry.locationId;
            tile.levelQty = entry.levelQty;
            tile.UpdateState();
            Join(tile.buttonLevelIcon);
        }

        levelsGrid.Arrange(collectionLevelsItem.GetItems());
        FocusFirst(collectionLevelsItem.GetItems(), static tile => tile.buttonLevelIcon);
    }

    /// <summary>Shows the stage page of a location: a tile per pack the catalogue gives it.</summary>
    public void LoadStagesList(LocationId locationId)
    {
        shopList?.SetActive(false);
        levelsList?.SetActive(false);
        settingsList?.SetActive(false);
        stagesList?.SetActive(true);
        buttonBack?.GameObject.SetActive(true);
        moneyPanelLeft?.GameObject.SetActive(false);
        StagesLocation = locationId;
        if (textButtonBack is not null)
        {
            KeyedText.Bind(textButtonBack, locationId.ToString());
        }

        if (collectionStagesItem is null)
        {
            return;
        }

        Forget(collectionStagesItem.GetItems(), static tile => tile.buttonRestart, static tile => tile.buttonContinue);
        collectionStagesItem.Clear();
        var packs = UIManager.Instance?.locationListDescription?.GetLocationLevelPackQty(locationId) ?? 0;
        for (var i = 0; i < packs; i++)
        {
            var tile = collectionStagesItem.AddItem();
            tile.menu = this;
            tile.locationId = locationId;
            tile.levelPackId = i;
            if (tile.textStageNum is not null)
            {
                tile.textStageNum.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            }

            tile.UpdateState();
            Join(tile.buttonContinue);
            Join(tile.buttonRestart);
        }

        stagesGrid.Arrange(collectionStagesItem.GetItems());
        FocusFirst(collectionStagesItem.GetItems(), static tile => tile.buttonContinue is { GameObject.ActiveSelf: true } ? tile.buttonContinue : tile.buttonRestart);
    }

    public void SelectToggleLevels(bool active)
    {
        levelsList?.SetActive(active);
        buttonBack?.GameObject.SetActive(false);
        moneyPanelLeft?.GameObject.SetActive(true);
        stagesList?.SetActive(false);
        StagesLocation = LocationId.None;
    }

    public void SelectToggleShop(bool active)
    {
        shopList?.SetActive(active);
        scrollBlock?.SetActive(!active);
    }

    public void SelectToggleSettings(bool active) => settingsList?.SetActive(active);

    public void ButtonBackClick() => SelectToggleLevels(true);

    /// <summary>What Escape does on the menu: back from a stage page, else close (never in the frame that opened it).</summary>
    public void EscapePressed()
    {
        if (OpenedInFrame(Host.Time.FrameCount))
        {
            return;
        }

        if (stagesList is { ActiveSelf: true })
        {
            ButtonBackClick();
        }
        else
        {
            Close(true);
        }
    }

    // A page toggle is offered only when its page holds something: the shop and settings windows fill theirs.
    private void ShowPageToggles()
    {
        toggleShop?.GameObject.SetActive(shopList is not null && shopList.Transform.ChildCount > 0);
        toggleSettings?.GameObject.SetActive(settingsList is not null && settingsList.Transform.ChildCount > 0);
    }

    // The keyboard starts on the first tile that can be pressed, not on the window's own buttons.
    private void FocusFirst<T>(IReadOnlyList<T> tiles, Func<T, Button?> button)
    {
        if (keyboard is null)
        {
            return;
        }

        keyboard.defaultButton = null;
        foreach (var tile in tiles)
        {
            if (button(tile) is { Interactable: true, GameObject.ActiveSelf: true } first)
            {
                keyboard.defaultButton = first;
                return;
            }
        }
    }

    private void Join(Button? button)
    {
        if (button is not null)
        {
            keyboard?.Add(button);
        }
    }

    private void Forget<T>(IReadOnlyList<T> tiles, params Func<T, Button?>[] buttons)
    {
        if (keyboard is null)
        {
            return;
        }

        foreach (var tile in tiles)
        {
            foreach (var pick in buttons)
            {
                if (pick(tile) is { } button)
                {
                    keyboard.Remove(button);
                }
            }
        }
    }
}
