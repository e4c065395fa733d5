using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The click of a push button or a toggle. A toggle clicks only as it turns on (or on every change when
/// <see cref="singleToggle"/> is set), so a group of toggles clicks once per change.
/// </summary>
public sealed class UIButton : Component
{
    public Button? button;

    public Toggle? toggle;

    public bool singleToggle;

    protected override void OnStart()
    {
        if (button is not null)
        {
            button.Click += ButtonClick;
        }

        if (toggle is not null)
        {
            toggle.ValueChanged += ToggleClick;
        }
    }

    protected override void OnDestroyed()
    {
        if (button is not null)
        {
            button.Click -= ButtonClick;
        }

        if (toggle is not null)
        {
            toggle.ValueChanged -= ToggleClick;
        }
    }

    public void ButtonClick() => PlaySound();

    public void ToggleClick(bool active)
    {
        if (active || singleToggle)
        {
            PlaySound();
        }
    }

    /// <summary>Plays the tap; the sound player plays nothing while the player has switched sounds off.</summary>
    public void PlaySound() => PlayViews.Sound?.PlaySoundFx(HudSounds.TapButton, false);
}
