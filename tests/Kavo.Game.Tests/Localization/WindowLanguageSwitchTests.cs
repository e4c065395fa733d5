/*
 * Switches the game language while a window is open and checks that its labels change in place.
 * The menu and shop tests take the same path: record the shown texts, change the language through
 * the provider, run a frame, record again, then close and reopen the window and compare. The
 * reopened window is thus the expected value, so no translated label has to be written out there.
 * The dialog test instead reads its message and buttons directly, and the last test checks the
 * shrink setting of the menu's labels.
 */
using Kavo.Core.Localization;
using Kavo.Engine;
using Kavo.Game.Tests.Hud;

namespace Kavo.Game.Tests.Localization;

/// <summary>
/// A language switch made while the menu, the shop or the dialog is open shows at once: every label on screen then
/// reads as it would after closing and opening the window again in the new language.
/// </summary>
public sealed class WindowLanguageSwitchTests : IDisposable
{
    private readonly HudPlay _play = new();

    public void Dispose() => _play.Dispose();

    private UIManager Manager => UIManager.Instance!;

    private UIMainMenuController Menu => (UIMainMenuController)Manager.mainMenuController!;

    private LocalizationProvider Provider => LocalizationProvider.For(_play.Host);

    [Theory]
    [InlineData(GameLanguage.Russian, false)]
    [InlineData(GameLanguage.Japanese, false)]
    [InlineData(GameLanguage.Russian, true)]
    [InlineData(GameLanguage.Japanese, true)]
    public void Every_label_of_the_menu_follows_a_switch_made_while_it_is_open(GameLanguage language, bool stagePage)
    {
        OpenMenu(stagePage);
        // The English texts are kept so that AssertEveryWordChanged can later tell a translated
        // label from one left behind.
        var english = ShownTexts(Menu);

        Provider.ChangeLanguage(language);
        _play.Tick(1);
        // Taken before the window closes, because ShownTexts lists only labels that are active in
        // the hierarchy.
        var switched = ShownTexts(Menu);

        Menu.Close(false);
        _play.Tick(1);
        OpenMenu(stagePage);
        // Compares paths, texts and order at once, so a label that is missing, added or stale
        // after the switch fails here.
        Assert.Equal(ShownTexts(Menu), switched);
        // The comparison above would also pass if neither the open nor the reopened menu had
        // changed language; this rules that out.
        AssertEveryWordChanged(english, switched);
    }

    [Theory]
    [InlineData(GameLanguage.Russian)]
    [InlineData(GameLanguage.Japanese)]
    public void Every_label_of_the_shop_follows_a_switch_made_while_it_is_open(GameLanguage language)
    {
        var shop = Manager.shopController!;
        shop.Open();
        // Two frames follow each opening of the shop, here and after the switch, so both openings
        // are read at the same point.
        _play.Tick(2);
        var english = ShownTexts(shop);

        Provider.ChangeLanguage(language);
        _play.Tick(1);
        var switched = ShownTexts(shop);

        shop.Close();
        _play.Tick(1);
        shop.Open();
        _play.Tick(2);
        Assert.Equal(ShownTexts(shop), switched);
        AssertEveryWordChanged(english, switched);
    }

    [Fact]
    public void A_keyed_dialog_message_follows_a_switch_with_its_number_and_a_given_one_stays_as_given()
    {
        var dialog = Manager.dialogController!;
        dialog.OpenKeyed(WindowText.NotEnoughCoins, true, null, null, 1250);
        _play.Tick(1);

        Provider.ChangeLanguage(GameLanguage.Russian);
        // No frame runs after the switch, so the message and both captions must read in Russian as
        // soon as ChangeLanguage returns, with 1250 still in place.
        Assert.Equal(("Не хватает монет: нужно ещё 1250.", Provider.Get(WindowText.Ok), Provider.Get(WindowText.Cancel)), (dialog.textMessage!.Text, Caption(dialog.buttonOk!), Caption(dialog.buttonCancel!)));

        // Opened over the keyed message without closing it first: the given text must also replace
        // the key, or the next switch would bring the coin message back.
        dialog.Open("As given", false, null, null);
        Provider.ChangeLanguage(GameLanguage.Japanese);
        Assert.Equal("As given", dialog.textMessage.Text);

        // Closed, it no longer listens; opened again by key it is in the language of the day.
        dialog.Close();
        Provider.ChangeLanguage(GameLanguage.German);
        dialog.OpenKeyed(WindowText.NotEnoughCoins, false, null, null, 7);
        // The expected text comes from the provider with the same key and number, so 7 must be
        // used and not the earlier 1250.
        Assert.Equal(Provider.Get(WindowText.NotEnoughCoins, 7), dialog.textMessage.Text);
    }

    [Fact]
    public void Every_label_of_the_menu_and_its_tiles_shrinks_rather_than_overflows_its_box()
    {
        OpenMenu(stagePage: true);

        // Inactive labels are included here, unlike in ShownTexts, so those hidden on the current
        // page are checked too.
        var labels = Menu.GetComponentsInChildren<TextLabel>(includeInactive: true);
        Assert.NotEmpty(labels);
        Assert.All(labels, label => Assert.True(label.ShrinkToFit, $"{PathOf(label, Menu)} may overflow its box in a long language"));
    }

    private void OpenMenu(bool stagePage)
    {
        Menu.Open();
        _play.Tick(20);
        if (stagePage)
        {
            // Needs a current location, whose id selects the stages listed; the frame after it
            // runs before any label is read.
            Menu.LoadStagesList(GameManager.Instance!.CurrentLocationData!.LocationId);
            _play.Tick(1);
        }
    }

    /// <summary>Each label shown (active in the hierarchy) under the window, by its path, in hierarchy order.</summary>
    private static List<(string Path, string Text)> ShownTexts(Component window)
        => window.GetComponentsInChildren<ShadowText>()
            .Where(static label => label.GameObject.ActiveInHierarchy)
            .Select(label => (PathOf(label, window), label.Text))
            .ToList();

    // Numbers read the same in every language; every label with a letter must have taken the new language's words.
    private static void AssertEveryWordChanged(List<(string Path, string Text)> before, List<(string Path, string Text)> after)
    {
        // Zip pairs by position and stops at the shorter list, so the two lists must first hold
        // the same labels in the same order.
        Assert.Equal(before.Select(static l => l.Path), after.Select(static l => l.Path));
        var words = before.Zip(after).Where(static pair => pair.First.Text.Any(char.IsLetter)).ToList();
        // Assert.All passes on an empty list, so a window without any words would otherwise count
        // as translated.
        Assert.NotEmpty(words);
        Assert.All(words, pair => Assert.True(pair.First.Text != pair.Second.Text, $"{pair.First.Path} still reads '{pair.First.Text}'"));
        // A label without letters, such as "3/10", must keep its text; "Level 3" would fall under
        // the check above instead.
        Assert.All(before.Zip(after).Where(static pair => !pair.First.Text.Any(char.IsLetter)), pair => Assert.Equal(pair.First.Text, pair.Second.Text));
    }

    private static string Caption(Button button) => button.GetComponentInChildren<ShadowText>()!.Text;

    /// <summary>
    /// Walks up from the label to the root, leaves the root out and reverses the names: a label
    /// "Text" under "Ok" under the window gives "Ok/Text". Siblings of the same name share a path,
    /// so the order of the list still matters.
    /// </summary>
    private static string PathOf(Component label, Component root)
    {
        var names = new List<string>();
        for (var t = label.Transform; t is not null && t != root.Transform; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
