/*
 * Drives the open settings page with fed input and checks what that leaves in the page, the game
 * data and the preferences. The constructor boots the game and opens the page, so a test starts
 * with the page already shown and ticked. The Press and Click helpers feed raw input to the host
 * and tick the game; the tests then read the sections, the focused control or the stored values.
 * One recorder serves as both sound player and vibration, so feedback can be read from its list of
 * calls.
 */
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Ui;

/// <summary>The settings page as sections, used with the mouse, the keyboard and a gamepad, and its sound levels.</summary>
public sealed class SettingsPageTests : GameTestBase
{
    private readonly RecordingSoundController _sound = new();

    public SettingsPageTests()
    {
        SettingsLanguageListTests.WriteLanguagesInto(ContentFolder, """{ "English": "English", "Japanese": "日本語" }""", "English", "Japanese");
        GameBoot.Install(Host, new GameSettings(), Remote);
        // Set after the install, so nothing the install puts into these hooks can replace the
        // recorder.
        PlayViews.Sound = _sound;
        PlayViews.Vibration = _sound;
        Tick(6);
        PlayViews.Languages = new RecordingLanguages(SystemLanguage.English);
        Settings.Open();
        Tick(2);
    }

    private UISettingsController Settings => UIManager.Instance!.settingsController!;

    private UISettingsSections Sections => Settings.sections!;

    private WindowKeyboard Keys => Settings.GetComponent<WindowKeyboard>()!;

    /// <summary>
    /// Down and up each get a tick of their own, so the page sees the key held in one frame and
    /// released in a later one. A press therefore costs two ticks.
    /// </summary>
    private void Press(Key key)
    {
        Host.Input.FeedKey(key, true);
        Tick();
        Host.Input.FeedKey(key, false);
        Tick();
    }

    private void Press(GamepadButton button)
    {
        Host.Input.FeedGamepadButton(button, true);
        Tick();
        Host.Input.FeedGamepadButton(button, false);
        Tick();
    }

    /// <summary>
    /// Turns a control's screen rectangle into a touch point: halfway down, and the given fraction
    /// of the width from its left edge. With X 100, width 400 and 0.25 the finger lands at 200. The
    /// rectangle is read at the call, so the control must already be laid out.
    /// </summary>
    private void Click(Selectable target, float across = 0.5f)
    {
        var rect = target.GetComponent<RectTransform>()!.ScreenRect;
        var at = new System.Numerics.Vector2(rect.X + rect.Width * across, rect.Center.Y);
        Host.Input.FeedTouch(7, TouchPhase.Began, at);
        Tick();
        Host.Input.FeedTouch(7, TouchPhase.Ended, at);
        Tick();
    }

    [Fact]
    public void The_page_opens_on_sound_and_only_the_shown_sections_controls_take_presses()
    {
        Assert.Equal(SettingsSection.Sound, Sections.Current);
        Assert.True(Settings.toggleMusic!.IsInteractable);
        Assert.All(Settings.toggleGroupLanguages, l => Assert.False(l.toggle!.IsInteractable));

        Click(Sections.TabOf(SettingsSection.Language));

        Assert.Equal(SettingsSection.Language, Sections.Current);
        Assert.False(Settings.toggleMusic.IsInteractable);
        Assert.All(Settings.toggleGroupLanguages, l => Assert.True(l.toggle!.IsInteractable));
        // Compares each tab with whether it is the language tab, so a second tab left on fails as
        // well as the right one being off.
        Assert.All(Sections.Sections, s => Assert.Equal(s == SettingsSection.Language, Sections.TabOf(s).IsOn));
    }

    [Fact]
    public void Tab_and_enter_reach_the_language_section_and_escape_closes_the_page()
    {
        // Focus starts on the first tab; Tab walks the tabs in order, and Language is the last.
        foreach (var section in Sections.Sections.SkipLast(1))
        {
            // Focus is checked before the key is pressed, so the loop proves each tab but the last
            // and leaves focus on that last one.
            Assert.Same(Sections.TabOf(section), Keys.Focused);
            Press(Key.Tab);
        }

        Assert.Same(Sections.TabOf(SettingsSection.Language), Keys.Focused);
        Press(Key.Enter);
        Assert.Equal(SettingsSection.Language, Sections.Current);

        Press(Key.Escape);
        Assert.False(Settings.IsShow());
    }

    [Fact]
    public void A_gamepad_walks_with_the_d_pad_flips_a_switch_with_a_and_closes_with_b()
    {
        // Focus starts on the Sound tab; then the other tabs, then the music switch.
        foreach (var _ in Sections.Sections)
        {
            // One press per tab: with n tabs, n - 1 presses reach the last tab and the nth steps
            // off it onto the music switch.
            Press(GamepadButton.DPadDown);
        }

        Assert.Same(Settings.toggleMusic, Keys.Focused);
        Assert.True(Settings.toggleMusic!.IsOn);

        Press(GamepadButton.A);
        Assert.False(Settings.toggleMusic.IsOn);
        Assert.False(GameData.Instance.settingsMusic);
        Press(GamepadButton.A);
        Assert.True(GameData.Instance.settingsMusic);

        Press(GamepadButton.B);
        Assert.False(Settings.IsShow());
    }

    [Fact]
    public void Left_and_right_on_a_focused_level_move_it_in_fives_and_store_it_and_up_down_move_on()
    {
        while (!ReferenceEquals(Keys.Focused, Settings.sliderEffects))
        {
            Press(Key.Down);
        }

        // Two steps down and one up from 100 go 95, 90, 95, so the result shows both directions
        // working and not just one of them.
        Press(Key.Left);
        Press(Key.Left);
        Press(Key.Right);
        Assert.Equal(95, SoundLevels.For(Host).Effects);
        Assert.Equal("95%", Settings.textEffectsLevel!.Text);
        Assert.Equal(95, Prefs.GetInt(SoundLevels.EffectsKey));
        Assert.Same(Settings.sliderEffects, Keys.Focused);

        // Each move played a tap, at most one per short gap, so it is heard at the new level.
        Assert.Contains("fx " + HudSounds.TapButton, _sound.Calls);
        Press(Key.Down);
        Assert.Same(Settings.toggleVibration, Keys.Focused);
    }

    [Fact]
    public void A_press_on_the_track_sets_the_level_where_it_lands()
    {
        Click(Settings.sliderMusic!, across: 0.25f);

        // A quarter of the way across is about 25; the range allows 5 on either side, and the
        // label must then agree with whichever level was stored.
        Assert.InRange(SoundLevels.For(Host).Music, 20, 30);
        Assert.Equal(SettingsWidgets.Percent(SoundLevels.For(Host).Music), Settings.textMusicLevel!.Text);
    }

    [Fact]
    public void Every_label_of_the_page_has_a_text_in_every_shipped_language()
    {
        var keys = Enum.GetValues<SettingsSection>().Select(SettingsText.Caption)
            .Concat([SettingsText.MusicVolume, SettingsText.EffectsVolume]);
        var folder = Path.Combine(Content.ContentTestFolders.Real, "Languages");
        // Info.json lies in the same folder but is left out, since it is not read as a table of
        // texts here.
        foreach (var table in Directory.GetFiles(folder, "*.json").Where(f => Path.GetFileName(f) != "Info.json"))
        {
            var texts = Kavo.Core.Localization.LocalizationProvider.ParseStrings(File.ReadAllText(table), table);
            // A missing key comes back as null and fails in the same way as a blank text, and the
            // message names the table and the key.
            Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(texts.GetValueOrDefault(k)), $"{Path.GetFileName(table)} lacks {k}"));
        }
    }

    [Fact]
    public void A_display_choice_is_stored_and_the_row_follows_a_change_made_by_f11()
    {
        Click(Sections.TabOf(SettingsSection.Display));
        Click(Settings.displayMode!.toggles[1]);
        Click(Settings.frameCap!.toggles[3]);

        var display = DisplaySettings.For(Host);
        Assert.Equal((DisplayMode.Borderless, FrameCap.Unlimited), (display.Mode, display.FrameCap));
        Assert.Equal("Borderless", Prefs.GetString(DisplaySettings.ModeKey));

        // The mode is set on the display settings directly, with no key fed. The row has to pick
        // it up by itself within one tick, moving from its second choice to its first.
        display.Mode = DisplayMode.Windowed;
        Tick();
        Assert.Equal([true, false, false], Settings.displayMode.toggles.Select(t => t.IsOn));
    }
}
