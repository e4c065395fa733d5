/*
 * Compares the language files in the content folder with each other and with the keys the game
 * uses, and then loads each language through LocalizationProvider in an engine host. The member
 * names of Info.json are the list of languages and supply the cases of the theories. English is
 * the reference: it must hold the keys the game asks for, and each table must match its keys and
 * placeholders. Together these checks carry a missing key over to any language.
 */
using Kavo.Game.Tests.Support;
using System.Reflection;
using System.Text.RegularExpressions;
using Kavo.Core.Localization;
using Kavo.Engine;

namespace Kavo.Game.Tests.Localization;

/// <summary>The shipped language tables: every language has every text the game asks for, in a form it can show.</summary>
public sealed partial class LanguageTablesTests
{
    private static readonly string Content = AppPaths.DefaultContentFolder();

    /// <summary>Keys of window labels and of texts fetched by code, beside the display's own.</summary>
    private static readonly string[] KeysTheGameAsksFor =
    [
        "AdPreloaderCaption", "Cancel", "Ok", "EndCaption", "EndDescription", "NetworkCaption", "NetworkDescription",
        "Congratulations", "Reward", "Double", "Restart", "Continue", "NewLevel", "TapToStart", "RateAppCaption",
        "Music", "Sounds", "Vibration", "Select", "Selected", "Stage", "Unavailable",
        "NotEnoughCoins", "NoInternet", "day", "hour", "min", "seconds",
        "NotificationType1_title1", "NotificationType1_title2", "NotificationType1_title3",
        "NotificationType1_text1", "NotificationType1_text2", "NotificationType1_text3",
        "LevelLabelGrandCanyon", "LevelLabelPolarNight", "LevelLabelTropicalForest", "LevelLabelDesert", "RescueHint",
    ];

    /// <summary>
    /// Takes the cases from the index, so a language added there is tested without a change here.
    /// Enum.Parse throws on a name that is no GameLanguage, which stops the theories from running.
    /// </summary>
    public static TheoryData<GameLanguage> ShippedLanguages()
    {
        var data = new TheoryData<GameLanguage>();
        foreach (var name in LocalizationProvider.ParseStrings(File.ReadAllText(InfoPath), "Info").Keys)
        {
            data.Add(Enum.Parse<GameLanguage>(name));
        }

        return data;
    }

    private static string InfoPath => Path.Combine(Content, "Languages", "Info.json");

    [Fact]
    public void The_index_lists_ten_languages_English_first_and_each_has_a_table()
    {
        var listed = LocalizationProvider.ParseStrings(File.ReadAllText(InfoPath), "Info").Keys.ToList();
        var files = Directory.GetFiles(Path.Combine(Content, "Languages"), "*.json").Select(Path.GetFileNameWithoutExtension).Where(n => n != "Info");

        Assert.Equal(10, listed.Count);
        Assert.Equal("English", listed[0]);
        Assert.All(listed, name => Assert.True(Enum.TryParse<GameLanguage>(name, out _), name));
        // Comparing both sorted lists catches a listed language without a file as well as a file
        // the index leaves out.
        Assert.Equal(listed.Order(), files.Order());
    }

    [Fact]
    public void English_has_every_key_the_game_asks_for()
    {
        var english = Table(GameLanguage.English);
        // Reads the values of the public string constants of HudText by reflection, so a constant
        // added there is checked without being listed here.
        var displayKeys = typeof(HudText).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!);
        // Location names are themselves text keys; None is no place and needs no text.
        var locationKeys = Enum.GetNames<LocationId>().Where(n => n != nameof(LocationId.None));

        var missing = KeysTheGameAsksFor.Concat(displayKeys).Concat(locationKeys).Where(k => !english.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "English lacks: " + string.Join(", ", missing));
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Each_table_has_exactly_the_English_keys_with_the_same_placeholders(GameLanguage language)
    {
        var english = Table(GameLanguage.English);
        var table = Table(language);

        // Equal sorted lists mean that no key is missing and none is extra. Ordinal order keeps
        // the sort independent of the machine's culture.
        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), table.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{language}: {key} is empty");
            // Placeholders are compared as sets, so a translation may put {1} before {0} or repeat
            // one, but may not drop or add one.
            Assert.True(Placeholders(english[key]).SetEquals(Placeholders(text)), $"{language}: {key} has other placeholders than English: {text}");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Each_language_loads_from_the_content_and_formats_every_text(GameLanguage language)
    {
        // Capturing starts before the host is built, so errors logged during its start count too.
        using var log = new LogCapture();
        using var host = TestWiring.Composed(new EngineHost(new EngineOptions { Paths = new AppPaths(Path.GetTempPath(), Content) }));
        var provider = LocalizationProvider.Instance;
        // Must be set before Initialize, which picks the start language from it.
        provider.DeviceLanguage = new FixedDeviceLanguage(language);

        provider.Initialize();

        Assert.Equal(language, provider.GetCurrentLanguage());
        foreach (var key in Table(language).Keys)
        {
            // Up to two values: a text uses {0}, or {0} and {1} (a key and the action it is used for).
            var text = provider.Get(key, 12, 13);
            Assert.DoesNotContain("ERROR: ", text);
            // Tables write a line break as a backslash and an n; after formatting, that pair must
            // have become a real break.
            Assert.DoesNotContain("\\n", text);
        }

        Assert.Equal(string.Empty, provider.GetTime(TimeSpan.Zero));
        Assert.NotEqual(string.Empty, provider.GetTime(new TimeSpan(1, 2, 3, 4)));
        Assert.Empty(log.Errors);
    }

    private static Dictionary<string, string> Table(GameLanguage language)
    {
        // A table's file is named after its enum member, so German is read from German.json.
        var path = Path.Combine(Content, "Languages", language + ".json");
        return LocalizationProvider.ParseStrings(File.ReadAllText(path), path);
    }

    private static HashSet<string> Placeholders(string text) => PlaceholderPattern().Matches(text).Select(m => m.Value).ToHashSet();

    /// <summary>
    /// Matches plain numbered placeholders such as {0}; one with a format, such as {0:N0}, is not
    /// matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
