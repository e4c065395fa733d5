using System.Globalization;
using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The item shop: the catalogue's starships and alien pilots one at a time, each as a turning model with its price,
/// bought with committed coins and selected for play. Browsing changes only what is on show; select and buy change
/// the progress record (and save it). Every opening returns to the starship category and the items in use.
/// </summary>
public sealed class UIShopController : UIView
{
    public enum ShopItemType
    {
        Starship = 0,
        Alien = 1,
    }

    public const float TABLET_SCALE = 0.8f;
    public const float CATEGORY_DURATION = 0.3f;
    /// <summary>
    /// The pilot is enlarged while the starship is hidden in the alien category, and returns to 1
    /// in the seat.
    /// </summary>
    public const float ALIEN_ALONE_SCALE = 2f;
    public const float DISABLED_ARROW_ALPHA = 0.35f;

    public ShopItemType currentCategory = ShopItemType.Starship;

    /// <summary>
    /// The active types are the items in use, the current types the ones on show. An item counts as
    /// in use when the two are equal, so a change to either must be followed by SetItemState.
    /// </summary>
    public StarshipType activeStarshipType;

    public AlienType activeAlienType;

    public StarshipType currentStarshipType;

    public AlienType currentAlienType;

    /// <summary>
    /// The model now on show; the shop owns it and destroys it when another is loaded.
    /// </summary>
    public GameObject? itemStarshipGO;

    public GameObject? itemAlienGO;

    public Toggle? toggleStarship;

    public Toggle? toggleAlien;

    public Transform? starshipRoot;

    public Transform? alienRoot;

    public Button? buttonPrev;

    public Button? buttonNext;

    public Button? buttonSelect;

    public Button? buttonBuy;

    public Button? buttonClose;

    /// <summary>The marker shown in place of the buttons on the item in use.</summary>
    public GameObject? selected;

    public ShadowText? textPrice;

    public ShadowText? textSelect;

    public ShadowText? textSelected;

    /// <summary>Everything of the shop but the dimming: what <see cref="SetScaleForTablet"/> scales.</summary>
    public Transform? page;

    /// <summary>The committed coins, the ones a purchase may spend.</summary>
    public ShadowText? textCoins;

    /// <summary>The lift and agility bars, shown for starships.</summary>
    public GameObject? flightValues;

    public Image? liftBar;

    public Image? agilityBar;

    /// <summary>Said in the flight values' place for pilots, which do not change how the ship flies.</summary>
    public GameObject? pilotNote;

    /// <summary>Shown over the model for <see cref="PURCHASED_SECONDS"/> after a purchase.</summary>
    public ShadowText? textPurchased;

    public const float PURCHASED_SECONDS = 1.6f;

    private float _purchasedUntil = float.NegativeInfinity;

    /// <summary>
    /// Set once OnStart has attached the handlers; until then Open leaves the loading to OnStart.
    /// </summary>
    private bool _started;
    /// <summary>
    /// The count last written to the label. It starts at -1 so that even a first count of 0 differs
    /// and gets written.
    /// </summary>
    private int _shownCoins = -1;

    public static UIShopController? Instance => UIManager.Instance?.shopController;

    /// <summary>
    /// Looked up afresh on each use, the game manager's list first and the current context's
    /// otherwise; null when neither has one, which callers must allow for.
    /// </summary>
    private static StarshipShopList? Catalogue => GameManager.Instance?.starshipShopList ?? GameContext.CurrentOrNull?.StarshipShopList;

    /// <summary>Whether the shop is open; play goes on behind it, and the ship is kept from harm while it is.</summary>
    public static bool IsOpenOverPlay => Instance is { IsAlive: true } shop && shop.IsShow();

    /// <summary>
    /// Opens the shop on the starship in use. Play goes on behind it, so the ship is kept from harm for as long as
    /// the shop stays open (<see cref="StarshipController.IsKeptFromHarm"/>).
    /// </summary>
    public void Open()
    {
        var wasShown = IsShow();
        Show(true, -1);

        if (_started && !wasShown)
        {
            LoadActiveItem();
        }
    }

    public void Close() => Hide();

    protected override void OnStart()
    {
        SetScaleForTablet();
        if (toggleStarship is not null)
        {
            toggleStarship.ValueChanged += ToggleClick;
        }

        Subscribe(buttonPrev, ButtonPrevClick);
        Subscribe(buttonNext, ButtonNextClick);
        Subscribe(buttonSelect, ButtonSelectClick);
        Subscribe(buttonBuy, ButtonBuyClick);
        Subscribe(buttonClose, Close);
        _started = true;
        LoadActiveItem();
    }

    protected override void OnDestroyed()
    {
        if (toggleStarship is not null)
        {
            toggleStarship.ValueChanged -= ToggleClick;
        }
    }

    // The count follows whichever record is live (a save restored while the shop is open replaces it).

    private static void Subscribe(Button? button, Action action)
    {
        if (button is not null)
        {
            button.Click += action;
        }
    }

    /// <summary>Shown at 0.8 on screens wider than 0.6 of their height (tablets, desktop windows).</summary>
    public void SetScaleForTablet()
    {
        var screen = Host.Screen;
        // The cast keeps the fraction, which integer division would drop. With the limit at 0.6, a
        // 1200 x 1600 screen gives 0.75 and is scaled, while 1080 x 1920 gives 0.5625 and is not.
        if ((float)screen.Width / screen.Height > CanvasMatcher.MIN_SCREEN_FACTOR_MATCH)
        {
            (page ?? Transform).LocalScale = new Vector2(TABLET_SCALE);
        }
    }

    public void LoadActiveItem()
    {
        if (toggleStarship is not null)
        {
            // When the shop was left in the alien category, this change reaches ToggleClick, which
            // shrinks the pilot and brings the starship back; the steps below do neither.
            toggleStarship.IsOn = true;
        }

        currentCategory = ShopItemType.Starship;
        LoadActiveStarship();
        LoadActiveAlien();
        SetItemState();
        SetArrowsState();
    }

    public void LoadActiveStarship()
    {
        // A record without starship data falls back to the first starship, so there is still an
        // item to show.
        activeStarshipType = GameData.Instance.StarshipData?.StarshipType ?? StarshipType.Starship1;
        currentStarshipType = activeStarshipType;
        LoadStarship(currentStarshipType);
    }

    public void LoadActiveAlien()
    {
        activeAlienType = GameData.Instance.StarshipData?.AlienType ?? AlienType.Alien1;
        currentAlienType = activeAlienType;
        LoadAlien(currentAlienType);
    }

    public void LoadStarship(StarshipType type)
    {
        // The checks come before the old model is destroyed: a type that can't be shown leaves the
        // previous model in place.
        if (type == StarshipType.None || Catalogue?.GetStarshipByType(type) is not { } item || starshipRoot is null)
        {
            return;
        }

        if (item.PrefabUI is null)
        {
            Log.Error("UISopController error: starship PrefabUI is null " + type);
            return;
        }

        Destroy(itemStarshipGO);
        itemStarshipGO = ShopModels.CreateStarship(item, starshipRoot);
        ShowFlightValues(item);

        // The pilot sits in this starship's seat.
        if (alienRoot is not null)
        {
            alienRoot.LocalPosition = starshipRoot.LocalPosition + ShopModels.SeatOffset(item);
        }
    }

    /// <summary>
    /// Leaves the root's position alone: LoadStarship has placed it at the seat of the starship it
    /// loaded.
    /// </summary>
    public void LoadAlien(AlienType type)
    {
        if (type == AlienType.None || Catalogue?.GetAlienByType(type) is not { } item || alienRoot is null)
        {
            return;
        }

        if (item.PrefabUI is null)
        {
            Log.Error("UISopController error: alien PrefabUI is null " + type);
            return;
        }

        Destroy(itemAlienGO);
        itemAlienGO = ShopModels.CreateAlien(item, alienRoot);
    }

    /// <summary>Runs on every change of the starship toggle, so also when the alien toggle takes over.</summary>
    public void ToggleClick(bool active)
    {
        if (toggleStarship is { IsOn: true })
        {
            currentCategory = ShopItemType.Starship;
            LoadActiveAlien();
            alienRoot?.ScaleTo(1f, CATEGORY_DURATION).SetLink(GameObject).OnComplete(() => starshipRoot?.GameObject.SetActive(true));
        }
        else if (toggleAlien is { IsOn: true })
        {
            currentCategory = ShopItemType.Alien;
            LoadActiveStarship();
            starshipRoot?.GameObject.SetActive(false);
            alienRoot?.ScaleTo(ALIEN_ALONE_SCALE, CATEGORY_DURATION).SetLink(GameObject);
        }

        flightValues?.SetActive(currentCategory == ShopItemType.Starship);
        pilotNote?.SetActive(currentCategory == ShopItemType.Alien);
        SetItemState();
        SetArrowsState();
    }

    public void ButtonPrevClick()
    {
        if (currentCategory == ShopItemType.Starship)
        {
            PrevStarship();
        }
        else
        {
            PrevAlien();
        }
    }

    public void ButtonNextClick()
    {
        if (currentCategory == ShopItemType.Starship)
        {
            NextStarship();
        }
        else
        {
            NextAlien();
        }
    }

    /// <summary>
    /// None stands for both a missing catalogue and no earlier item; ShowStarship then logs the
    /// message and keeps the present item.
    /// </summary>
    public void PrevStarship() => ShowStarship(Catalogue?.GetPrevStarshipType(currentStarshipType) ?? StarshipType.None, "ButtonPrevClick error: prev starship type is None");

    public void NextStarship() => ShowStarship(Catalogue?.GetNextStarshipType(currentStarshipType) ?? StarshipType.None, "ButtonNextClick error: next starship type is None");

    public void PrevAlien() => ShowAlien(Catalogue?.GetPrevAlienType(currentAlienType) ?? AlienType.None, "ButtonPrevClick error: prev alien type is None");

    public void NextAlien() => ShowAlien(Catalogue?.GetNextAlienType(currentAlienType) ?? AlienType.None, "ButtonNextClick error: next alien type is None");

    private void ShowStarship(StarshipType type, string endMessage)
    {
        if (type == StarshipType.None)
        {
            Log.Error(endMessage);
            return;
        }

        // The type must be stored first, since the item and arrow states below are worked out from
        // it.
        currentStarshipType = type;
        LoadStarship(type);
        SetItemState();
        SetArrowsState();
    }

    private void ShowAlien(AlienType type, string endMessage)
    {
        if (type == AlienType.None)
        {
            Log.Error(endMessage);
            return;
        }

        currentAlienType = type;
        LoadAlien(type);
        SetItemState();
        SetArrowsState();
    }

    /// <summary>Arrows stay visible at the ends of a list, but dimmed and not pressable.</summary>
    public void SetArrowsState()
    {
        var catalogue = Catalogue;
        // Without a catalogue the count stays 0 and both arrows are disabled.
        var index = 0;
        var count = 0;
        if (catalogue is not null)
        {
            index = currentCategory == ShopItemType.Starship
                ? catalogue.GetStarshipCurrentIndex(currentStarshipType, out count)
                : catalogue.GetAlienCurrentIndex(currentAlienType, out count);
        }

        SetArrow(buttonPrev, count > 0 && index != 0);
        // With three items, index 0 leaves just next enabled, index 1 both, and index 2 just
        // previous. A single item disables both.
        SetArrow(buttonNext, count > 0 && index < count - 1);
    }

    private static void SetArrow(Button? arrow, bool enabled)
    {
        if (arrow is null)
        {
            return;
        }

        arrow.Interactable = enabled;
        if (arrow.GetComponent<Image>() is { } image)
        {
            image.Alpha = enabled ? 1f : DISABLED_ARROW_ALPHA;
        }
    }

    public void SetItemState()
    {
        if (currentCategory == ShopItemType.Starship)
        {
            SetStarshipState();
        }
        else
        {
            SetAlienState();
        }

        ShowCoins();
    }

    public void SetStarshipState()
        => SetState(
            currentStarshipType == activeStarshipType,
            GameData.Instance.PurchasedStarshipList.Contains(currentStarshipType),
            () => Catalogue?.GetStarshipPrice(currentStarshipType) ?? 0);

    public void SetAlienState()
        => SetState(
            currentAlienType == activeAlienType,
            GameData.Instance.PurchasedAlienList.Contains(currentAlienType),
            () => Catalogue?.GetAlienPrice(currentAlienType) ?? 0);

    /// <summary>
    /// Shows one of three things: the marker for an item in use, whether or not it is in the
    /// purchased list, select for an owned one, buy for the rest. The price is passed as a function
    /// so the catalogue is asked just when the buy button shows.
    /// </summary>
    private void SetState(bool inUse, bool owned, Func<int> price)
    {
        buttonSelect?.GameObject.SetActive(!inUse && owned);
        buttonBuy?.GameObject.SetActive(!inUse && !owned);
        selected?.SetActive(inUse);
        if (textSelect is not null)
        {
            textSelect.Text = WindowText.Get(WindowText.Select);
        }

        if (textSelected is not null)
        {
            textSelected.Text = WindowText.Get(WindowText.Selected);
        }

        if (!inUse && !owned && textPrice is not null)
        {
            textPrice.Text = price().ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ButtonSelectClick()
    {
        var data = GameData.Instance;
        if (currentCategory == ShopItemType.Starship)
        {
            data.SetStarshipType(currentStarshipType);
            activeStarshipType = currentStarshipType;
            SceneJumpController.Current?.RespawnStarship(true);
        }
        else
        {
            data.SetAlienType(currentAlienType);
            activeAlienType = currentAlienType;
            var ship = SceneJumpController.Current?.starshipController;
            if (ship.Exists())
            {
                ship!.InitAlien();
            }
        }

        // The choice is the player's: keep it even if the game is killed before the next save.
        data.Save();
        SetItemState();
    }

    public void ButtonBuyClick()
    {
        var catalogue = Catalogue;
        if (catalogue is null)
        {
            return;
        }

        var data = GameData.Instance;
        var result = currentCategory == ShopItemType.Starship
            ? data.BuyStarship(catalogue, currentStarshipType)
            : data.BuyAlien(catalogue, currentAlienType);
        if (result.Outcome == PurchaseOutcome.NotEnoughCoins)
        {
            UIManager.Instance?.dialogController?.OpenKeyed(WindowText.NotEnoughCoins, true, null, null, result.Missing);
            return;
        }

        // A bought item is put in use at once (which also saves the purchase).
        ButtonSelectClick();
        if (result.Outcome == PurchaseOutcome.Bought)
        {
            ShowPurchased();
        }
    }

    /// <summary>The player sees and hears that the coins bought something: a word over the model and the coin sound.</summary>
    private void ShowPurchased()
    {
        PlayViews.Sound?.PlaySoundFx(nameof(Kavo.Core.ESoundFxType.Coin), false);
        if (textPurchased is null)
        {
            return;
        }

        textPurchased.GameObject.SetActive(true);
        textPurchased.Transform.LocalScale = Vector2.One;
        textPurchased.Transform.Pulsating(1, null);
        _purchasedUntil = Host.Time.UnscaledTime + PURCHASED_SECONDS;
    }

    /// <summary>Whether the purchase word shows now.</summary>
    public bool IsPurchaseShown => textPurchased is { } t && t.GameObject.ActiveSelf;

    protected override void OnUpdate()
    {
        ShowCoins();
        if (textPurchased is { } t && t.GameObject.ActiveSelf && Host.Time.UnscaledTime >= _purchasedUntil)
        {
            t.GameObject.SetActive(false);
        }
    }

    private void ShowCoins()
    {
        // Runs each frame, possibly before a record is loaded, when 0 is shown. The comparison
        // below avoids formatting an unchanged count.
        var coins = GameData.IsLoaded ? GameData.Instance.Coin : 0;
        if (textCoins is not null && coins != _shownCoins)
        {
            _shownCoins = coins;
            textCoins.Text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowFlightValues(StarshipShopDescription item)
    {
        var catalogue = Catalogue;
        // A starship without flight data, or a missing catalogue, leaves the bars at their
        // previous fill.
        if (item.Starship is not { } ship || catalogue is null)
        {
            return;
        }

        var gravity = Host.Physics.Gravity.Length();
        // The ship and the catalogue's best are rated under the same gravity, so the bars compare
        // starships with each other rather than show absolute values.
        var shares = ShopFlightRating.Of(ship, gravity).Against(ShopFlightRating.Best(catalogue, gravity));
        if (liftBar is not null)
        {
            liftBar.FillAmount = shares.Lift;
        }

        if (agilityBar is not null)
        {
            agilityBar.FillAmount = shares.Agility;
        }
    }
}
