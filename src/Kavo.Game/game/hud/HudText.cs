using Kavo.Core.Localization;

namespace Kavo.Game;

/// <summary>Texts of the in-play display, the loading screen, the settings page and the closing screen: the language table's text for a key, or the English text while none is loaded.</summary>
public static class HudText
{
    public const string Congratulations = "Congratulations";
    public const string Reward = "Reward";
    public const string Restart = "Restart";
    public const string Continue = "Continue";
    public const string NewLevel = "NewLevel";
    public const string SkipLevel = "SkipLevel";
    public const string TapToStart = "TapToStart";
    public const string Double = "Double";
    public const string Stage = "Stage";
    public const string Settings = "Settings";
    public const string Music = "Music";
    public const string Sound = "Sounds";
    public const string Vibration = "Vibration";
    public const string Language = "Language";
    public const string EndCaption = "EndCaption";
    public const string EndDescription = "EndDescription";

    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        [Congratulations] = "Congratulations!",
        [Reward] = "Reward",
        [Restart] = "Restart",
        [Continue] = "Continue",
        [NewLevel] = "New location!",
        [SkipLevel] = "Skip level",
        [TapToStart] = "Tap to start",
        [Double] = "Double",
        [Stage] = "Stage {0}",
        [Settings] = "Settings",
        [Music] = "Music",
        [Sound] = "Sounds",
        [Vibration] = "Vibration",
        [Language] = "Language",
        [EndCaption] = "You did it!",
        [EndDescription] = "Every location is finished.\nNew skies are on their way.",
        [nameof(LocationId.GrandCanyon)] = "Grand Canyon",
        [nameof(LocationId.PolarNight)] = "Polar Night",
        [nameof(LocationId.TropicalForest)] = "Tropical Forest",
        [nameof(LocationId.Desert)] = "Desert",
    };

    /// <summary>The location's name and the stage's number, as the results window names a finished stage.</summary>
    public static string StageName(LocationId location, int packId)
        => Get(location.ToString()) + " · " + string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(Stage), packId + 1);

    public static string Get(string key)
    {
        var text = LocalizationProvider.Get(key);
        // Without a language table the provider hands the key back.
        return text == key && English.TryGetValue(key, out var english) ? english : text;
    }
}
