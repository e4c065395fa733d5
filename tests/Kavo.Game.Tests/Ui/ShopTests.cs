/*
 * Plays the shop window over a running game and checks browsing, buying, keyboard order, layout
 * and the protection of the ship behind it. HudPlay owns the booted game and is disposed after
 * each test; the shop, dialog and game data are reached through their static instances, so they
 * are valid only while it lives. A test usually opens the shop, moves to an item, sets the coins,
 * calls a button's handler and ticks before it looks at the result. Handlers are often called
 * directly, which passes by the check of whether the button can be pressed.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Hud;

namespace Kavo.Game.Tests.Ui;

/// <summary>The item shop over the booted game on the real catalogue (starships 0/500/1500/3000/6000, pilots 0/300/800/2000/4000).</summary>
public sealed class ShopTests : IDisposable
{
    private readonly HudPlay _play = new();

    public void Dispose() => _play.Dispose();

    private UIShopController Shop => UIManager.Instance!.shopController!;

    private UIDialogController Dialog => UIManager.Instance!.dialogController!;

    private static GameData Data => GameData.Instance;

    /// <summary>
    /// The two ticks let the window settle after it opens, before a test reads its controls or
    /// feeds it input.
    /// </summary>
    private void OpenShop()
    {
        Shop.Open();
        _play.Tick(2);
    }

    /// <summary>Makes the committed coins exactly <paramref name="coins"/>.</summary>
    private static void SetCommittedCoins(int coins)
    {
        // Reaches the target from either side: holding 120 with a target of 500 adds 380, holding
        // 700 debits 200, and an equal amount does nothing. The assert stops the test at once if
        // the debit is refused, so a later price check never runs on the wrong balance.
        if (Data.Coin < coins)
        {
            Data.AddCoin(coins - Data.Coin, committed: true);
        }
        else if (Data.Coin > coins)
        {
            Assert.True(Data.DebitCoin(Data.Coin - coins, out _));
        }
    }

    /// <summary>
    /// Needs an open shop. The 30 ticks outlast the category tween, so callers start from the
    /// settled pilot view.
    /// </summary>
    private void ShowAliens()
    {
        Shop.toggleAlien!.IsOn = true;
        _play.Tick(30);
    }

    [Theory]
    [InlineData(UIShopController.ShopItemType.Starship)]
    [InlineData(UIShopController.ShopItemType.Alien)]
    public void The_first_item_has_only_the_next_arrow_the_last_only_the_previous_and_past_the_end_nothing_moves(UIShopController.ShopItemType category)
    {
        OpenShop();
        if (category == UIShopController.ShopItemType.Alien)
        {
            ShowAliens();
        }

        Assert.Equal((false, true), (Shop.buttonPrev!.Interactable, Shop.buttonNext!.Interactable));
        // The shop starts on the first of five items, so four steps land on the fifth.
        for (var i = 0; i < 4; i++)
        {
            Shop.ButtonNextClick();
        }

        Assert.Equal((true, false), (Shop.buttonPrev.Interactable, Shop.buttonNext.Interactable));
        var (lastStarship, lastAlien) = (Shop.currentStarshipType, Shop.currentAlienType);
        // Calls the handler although the arrow is switched off, to reach the branch for no next
        // item: it logs a message and leaves both selections where they were.
        Shop.ButtonNextClick();

        Assert.Equal((lastStarship, lastAlien), (Shop.currentStarshipType, Shop.currentAlienType));
        // Only the category being browsed moves; the other one stays on its first item.
        var expected = category == UIShopController.ShopItemType.Starship ? (StarshipType.Starship5, AlienType.Alien1) : (StarshipType.Starship1, AlienType.Alien5);
        Assert.Equal(expected, (lastStarship, lastAlien));
        var message = category == UIShopController.ShopItemType.Starship ? "ButtonNextClick error: next starship type is None" : "ButtonNextClick error: next alien type is None";
        Assert.Contains(_play.Session.LogLines.Lines, l => l.Message == message);
    }

    /// <summary>
    /// The pilot costs 300. With 250 the purchase is refused and 50 are missing, 300 is the exact
    /// boundary and leaves 0, and 420 leaves 120.
    /// </summary>
    [Theory]
    [InlineData(250, false)]
    [InlineData(300, true)]
    [InlineData(420, true)]
    public void A_pilot_of_300_is_bought_and_seated_at_once_with_300_or_more_committed_coins_and_with_250_the_dialog_asks_for_50(int coins, bool bought)
    {
        OpenShop();
        ShowAliens();
        Shop.ButtonNextClick();
        Assert.Equal(AlienType.Alien2, Shop.currentAlienType);
        SetCommittedCoins(coins);
        // Kept from before the purchase, so the test can tell a newly seated pilot object from the
        // old one with its data changed.
        var seatedBefore = _play.Ship.alienGO;

        Shop.ButtonBuyClick();
        _play.Tick(1);

        if (bought)
        {
            Assert.Equal(coins - 300, Data.Coin);
            Assert.Contains(AlienType.Alien2, Data.PurchasedAlienList);
            Assert.Equal((AlienType.Alien2, AlienType.Alien2), (Data.StarshipData!.AlienType, Shop.activeAlienType));
            Assert.NotSame(seatedBefore, _play.Ship.alienGO);
            Assert.True(Shop.selected!.ActiveSelf);
            Assert.False(Dialog.IsShow());

            // The purchase is shown for a moment, then goes.
            Assert.True(Shop.IsPurchaseShown);
            // Turns the seconds into ticks at 60 a second. The cast drops any fraction, and the
            // two extra ticks carry the count safely past the end: 1.5 seconds would give 92.
            _play.Tick((int)(UIShopController.PURCHASED_SECONDS * 60f) + 2);
            Assert.False(Shop.IsPurchaseShown);
        }
        else
        {
            // A refused purchase takes nothing: the coins, the owned list and the seated pilot are
            // as before, and the dialog holds no action to run on its OK.
            Assert.Equal(250, Data.Coin);
            Assert.DoesNotContain(AlienType.Alien2, Data.PurchasedAlienList);
            Assert.Equal(AlienType.Alien1, Data.StarshipData!.AlienType);
            Assert.True(Dialog.IsShow());
            Assert.Equal(WindowText.Get(WindowText.NotEnoughCoins, 50), Dialog.textMessage!.Text);
            Assert.Contains("50", Dialog.textMessage.Text);
            Assert.True(Dialog.buttonCancel!.GameObject.ActiveSelf);
            Assert.Null(Dialog.tempActionOk);
            Assert.False(Shop.IsPurchaseShown);
        }
    }

    [Fact]
    public void A_bought_starship_flies_at_once_where_the_old_one_was_and_the_purchase_reaches_the_save()
    {
        OpenShop();
        Shop.ButtonNextClick();
        SetCommittedCoins(500);
        var oldShip = _play.Ship;

        Shop.ButtonBuyClick();
        _play.Tick(2);

        Assert.NotSame(oldShip, _play.Runner.starshipController);
        Assert.True(_play.Runner.starshipController!.IsKeptFromHarm);
        Assert.Equal(StarshipType.Starship2, Data.StarshipData!.StarshipType);
        // Decodes the file on disk instead of asking the live data, so the test fails if the
        // purchase changed memory only. The price of 500 takes the whole balance, hence the 0 in
        // the save.
        var saved = GameData.Decode(File.ReadAllText(GameData.GetPath()));
        Assert.Equal(StarshipType.Starship2, saved!.StarshipData!.StarshipType);
        Assert.Contains(StarshipType.Starship2, saved.PurchasedStarshipList);
        Assert.Equal(0, saved.Coin);
    }

    [Fact]
    public void Coins_picked_up_in_the_level_but_not_yet_banked_do_not_pay_for_a_purchase()
    {
        OpenShop();
        ShowAliens();
        Shop.ButtonNextClick();
        // Together the two amounts make 350, enough for the pilot at 300. The shop counts only the
        // 200, so it asks for 100 more and leaves both amounts untouched.
        SetCommittedCoins(200);
        Data.AddCoin(150, committed: false);

        Shop.ButtonBuyClick();

        Assert.Equal((200, 150), (Data.Coin, Data.CoinNotCommitted));
        Assert.DoesNotContain(AlienType.Alien2, Data.PurchasedAlienList);
        Assert.Equal(WindowText.Get(WindowText.NotEnoughCoins, 100), Dialog.textMessage!.Text);
    }

    [Fact]
    public void The_pilot_category_hides_the_starship_and_doubles_the_pilot_and_going_back_shows_the_starship_when_the_tween_ends()
    {
        OpenShop();
        var starship = Shop.starshipRoot!.GameObject;
        var alien = Shop.alienRoot!;

        Shop.toggleAlien!.IsOn = true;
        Assert.False(starship.ActiveSelf);
        Assert.False(Shop.flightValues!.ActiveSelf);
        // Pilots have no flight values: the shop says why in their place.
        Assert.True(Shop.pilotNote!.ActiveSelf);
        _play.Tick(30);
        Assert.Equal(new Vector2(UIShopController.ALIEN_ALONE_SCALE), alien.LocalScale);
        Assert.Equal(UIShopController.ShopItemType.Alien, Shop.currentCategory);

        Shop.toggleStarship!.IsOn = true;
        Assert.False(Shop.toggleAlien.IsOn);
        // Six ticks fall inside the tween, where the starship must still be hidden; 24 more make
        // 30, by which time it has ended and the starship is back.
        _play.Tick(6);
        Assert.False(starship.ActiveSelf);
        _play.Tick(24);
        Assert.True(starship.ActiveSelf);
        Assert.False(Shop.pilotNote.ActiveSelf);
        Assert.Equal(Vector2.One, alien.LocalScale);
        Assert.Equal(UIShopController.ShopItemType.Starship, Shop.currentCategory);
    }

    [Fact]
    public void Reopening_after_browsing_shows_the_starship_in_use_in_the_starship_category_and_escape_closes()
    {
        OpenShop();
        ShowAliens();
        Shop.ButtonNextClick();
        // Browsing leaves both categories off their first item with nothing bought, so the reset
        // after reopening is tested for the starship and the pilot alike.
        Shop.toggleStarship!.IsOn = true;
        Shop.ButtonNextClick();
        Shop.ButtonNextClick();
        Assert.Equal(StarshipType.Starship3, Shop.currentStarshipType);
        Assert.True(Shop.buttonBuy!.GameObject.ActiveSelf);
        Assert.Equal("1500", Shop.textPrice!.Text);

        PressKey(Key.Escape);
        Assert.False(Shop.IsShow());
        // Closing gives back the sorting step that opening took, so no layer stays counted.
        Assert.Equal(0, UIManager.Instance!.canvasSorting);
        OpenShop();

        Assert.Equal((StarshipType.Starship1, AlienType.Alien1), (Shop.currentStarshipType, Shop.currentAlienType));
        Assert.Equal(UIShopController.ShopItemType.Starship, Shop.currentCategory);
        Assert.True(Shop.selected!.ActiveSelf);
        Assert.False(Shop.buttonBuy.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_keyboard_walks_the_tabs_and_buttons_and_enter_on_the_pilot_tab_switches_category()
    {
        OpenShop();
        var keys = Shop.GetComponent<WindowKeyboard>()!;
        // Focus begins on the next arrow and wraps round: next, close, starship tab, pilot tab,
        // next. The previous arrow is passed over while the first starship is shown, because it
        // cannot be pressed there.
        Assert.Same(Shop.buttonNext, keys.Focused);
        PressKey(Key.Tab);
        Assert.Same(Shop.buttonClose, keys.Focused);
        PressKey(Key.Tab);
        Assert.Same(Shop.toggleStarship, keys.Focused);
        PressKey(Key.Right);
        PressKey(Key.Right);
        Assert.Same(Shop.buttonNext, keys.Focused);

        PressKey(Key.Enter);
        Assert.Equal(StarshipType.Starship2, Shop.currentStarshipType);

        // Off the first starship the previous arrow can be pressed, so it joins the order.
        PressKey(Key.Left);
        Assert.Same(Shop.buttonPrev, keys.Focused);
        PressKey(Key.Left);
        Assert.Same(Shop.toggleAlien, keys.Focused);
        PressKey(Key.Enter);
        Assert.Equal(UIShopController.ShopItemType.Alien, Shop.currentCategory);
    }

    /// <summary>
    /// 1080 / 1920 is 0.5625, below the limit, so the page keeps its full scale; 1536 / 2048 is
    /// 0.75 and gets the tablet scale. The size is set before the shop opens.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1536, 2048, UIShopController.TABLET_SCALE)]
    public void Screens_wider_than_0_6_of_their_height_show_the_shop_at_0_8(int width, int height, float scale)
    {
        _play.Host.Screen.SetSize(width, height);
        OpenShop();

        Assert.Equal(new Vector2(scale), Shop.page!.LocalScale);
    }

    [Fact]
    public void Lift_and_agility_bars_grow_from_each_starship_to_the_next_and_are_full_on_the_last()
    {
        OpenShop();
        // The first pair is read before any step, so four steps give five pairs, one for each
        // starship.
        var bars = new List<(float Lift, float Agility)> { (Shop.liftBar!.FillAmount, Shop.agilityBar!.FillAmount) };
        for (var i = 0; i < 4; i++)
        {
            Shop.NextStarship();
            bars.Add((Shop.liftBar.FillAmount, Shop.agilityBar.FillAmount));
        }

        for (var i = 1; i < bars.Count; i++)
        {
            // Both bars must grow strictly; two starships with an equal lift or agility fail here,
            // and the message names the pair.
            Assert.True(bars[i].Lift > bars[i - 1].Lift && bars[i].Agility > bars[i - 1].Agility, $"starship {i + 1}: {bars[i]} after {bars[i - 1]}");
        }

        Assert.Equal((1f, 1f), bars[^1]);

        // The first starship's burst lifts about 3.4 times its weight (20 / (1 × 9.81 × 0.6)).
        var first = GameManager.Instance!.starshipShopList!.StarshipList[0].Starship!;
        Assert.Equal(3.398f, ShopFlightRating.Of(first, 9.81f).Lift, 0.01f);
    }

    [Fact]
    public void The_top_bar_button_opens_the_shop_by_touch_over_a_protected_ship_and_the_cross_closes_it()
    {
        _play.Tap(_play.Display.ShopButton);
        _play.Tick(1);

        Assert.True(Shop.IsShow());
        Assert.Equal(UIView.SORTING_STEP, UIManager.Instance!.canvasSorting);
        Assert.NotNull(Shop.itemStarshipGO);
        Assert.NotNull(Shop.itemStarshipGO!.GetComponent<UIShopStarshipController>());
        Assert.NotNull(Shop.itemAlienGO!.GetComponent<UIShopAlienController>());
        // Opening the shop protects the ship and closing it ends that, so the same property is
        // read on both sides of the close.
        Assert.True(_play.Ship.IsKeptFromHarm);

        _play.Tap(Shop.buttonClose!);
        Assert.False(Shop.IsShow());
        Assert.False(_play.Ship.IsKeptFromHarm);
    }

    /// <summary>
    /// What another window does while the shop is open. None is the plain case to compare with, and
    /// HiddenDialogClosed closes a dialog that this test never opened.
    /// </summary>
    public enum OtherWindow
    {
        None,
        ConnectivityReport,
        HiddenDialogClosed,
        DialogOpenedAndClosed,
    }

    /// <summary>Before, every answered ping hid the already hidden no-connection notice, and that ended the shop's protection.</summary>
    [Theory]
    [InlineData(OtherWindow.None)]
    [InlineData(OtherWindow.ConnectivityReport)]
    [InlineData(OtherWindow.HiddenDialogClosed)]
    [InlineData(OtherWindow.DialogOpenedAndClosed)]
    public void The_ship_is_kept_from_harm_exactly_while_the_shop_is_open_whatever_other_windows_do(OtherWindow other)
    {
        OpenShop();
        switch (other)
        {
            case OtherWindow.ConnectivityReport:
                UIManager.Instance!.networkController!.SetState(true);
                break;
            case OtherWindow.HiddenDialogClosed:
                Dialog.Close();
                break;
            case OtherWindow.DialogOpenedAndClosed:
                Dialog.Open("?", false, null, null);
                _play.Tick(1);
                Dialog.Close();
                break;
        }

        // Gives any late effect of the other window half a second to show before the protection is
        // checked.
        _play.Tick(30);
        Assert.True(_play.Ship.IsKeptFromHarm);

        // A ship rebuilt while the shop is open (a starship chosen) is kept from harm as well.
        Shop.ButtonSelectClick();
        _play.Tick(1);
        // The ship is looked up again through the current scene, since choosing a starship can
        // replace the object that was there before.
        Assert.True(SceneJumpController.Current!.starshipController!.IsKeptFromHarm);

        Shop.Close();
        Assert.False(SceneJumpController.Current!.starshipController!.IsKeptFromHarm);
    }

    /// <summary>
    /// Feeds the key down and up with a tick after each, so the window sees them in separate
    /// frames.
    /// </summary>
    private void PressKey(Key key)
    {
        _play.Host.Input.FeedKey(key, true);
        _play.Tick(1);
        _play.Host.Input.FeedKey(key, false);
        _play.Tick(1);
    }
}
