/*
 * Follows the loading screen from before the language table is read to after two switches. A
 * session in window order runs a few frames, after which the provider must be initialized and the
 * labels filled. Direct ChangeLanguage calls then have to reach the same labels without another
 * frame.
 */
using Kavo.Core.Localization;
using Kavo.Engine;
using Kavo.Game.Simulation;
using Kavo.Game.Tests.Flight;

namespace Kavo.Game.Tests.Localization;

/// <summary>The loading screen takes its texts from the language table once the boot has read it, and follows a switch.</summary>
public sealed class LoadingScreenLanguageTests
{
    [Fact]
    public void The_screen_shown_before_the_boot_fills_its_texts_from_the_table_and_refills_them_on_a_switch()
    {
        using var log = new LogCapture();
        using var session = GameSession.InTheWindowsOrder(TapList.Parse("L@5"));
        var screen = session.Host.FindFirstObjectOfType<LoadingScreen>()!;
        for (var i = 0; i < 5; i++)
        {
            session.WindowFrame();
        }

        var provider = LocalizationProvider.For(session.Host);
        Assert.True(LocalizationProvider.IsInitialized);
        Assert.Equal(provider.Get(HudText.TapToStart), screen.textTapToStart!.Text);
        // Get returns the key itself when a text is missing, so the equality above would hold even
        // without a table; this line rules that out.
        Assert.NotEqual(HudText.TapToStart, screen.textTapToStart.Text);
        Assert.NotEqual(string.Empty, screen.textSubtitle!.Text);

        provider.ChangeLanguage(GameLanguage.Japanese);
        Assert.Equal("タップしてスタート", screen.textTapToStart.Text);
        Assert.Equal("ペダルをタップして、星を目指そう。", screen.textSubtitle.Text);

        provider.ChangeLanguage(GameLanguage.Russian);
        Assert.Equal("Коснитесь, чтобы начать", screen.textTapToStart.Text);
        Assert.Equal((int)GameLanguage.Russian, session.Host.Prefs.GetInt(LocalizationProvider.LanguageKey));
        // Only errors with the provider's prefix count here; anything else the session logs is
        // ignored.
        Assert.DoesNotContain(log.Errors, e => e.StartsWith("LocalizationProvider", StringComparison.Ordinal));
    }
}
