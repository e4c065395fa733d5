namespace Kavo.Game;

/// <summary>The keys of the settings page's own texts in the language tables.</summary>
public static class SettingsText
{
    public const string SectionSound = "SettingsSound";
    public const string SectionControls = "SettingsControls";
    public const string SectionDisplay = "SettingsDisplay";
    public const string SectionAccessibility = "SettingsAccessibility";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>The tab caption's key of each section.</summary>
    public static string Caption(SettingsSection section) => section switch
    {
        SettingsSection.Sound => SectionSound,
        SettingsSection.Controls => SectionControls,
        SettingsSection.Display => SectionDisplay,
        SettingsSection.Accessibility => SectionAccessibility,
        _ => HudText.Language,
    };
}
