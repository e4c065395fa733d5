/*
 * Checks the loading screen, the switches on the settings page, the language list and the end card
 * in a game booted with recorders in place of sound, vibration and language switching. Boot has to
 * run before a test touches the windows or the runner; files a test needs in the content folder
 * are written before it. Tests often clear the recorded calls just before the step they look at,
 * so the list then holds only what that step caused. The two recorders are public and serve the
 * settings page tests too.
 */
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Ui;

/// <summary>A sound controller stand-in that records the music, sound and location-music requests.</summary>
public sealed class RecordingSoundController : ISoundFxPlayer, IMusicMute, ISoundMute, IMusicStart, IVibration
{
    /// <summary>
    /// One list for all the interfaces, so a test can check the order across them, such as a mute
    /// followed by its click. Tests compare these strings exactly, so a change of format here
    /// breaks them.
    /// </summary>
    public List<string> Calls { get; } = new();

    public void PlaySoundFx(string soundFxType, bool sound3d) => Calls.Add("fx " + soundFxType);

    public void SetMusicMute(bool mute, bool fade) => Calls.Add($"music mute={mute} fade={fade}");

    public void SetSoundMute(bool mute) => Calls.Add($"sound mute={mute}");

    public void PlayLocationMusic(LocationId locationId, bool fade, bool loop) => Calls.Add($"location music {locationId} fade={fade} loop={loop}");

    public void FeedbackImpact() => Calls.Add("impact");
}

/// <summary>A language switch that records the changes asked of it.</summary>
public sealed class RecordingLanguages(SystemLanguage selected) : ILanguageSwitch
{
    /// <summary>
    /// Starts at the given language without an entry in Changes, so a test can tell a language that
    /// was selected from one that was asked for.
    /// </summary>
    public SystemLanguage SelectedLanguage { get; private set; } = selected;

    public List<SystemLanguage> Changes { get; } = new();

    public void ChangeLanguage(SystemLanguage language)
    {
        Changes.Add(language);
        SelectedLanguage = language;
    }
}

public sealed class StartAndSettingsWindowsTests : GameTestBase
{
    private readonly RecordingSoundController _sound = new();
    private FakeRunner? _runner;

    private void Boot()
    {
        // The builder is set before the install, so the boot's own scene gets the fake runner. It
        // also stores that runner in the field, which is null until the builder has run and holds
        // the latest one after that.
        GameContext.For(Host).LocationSceneBuilder = (host, _, _) => _runner = new GameObject(host, "runner").AddComponent<FakeRunner>();
        GameBoot.Install(Host, new GameSettings(), Remote);
        PlayViews.Sound = _sound;
        PlayViews.MusicStart = _sound;
        PlayViews.Vibration = _sound;
        Tick(6);
    }

    private UISettingsController Settings => UIManager.Instance!.settingsController!;

    /// <summary>
    /// 0.125 is 12.5 percent and goes to the even 12, while 0.375 is 37.5 and goes to the even 38.
    /// 0.99999 already reads 100%, yet the start stays shut, because it depends on the value and
    /// not on the label.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%", false)]
    [InlineData(0.125f, "12%", false)]
    [InlineData(0.375f, "38%", false)]
    [InlineData(0.3f, "30%", false)]
    [InlineData(0.9f, "90%", false)]
    [InlineData(0.99999f, "100%", false)]
    [InlineData(1f, "100%", true)]
    public void The_label_rounds_a_half_to_the_even_percent_and_only_exactly_1_opens_the_start(float value, string label, bool canStart)
    {
        var preloader = new GameObject(Host, "Preloader").AddComponent<UIPreloaderController>();
        preloader.Open();
        preloader.ShowProgress(value);

        Assert.Equal((label, canStart, canStart), (preloader.ProgressText, preloader.CanStart, preloader.TapToStartShown));
        Assert.Equal(value, preloader.Progress);
    }

    [Fact]
    public void A_location_load_reports_each_stage_and_the_tap_waits_for_100_then_hides_and_starts_the_location_music()
    {
        Boot();
        var preloader = UIPreloaderController.Instance!;
        _runner!.IsLevelsLoaded = false;
        GameManager.Instance!.LoadScene(nameof(LocationId.GrandCanyon));
        _sound.Calls.Clear();
        var labels = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            Tick();
            labels.Add(preloader.ProgressText);
            // A tap is tried at every stage, so the loop also proves that an early tap is ignored
            // and does not close the screen.
            preloader.ButtonStartClick();
            Assert.True(preloader.IsOpen, $"the start took a tap at {preloader.ProgressText}");
        }

        // The scene load's own stages, then 90 % until the runner has its levels; the open makes no window sound.
        Assert.Equal(["30%", "60%", "90%"], labels.Distinct().Take(3));
        Assert.DoesNotContain("fx " + HudSounds.OpenWindow, _sound.Calls);

        // Only now may the load finish: the scene change then moves the label from 90% to 100%
        // without another tick.
        _runner!.IsLevelsLoaded = true;
        GameManager.Instance.DoSceneChanged();
        Assert.Equal("100%", preloader.ProgressText);
        preloader.ButtonStartClick();

        Assert.False(preloader.IsOpen);
        Assert.Contains($"location music {LocationId.GrandCanyon} fade=True loop=True", _sound.Calls);
        // The loading screen has no layer of its own: closing it leaves no window counted open.
        Assert.Equal(0, PlayViews.WindowsOpen);
    }

    [Fact]
    public void Without_a_music_hook_the_start_tap_still_starts_play()
    {
        Boot();
        // Cleared after Boot, since Boot itself sets this hook to the recorder.
        PlayViews.MusicStart = null;
        var preloader = UIPreloaderController.Instance!;
        preloader.Open();
        preloader.ShowProgress(1f);
        preloader.ButtonStartClick();
        Assert.False(preloader.IsOpen);
    }

    [Fact]
    public void The_settings_page_shows_the_saved_switches_and_setting_them_at_its_start_changes_nothing()
    {
        Boot();
        // The saved values are changed and the calls cleared before the page opens, so whatever is
        // recorded comes from the page taking over those values.
        GameData.Instance.settingsMusic = false;
        GameData.Instance.settingsVibration = false;
        _sound.Calls.Clear();

        Settings.Open();
        Tick();

        Assert.Equal((false, true, false), (Settings.toggleMusic!.IsOn, Settings.toggleSound!.IsOn, Settings.toggleVibration!.IsOn));
        // Rules out the calls a user's flip would make: a sound mute, an impact, or an unmute of
        // the music without a fade. Other music calls made on opening are allowed.
        Assert.DoesNotContain(_sound.Calls, c => c.StartsWith("sound", StringComparison.Ordinal) || c == "impact" || c == "music mute=False fade=False");
        Assert.Equal(UIView.SORTING_STEP, PlayViews.WindowsOpen);
    }

    [Fact]
    public void Each_switch_tells_the_sound_controller_and_vibration_confirms_only_when_switched_on()
    {
        Boot();
        Settings.Open();
        Tick();
        _sound.Calls.Clear();

        Settings.toggleMusic!.IsOn = false;
        Settings.toggleSound!.IsOn = false;
        Settings.toggleVibration!.IsOn = false;
        // Each switch clicks on every change, off as well as on.
        const string click = "fx " + HudSounds.TapButton;
        // Five calls for three switches: music and sound each send a mute and then a click, while
        // vibration switched off sends the click alone and no impact.
        Assert.Equal(["music mute=True fade=False", click, "sound mute=True", click, click], _sound.Calls);

        _sound.Calls.Clear();
        Settings.toggleVibration.IsOn = true;
        // Passes when exactly one entry equals impact; the click recorded beside it does not count
        // against it.
        Assert.Single(_sound.Calls, "impact");
        Settings.toggleMusic.IsOn = true;
        Assert.Contains("music mute=False fade=False", _sound.Calls);
    }

    [Fact]
    public void Switches_are_saved_at_once_and_a_fresh_engine_on_the_same_data_folder_reads_them_back()
    {
        Boot();
        Settings.Open();
        Tick();
        Settings.toggleMusic!.IsOn = false;
        Settings.toggleVibration!.IsOn = false;

        // The second engine shares the clock, the preferences and the paths with the first. The
        // page is still open at this point, so the values must have been saved by the flips and
        // not by closing.
        using var restarted = TestWiring.Composed(new EngineHost(new EngineOptions { Clock = Clock, Preferences = Prefs, Paths = Host.Paths }));
        using (restarted.Enter())
        {
            GameData.Load();
            var data = GameData.Instance;
            Assert.Equal((false, true, false), (data.settingsMusic, data.settingsSound, data.settingsVibration));
        }
    }

    [Fact]
    public void The_page_stills_play_while_open_and_escape_closes_it_and_lets_play_go_on()
    {
        Boot();
        Host.Time.TimeScale = 1f;
        Settings.Open();
        Tick();
        Assert.Equal(0f, Host.Time.TimeScale);
        Assert.True(Settings.IsShow());

        Host.Input.FeedKey(Key.Escape, true);
        Tick();
        // The release gets no tick after it, so the page has to be closed already by the tick that
        // saw the key go down.
        Host.Input.FeedKey(Key.Escape, false);

        Assert.False(Settings.IsShow());
        Assert.Equal(1f, Host.Time.TimeScale);
        Assert.Equal(0, PlayViews.WindowsOpen);
        Assert.Contains("music mute=False fade=True", _sound.Calls);
    }

    /// <summary>
    /// German is in the written list and its toggle is on. Korean is not, so no toggle is on and
    /// the lookup gives null. Two toggles on at once would make the lookup throw.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, "German")]
    [InlineData(SystemLanguage.Korean, null)]
    public void The_chosen_language_is_switched_on_without_changing_the_language(SystemLanguage selected, string? on)
    {
        SettingsLanguageListTests.WriteLanguagesInto(ContentFolder, """{ "English": "English", "German": "Deutsch", "French": "Français" }""", "English", "German", "French");
        Boot();
        var languages = new RecordingLanguages(selected);
        PlayViews.Languages = languages;
        Settings.Open();
        Settings.sections!.Show(SettingsSection.Language);
        Tick(2);

        var toggles = Settings.toggleGroupLanguages;
        Assert.Equal(on, toggles.SingleOrDefault(t => t.toggle!.IsOn)?.language.ToString());
        // Showing the selected language must not count as choosing it, or opening the page would
        // ask for a language change.
        Assert.Empty(languages.Changes);

        // Turning another one on asks for its language.
        toggles.Single(t => t.language == SystemLanguage.French).toggle!.IsOn = true;
        Assert.Equal([SystemLanguage.French], languages.Changes);
    }

    [Fact]
    public void The_end_card_fades_in_over_a_second_as_an_open_window_and_a_location_load_closes_it()
    {
        Boot();
        var end = UIEndController.Instance!;
        Assert.False(end.IsOpen);

        end.Open();
        Assert.True(end.IsOpen);
        Assert.Equal(0f, end.canvasGroup!.Alpha);
        Assert.Contains("fx " + HudSounds.OpenWindow, _sound.Calls);
        Assert.Equal(UIView.SORTING_STEP, PlayViews.WindowsOpen);
        // 30 ticks are half a second, so the card is partly faded in; 31 more make 61, just past
        // the full second, where the alpha must be exactly 1.
        Tick(30);
        Assert.InRange(end.canvasGroup.Alpha, 0.3f, 0.8f);
        Tick(31);
        Assert.Equal(1f, end.canvasGroup.Alpha);
        // No language table in this test's content folder: the caption shows its key, as every text does then.
        Assert.Equal(HudText.Get(HudText.EndCaption), end.textCaption!.Text);

        GameManager.Instance!.LoadScene(nameof(LocationId.GrandCanyon));
        Tick();
        Assert.False(end.IsOpen);
        Assert.Equal(0, PlayViews.WindowsOpen);
    }
}
