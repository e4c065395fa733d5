using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The settings page: music, sounds and vibration switches that mirror the progress record's flags (saved with the
/// progress at every change), and the language toggles. It reads the flags once, the first time it is shown: the
/// switches are set before their handlers are attached, so setting them changes nothing in the game. While it is
/// open, play stands still.
/// </summary>
public sealed class UISettingsController : UIView
{
    public Toggle? toggleMusic;

    public Toggle? toggleSound;

    public Toggle? toggleVibration;

    public ShadowText? textMusic;

    public ShadowText? textSound;

    public ShadowText? textVibration;

    /// <summary>"Starlift VERSION" below the page.</summary>
    public ShadowText? textVersion;

    /// <summary>One toggle per offered language, in the order shown.</summary>
    public List<UIToggleLanguage> toggleGroupLanguages = new();

    /// <summary>The window's content, which fades in and out.</summary>
    public FadingGroup? group;

    private float? _pausedTimeScale;

    protected override void OnStart()
    {
        var data = GameData.Instance;
        Attach(toggleMusic, data.settingsMusic, ToggleMusicClick);
        Attach(toggleSound, data.settingsSound, ToggleSoundClick);
        Attach(toggleVibration, data.settingsVibration, ToggleVibrationClick);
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

    public void Close()
    {
        if (!IsShow())
        {
            return;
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
