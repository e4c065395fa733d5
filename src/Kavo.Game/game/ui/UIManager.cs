using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Holds every window and panel of the run, and <see cref="canvasSorting"/>, the sort order of the most recently
/// shown window with its own layer (0: none is open), which the music and the hazards read as "a window is open".
/// It lives on the start scene's persistent holder. Panels that belong to a location scene fill their references
/// when the scene builds them and clear them when it goes.
/// </summary>
public sealed class UIManager : Component
{
    public LocationListDescriptionUI? locationListDescription;

    public UIPreloaderController? preloaderController;

    public IStarsPanelView? starsPanelController;

    public IHpPanelView? hpPanelController;

    public UIMoneyPanelController? moneyPanelController;

    public UIView? moneyPanelLeftController;

    public IStageResultsView? newStageController;

    public UIView? mainMenuController;

    public UIAdPreloaderController? adPreloaderController;

    public UIDialogController? dialogController;

    public IPickUpPanelView? pickUpPanelController;

    public UINetworkController? networkController;

    public UIView? rateAppController;

    /// <summary>The item shop (a page of the main menu; until the menu holds it, opened from the top bar).</summary>
    public UIShopController? shopController;

    public IClosingScreenView? endController;

    /// <summary>The settings page (music, sounds, vibration, language).</summary>
    public UISettingsController? settingsController;

    /// <summary>The in-level overlay with the thrust pedals, hidden while a window is open.</summary>
    public GameObject? ShipControl;

    public ISkipLevelButtonView? buttonSkipLevelController;

    /// <summary>The level name on the top bar (drawn by the in-play display).</summary>
    public ILevelNameLabelView? levelNameLabel;

    private int _canvasSorting;

    /// <summary>The sort order of the most recently shown window with its own layer; never below 0.</summary>
    public int canvasSorting
    {
        get => _canvasSorting;
        set => _canvasSorting = Math.Max(0, value);
    }

    /// <summary>The frame in which an open window took Escape to close itself; nothing else acts on that press.</summary>
    public long EscapeTakenFrame { get; set; } = -1;

    public static UIManager? Instance => CoreUtils.LookupSingleton<UIManager>();

    /// <summary>The manager of the current game, made on a persistent object of its own where none exists yet (a test's world without the start scene).</summary>
    public static UIManager Require()
    {
        var manager = Instance;
        if (manager is not null)
        {
            return manager;
        }

        var obj = new GameObject(EngineHost.Current, nameof(UIManager));
        obj.MarkPersistent();
        return obj.AddComponent<UIManager>();
    }

    protected override void OnCreate()
    {
        if (CoreUtils.ClaimSingleton(this))
        {
            GameObject.MarkPersistent();
            locationListDescription ??= GameContext.For(Host).LocationList;
        }
    }

    protected override void OnDestroyed() => CoreUtils.ReleaseSingleton(this);
}
