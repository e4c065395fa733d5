using Kavo.Engine;

namespace Kavo.Game;

/// <summary>One language of the settings page: turning it on switches to its language when that is not already the chosen one.</summary>
public sealed class UIToggleLanguage : Component
{
    public Toggle? toggle;

    public SystemLanguage language;

    protected override void OnStart()
    {
        if (toggle is not null)
        {
            toggle.ValueChanged += ToggleClick;
        }
    }

    protected override void OnDestroyed()
    {
        if (toggle is not null)
        {
            toggle.ValueChanged -= ToggleClick;
        }
    }

    public void ToggleClick(bool isOn)
    {
        if (!isOn || PlayViews.Languages is not { } languages)
        {
            return;
        }

        if (languages.SelectedLanguage != language)
        {
            languages.ChangeLanguage(language);
        }
    }
}
