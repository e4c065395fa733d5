/*
 * Checks which languages the game offers: those listed in Languages/Info.json that the game knows
 * and that have a table file beside it, in the order of the index. One test reads the real content
 * through a host of its own; the others write a small index and tables into the test's content
 * folder and then read them through Host. The last test goes on to the settings page, where each
 * offered language must get a toggle that changes the language.
 */
using Kavo.Core;
using Kavo.Core.Localization;
using Kavo.Engine;
using Kavo.Game.Tests.Content;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Ui;

public sealed class SettingsLanguageListTests : GameTestBase
{
    [Fact]
    public void The_shipped_content_offers_every_listed_language_with_a_table_in_the_index_order()
    {
        // Uses the real content folder but the test's own data folder and preferences, so nothing
        // is written outside the test.
        using var host = TestWiring.Composed(new EngineHost(new EngineOptions { Clock = Clock, Preferences = Prefs, Paths = new AppPaths(DataFolder, ContentTestFolders.Real) }));
        var offered = OfferedLanguages.Read(host);

        var index = LocalizationProvider.ParseStrings(File.ReadAllText(Path.Combine(ContentTestFolders.Real, "Languages", "Info.json")), "Info");
        // Compares the two as sequences, so a language that is missing, added or out of order
        // fails. This holds only while each entry of the shipped index has its table.
        Assert.Equal(index.Select(p => (p.Key, p.Value)), offered.Select(o => (o.Language.ToString(), o.Name)));
        Assert.Contains((SystemLanguage.Japanese, "日本語"), offered);
        Assert.DoesNotContain(offered, o => o.Language == SystemLanguage.Ukrainian || o.Name == "Українська");
    }

    [Fact]
    public void A_listed_language_without_a_table_or_unknown_to_the_game_is_left_out_with_a_line_naming_it()
    {
        // Covers both reasons for leaving an entry out: Ukrainian is a known language without a
        // table here, and Klingon is no language the game knows. The two good entries around them
        // must keep their order.
        WriteLanguages("""{ "English": "English", "Ukrainian": "Українська", "Klingon": "tlhIngan", "Japanese": "日本語" }""", "English", "Japanese");

        var offered = OfferedLanguages.Read(Host);

        Assert.Equal([(SystemLanguage.English, "English"), (SystemLanguage.Japanese, "日本語")], offered);
        Assert.Contains(Logs.Messages, m => m.Contains("Languages/Ukrainian.json is missing", StringComparison.Ordinal));
        Assert.Contains(Logs.Messages, m => m.Contains("\"Klingon\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[\"English\"]")]
    public void A_missing_or_malformed_index_offers_nothing_and_says_so(string info)
    {
        // The empty case writes no file at all and so stands for a missing index. The other is
        // valid JSON but a list where names by language are expected, and its English table
        // exists, so only the index is at fault.
        if (info.Length > 0)
        {
            WriteLanguages(info, "English");
        }

        Assert.Empty(OfferedLanguages.Read(Host));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Languages/Info", StringComparison.Ordinal));
    }

    [Fact]
    public void The_page_shows_one_toggle_per_offered_language_and_a_player_can_come_back_to_japanese()
    {
        // Written before the game is installed, so the content is in place when the settings page
        // is built from it.
        WriteLanguages("""{ "English": "English", "Ukrainian": "Українська", "Japanese": "日本語" }""", "English", "Japanese");
        GameBoot.Install(Host, new GameSettings(), Remote);
        Tick(6);
        var languages = new RecordingLanguages(SystemLanguage.English);
        // Swapped in after the boot and before the page opens, so the toggle's change lands in the
        // recorder, which starts out in English.
        PlayViews.Languages = languages;
        var settings = UIManager.Instance!.settingsController!;
        settings.Open();
        settings.sections!.Show(SettingsSection.Language);
        Tick(2);

        Assert.Equal([SystemLanguage.English, SystemLanguage.Japanese], settings.toggleGroupLanguages.Select(t => t.language));
        settings.toggleGroupLanguages[1].toggle!.IsOn = true;
        // Exactly one change is expected, so neither opening the page nor the English toggle going
        // off may report one.
        Assert.Equal([SystemLanguage.Japanese], languages.Changes);
    }

    /// <summary>Writes a language index and a small table for each of <paramref name="tables"/> into the content under test.</summary>
    internal static void WriteLanguagesInto(string contentFolder, string info, params string[] tables)
    {
        var folder = Path.Combine(contentFolder, "Languages");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Info.json"), info);
        foreach (var table in tables)
        {
            // One entry is enough, since these tests need the table to exist and not to translate
            // anything. A language named in the index but not in tables becomes the missing table
            // case.
            File.WriteAllText(Path.Combine(folder, table + ".json"), """{ "Settings": "Settings" }""");
        }
    }

    private void WriteLanguages(string info, params string[] tables) => WriteLanguagesInto(ContentFolder, info, tables);
}
