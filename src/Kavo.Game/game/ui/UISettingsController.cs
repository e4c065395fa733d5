using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The settings page: music, sounds and vibration switches that mirror the progress record's flags (saved with the
/// progress at every change), the music and effects levels (kept in the preferences and heard at once: moving the
/// music level lets the music play under the page, moving the effects level plays a tap at the new level), and the
/// language toggles, each group in its section. It reads the flags once, the first time it is shown: the switches
/// are set before their handlers are attached, so setting them changes nothing in the game. While it is open, play
/// stands still.
/// </summary>
public sealed class UISettingsController : UIView
{
    public Toggle? toggleMusic;

    public Toggle? toggleSound;

    public Toggle? toggleVibration;

    public ShadowText? textMusic;

    public ShadowText? textSound;

    public ShadowText? textVibration;

    public Slider? sliderMusic;

    public Slider? sliderEffects;

    /// <summary>The music level as a percentage.</summary>
    public ShadowText? textMusicLevel;

    /// <summary>The effects level as a percentage.</summary>
    public ShadowText? textEffectsLevel;

    /// <summary>The Controls section, whose key capture and question Escape ends first.</summary>
    public UIControlsSection? controls;

    /// <summary>Windowed, borderless fullscreen or fullscreen.</summary>
    public UIChoiceRow? displayMode;

    public UIChoiceRow? frameCap;

    public Toggle? toggleReducedMotion;

    public Toggle? toggleHighContrast;

    public Toggle? toggleHoldToThrust;

    /// <summary>Interface text size: 100, 125 or 150 %.</summary>
    public UIChoiceRow? textSize;

    /// <summary>Game speed: 100, 90, 80 or 70 % of normal.</summary>
    public UIChoiceRow? gameSpeed;

    /// <summary>The tabs and the section shown.</summary>
    public UISettingsSections? sections;

    /// <summary>Shortest unscaled time between two taps played while the effects level moves, so a drag does not rattle.</summary>
    public const double EFFECTS_PREVIEW_GAP = 0.15;

    /// <summary>"Starlift VERSION" below the page.</summary>
    public ShadowText? textVersion;

    /// <summary>One toggle per offered language, in the order shown.</summary>
    public List<UIToggleLanguage> toggleGroupLanguages = new();

    /// <summary>The window's content, which fades in and out.</summary>
    public FadingGroup? group;

    private float? _pausedTimeScale;
    private double _lastEffectsPreview = double.NegativeInfinity;
    private bool _musicPreviewed;

    protected override void OnStart()
    {
        var data = GameData.Instance;
        Attach(toggleMusic, data.settingsMusic, ToggleMusicClick);
        Attach(toggleSound, data.settingsSound, ToggleSoundClick);
        Attach(toggleVibration, data.settingsVibration, ToggleVibrationClick);
        var access = AccessibilitySettings.For(Host);
        Attach(toggleReducedMotion, access.ReducedMotion, on => access.ReducedMotion = on);
        Attach(toggleHighContrast, access.HighContrastHazards, on => access.HighContrastHazards = on);
        Attach(toggleHoldToThrust, access.HoldToThrust, on => access.HoldToThrust = on);
        var levels = SoundLevels.For(Host);
        Attach(sliderMusic, textMusicLevel, levels.Music, MusicLevelChanged);
        Attach(sliderEffects, textEffectsLevel, levels.Effects, EffectsLevelChanged);
        SelectCurrentLanguage();
    }

    protected override void OnEnable()
    {
        // Without a language switch registered, the language toggles could change nothing: they show but take no press.
        var canSwitch = PlayViews.Languages is not null;
        foreach (var language in toggleGroupLanguages)
        {
            if (language.toggle is not null)
            {
                language.toggle.Interactable = canSwitch;
            }
        }
    }

    protected override void OnDestroyed()
    {
        Detach(toggleMusic, ToggleMusicClick);
        Detach(toggleSound, ToggleSoundClick);
        Detach(toggleVibration, ToggleVibrationClick);
        if (sliderMusic is not null)
        {
            sliderMusic.ValueChanged -= MusicLevelChanged;
        }

        if (sliderEffects is not null)
        {
            sliderEffects.ValueChanged -= EffectsLevelChanged;
        }
    }

    /// <summary>Opens the page over play, which waits while it is open.</summary>
    public void Open()
    {
        if (IsShow())
        {
            return;
        }

        _pausedTimeScale = Host.Time.TimeScale;
        Host.Time.TimeScale = 0f;
        Show(true, -1);
        if (group is not null)
        {
            group.Alpha = 0f;
            group.FadeTo(1f, WindowAnimations.POP_GROW_DURATION).SetClock(TweenClock.Unscaled).SetLink(GameObject);
        }
    }

    /// <summary>Escape: ends a key capture or a swap question under way, else closes the page.</summary>
    public void Escape()
    {
        if (controls is { Busy: true })
        {
            controls.EndCapture();
            return;
        }

        Close();
    }

    public void Close()
    {
        if (!IsShow())
        {
            return;
        }

        if (_musicPreviewed)
        {
            // The music played under the page only for the level to be heard; the usual rule of windows returns.
            _musicPreviewed = false;
            (PlayViews.Sound as IMusicMute)?.SetMusicMute(true, false);
        }

        Hide();
        if (_pausedTimeScale is { } scale)
        {
            Host.Time.TimeScale = scale;
            _pausedTimeScale = null;
        }
    }

    public void ToggleMusicClick(bool isOn)
    {
        GameData.Instance.settingsMusic = isOn;
        // While a window is open the sound controller refuses the unmute; the music fades back when the last one closes.
        (PlayViews.Sound as IMusicMute)?.SetMusicMute(!isOn, false);
        GameData.Instance.Save();
    }

    public void ToggleSoundClick(bool isOn)
    {
        GameData.Instance.settingsSound = isOn;
        (PlayViews.Sound as ISoundMute)?.SetSoundMute(!isOn);
        GameData.Instance.Save();
    }

    public void ToggleVibrationClick(bool isOn)
    {
        GameData.Instance.settingsVibration = isOn;
        if (isOn)
        {
            // The one impact confirms that vibration is on.
            PlayViews.Vibration?.FeedbackImpact();
        }

        GameData.Instance.Save();
    }

    /// <summary>A new game speed: play, stood still while the page is open, goes on at it when the page closes.</summary>
    public void GameSpeedChosen(int percent)
    {
        var access = AccessibilitySettings.For(Host);
        access.GameSpeed = percent;
        if (_pausedTimeScale is not null)
        {
            _pausedTimeScale = access.PlayTimeScale;
        }
        else
        {
            Host.Time.TimeScale = access.PlayTimeScale;
        }

        Log.Info($"Settings: game speed {access.GameSpeed} %.");
    }

    public void MusicLevelChanged(float value)
    {
        var levels = SoundLevels.For(Host);
        levels.Music = (int)MathF.Round(value);
        ShowLevel(textMusicLevel, levels.Music);
        if (GameData.Instance.settingsMusic && PlayViews.Sound is IMusicPreview preview)
        {
            preview.PreviewMusic();
            _musicPreviewed = true;
        }
    }

    public void EffectsLevelChanged(float value)
    {
        var levels = SoundLevels.For(Host);
        levels.Effects = (int)MathF.Round(value);
        ShowLevel(textEffectsLevel, levels.Effects);
        var now = Host.Time.UnscaledTimeAsDouble;
        if (now - _lastEffectsPreview >= EFFECTS_PREVIEW_GAP)
        {
            _lastEffectsPreview = now;
            PlayViews.Sound?.PlaySoundFx(HudSounds.TapButton, false);
        }
    }

    private static void ShowLevel(ShadowText? label, int level)
    {
        if (label is not null)
        {
            label.Text = SettingsWidgets.Percent(level);
        }
    }

    private static void Attach(Slider? slider, ShadowText? label, int level, Action<float> handler)
    {
        if (slider is null)
        {
            return;
        }

        slider.SetValueWithoutNotify(level);
        ShowLevel(label, level);
        slider.ValueChanged += handler;
    }

    private void SelectCurrentLanguage()
    {
        // Without a language switch the texts are the built-in English ones.
        var selected = PlayViews.Languages?.SelectedLanguage ?? SystemLanguage.English;
        foreach (var language in toggleGroupLanguages)
        {
            if (language.language == selected && language.toggle is not null)
            {
                // Already the chosen language: there is nothing for its handler to change, and no click to play.
                language.toggle.SetIsOnWithoutNotify(true);
                if (language.toggle.Group is { } toggleGroup)
                {
                    // From now on one language stays chosen.
                    toggleGroup.AllowSwitchOff = false;
                }

                return;
            }
        }
    }

    private static void Attach(Toggle? toggle, bool isOn, Action<bool> handler)
    {
        if (toggle is null)
        {
            return;
        }

        toggle.SetIsOnWithoutNotify(isOn);
        toggle.ValueChanged += handler;
    }

    private static void Detach(Toggle? toggle, Action<bool> handler)
    {
        if (toggle is not null)
        {
            toggle.ValueChanged -= handler;
        }
    }
}
