using Kavo.Core.Localization;

namespace Kavo.Game;

/// <summary>Texts of the in-play display and the loading screen: the language table's text for a key, or the English text while none is loaded.</summary>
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
    public const string Unavailable = "Unavailable";
    public const string Levels = "Levels";
    public const string Shop = "Shop";
    public const string Settings = "Settings";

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
        [Unavailable] = "Unavailable",
        [Levels] = "Locations",
        [Shop] = "Shop",
        [Settings] = "Settings",
        [nameof(LocationId.GrandCanyon)] = "Grand Canyon",
        [nameof(LocationId.PolarNight)] = "Polar Night",
        [nameof(LocationId.TropicalForest)] = "Tropical Forest",
        [nameof(LocationId.Desert)] = "Desert",
    };

    /// <summary>The location's name and the stage's number, as the results window names a finished stage.</summary>
    public static string StageName(LocationId location, int packId)
        => Get(location.ToString()) + " · " + string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(Stage), packId + 1);

    /// <summary>The text of a key shown on its own, without the arguments its text may take ("Stage" for "Stage {0}").</summary>
    public static string Label(string key)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(key), string.Empty).Trim();

    public static string Get(string key)
    {
        var text = LocalizationProvider.Get(key);
        // Without a language table the provider hands the key back.
        return text == key && English.TryGetValue(key, out var english) ? english : text;
    }
}
