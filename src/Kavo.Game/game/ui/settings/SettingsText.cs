/*
 * Holds the text keys that the settings page passes to KeyedText.Bind, so the values are names to
 * look up and not words to show. Two methods pick a key from an enum value: ActionCaption builds
 * it from the member's name, while Caption uses a fixed switch. Changing a value here, or renaming
 * an InputAction member, needs the same change in the language tables.
 */
namespace Kavo.Game;

/// <summary>The keys of the settings page's own texts in the language tables.</summary>
public static class SettingsText
{
    /// <summary>
    /// The Language section has no key here, as Caption gives it HudText.Language, which is also
    /// the result for a value without an arm.
    /// </summary>
    public const string SectionSound = "SettingsSound";
    public const string SectionControls = "SettingsControls";
    public const string SectionDisplay = "SettingsDisplay";
    public const string SectionAccessibility = "SettingsAccessibility";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const string ControlsKeyboard = "ControlsKeyboard";
    public const string ControlsGamepad = "ControlsGamepad";
    public const string ControlsReset = "ControlsReset";
    public const string ControlsPressKey = "ControlsPressKey";
    public const string ControlsPressButton = "ControlsPressButton";

    /// <summary>"{0} is already used for {1}. Swap them?"</summary>
    public const string ControlsSwap = "ControlsSwap";
    public const string Swap = "Swap";
    public const string DisplayMode = "DisplayMode";
    /// <summary>
    /// ChoiceRow tells a key from plain text by its first character, so a key used as an option
    /// must not start with a digit.
    /// </summary>
    public const string DisplayWindowed = "DisplayWindowed";
    public const string DisplayBorderless = "DisplayBorderless";
    public const string DisplayFullscreen = "DisplayFullscreen";
    public const string FrameCap = "FrameCap";
    /// <summary>
    /// Only the first and last frame caps need keys; 60 and 120 between them are shown as numbers.
    /// </summary>
    public const string FrameCapVsync = "FrameCapVsync";
    public const string FrameCapUnlimited = "FrameCapUnlimited";
    public const string DisplayF11Hint = "DisplayF11Hint";
    public const string ReducedMotion = "ReducedMotion";
    public const string HighContrastHazards = "HighContrastHazards";
    public const string HoldToThrust = "HoldToThrust";
    public const string TextSize = "TextSize";
    public const string GameSpeed = "GameSpeed";
    public const string Cancel = "Cancel";

    /// <summary>The caption's key of each action, "ActionLeftPedal" and so on.</summary>
    public static string ActionCaption(Kavo.Engine.InputAction action) => "Action" + action;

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
