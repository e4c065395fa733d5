namespace Kavo.Game;

/// <summary>The settings page's sections, in the order of their tabs.</summary>
public enum SettingsSection
{
    Sound,
    Controls,
    Display,
    Accessibility,
    Language,
}
