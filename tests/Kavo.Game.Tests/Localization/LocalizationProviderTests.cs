/*
 * Checks how LocalizationProvider picks, loads, switches and stores a language, and how it looks
 * up and formats texts. A LocalizationWorld supplies the index, the tables, the preferences and
 * the device language, and collects logged errors. Tests normally fill the index and tables first
 * and then call Initialize, which chooses a language and loads its table; some then change a table
 * and switch again. Failures are checked from several sides: the returned text, the selected
 * language, the stored number and the log.
 */
using Kavo.Core.Localization;
using Kavo.Engine;
using Newtonsoft.Json;

namespace Kavo.Game.Tests.Localization;

public sealed class LocalizationProviderTests : IDisposable
{
    private readonly LocalizationWorld _world = new();

    public void Dispose() => _world.Dispose();

    private LocalizationProvider Provider => _world.Provider;

    /// <summary>
    /// A stored number beats the device: 30 gives Russian on a German device. A number that leads
    /// to no listed language, such as 999, gives English and not the device's Russian.
    /// </summary>
    [Theory]
    [InlineData(GameLanguage.German, null, GameLanguage.English)]
    [InlineData(GameLanguage.Russian, null, GameLanguage.Russian)]
    [InlineData(GameLanguage.Unknown, null, GameLanguage.English)]
    [InlineData(GameLanguage.German, 30, GameLanguage.Russian)]
    [InlineData(GameLanguage.Russian, 10, GameLanguage.English)]
    [InlineData(GameLanguage.Russian, 15, GameLanguage.English)]
    [InlineData(GameLanguage.Russian, 999, GameLanguage.English)]
    public void The_start_language_is_the_stored_one_else_the_devices_when_listed_else_English(GameLanguage device, int? stored, GameLanguage expected)
    {
        using var world = new LocalizationWorld(device).Index(GameLanguage.English, GameLanguage.Russian)
            .Table(GameLanguage.English, ("Ok", "OK")).Table(GameLanguage.Russian, ("Ok", "ОК"));
        // Null stands for a player with nothing stored, so the key is left out rather than set to
        // some number.
        if (stored is { } number)
        {
            world.Prefs.SetInt(LocalizationProvider.LanguageKey, number);
        }

        world.Provider.Initialize();

        Assert.Equal(expected, world.Provider.GetCurrentLanguage());
        // The language chosen is written back, so an unusable number such as 999 is replaced by
        // that of English.
        Assert.Equal((int)expected, world.Prefs.GetInt(LocalizationProvider.LanguageKey));
        Assert.True(world.Prefs.FlushCount >= 1);
        // The Russian ОК is in Cyrillic letters and differs from the Latin OK, though they look
        // alike, so this shows which table was loaded.
        Assert.Equal(expected == GameLanguage.Russian ? "ОК" : "OK", world.Provider.Get("Ok"));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_German_device_gets_German_once_the_index_lists_it()
    {
        // The same device got English in the theory above, where the index did not list German.
        using var world = new LocalizationWorld(GameLanguage.German).Index(GameLanguage.English, GameLanguage.German)
            .Table(GameLanguage.English, ("Ok", "OK")).Table(GameLanguage.German, ("Cancel", "Abbrechen"));

        world.Provider.Initialize();

        Assert.Equal(GameLanguage.German, world.Provider.GetCurrentLanguage());
        Assert.Equal("Abbrechen", world.Provider.Get("Cancel"));
    }

    [Fact]
    public void Index_members_count_only_when_their_name_is_a_language_name_letter_for_letter()
    {
        // Only English and Japanese qualify: "german" has the wrong case, "10" is a number that
        // enum parsing would accept, and "Klingon" is no member of the enum.
        _world.Resources.Texts[LocalizationProvider.InfoResource] = """{"English":"en","german":"de","10":"x","Klingon":"tlh","Japanese":"ja"}""";
        _world.Table(GameLanguage.English, ("Ok", "OK"));

        Provider.Initialize();

        Assert.Equal([GameLanguage.English, GameLanguage.Japanese], Provider.GetAvailableLanguages.Keys);
        Assert.Equal("ja", Provider.GetAvailableLanguages[GameLanguage.Japanese]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_an_index_no_language_is_available_and_labels_keep_their_keys(string? info)
    {
        // Null leaves the index out and the empty string supplies one without content; both must
        // end the same way.
        if (info is not null)
        {
            _world.Resources.Texts[LocalizationProvider.InfoResource] = info;
        }

        var label = _world.NewLabel();
        var window = new Window { textOk = label };
        // The label is registered before Initialize, so it must end with its key as text even
        // though no table is ever loaded.
        Provider.LocalizationSetter.InitLocalizable(window);
        Provider.Initialize();

        Assert.Empty(Provider.GetAvailableLanguages);
        Assert.Equal("Ok", label.Text);
        Assert.Contains("Error : LocalizationProvider InitAvailableLanguages not found Info.json", _world.Errors);
        Assert.Contains("LocalizationProvider ChangeLanguage Localization not found for language = English", _world.Errors);
        // Nothing is stored after a failed start, so a later start is still free to choose by the
        // device.
        Assert.False(_world.Prefs.HasKey(LocalizationProvider.LanguageKey));
    }

    [Fact]
    public void An_index_that_does_not_parse_gives_no_languages_and_says_so()
    {
        _world.Resources.Texts[LocalizationProvider.InfoResource] = "{ English: ";

        Provider.Initialize();

        Assert.Empty(Provider.GetAvailableLanguages);
        Assert.Contains(_world.Errors, e => e.StartsWith("LocalizationProvider: Languages/Info lists no language", StringComparison.Ordinal));
    }

    [Fact]
    public void A_listed_language_without_a_table_is_not_switched_to_nor_stored_and_the_texts_stay()
    {
        // French is in the index but gets no table, so the switch passes the check of the list and
        // fails on loading.
        _world.Index(GameLanguage.English, GameLanguage.French).Table(GameLanguage.English, ("Ok", "OK"));
        Provider.Initialize();
        var label = _world.NewLabel();
        Provider.LocalizationSetter.InitLocalizable(new Window { textOk = label });

        Assert.False(Provider.ChangeLanguage(GameLanguage.French));

        Assert.Contains(_world.Errors, e => e.StartsWith("LocalizationProvider: the French table (Languages/French) is missing", StringComparison.Ordinal));
        Assert.Equal(GameLanguage.English, Provider.GetCurrentLanguage());
        // The stored number must stay that of English, or the next start would try the missing
        // French table.
        Assert.Equal((int)GameLanguage.English, _world.Prefs.GetInt(LocalizationProvider.LanguageKey));
        Assert.Equal("OK", label.Text);
        Assert.Equal("OK", Provider.Get("Ok"));
    }

    /// <summary>
    /// Null leaves the German table out; the other case gives a number where a text is expected. At
    /// the start both lead to English instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"Ok\": 5}")]
    public void A_start_language_whose_table_is_missing_or_broken_starts_in_English_and_keeps_the_stored_choice_out(string? table)
    {
        using var world = new LocalizationWorld(GameLanguage.German).Index(GameLanguage.English, GameLanguage.German)
            .Table(GameLanguage.English, ("Ok", "OK"));
        if (table is not null)
        {
            world.Resources.Texts["Languages/German"] = table;
        }

        world.Provider.Initialize();

        Assert.Equal(GameLanguage.English, world.Provider.GetCurrentLanguage());
        Assert.Equal((int)GameLanguage.English, world.Prefs.GetInt(LocalizationProvider.LanguageKey));
        Assert.Equal("OK", world.Provider.Get("Ok"));
        // The failure is reported once, though the start then goes on with a second language.
        Assert.Single(world.Errors, e => e.Contains("German table", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_the_selected_table_lacks_falls_back_to_its_English_text()
    {
        using var world = new LocalizationWorld(GameLanguage.Russian).Index(GameLanguage.English, GameLanguage.Russian)
            .Table(GameLanguage.English, ("Ok", "OK"), ("Shop", "Shop")).Table(GameLanguage.Russian, ("Ok", "ОК"));

        world.Provider.Initialize();

        Assert.Equal(("ОК", "Shop"), (world.Provider.Get("Ok"), world.Provider.Get("Shop")));
        // Falling back to English for a single key is normal and logs nothing, unlike a key that
        // English lacks as well.
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// The three cases are an array instead of an object, a value that is no text, and an object
    /// that is never closed.
    /// </summary>
    [Theory]
    [InlineData("[\"Ok\"]")]
    [InlineData("{\"Ok\": 5}")]
    [InlineData("{\"Ok\": \"OK\"")]
    public void A_table_that_is_not_an_object_of_strings_fails_the_switch_and_changes_nothing(string broken)
    {
        _world.Index(GameLanguage.English, GameLanguage.Italian).Table(GameLanguage.English, ("Ok", "OK"));
        Provider.Initialize();
        // Added after Initialize, which works because a table is read when its language is
        // switched to.
        _world.Resources.Texts["Languages/Italian"] = broken;
        var fired = 0;
        Provider.OnChangeLanguage += () => fired++;

        // A table that cannot be read throws from ChangeLanguage, while a missing one only makes
        // it return false. The message names the resource so that the broken table can be found.
        var e = Assert.ThrowsAny<JsonException>(() => Provider.ChangeLanguage(GameLanguage.Italian));

        Assert.Contains("Languages/Italian", e.Message);
        Assert.Equal(GameLanguage.English, Provider.GetCurrentLanguage());
        Assert.Equal("OK", Provider.Get("Ok"));
        Assert.Equal((int)GameLanguage.English, _world.Prefs.GetInt(LocalizationProvider.LanguageKey));
        // Listeners must not be told of a switch that failed, or they would refresh for a language
        // that is not selected.
        Assert.Equal(0, fired);
    }

    [Fact]
    public void A_broken_start_table_is_logged_and_the_start_goes_on_with_the_keys()
    {
        _world.Index(GameLanguage.English);
        // English is the last resort, so when its own table is broken there are no texts at all
        // and Get hands back the keys.
        _world.Resources.Texts["Languages/English"] = "{\"Ok\": [1]}";

        Provider.Initialize();

        Assert.Equal("Ok", Provider.Get("Ok"));
        Assert.StartsWith("LocalizationProvider: the English table could not be read (Languages/English: the value of \"Ok\" must be a text in quotes", _world.Errors[0]);
        Assert.False(_world.Prefs.HasKey(LocalizationProvider.LanguageKey));
    }

    [Fact]
    public void Switching_to_the_selected_language_reloads_refills_stores_and_fires()
    {
        _world.Index(GameLanguage.English).Table(GameLanguage.English, ("Ok", "OK"));
        Provider.Initialize();
        var label = _world.NewLabel();
        Provider.LocalizationSetter.InitLocalizable(new Window { textOk = label });
        // Replaces the table after it was loaded; the label can show the new text only if the
        // switch reads the table again.
        _world.Table(GameLanguage.English, ("Ok", "Okay"));
        var flushes = _world.Prefs.FlushCount;
        var fired = 0;
        Provider.OnChangeLanguage += () => fired++;

        Provider.ChangeLocalization();

        Assert.Equal("Okay", label.Text);
        // Counted from just before the call, so one switch must save once and fire its event once.
        Assert.Equal(flushes + 1, _world.Prefs.FlushCount);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void An_unlisted_language_is_refused_with_its_name()
    {
        _world.Index(GameLanguage.English).Table(GameLanguage.English, ("Ok", "OK"));
        Provider.Initialize();

        Provider.ChangeLanguage(GameLanguage.Korean);

        // The whole error list is compared, so the refusal is logged once and nothing else is.
        Assert.Equal(["LocalizationProvider ChangeLanguage Localization not found for language = Korean"], _world.Errors);
        Assert.Equal(GameLanguage.English, Provider.GetCurrentLanguage());
    }

    [Fact]
    public void Get_formats_only_with_an_argument_list_and_an_empty_list_still_formats()
    {
        // The text of Line holds a backslash and an n, not a line break; the calls below show that
        // only formatting turns the pair into a break.
        _world.Index(GameLanguage.English).Table(GameLanguage.English, ("Coins", "{0} coins"), ("Line", "one\\ntwo"), ("Brace", "a { b"));
        Provider.Initialize();

        Assert.Equal("5 coins", Provider.Get("Coins", 5));
        Assert.Equal("{0} coins", Provider.Get("Coins"));
        // Null is passed as the argument list itself, not as one null value, so it counts as no
        // list and the text comes back unformatted.
        Assert.Equal("{0} coins", Provider.Get("Coins", null));
        // An empty list still takes the formatting path, which is why the break appears here and
        // not in the next call.
        Assert.Equal("one\ntwo", Provider.Get("Line", []));
        Assert.Equal("one\\ntwo", Provider.Get("Line"));
        Assert.Empty(_world.Errors);
    }

    /// <summary>
    /// Formatting with an empty list fails for both: {0} has no value to take, and the single brace
    /// is not closed. The raw text is shown instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Coins", "{0} coins")]
    [InlineData("Brace", "a { b")]
    public void A_text_that_is_not_a_valid_format_is_shown_as_written_and_logged_with_its_key(string key, string shown)
    {
        _world.Index(GameLanguage.English).Table(GameLanguage.English, ("Coins", "{0} coins"), ("Brace", "a { b"));
        Provider.Initialize();

        Assert.Equal(shown, Provider.Get(key, []));

        var error = Assert.Single(_world.Errors);
        Assert.StartsWith($"LocalizationProvider: the English text of \"{key}\" is not a valid format", error);
    }

    [Fact]
    public void A_missing_key_comes_back_as_itself_and_is_logged()
    {
        _world.Index(GameLanguage.English).Table(GameLanguage.English, ("Ok", "OK"));
        Provider.Initialize();

        Assert.Equal("Nowhere", Provider.Get("Nowhere", 1, 2));
        Assert.False(Provider.HasKey("Nowhere"));
        // Only one error is listed for the two calls above, so Get logs the missing key and HasKey
        // asks without logging.
        Assert.Equal(["LocalizationProvider key not found Nowhere"], _world.Errors);
    }

    /// <summary>
    /// Shows the largest unit and the one just below it. A zero in that second place is dropped and
    /// nothing smaller moves up: 3 days and 7 minutes give "3d", not "3d 7m". A zero span gives an
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "")]
    [InlineData(1, 5, 3, 20, "1d 5h")]
    [InlineData(0, 2, 3, 4, "2h 3m")]
    [InlineData(0, 0, 3, 4, "3m 4s")]
    [InlineData(0, 0, 0, 45, "45s")]
    [InlineData(1, 0, 0, 30, "1d")]
    [InlineData(3, 0, 7, 0, "3d")]
    [InlineData(0, 1, 0, 9, "1h")]
    [InlineData(12, 23, 59, 59, "12d 23h")]
    public void GetTime_shows_the_largest_parts_with_their_unit_texts(int days, int hours, int minutes, int seconds, string expected)
    {
        _world.Index(GameLanguage.English).Table(GameLanguage.English, ("day", "d"), ("hour", "h"), ("min", "m"), ("seconds", "s"));
        Provider.Initialize();

        Assert.Equal(expected, Provider.GetTime(new TimeSpan(days, hours, minutes, seconds)));
    }

    [Fact]
    public void GetTime_keeps_a_units_own_leading_space()
    {
        // The unit text is put straight after the number, so its own space makes "2 Std.", while
        // English "h" gives "2h". The two parts are joined by one space.
        _world.Index(GameLanguage.German).Table(GameLanguage.German, ("day", " T."), ("hour", " Std."), ("min", " Min."), ("seconds", " Sek."));
        // Stores German as the choice, so the start does not depend on the device language of this
        // world.
        _world.Prefs.SetInt(LocalizationProvider.LanguageKey, (int)GameLanguage.German);
        Provider.Initialize();

        Assert.Equal("2 Std. 3 Min.", Provider.GetTime(new TimeSpan(2, 3, 4)));
    }

    [Fact]
    public void Each_engine_has_its_own_provider()
    {
        _world.Index(GameLanguage.English).Table(GameLanguage.English, ("Ok", "OK"));
        Provider.Initialize();

        // Built while the first world is still alive and initialised, so that any shared state
        // would show up in the second.
        using var other = new LocalizationWorld();

        Assert.NotSame(Provider, other.Provider);
        Assert.False(LocalizationProvider.IsInitialized);
        // The second provider has no tables and returns the key, where the first would give "OK".
        Assert.Equal("Ok", other.Provider.Get("Ok"));
    }

    /// <summary>
    /// The smallest window the localization setter can fill: one label whose attribute names its
    /// text key. Tests assign the label before they register the window.
    /// </summary>
    public sealed class Window : ILocalizable
    {
        [Localization("Ok")]
        public TextLabel? textOk;
    }
}
