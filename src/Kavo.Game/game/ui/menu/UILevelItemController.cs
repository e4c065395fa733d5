using System.Globalization;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// A location tile of the main menu: the location's icon and name and, once the location is open, how far the
/// player got (levels flown and the share of all, each with its caption); a locked location wears the lock, says
/// which location to finish to open it, and ignores taps. It refreshes every time the menu opens; its texts follow
/// a language switch at once.
/// </summary>
public sealed class UILevelItemController : UIView
{
    private bool isOpen;
    private UIMainMenuController? _subscribedTo;

    public LocationId locationId = LocationId.None;

    /// <summary>The number of levels in the location: the 100 % mark.</summary>
    public int levelQty;

    /// <summary>The menu that made the tile; its stage page opens on a tap.</summary>
    public UIMainMenuController? menu;

    public GameObject? lockPanel;

    public GameObject? stageProgressPanel;

    public ShadowText? textStageNum;

    public Slider? stageSlider;

    public ShadowText? textSlider;

    public Image? levelIcon;

    public GameObject? levelNamePanel;

    public ShadowText? textLevelName;

    public Button? buttonLevelIcon;

    /// <summary>The location before this one in the catalogue, whose end opens this one (None for the first).</summary>
    public LocationId previousLocationId = LocationId.None;

    /// <summary>On a locked tile: what opens the location.</summary>
    public ShadowText? textLocked;

    public bool IsOpen => isOpen;

    /// <summary>
    /// The progress as the tile writes it: <paramref name="progress"/> of <paramref name="levels"/> in percent,
    /// worked out in single precision and taken to the nearest whole number, an exact half to the even one
    /// (1 of 8 is 12 %, 3 of 8 is 38 %). No levels reads as 0 %.
    /// </summary>
    public static string ProgressPercentText(int progress, int levels)
    {
        var percent = Math.Round((double)(ProgressRatio(progress, levels) * 100f), MidpointRounding.ToEven);
        return percent.ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    public static float ProgressRatio(int progress, int levels) => levels > 0 ? (float)progress / levels : 0f;

    protected override void OnStart()
    {
        if (buttonLevelIcon is not null)
        {
            buttonLevelIcon.Click += ButtonLevelIconClick;
        }

        _subscribedTo = menu ?? UIManager.Instance?.mainMenuController as UIMainMenuController;
        if (_subscribedTo is not null)
        {
            _subscribedTo.OnShow += UpdateState;
        }
    }

    protected override void OnDestroyed()
    {
        if (buttonLevelIcon is not null)
        {
            buttonLevelIcon.Click -= ButtonLevelIconClick;
        }

        if (_subscribedTo is not null)
        {
            _subscribedTo.OnShow -= UpdateState;
            _subscribedTo = null;
        }
    }

    public void UpdateState()
    {
        if (locationId == LocationId.None)
        {
            return;
        }

        if (GameData.Instance.GetLocationData(locationId) is { } record)
        {
            SetOpenState(record);
        }
        else
        {
            SetCloseState();
        }
    }

    public void SetCloseState()
    {
        isOpen = false;
        lockPanel?.SetActive(true);
        stageProgressPanel?.SetActive(false);
        // A locked location still says what it is and what opens it.
        levelNamePanel?.SetActive(true);
        BindName();
        if (textLocked is not null)
        {
            textLocked.GameObject.SetActive(previousLocationId != LocationId.None);
            if (previousLocationId != LocationId.None)
            {
                KeyedText.BindFormatted(textLocked, WindowText.LocationLocked, new LocalizedName(previousLocationId));
            }
        }

        if (buttonLevelIcon is not null)
        {
            // A locked tile takes no focus from the keyboard either.
            buttonLevelIcon.Interactable = false;
        }
    }

    public void SetOpenState(LocationData locationData)
    {
        isOpen = true;
        lockPanel?.SetActive(false);
        stageProgressPanel?.SetActive(true);
        levelNamePanel?.SetActive(true);
        textLocked?.GameObject.SetActive(false);
        if (buttonLevelIcon is not null)
        {
            buttonLevelIcon.Interactable = true;
        }

        var progress = locationData.GetLevelProgress();
        if (textStageNum is not null)
        {
            textStageNum.Text = progress.ToString(CultureInfo.InvariantCulture);
        }

        if (textSlider is not null)
        {
            textSlider.Text = ProgressPercentText(progress, levelQty);
        }

        stageSlider?.SetValueWithoutNotify(ProgressRatio(progress, levelQty));
        BindName();
    }

    private void BindName()
    {
        if (textLevelName is not null)
        {
            // Bound, not copied: a language switch while the menu is open renames the tile at once.
            KeyedText.Bind(textLevelName, locationId.ToString());
        }
    }

    public void ButtonLevelIconClick()
    {
        if (!isOpen)
        {
            return;
        }

        (menu ?? UIManager.Instance?.mainMenuController as UIMainMenuController)?.LoadStagesList(locationId);
    }
}
