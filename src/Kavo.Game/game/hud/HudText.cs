using Kavo.Core.Localization;

namespace Kavo.Game;

/// <summary>Keys of the in-play display and the loading screen, and their texts in the selected language.</summary>
public static class HudText
{
    public const string Congratulations = "Congratulations";
    public const string Reward = "Reward";
    public const string Double = "Double";
    public const string Restart = "Restart";
    public const string Continue = "Continue";
    public const string NewLevel = "NewLevel";
    public const string SkipLevel = "SkipLevel";
    public const string TapToStart = "TapToStart";
    public const string Stage = "Stage";
    public const string LoadingSubtitle = "LoadingSubtitle";
    public const string Unavailable = "Unavailable";
    public const string Levels = "Levels";
    public const string Shop = "Shop";
    public const string Settings = "Settings";
    public const string Music = "Music";
    public const string Sound = "Sounds";
    public const string Vibration = "Vibration";
    public const string Language = "Language";
    public const string EndCaption = "EndCaption";
    public const string EndDescription = "EndDescription";
    public const string RescueHint = "RescueHint";

    /// <summary>The label of a level in play: the location's short name, the stage's number and the level's (both from 1), as "Canyon 2-3".</summary>
    public static string LevelLabel(LocationId location, int packId, int levelIndex)
        => LocalizationProvider.Instance.Get("LevelLabel" + location, [string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{packId + 1}-{levelIndex + 1}")]);

    /// <summary>The location's name and the stage's number, as the results window names a finished stage.</summary>
    public static string StageName(LocationId location, int packId)
        => Get(location.ToString()) + " · " + Get(Stage) + " " + (packId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The text of a key shown on its own, without the arguments its text may take.</summary>
    public static string Label(string key)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(key), string.Empty).Trim();

    /// <summary>The selected language's text for <paramref name="key"/>, formatted (so a backslash-n breaks the line); the key itself before a table is loaded.</summary>
    public static string Get(string key) => LocalizationProvider.Instance.Get(key, []);
}
