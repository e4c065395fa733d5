using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// A stage tile: one level pack of a location with its number. A pack not yet open is locked and unavailable; an
/// open one offers Continue until it is done, then Restart and the stars it earned. Restart is always followed by an
/// interstitial request; Continue never asks for one.
/// </summary>
public sealed class UIStageItemController : UIView
{
    public const int MAX_STARS = 5;

    public LocationId locationId = LocationId.None;

    /// <summary>The pack's id (0-based); -1 until the menu sets it.</summary>
    public int levelPackId = -1;

    /// <summary>The menu that made the tile; it closes as a stage starts.</summary>
    public UIMainMenuController? menu;

    public GameObject? lockPanel;

    public GameObject? unavailablePanel;

    public ShadowText? textStageNum;

    public Button? buttonRestart;

    public Button? buttonContinue;

    public CollectionStarsItem? collectionStarsItem;

    /// <summary>How far apart the stars stand in their row.</summary>
    public float starStep = 50f;

    public ShadowText? textStage;

    public ShadowText? textButtonRestart;

    public ShadowText? textButtonContinue;

    public ShadowText? textUnavailable;

    private UIMainMenuController? Menu => menu ?? UIManager.Instance?.mainMenuController as UIMainMenuController;

    protected override void OnStart()
    {
        if (buttonRestart is not null)
        {
            buttonRestart.Click += ButtonRestartClick;
        }

        if (buttonContinue is not null)
        {
            buttonContinue.Click += ButtonContinueClick;
        }
    }

    protected override void OnDestroyed()
    {
        if (buttonRestart is not null)
        {
            buttonRestart.Click -= ButtonRestartClick;
        }

        if (buttonContinue is not null)
        {
            buttonContinue.Click -= ButtonContinueClick;
        }
    }

    public void UpdateState()
    {
        if (locationId == LocationId.None || levelPackId < 0)
        {
            return;
        }

        if (GameData.Instance.GetLocationData(locationId) is not { } location)
        {
            return;
        }

        if (location.GetLevelPackData(levelPackId) is { } pack)
        {
            SetOpenState(pack);
        }
        else
        {
            SetCloseState();
        }
    }

    public void SetCloseState()
    {
        lockPanel?.SetActive(true);
        unavailablePanel?.SetActive(true);
        buttonRestart?.GameObject.SetActive(false);
        buttonContinue?.GameObject.SetActive(false);
    }

    public void SetOpenState(LevelPackData levelPackData)
    {
        lockPanel?.SetActive(false);
        unavailablePanel?.SetActive(false);
        collectionStarsItem?.Clear();
        var done = levelPackData.IsDone();
        buttonContinue?.GameObject.SetActive(!done);
        buttonRestart?.GameObject.SetActive(done);
        if (done)
        {
            SetLevelPackStars(levelPackData.StarCount);
        }
    }

    /// <summary>Five stars, the first <paramref name="stars"/> lit, all still; none for 0.</summary>
    public void SetLevelPackStars(int stars)
    {
        if (stars <= 0 || collectionStarsItem is null)
        {
            return;
        }

        for (var id = 1; id <= MAX_STARS; id++)
        {
            var star = collectionStarsItem.AddItem();
            star.id = id;
            star.shinesLight?.Stop();
            star.sparkleStar?.Stop();
            star.explosion?.Stop();
            star.SetActiveState(stars >= id);
            if (star.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0.5f);
                rect.AnchoredPosition = new System.Numerics.Vector2((id - (MAX_STARS + 1) * 0.5f) * starStep, 0f);
            }
        }
    }

    public void ButtonRestartClick()
    {
        var (location, pack) = FindRecords();
        var manager = GameManager.Instance;
        if (location is not null && pack is not null && manager is not null)
        {
            if (manager.CurrentLocationData is not { } current || current.LocationId != locationId)
            {
                manager.LoadJumpScene(location, pack, true);
                Menu?.Close(false);
            }
            else
            {
                SceneJumpController.Current?.RestartLevelPack(levelPackId, true);
                Menu?.Close(true);
            }
        }
        else
        {
            Menu?.Close(true);
        }

        PlayViews.Interstitials?.RunInterstitialAdvert(false);
    }

    public void ButtonContinueClick()
    {
        var (location, pack) = FindRecords();
        var manager = GameManager.Instance;
        if (location is not null && pack is not null && manager is not null)
        {
            if (manager.CurrentLocationData is not { } current || current.LocationId != locationId)
            {
                manager.LoadJumpScene(location, pack, false);
                Menu?.Close(false);
                return;
            }

            // The pack being played goes on as it is: nothing restarts.
            if (SceneJumpController.Current is { } runner && manager.CurrentLevelPackData is { } playing && playing.PackId != levelPackId)
            {
                runner.RestartLevelPack(levelPackId, false);
            }
        }

        Menu?.Close(true);
    }

    /// <summary>Loads the tile's pack where another location is being played; nothing while its own location is.</summary>
    public void StartLevel()
    {
        var manager = GameManager.Instance;
        if (manager is null || manager.CurrentLocationData?.LocationId == locationId)
        {
            return;
        }

        var (location, pack) = FindRecords();
        if (location is not null && pack is not null)
        {
            manager.LoadJumpScene(location, pack, false);
        }
    }

    private (LocationData? Location, LevelPackData? Pack) FindRecords()
    {
        var location = GameData.Instance.GetLocationData(locationId);
        return (location, location?.GetLevelPackData(levelPackId));
    }
}
