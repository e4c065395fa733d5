/*
 * Puts damaged save texts into the save file, the preferences or both, runs GameData.Load, and
 * checks what is loaded, where the damaged text is kept and what is logged. Record builds a sound
 * JSON record, the tests or helpers spoil part of it, and Encode packs it into the stored form.
 * Where two copies exist, the damaged one is the newer, so its time alone would favour it. Each
 * copy has its own coin count, which tells afterwards where the data came from.
 */
using Kavo.Core;
using Kavo.Game.Tests.Support;
using Kavo.Utils;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.Progress;

/// <summary>Saves that decode but would lose progress or leave the game stuck, and saves too large to read.</summary>
public sealed class DamagedSaveTests : GameTestBase
{
    /// <summary>
    /// Location 1 is Grand Canyon, at level 4 of pack 0, and location 2 is Polar Night, at level 2.
    /// The order matters, since the last entry is what the tests expect as the last open location.
    /// </summary>
    private const string PolarProgress =
        """[{"LocationId":1,"LevelPackAvailableList":[{"StarCount":5,"PackId":0,"CurrentLevelNum":4}],"LastLevelCrashCounter":0},{"LocationId":2,"LevelPackAvailableList":[{"StarCount":0,"PackId":0,"CurrentLevelNum":2}],"LastLevelCrashCounter":0}]""";

    /// <summary>A sound record's JSON with these coins, save time and location list.</summary>
    private static JObject Record(int coins, DateTime utcTime, string locations = PolarProgress)
    {
        var data = new GameData { coin = CoreUtils.Int2Byte(coins), StarshipData = new StarshipData(), UtcTime = utcTime };
        data.PurchasedStarshipList.Add(StarshipType.Starship1);
        data.PurchasedAlienList.Add(AlienType.Alien1);
        var root = JObject.Parse(SaveCodec.Serialize(data));
        // The list is swapped in the JSON after serializing, so it can hold shapes such as null
        // entries or unknown ids exactly as written, without passing through the typed record.
        root["LocationAvailableList"] = JToken.Parse(locations);
        return root;
    }

    /// <summary>
    /// Packs the JSON the way loading expects it, so the text decodes and the damage lies in the
    /// content.
    /// </summary>
    private static string Encode(JObject root) => DataCompressor.ZipStr2Str(root.ToString(Formatting.None));

    /// <summary>
    /// All the parts must occur in one and the same message; parts spread over several log lines do
    /// not count.
    /// </summary>
    private bool Logged(params string[] parts) => Logs.Messages.Any(m => parts.All(p => m.Contains(p, StringComparison.Ordinal)));

    /// <summary>Ways a copy keeps its keys readable but has lost the opened locations.</summary>
    public static TheoryData<string, bool> LostLocations() => new()
    {
        { "null", true },
        { "missing", true },
        { "[null]", true },
        { "null", false },
        { "missing", false },
    };

    /// <summary>
    /// Changes the given record and returns the same object. The word missing removes the key
    /// altogether, and other values are parsed as JSON, so "[null]" becomes a list with one empty
    /// entry.
    /// </summary>
    private static JObject WithLostLocations(JObject root, string how)
    {
        if (how == "missing")
        {
            root.Remove("LocationAvailableList");
        }
        else
        {
            root["LocationAvailableList"] = JToken.Parse(how);
        }

        return root;
    }

    [Theory]
    [MemberData(nameof(LostLocations))]
    public void A_newer_copy_that_lost_its_locations_is_kept_aside_and_the_sound_older_copy_is_used(string how, bool damagedIsFile)
    {
        var damaged = Encode(WithLostLocations(Record(900, Clock.UtcNow), how));
        // Two days older, so picking this copy shows that soundness outweighs age.
        var sound = Encode(Record(70, Clock.UtcNow.AddDays(-2)));
        File.WriteAllText(SavePath, damagedIsFile ? damaged : sound);
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, damagedIsFile ? sound : damaged);

        GameData.Load();

        var data = GameData.Instance;
        Assert.Equal(70, data.Coin);
        // Both locations and the level reached must come from the older copy, not from a rebuilt
        // default list, which would hold Grand Canyon alone.
        Assert.Equal(LocationId.PolarNight, data.GetLastOpenLocation()!.LocationId);
        Assert.Equal(4, data.GetLocationData(LocationId.GrandCanyon)!.LevelPackAvailableList[0].CurrentLevelNum);
        if (damagedIsFile)
        {
            // The text set aside must equal what was stored, character for character, so nothing
            // is re-encoded on the way.
            Assert.Equal(damaged, File.ReadAllText(SavePath + ".bad"));
            Assert.True(Logged("is damaged", SavePath, "no list of opened locations"));
        }
        else
        {
            Assert.Equal(damaged, Prefs.GetString(GameData.DAMAGED_PREFS_KEY));
            Assert.True(Logged("preferences is damaged", "no list of opened locations"));
        }
    }

    [Fact]
    public void A_lone_copy_that_lost_its_locations_is_kept_aside_but_its_coins_and_items_are_still_used()
    {
        var root = WithLostLocations(Record(55, Clock.UtcNow), "null");
        // Differs from the default of one starship, so the list checked below can come just from
        // the damaged copy.
        root["PurchasedStarshipList"] = JToken.Parse("[1,3]");
        var damaged = Encode(root);
        File.WriteAllText(SavePath, damaged);

        GameData.Load();

        var data = GameData.Instance;
        Assert.Equal(55, data.Coin);
        Assert.Equal([StarshipType.Starship1, StarshipType.Starship3], data.PurchasedStarshipList);
        // With no second copy to fall back on, the opened locations start over at the first one
        // while the rest of the record survives.
        Assert.Equal(LocationId.GrandCanyon, data.LocationAvailableList.Single().LocationId);
        Assert.Equal(damaged, File.ReadAllText(SavePath + ".bad"));
    }

    /// <summary>Location lists that validate but left the game stuck, the last open location and pack they recover to, and the log.</summary>
    public static TheoryData<string, LocationId, int, int, string> StuckLocations() => new()
    {
        {
            """[{"LocationId":1,"LevelPackAvailableList":[{"StarCount":0,"PackId":0,"CurrentLevelNum":3}]},{"LocationId":99,"LevelPackAvailableList":[{"StarCount":0,"PackId":0,"CurrentLevelNum":0}]}]""",
            LocationId.GrandCanyon, 0, 3, "location 99"
        },
        { """[{"LocationId":99,"LevelPackAvailableList":[]}]""", LocationId.GrandCanyon, 0, 0, "location 99" },
        { """[{"LocationId":1,"LevelPackAvailableList":[null,null]}]""", LocationId.GrandCanyon, 0, 0, "no open stage in GrandCanyon" },
        { """[{"LocationId":2,"LevelPackAvailableList":null}]""", LocationId.PolarNight, 0, 0, "no open stage in PolarNight" },
        { """[{"LocationId":1,"LevelPackAvailableList":[{"StarCount":0,"PackId":1,"CurrentLevelNum":-7}]}]""", LocationId.GrandCanyon, 1, 0, "at level -7" },
        { """[{"LocationId":1,"LevelPackAvailableList":[{"StarCount":0,"PackId":-1,"CurrentLevelNum":2}]}]""", LocationId.GrandCanyon, 0, 0, "negative number" },
    };

    [Theory]
    [MemberData(nameof(StuckLocations))]
    public void A_save_that_would_leave_the_game_stuck_recovers_in_place_with_a_log_line(string locations, LocationId location, int packId, int level, string logged)
    {
        // There is no save file here, so the record must be repaired rather than replaced by
        // another copy.
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, Encode(Record(40, Clock.UtcNow, locations)));

        GameData.Load();

        var data = GameData.Instance;
        Assert.Equal(location, data.GetLastOpenLocation()!.LocationId);
        // What can be kept is kept: an unknown location 99 after Grand Canyon falls back to Grand
        // Canyon at level 3, and level -7 in pack 1 becomes level 0 of the same pack. A pack
        // numbered -1 is dropped with its level, leaving pack 0 at level 0.
        Assert.Equal((packId, level), (data.GetLastOpenLevelPack()!.PackId, data.GetLastOpenLevelPack()!.CurrentLevelNum));
        Assert.All(data.LocationAvailableList, l => Assert.Contains(l.LocationId, GameBoot.Locations));
        Assert.Equal(40, data.Coin);
        // Exactly one line may mention the problem, so a repair that logs twice fails too.
        Assert.Single(Logs.Messages, m => m.Contains(logged, StringComparison.Ordinal));
        // A repaired record counts as usable, so no copy is set aside.
        Assert.False(Prefs.HasKey(GameData.DAMAGED_PREFS_KEY));
    }

    /// <summary>File copies, newer than the sound preference copy, that must not be used, and what the log says about each.</summary>
    public static TheoryData<string, string> InvalidFiles() => new()
    {
        { "", "it is empty" },
        { "coin:AQID", "'coin' holds 3 bytes; a coin balance is 4 bytes" },
        { "coin:", "'coin' holds 0 bytes" },
        { "coin:+////w==", "'coin' is -5; a coin balance cannot be negative" },
        { "CoinNotCommittedByte:AQIDBAU=", "'CoinNotCommittedByte' holds 5 bytes" },
        { "CoinNotCommittedByte://///w==", "'CoinNotCommittedByte' is -1" },
        { "over-long", "more than the 4 MB a save may hold" },
        { "inflates-past-the-cap", "inflates to more than 4 MB" },
    };

    /// <summary>The save text of one of <see cref="InvalidFiles"/>: a record with one coin field replaced, or a text too large to read.</summary>
    private string InvalidSaveText(string kind)
    {
        // A kind is either one of the special names below or a field name and its new value joined
        // by a colon.
        switch (kind)
        {
            case "over-long":
                // Four characters past the 4 MB limit, so the length of the stored text alone is
                // enough to refuse it.
                return new string('A', 4 * 1024 * 1024 + 4);
            // Trailing spaces leave the JSON valid, so size is the one thing wrong with this text.
            case "inflates-past-the-cap":
                // A few kilobytes that inflate to 5 MB: reading stops at the cap instead of inflating it all.
                return DataCompressor.ZipStr2Str(Record(10, Clock.UtcNow).ToString(Formatting.None) + new string(' ', 5 * 1024 * 1024));
            // Must be handled apart from the default case, where splitting an empty text gives a
            // single part and reading the second would throw.
            case "":
                return "";
            default:
                // The 900 coins and the present time make this copy both newer and recognisable if
                // it were wrongly used.
                var root = Record(900, Clock.UtcNow);
                // For "coin:" the second part is an empty string, which gives the case of a field
                // with zero bytes.
                var (key, value) = (kind.Split(':')[0], kind.Split(':')[1]);
                root[key] = value;
                return Encode(root);
        }
    }

    [Theory]
    [MemberData(nameof(InvalidFiles))]
    public void An_invalid_save_file_is_kept_aside_and_the_older_sound_copy_is_used(string kind, string logged)
    {
        var text = InvalidSaveText(kind);
        File.WriteAllText(SavePath, text);
        // One day older than the file, with 33 coins as its mark.
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, Encode(Record(33, Clock.UtcNow.AddDays(-1))));

        GameData.Load();

        Assert.Equal(33, GameData.Instance.Coin);
        // Even an empty or over-long file is kept unchanged.
        Assert.Equal(text, File.ReadAllText(SavePath + ".bad"));
        Assert.True(Logged("is damaged", SavePath, logged));
    }

    [Theory]
    [MemberData(nameof(InvalidFiles))]
    public void An_invalid_preference_copy_is_kept_aside_and_the_older_sound_file_is_used(string kind, string logged)
    {
        // The same cases with the two places swapped, since file and preferences have separate
        // places for damaged copies.
        var text = InvalidSaveText(kind);
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, text);
        File.WriteAllText(SavePath, Encode(Record(34, Clock.UtcNow.AddDays(-1))));

        GameData.Load();

        Assert.Equal(34, GameData.Instance.Coin);
        Assert.Equal(text, Prefs.GetString(GameData.DAMAGED_PREFS_KEY));
        Assert.True(Logged("preferences is damaged", logged));
    }

    [Fact]
    public void Each_damaged_preference_copy_is_kept_under_its_own_key()
    {
        string[] damaged = ["%%% first", "%%% second", "%%% third"];
        // Loading after each text makes every round meet a fresh damaged copy while the earlier
        // ones are still stored.
        foreach (var text in damaged)
        {
            Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, text);
            GameData.Load();
        }

        // The first copy takes the plain key, and later ones add 1, 2 and so on, so no earlier
        // copy is overwritten.
        Assert.Equal(damaged, new[] { "", "1", "2" }.Select(n => Prefs.GetString(GameData.DAMAGED_PREFS_KEY + n)));
        Assert.True(Logged("kept under 'GAME_DATA_PREFS_KEY.bad2'"));
    }

    [Fact]
    public void A_folder_in_the_way_of_the_first_aside_name_does_not_cost_the_damaged_file()
    {
        // A folder holds the name a file would need, so the damaged text has to move on to the
        // next number.
        Directory.CreateDirectory(SavePath + ".bad");
        File.WriteAllText(SavePath, "%%% damaged");

        GameData.Load();

        Assert.Equal("%%% damaged", File.ReadAllText(SavePath + ".bad1"));
        Assert.True(Logged("is damaged", $"kept as '{SavePath}.bad1'"));
    }
}
