/*
 * Runs a full game session and drives language changes from both ends. One test calls the provider
 * and reads a button's caption, the other clicks a settings toggle and reads the provider. Both
 * look up scene objects with inactive ones included, because the screens they need may be hidden.
 */
using Kavo.Core.Localization;
using Kavo.Engine;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Localization;

/// <summary>Labels built with a location scene follow a language switch, shown at the time or shown later.</summary>
public sealed class DisplayLanguageTests
{
    [Fact]
    public void The_results_buttons_follow_a_switch_made_while_hidden_and_one_made_while_shown()
    {
        using var session = new GameSession();
        var provider = LocalizationProvider.For(session.Host);
        var continueButton = session.Host.Objects.First(o => o.Name == "Continue");
        var caption = continueButton.GetComponentInChildren<ShadowText>(includeInactive: true)!;
        Assert.Equal("Continue", caption.Text);

        // This switch happens while the button is hidden and the caption is read only after
        // activation, so refilling at either moment would pass.
        provider.ChangeLanguage(GameLanguage.German);
        ActivateUpwards(continueButton);
        Assert.Equal("Weiter", caption.Text);

        provider.ChangeLanguage(GameLanguage.Russian);
        Assert.Equal("Продолжить", caption.Text);
    }

    /// <summary>
    /// Walks to the root because an object counts as active in the scene only when its parents are
    /// active too.
    /// </summary>
    private static void ActivateUpwards(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            t.GameObject.SetActive(true);
        }
    }

    [Fact]
    public void The_settings_pages_language_toggle_switches_the_game_s_language()
    {
        using var session = new GameSession();
        var provider = LocalizationProvider.For(session.Host);
        var german = session.Host.FindObjectsOfType<UIToggleLanguage>(includeInactive: true).Single(t => t.language == SystemLanguage.German);

        german.ToggleClick(true);

        Assert.Equal(GameLanguage.German, provider.GetCurrentLanguage());
        Assert.Equal(SystemLanguage.German, PlayViews.Languages!.SelectedLanguage);
    }
}
