/*
 * Checks the stored form of the save record: compact JSON, compressed and base64-encoded, kept as
 * one copy in a file at SavePath and another in the preferences. Reading tests usually build a
 * record with RecordJson, edit its JSON where needed, plant it through Encode in one or both
 * places, call GameData.Load and inspect GameData.Instance. Writing tests go the other way,
 * calling Save and looking at the file through SavedJson. Copies must be planted before Load, and
 * Load replaces the shared GameData.Instance, so a reference taken earlier still points at the old
 * record.
 */
using System.Diagnostics;
using Kavo.App.Tools;
using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Game.Tests.Support;
using Kavo.Utils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.Progress;

public sealed class SaveFormatTests : GameTestBase
{
    private readonly RecordingServerTransport _server;

    /// <summary>
    /// xUnit constructs the class again for each test case, so the recording transport is in place
    /// before a test body calls GameData.Load, which may send an error report.
    /// </summary>
    public SaveFormatTests() => _server = UseGameServer();

    /// <summary>A save made by another raw-DEFLATE tool (python's zlib with wbits -15), not by this game.</summary>
    private const string ForeignSave =
        "ZY/RCoIwFIbf5VxPmDMiBl2I3QQSQXZTdHGaA0c6Y5tBiO/epilBu/v3/d85Ww95K9CpVqcvVDXea5kr64Bf+4XsS+CMQC5fsj6iePw3Tw5N1nbapxWB0AkOJZB1xkjtRvXQNcDXw81PQjtdZQZtNYrSAE8CE63SwOGShrPdAgHrhy/GtKAzokIry7DXVur5fUhM2O2HprWSekYezO0dOgTeL7l4P+X4w1GYUjwQODtRqMYHYJStI8oiGhd0wxPKKb3A8AE=";

    /// <summary>
    /// Compared as a sequence, so adding, renaming or moving a serialized member fails the test
    /// even when loading still works.
    /// </summary>
    private static readonly string[] KeyOrder =
    [
        "LocationAvailableList", "coin", "starLastLevel", "PurchasedStarshipList", "PurchasedAlienList", "advertData",
        "showRateApp", "settingsMusic", "settingsSound", "settingsVibration", "playTimeCounter", "OnChangeCoin",
        "CoinNotCommittedByte", "CoinNotCommitted", "Coin", "CoinAll", "UtcTime", "InstallUtcTime", "StarshipData",
    ];

    /// <summary>
    /// Reads the file copy, not the preference copy, and throws when no file has been written.
    /// </summary>
    private string SavedJson() => DataCompressor.UnzipStr2Str(File.ReadAllText(SavePath));

    private static string Encode(string json) => DataCompressor.ZipStr2Str(json);

    /// <summary>A record's JSON with the given save time, for building copies by hand.</summary>
    private static string RecordJson(int coins, DateTime utcTime, LocationId location = LocationId.GrandCanyon)
    {
        // Coins go in through the base64 member, because loading takes the amount from there and
        // ignores the numeric Coin key.
        var data = new GameData { coin = CoreUtils.Int2Byte(coins) };
        data.LocationAvailableList.Add(LocationData.Construct(location));
        data.LocationAvailableList[0].LevelPackAvailableList.Add(LevelPackData.Construct(0));
        // With a selection present, loading files no error report; the test for a missing
        // selection removes this key again.
        data.StarshipData = new StarshipData();
        data.PurchasedStarshipList.Add(StarshipType.Starship1);
        data.PurchasedAlienList.Add(AlienType.Alien1);
        // The save time decides which copy wins when both can be read.
        data.UtcTime = utcTime;
        return SaveCodec.Serialize(data);
    }

    [Fact]
    public void Saved_json_is_compact_with_the_members_in_declaration_order()
    {
        // Nothing is planted, so this load starts from the defaults, which hold 10 coins.
        GameData.Load();
        GameData.Instance.AddCoin(3, committed: false);
        GameData.Instance.Save();

        var json = SavedJson();
        var root = JObject.Parse(json);
        Assert.Equal(KeyOrder, root.Properties().Select(p => p.Name));
        // Printing the parsed tree without formatting must give the same text back, so any
        // indentation or line break in the saved JSON fails here.
        Assert.Equal(root.ToString(Formatting.None), json);
        Assert.Equal("CgAAAA==", (string?)root["coin"]);
        Assert.Equal("AwAAAA==", (string?)root["CoinNotCommittedByte"]);
        // Committed and uncommitted coins are kept apart, and CoinAll is their sum: 10 + 3 = 13.
        Assert.Equal((3, 10, 13), ((int)root["CoinNotCommitted"]!, (int)root["Coin"]!, (int)root["CoinAll"]!));
        Assert.Equal("{}", root["OnChangeCoin"]!.ToString(Formatting.None));
        // The exact text also pins what is left out: enumerations appear as numbers, and a pack's
        // CurrentLevelNumTmp is not written at all.
        Assert.Equal("""[{"LocationId":1,"LevelPackAvailableList":[{"StarCount":0,"PackId":0,"CurrentLevelNum":0}],"LastLevelCrashCounter":0}]""",
            root["LocationAvailableList"]!.ToString(Formatting.None));
        Assert.Equal("""{"StarshipType":1,"AlienType":1}""", root["StarshipData"]!.ToString(Formatting.None));
        // One Save writes identical text to both places.
        Assert.Equal(File.ReadAllText(SavePath), Prefs.GetString(GameData.GAME_DATA_PREFS_KEY));
        Assert.DoesNotContain('\n', File.ReadAllText(SavePath));
    }

    [Theory]
    [InlineData(0L, "2026-03-01T10:00:00Z")]
    [InlineData(1_234_500L, "2026-03-01T10:00:00.12345Z")]
    [InlineData(1L, "2026-03-01T10:00:00.0000001Z")]
    public void Dates_are_written_to_the_second_with_a_fraction_only_when_present(long extraTicks, string expected)
    {
        // A tick is 100 nanoseconds, so 1,234,500 ticks are 0.12345 s and one tick is 0.0000001 s.
        // Trailing zeros are dropped, and with zero ticks the fraction disappears along with its
        // point.
        Clock.Set(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc).AddTicks(extraTicks));
        GameData.Load();
        GameData.Instance.Save();

        var json = SavedJson();
        Assert.Contains($"\"UtcTime\":\"{expected}\"", json);
        // Dates never set keep the default value, whose kind is unspecified, so they carry no Z,
        // unlike the UTC save time.
        Assert.Contains("\"advertData\":{\"LastViewDateTimeRewarded\":\"0001-01-01T00:00:00\",\"LastViewDateTimeInterstitial\":\"0001-01-01T00:00:00\"}", json);
    }

    [Fact]
    public void A_save_reads_back_with_utc_dates_and_every_read_key()
    {
        GameData.Load();
        var data = GameData.Instance;
        data.AddCoin(5, committed: false);
        data.playTimeCounter = 77;
        data.showRateApp = true;
        data.advertData.LastViewDateTimeRewarded = new DateTime(2026, 2, 2, 3, 4, 5, DateTimeKind.Utc);
        data.LocationAvailableList[0].LastLevelCrashCounterInc();
        data.Save();

        GameData.Load();

        var back = GameData.Instance;
        // Proves the values below came from the stored text and not from the instance that was
        // just changed.
        Assert.NotSame(data, back);
        Assert.Equal((10, 5, 77, true), (back.Coin, back.CoinNotCommitted, back.playTimeCounter, back.showRateApp));
        Assert.Equal(DateTimeKind.Utc, back.UtcTime.Kind);
        Assert.Equal(data.advertData.LastViewDateTimeRewarded, back.advertData.LastViewDateTimeRewarded);
        Assert.Equal(1, back.LocationAvailableList[0].LastLevelCrashCounter);
        // This member is absent from the JSON, so it comes back as zero.
        Assert.Equal(0, back.LocationAvailableList[0].LevelPackAvailableList[0].CurrentLevelNumTmp);
    }

    [Fact]
    public void Coins_come_from_the_base64_key_not_the_numbers()
    {
        // The base64 key stays at 20 while both numbers are raised, so a reader that used either
        // number would give 500 or 900.
        var root = JObject.Parse(RecordJson(20, Clock.UtcNow));
        root["Coin"] = 500;
        root["CoinAll"] = 900;
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, Encode(root.ToString(Formatting.None)));

        GameData.Load();

        Assert.Equal(20, GameData.Instance.Coin);
    }

    [Theory]
    [InlineData(1, 500)] // file one second newer: the file copy
    [InlineData(0, 200)] // equal times: the preference copy
    [InlineData(-1, 200)]
    public void The_newer_copy_wins_and_a_tie_goes_to_the_preferences(int fileNewerBySeconds, int expectedCoins)
    {
        // Only the file's time moves around this moment, and the amounts differ (500 in the file,
        // 200 in the preferences), so the coin count tells which copy was loaded.
        var t = new DateTime(2026, 2, 1, 12, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(SavePath, Encode(RecordJson(500, t.AddSeconds(fileNewerBySeconds))));
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, Encode(RecordJson(200, t)));

        GameData.Load();

        Assert.Equal(expectedCoins, GameData.Instance.Coin);
    }

    [Fact]
    public void With_only_the_preference_copy_the_next_save_recreates_the_folder_and_file()
    {
        // Removes the whole data folder, so the later Save has to create it before it can write
        // the file.
        Directory.Delete(DataFolder, recursive: true);
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, Encode(RecordJson(42, Clock.UtcNow)));

        GameData.Load();
        Assert.Equal(42, GameData.Instance.Coin);
        GameData.Instance.Save();

        Assert.True(File.Exists(SavePath));
        // A missing file is an ordinary state and must not be reported to the server as an error.
        Assert.Empty(_server.FieldsSentTo(ServerApi.ERROR_NAME_PHP));
    }

    [Fact]
    public void A_save_without_a_selection_loads_with_the_first_ship_and_alien_and_reports_it()
    {
        var root = JObject.Parse(RecordJson(10, Clock.UtcNow));
        root.Remove("StarshipData");
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, Encode(root.ToString(Formatting.None)));

        GameData.Load();

        Assert.Equal(StarshipType.Starship1, GameData.Instance.StarshipData!.StarshipType);
        Assert.Equal(AlienType.Alien1, GameData.Instance.StarshipData.AlienType);
        var report = Assert.Single(_server.FieldsSentTo(ServerApi.ERROR_NAME_PHP));
        // The trailing space belongs to the expected message, as the comparison is exact.
        Assert.Equal("StarshipData is null ", (string?)report["Message"]);
    }

    /// <summary>
    /// Each entry fails at a different stage: base64 decoding, decompression, JSON cut short, a
    /// value of the wrong type, and an array where an object is expected.
    /// </summary>
    public static TheoryData<string> DamagedCopies() => new()
    {
        "not base64 at all!",
        Convert.ToBase64String([0xFF, 0xFF, 0xFF, 0xFF, 0xFF]),
        DataCompressor.ZipStr2Str("{\"coin\": [1, 2"),
        DataCompressor.ZipStr2Str("{\"coin\":\"CgAAAA==\",\"starLastLevel\":\"many\"}"),
        DataCompressor.ZipStr2Str("[1,2,3]"),
    };

    [Theory]
    [MemberData(nameof(DamagedCopies))]
    public void A_damaged_file_is_set_aside_and_the_other_copy_is_used(string damaged)
    {
        File.WriteAllText(SavePath, damaged);
        // A day old on purpose: the copy is used because the file is unreadable, not because it is
        // newer.
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, Encode(RecordJson(33, Clock.UtcNow.AddDays(-1))));

        GameData.Load();

        Assert.Equal(33, GameData.Instance.Coin);
        Assert.False(File.Exists(SavePath));
        // The damaged text is kept unchanged beside the save under the .bad suffix.
        Assert.Equal(damaged, File.ReadAllText(SavePath + ".bad"));
        Assert.Contains(Logs.Messages, m => m.Contains("is damaged", StringComparison.Ordinal) && m.Contains(SavePath, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_damaged_copies_start_from_the_defaults_and_keep_both()
    {
        File.WriteAllText(SavePath, "%%%");
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, "%%%");

        GameData.Load();

        Assert.Equal(10, GameData.Instance.Coin);
        Assert.True(File.Exists(SavePath + ".bad"));
        // The damaged preference text moves to its own key, since the normal key is written again
        // by the next save.
        Assert.Equal("%%%", Prefs.GetString(GameData.DAMAGED_PREFS_KEY));

        // Opening the first location saved a fresh, readable copy (the starting coins follow with the next save).
        Assert.Equal(LocationId.GrandCanyon, SaveCodec.Deserialize(SavedJson())!.LocationAvailableList.Single().LocationId);
    }

    [Fact]
    public void A_copy_holding_json_null_counts_as_missing()
    {
        // This text decodes and parses without error but yields no record, so the file is used
        // although it is three days old.
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, Encode("null"));
        File.WriteAllText(SavePath, Encode(RecordJson(61, Clock.UtcNow.AddDays(-3))));

        GameData.Load();

        Assert.Equal(61, GameData.Instance.Coin);
    }

    [Fact]
    public void Nulls_left_in_a_hand_edited_save_become_empty_lists()
    {
        // Each listed key is present but null, which is a different case from a key that is
        // missing.
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, Encode("""{"LocationAvailableList":null,"PurchasedStarshipList":null,"advertData":null,"coin":null}"""));

        GameData.Load();

        var data = GameData.Instance;
        // Loading opens the first location and grants the first ship when those lists end up
        // empty.
        Assert.Equal(LocationId.GrandCanyon, data.LocationAvailableList.Single().LocationId);
        Assert.Equal([StarshipType.Starship1], data.PurchasedStarshipList);
        Assert.NotNull(data.advertData);
        // A null coin value reads as 0, not as the 10 coins of a fresh record.
        Assert.Equal(0, data.Coin);
    }

    [Theory]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("[1, {\"a\": 2}]")]
    [InlineData("\"text\"")]
    public void Written_only_keys_are_ignored_whatever_they_hold(string value)
    {
        // The values include types that could not be converted to a number or an event, so the
        // load succeeds only if these keys are skipped before any conversion.
        var root = JObject.Parse(RecordJson(44, Clock.UtcNow));
        root["OnChangeCoin"] = JToken.Parse(value);
        root["Coin"] = JToken.Parse(value);
        root["CoinAll"] = JToken.Parse(value);
        root["CoinNotCommitted"] = JToken.Parse(value);
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, Encode(root.ToString(Formatting.None)));

        GameData.Load();

        var data = GameData.Instance;
        Assert.Equal(44, data.Coin);
        var events = 0;
        // The event must still work after the load: one AddCoin gives exactly one call.
        data.OnChangeCoin.AddListener((_, _) => events++);
        data.AddCoin(1, committed: true);
        Assert.Equal(1, events);
    }

    [Fact]
    public void A_record_without_locations_is_not_saved()
    {
        var empty = new GameData();
        // An empty return text is how Save tells that it wrote nothing.
        Assert.Equal(string.Empty, empty.Save());
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void After_a_debug_download_nothing_more_is_written()
    {
        UseBuild(Kavo.Core.EBuildType.Debug);
        GameData.Load();

        GameData.LoadDebug(Encode(RecordJson(777, Clock.UtcNow)));
        Assert.Equal(777, GameData.Instance.Coin);
        Assert.True(GameManager.LockSaveDebug);
        // Taken after the download, so the checks below cover only later writes.
        var onDisk = File.ReadAllText(SavePath);

        // A committed coin normally causes a save at once, so this tries the automatic path and
        // the next line the explicit one.
        GameData.Instance.AddCoin(1, committed: true);
        Assert.Equal(string.Empty, GameData.Instance.Save());
        Assert.Equal(onDisk, File.ReadAllText(SavePath));
        Assert.Equal(onDisk, Prefs.GetString(GameData.GAME_DATA_PREFS_KEY));
    }

    [Fact]
    public void In_a_release_build_the_debug_download_does_nothing()
    {
        UseBuild(Kavo.Core.EBuildType.Release);
        GameData.Load();

        GameData.LoadDebug(Encode(RecordJson(777, Clock.UtcNow)));

        // The starting 10 coins remain and the save lock stays off.
        Assert.Equal(10, GameData.Instance.Coin);
        Assert.False(GameManager.LockSaveDebug);
    }

    [Fact]
    public void A_save_made_by_another_deflate_tool_loads()
    {
        // No preference copy is planted, so the values below can only come from this text.
        File.WriteAllText(SavePath, ForeignSave);

        GameData.Load();

        var data = GameData.Instance;
        Assert.Equal(100, data.Coin);
        var polar = data.GetLocationData(LocationId.PolarNight)!;
        Assert.Equal((4, 6), (polar.LevelPackAvailableList[0].StarCount, polar.LevelPackAvailableList[0].CurrentLevelNum));
        Assert.Equal(3, polar.LastLevelCrashCounter);
        Assert.Equal([StarshipType.Starship1, StarshipType.Starship2], data.PurchasedStarshipList);
    }

    // Without python3 the committed foreign save above still covers reading; writing for python goes unchecked.
    [FactNeedingProgram("python3")]
    public void Python_zlib_reads_our_saves_and_we_read_its_output()
    {
        GameData.Load();
        var ours = GameData.Instance.Save();
        // The -15 selects raw DELATE without the zlib header or checksum, in both directions.
        const string script = """
            import base64, sys, zlib
            text = zlib.decompress(base64.b64decode(sys.stdin.read()), -15)
            c = zlib.compressobj(6, zlib.DEFLATED, -15)
            sys.stdout.write(base64.b64encode(c.compress(text) + c.flush()).decode())
            """;
        var theirs = RunPython(script, ours);

        // Compares the unpacked texts, because two compressors may produce different bytes for the
        // same input.
        Assert.Equal(DataCompressor.UnzipStr2Str(ours), DataCompressor.UnzipStr2Str(theirs));
    }

    private static string RunPython(string script, string input)
    {
        var start = new ProcessStartInfo("python3", ["-c", script])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        process.StandardInput.Write(input);
        // Closing the input ends the script's stdin.read(); left open, Python would wait forever.
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // On a non-zero exit code, Python's own error output becomes the failure message.
        Assert.True(process.ExitCode == 0, error);
        return output;
    }

    [Fact]
    public void The_resolver_writes_enumeration_keys_as_numbers()
    {
        var settings = new JsonSerializerSettings { ContractResolver = new JsonCustomResolver() };
        // Json.NET writes enumeration dictionary keys by name by default; the resolver turns them
        // into 2 and 4, while string keys pass through unchanged.
        var map = new Dictionary<LocationId, int> { [LocationId.PolarNight] = 3, [LocationId.Desert] = 1 };

        Assert.Equal("""{"2":3,"4":1}""", JsonConvert.SerializeObject(map, settings));
        Assert.Equal("""{"a":1}""", JsonConvert.SerializeObject(new Dictionary<string, int> { ["a"] = 1 }, settings));
    }

    [Fact]
    public void Failed_file_write_still_writes_the_preferences()
    {
        GameData.Load();
        // The file has to go first, because a directory cannot be created where a file of that
        // name exists.
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath); // a folder where the file should be: the write fails

        var text = GameData.Instance.Save();

        // Save still returns the text when only the file write failed, and that same text reaches
        // the preferences.
        Assert.NotEmpty(text);
        Assert.Equal(text, Prefs.GetString(GameData.GAME_DATA_PREFS_KEY));
        Assert.Contains(Logs.Messages, m => m.StartsWith("Could not write", StringComparison.Ordinal));
    }

    [Fact]
    public void A_large_record_round_trips_through_the_save_text()
    {
        var record = SaveBenchmark.BuildLargeRecord();
        // Serializes, packs, decodes and serializes again; comparing the two JSON texts covers the
        // serialized members without naming them.
        Assert.Equal(SaveCodec.Serialize(record), SaveCodec.Serialize(SaveCodec.Decode(DataCompressor.ZipStr2Str(SaveCodec.Serialize(record))).Data!));
    }
}
