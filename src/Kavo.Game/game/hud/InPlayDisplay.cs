using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The display over a location's play: hit points, the pack's stars, the level name and the coins along the top,
/// the settings button below the hit points, the skip-level offer, the rescue task and the stage results window. It serves play through
/// <see cref="PlayViews"/> while its scene lives, and withdraws when the scene goes.
/// </summary>
public sealed class InPlayDisplay : Component
{
    /// <summary>Below the first window's layer (sort order 3), above the pedals (0).</summary>
    public const int SORT_ORDER = 1;
    public const float MARGIN = 36f;

    /// <summary>What the window count reads while the results window is open alone: the first window's sort order.</summary>
    public const int OPEN_WINDOW_SORTING = UIView.SORTING_STEP;

    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    private FadingGroup? _group;

    public UIHPPanelController HpPanel { get; private set; } = null!;

    public UIStarsPanelController StarsPanel { get; private set; } = null!;

    public UIMoneyPanelController MoneyPanel { get; private set; } = null!;

    public UILevelNameLabel LevelName { get; private set; } = null!;

    public UIPickUpPanelController PickUpPanel { get; private set; } = null!;

    /// <summary>The first rescue's lesson, under the task panel.</summary>
    public UIRescueHint RescueHint { get; private set; } = null!;

    public UIButtonSkipLevelController SkipLevelButton { get; private set; } = null!;

    /// <summary>The top bar's button that opens the main menu.</summary>
    public UIButtonMenuController MenuButton { get; private set; } = null!;

    public UINewStageController StageResults { get; private set; } = null!;

    /// <summary>Opens the item shop (until the main menu holds it).</summary>
    public Button ShopButton { get; private set; } = null!;

    public static readonly Vector2 ShopButtonSize = new(MENU_BUTTON_SIZE);

    /// <summary>Opens the settings page (there is no main menu to reach it from).</summary>
    public Button SettingsButton { get; private set; } = null!;

    /// <summary>The pieces of the top bar that stay over play; the camera keeps the important part of play below them.</summary>
    public IReadOnlyList<RectTransform> TopBar { get; private set; } = [];


    /// <summary>Builds the display in the scene being built; it registers itself once created.</summary>
    public static InPlayDisplay Build(EngineHost host)
    {
        var root = new GameObject(host, "InPlayDisplay");
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        root.AddComponent<CanvasScaler>().ReferenceResolution = ReferenceResolution;
        root.AddComponent<CanvasMatcher>();
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<FadingGroup>().BlocksRaycasts = true;
        var display = root.AddComponent<InPlayDisplay>();
        var t = root.Transform;
        display.HpPanel = UIHPPanelController.Build(t, new Vector2(MARGIN, -MARGIN));
        display.MoneyPanel = UIMoneyPanelController.Build(t, new Vector2(-MARGIN, -MARGIN));
        display.LevelName = UILevelNameLabel.Build(t, new Vector2(0f, -MARGIN - 10f));
        display.StarsPanel = UIStarsPanelController.Build(t, new Vector2(0f, -MARGIN - UILevelNameLabel.PLATE_HEIGHT - 24f));
        var pickUpTop = -MARGIN - UILevelNameLabel.PLATE_HEIGHT - UIStarsPanelController.STAR_SIZE - 48f;
        display.PickUpPanel = UIPickUpPanelController.Build(t, new Vector2(0f, pickUpTop));
        display.RescueHint = UIRescueHint.Build(t, new Vector2(0f, pickUpTop - UIPickUpPanelController.PLATE_HEIGHT - 24f));
        // The round buttons keep clear of the stars panel in the middle: menu and shop on the left, the gear on the
        // right under the coins, and the skip button, when it shows, below the gear.
        var buttonRow = -MARGIN - UIHPPanelController.PLATE_HEIGHT - 28f;
        display.SkipLevelButton = UIButtonSkipLevelController.Build(t, new Vector2(-MARGIN, buttonRow - MENU_BUTTON_SIZE - 24f));
        display.MenuButton = BuildMenuButton(t, new Vector2(MARGIN, buttonRow));
        display.StageResults = StageResultsBuilder.Build(host, null);
        // Beside the menu button: the shop is a page of the menu too, and this gets there in one tap.
        display.ShopButton = BuildShopButton(t, new Vector2(MARGIN + MENU_BUTTON_SIZE + 20f, buttonRow));
        display.SettingsButton = HudWidgets.Button(t, "Settings", HudSprites.ButtonSettings, string.Empty, HudWidgets.TopRight,
            new Vector2(-MARGIN, buttonRow), new Vector2(MENU_BUTTON_SIZE));
        display.SettingsButton.Click += static () => UIManager.Instance?.settingsController?.Open();
        display.TopBar = new Component[] { display.HpPanel, display.MoneyPanel, display.StarsPanel, display.MenuButton, display.ShopButton, display.SettingsButton }
            .Select(static piece => piece.GetComponent<RectTransform>()).OfType<RectTransform>().ToArray();
        return display;
    }

    private static Button BuildShopButton(Transform parent, Vector2 position)
    {
        var button = HudWidgets.Button(parent, "ShopButton", HudSprites.ButtonRound, string.Empty, HudWidgets.TopLeft, position, ShopButtonSize);
        HudWidgets.Picture(button.Transform, "Icon", HudSprites.StarshipTab, HudWidgets.Center, new Vector2(0f, 4f), ShopButtonSize * 0.72f);
        button.Click += static () => UIManager.Instance?.shopController?.Open();
        return button;
    }

    public const float MENU_BUTTON_SIZE = 120f;

    private static UIButtonMenuController BuildMenuButton(Transform parent, Vector2 position)
    {
        var button = HudWidgets.Button(parent, "MenuButton", HudSprites.ButtonMenu, string.Empty, HudWidgets.TopLeft, position, new Vector2(MENU_BUTTON_SIZE));
        HudWidgets.Picture(button.Transform, "Icon", HudSprites.MenuIcon, HudWidgets.Center, new Vector2(0f, 4f), new Vector2(MENU_BUTTON_SIZE * 0.58f));
        return button.GameObject.AddComponent<UIButtonMenuController>();
    }

    protected override void OnCreate()
    {
        var manager = UIManager.Require();
        manager.hpPanelController = HpPanel;
        manager.starsPanelController = StarsPanel;
        manager.levelNameLabel = LevelName;
        manager.pickUpPanelController = PickUpPanel;
        manager.buttonSkipLevelController = SkipLevelButton;
        manager.newStageController = StageResults;
        manager.moneyPanelController = MoneyPanel;
        _group = GetComponent<FadingGroup>();
    }

    // The top bar steps back while a window is over play: the results window pays its reward and leads on to the
    // next level only when it closes, and the bar must not show either before then.
    protected override void OnUpdate()
    {
        if (_group is not null)
        {
            _group.Alpha = (UIManager.Instance?.canvasSorting ?? 0) > 0 ? 0f : 1f;
        }
    }

    protected override void OnDestroyed()
    {
        var manager = UIManager.Instance;
        if (manager is null)
        {
            return;
        }

        Withdraw(ref manager.hpPanelController, HpPanel);
        Withdraw(ref manager.starsPanelController, StarsPanel);
        Withdraw(ref manager.levelNameLabel, LevelName);
        Withdraw(ref manager.pickUpPanelController, PickUpPanel);
        Withdraw(ref manager.buttonSkipLevelController, SkipLevelButton);
        Withdraw(ref manager.newStageController, StageResults);
        Withdraw(ref manager.moneyPanelController, MoneyPanel);
    }

    /// <summary>Clears a reference that still points at this display's piece (a newer scene's display may have replaced it).</summary>
    private static void Withdraw<T>(ref T? slot, object mine)
        where T : class
    {
        if (ReferenceEquals(slot, mine))
        {
            slot = null;
        }
    }
}
