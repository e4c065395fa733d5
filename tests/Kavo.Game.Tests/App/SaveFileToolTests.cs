/*
 * Tests SaveFileTool, which shows, decodes and encodes the saved progress, directly and without
 * the command line. The Show tests prepare the two places a record can lie, the save file and the
 * preference store, and then compare both with their earlier state, because showing must only
 * read. The remaining tests cover the text format: a round trip, and a FormatException that names
 * what is wrong.
 */
using Kavo.App.Tools;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game.Tests.Support;
using Kavo.Utils;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.App;

public sealed class SaveFileToolTests : GameTestBase
{
    /// <summary>Every file in the data folder with its content, to prove that nothing changed.</summary>
    private Dictionary<string, string> Snapshot()
        => Directory.GetFiles(DataFolder, "*", SearchOption.AllDirectories).ToDictionary(p => p, File.ReadAllText);

    [Fact]
    public void Show_prints_the_newer_copy_repaired_and_changes_nothing()
    {
        GameData.Load();
        GameData.Instance.AddCoin(90, committed: true);
        GameData.Instance.Save();
        var record = JObject.Parse(SaveFileTool.Decode(File.ReadAllText(SavePath)));
        // Only the file copy is edited: it loses a section and gets a new time, so the result
        // shows which copy was read and whether it was repaired.
        record.Remove("StarshipData");
        Clock.Advance(TimeSpan.FromMinutes(1));
        record["UtcTime"] = "2030-01-01T00:00:00Z";
        File.WriteAllText(SavePath, SaveFileTool.Encode(record.ToString()));
        var prefsText = Prefs.GetString(GameData.GAME_DATA_PREFS_KEY);
        var before = Snapshot();
        // The flush count reveals a rewrite with identical content, which comparing texts would
        // miss.
        var flushes = Prefs.FlushCount;

        var shown = JObject.Parse(SaveFileTool.Show(DataFolder, Prefs, out var usedDefault));

        Assert.False(usedDefault);
        // A first start has 10 coins, and the 90 added make 100.
        Assert.Equal(100, (int)shown["Coin"]!);
        // The section removed from the file comes back with its starting values.
        Assert.Equal("""{"StarshipType":1,"AlienType":1}""", shown["StarshipData"]!.ToString(Newtonsoft.Json.Formatting.None));
        Assert.Equal(before, Snapshot());
        Assert.Equal(prefsText, Prefs.GetString(GameData.GAME_DATA_PREFS_KEY));
        Assert.Equal(flushes, Prefs.FlushCount);
    }

    [Fact]
    public void Show_with_only_damaged_copies_gives_the_first_start_record_and_moves_nothing()
    {
        File.WriteAllText(SavePath, "%%% damaged");
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, "also damaged");
        var before = Snapshot();

        var shown = JObject.Parse(SaveFileTool.Show(DataFolder, Prefs, out var usedDefault));

        Assert.True(usedDefault);
        Assert.Equal(10, (int)shown["Coin"]!);
        Assert.Equal(1, (int)shown["LocationAvailableList"]![0]!["LocationId"]!);
        Assert.Equal(before, Snapshot());
        // Showing must not set the damaged text aside under its own key, nor write to the error or
        // analytics journal.
        Assert.False(Prefs.HasKey(GameData.DAMAGED_PREFS_KEY));
        Assert.Empty(Journal(JsonLinesJournal.ErrorReportsFile));
        Assert.Empty(Journal(JsonLinesJournal.AnalyticsFile));
    }

    [Fact]
    public void Show_on_an_empty_folder_uses_the_default()
    {
        // This folder is never created, and Show has to cope without making it.
        var empty = Path.Combine(DataFolder, "nothing-here");

        SaveFileTool.Show(empty, new MemoryPreferenceStore(), out var usedDefault);

        Assert.True(usedDefault);
        Assert.False(Directory.Exists(empty));
    }

    [Fact]
    public void Encode_and_decode_are_inverse()
    {
        const string json = """{"coin":"CgAAAA==","LocationAvailableList":[]}""";
        var encoded = SaveFileTool.Encode(json);

        Assert.Equal(json, SaveFileTool.Decode(encoded));
        // Reading the text with the game's own DataCompressor ties the tool to the format the game
        // uses.
        Assert.Equal(json, DataCompressor.UnzipStr2Str(encoded));
    }

    /// <summary>
    /// The rows fail at successive stages: the first is no Base64 at all, the second passes that
    /// step and fails when inflated.
    /// </summary>
    [Theory]
    [InlineData("*** not base64 ***", "not Base64")]
    [InlineData("AAECAwQ=", "not raw DEFLATE")]
    public void Decode_says_what_is_wrong(string encoded, string expected)
    {
        var e = Assert.Throws<FormatException>(() => SaveFileTool.Decode(encoded));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Covers broken syntax, a number where coin holds text, and a literal null, which is valid
    /// JSON but no record.
    /// </summary>
    [Theory]
    [InlineData("{ broken", "not a valid progress record")]
    [InlineData("""{"coin": 12}""", "not a valid progress record")]
    [InlineData("null", "null")]
    public void Encode_refuses_what_is_not_a_record(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => SaveFileTool.Encode(json));
        Assert.Contains(expected, e.Message);
    }
}
