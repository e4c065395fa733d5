using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The display over a location's play: hit points, the pack's stars, the level name and the coins along the top,
/// the skip-level offer, the rescue task and the stage results window. It serves play through
/// <see cref="PlayViews"/> while its scene lives, and withdraws when the scene goes.
/// </summary>
public sealed class InPlayDisplay : Component
{
    public const int SORT_ORDER = 10;
    public const float MARGIN = 36f;

    /// <summary>What the window count reads while the results window is open: the first window's sort order.</summary>
    public const int OPEN_WINDOW_SORTING = 3;

    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    private Func<int>? _canvasSorting;

    public UIHPPanelController HpPanel { get; private set; } = null!;

    public UIStarsPanelController StarsPanel { get; private set; } = null!;

    public UIMoneyPanelController MoneyPanel { get; private set; } = null!;

    public UILevelNameLabel LevelName { get; private set; } = null!;

    public UIPickUpPanelController PickUpPanel { get; private set; } = null!;

    public UIButtonSkipLevelController SkipLevelButton { get; private set; } = null!;

    public UINewStageController StageResults { get; private set; } = null!;

    /// <summary>Builds the display in the scene being built; it registers itself once created.</summary>
    public static InPlayDisplay Build(EngineHost host)
    {
        var root = new GameObject(host, "InPlayDisplay");
        root.AddComponent<Canvas>().SortOrder = SORT_ORDER;
        root.AddComponent<CanvasScaler>().ReferenceResolution = ReferenceResolution;
        root.AddComponent<CanvasMatcher>();
        root.AddComponent<RectTransform>().Stretch();
        var display = root.AddComponent<InPlayDisplay>();
        var t = root.Transform;
        display.HpPanel = UIHPPanelController.Build(t, new Vector2(MARGIN, -MARGIN));
        display.MoneyPanel = UIMoneyPanelController.Build(t, new Vector2(-MARGIN, -MARGIN));
        display.LevelName = UILevelNameLabel.Build(t, new Vector2(0f, -MARGIN - 10f));
        display.StarsPanel = UIStarsPanelController.Build(t, new Vector2(0f, -MARGIN - UILevelNameLabel.PLATE_HEIGHT - 24f));
        display.PickUpPanel = UIPickUpPanelController.Build(t, new Vector2(0f, -MARGIN - UILevelNameLabel.PLATE_HEIGHT - UIStarsPanelController.STAR_SIZE - 48f));
        display.SkipLevelButton = UIButtonSkipLevelController.Build(t, new Vector2(-MARGIN, -MARGIN - UIMoneyPanelController.PLATE_HEIGHT - 28f));
        display.StageResults = StageResultsBuilder.Build(host, null);
        return display;
    }

    protected override void OnCreate()
    {
        PlayViews.HpPanel = HpPanel;
        PlayViews.StarsPanel = StarsPanel;
        PlayViews.LevelNameLabel = LevelName;
        PlayViews.PickUpPanel = PickUpPanel;
        PlayViews.SkipLevelButton = SkipLevelButton;
        PlayViews.StageResults = StageResults;
        if (PlayViews.CanvasSorting is null)
        {
            // Until a window manager counts the open windows, the results window is the one that can be open.
            _canvasSorting = () => StageResults.Exists() && StageResults.IsOpen ? OPEN_WINDOW_SORTING : 0;
            PlayViews.CanvasSorting = _canvasSorting;
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(PlayViews.HpPanel, HpPanel))
        {
            PlayViews.HpPanel = null;
        }

        if (ReferenceEquals(PlayViews.StarsPanel, StarsPanel))
        {
            PlayViews.StarsPanel = null;
        }

        if (ReferenceEquals(PlayViews.LevelNameLabel, LevelName))
        {
            PlayViews.LevelNameLabel = null;
        }

        if (ReferenceEquals(PlayViews.PickUpPanel, PickUpPanel))
        {
            PlayViews.PickUpPanel = null;
        }

        if (ReferenceEquals(PlayViews.SkipLevelButton, SkipLevelButton))
        {
            PlayViews.SkipLevelButton = null;
        }

        if (ReferenceEquals(PlayViews.StageResults, StageResults))
        {
            PlayViews.StageResults = null;
        }

        if (_canvasSorting is not null && ReferenceEquals(PlayViews.CanvasSorting, _canvasSorting))
        {
            PlayViews.CanvasSorting = null;
        }
    }
}
