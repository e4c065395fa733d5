/*
 * Pins down the rules for coins, opened locations and packs, crash counts, star counts and the
 * repair of a loaded record. Most tests take a first-start record from Fresh, change it through
 * its own methods and read back the balances, the saved copy, the analytics journal or the
 * requests the recording server received. Loading sends events of its own, so tests that count
 * them note the number beforehand and look at the difference. Tests of plain arithmetic build
 * their records by hand and skip loading.
 */
using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Game.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.Progress;

public sealed class ProgressRulesTests : GameTestBase
{
    private readonly RecordingServerTransport _server;

    /// <summary>
    /// Set up before a test loads anything, so requests made during loading are recorded too. The
    /// test framework creates a new instance for each test, which keeps the recordings apart.
    /// </summary>
    public ProgressRulesTests() => _server = UseGameServer();

    /// <summary>
    /// On empty storage this gives the first-start record. A second call in the same test loads
    /// what the first one left behind.
    /// </summary>
    private GameData Fresh()
    {
        GameData.Load();
        return GameData.Instance;
    }

    /// <summary>
    /// Returns everything sent so far, start-up included, with the newest event last.
    /// </summary>
    private JObject[] ServerEvents() => _server.FieldsSentTo(ServerApi.ANALYTICS_NAME_PHP);

    [Fact]
    public void First_start_defaults()
    {
        var data = Fresh();

        var location = Assert.Single(data.LocationAvailableList);
        Assert.Equal(LocationId.GrandCanyon, location.LocationId);
        var pack = Assert.Single(location.LevelPackAvailableList);
        // Pack 0 at level 0 with no stars is where a new player begins; the 10 coins below are the
        // base for the sums in the other tests.
        Assert.Equal((0, 0, 0), (pack.PackId, pack.CurrentLevelNum, pack.StarCount));
        Assert.Equal(10, data.Coin);
        Assert.Equal(0, data.CoinNotCommitted);
        Assert.Equal(5, data.starLastLevel);
        Assert.Equal((StarshipType.Starship1, AlienType.Alien1), (data.StarshipData!.StarshipType, data.StarshipData.AlienType));
        Assert.Equal([StarshipType.Starship1], data.PurchasedStarshipList);
        Assert.Equal([AlienType.Alien1], data.PurchasedAlienList);
        Assert.True(data.settingsMusic && data.settingsSound && data.settingsVibration);
        Assert.False(data.showRateApp);
        Assert.Equal(Clock.UtcNow, data.InstallUtcTime);
        Assert.Equal(DateTime.MinValue, data.advertData.LastViewDateTimeInterstitial);
        Assert.True(GameData.IsLoaded);
    }

    [Fact]
    public void A_first_start_leaves_the_whole_default_record_on_disk_at_once()
    {
        // The result is dropped on purpose, as what counts is what loading itself has stored.
        Fresh();

        // As if the game were killed right after start-up: nothing else was saved.
        var reloaded = Fresh();

        Assert.Equal(10, reloaded.Coin);
        Assert.True(reloaded.settingsMusic && reloaded.settingsSound && reloaded.settingsVibration);
        Assert.Equal(5, reloaded.starLastLevel);
    }

    [Fact]
    public void Instance_before_loading_logs_and_gives_defaults()
    {
        // Load has not been called, so this access creates a default record, and later accesses
        // must return that same object.
        var data = GameData.Instance;

        Assert.Contains("Call GameData belore loading", Logs.Messages);
        Assert.Equal(10, data.Coin);
        Assert.Same(data, GameData.Instance);
    }

    [Fact]
    public void A_record_made_before_loading_never_overwrites_the_save()
    {
        // This text is no real save, which does not matter because the test never loads it; it
        // just has to be unchanged at the end.
        Prefs.SetString(GameData.GAME_DATA_PREFS_KEY, "the player's save");
        File.WriteAllText(SavePath, "the player's save");

        GameData.Instance.AddCoin(1, committed: true);
        // Saving a record that was not loaded returns an empty string and leaves both the file and
        // the preferences as they were.
        Assert.Equal(string.Empty, GameData.Instance.Save());

        Assert.Equal("the player's save", Prefs.GetString(GameData.GAME_DATA_PREFS_KEY));
        Assert.Equal("the player's save", File.ReadAllText(SavePath));
    }

    [Fact]
    public void Commit_moves_uncommitted_coins_silently_and_abort_raises_the_event()
    {
        var data = Fresh();
        data.AddCoin(10, committed: true);
        data.AddCoin(7, committed: false);
        var events = new List<(int, int)>();
        // The listener is added after the coins, so the list starts empty and holds just what
        // commit and abort raise.
        data.OnChangeCoin.AddListener((c, n) => events.Add((c, n)));

        data.CoinsCommit();
        // The first-start 10 plus 10 committed plus 7 moved over gives 27.
        Assert.Equal((27, 0), (data.Coin, data.CoinNotCommitted));
        Assert.Empty(events);

        // The event comes even though nothing is left to abort, so listeners are told the balances
        // again.
        data.CoinsAbortNotCommitted();
        Assert.Equal([(27, 0)], events);
    }

    [Fact]
    public void AddCoin_raises_both_balances_and_returns_the_committed_one()
    {
        var data = Fresh();
        var events = new List<(int, int)>();
        data.OnChangeCoin.AddListener((c, n) => events.Add((c, n)));

        // The result is the committed balance, so adding 30 uncommitted coins still returns 10.
        Assert.Equal(10, data.AddCoin(30, committed: false));
        Assert.Equal(15, data.AddCoin(5, committed: true));
        // Each pair is the committed balance, then the uncommitted one, both taken after the
        // change.
        Assert.Equal([(10, 30), (15, 30)], events);
        Assert.Equal(45, data.CoinAll);
    }

    /// <summary>
    /// On refusal the shortfall is the amount minus the balance of 10: 11 gives 1 and 0 gives -10.
    /// Zero and negative amounts are refused although the shortfall is negative, so callers must go
    /// by the returned flag. On success it is 0, and spending exactly 10 is allowed.
    /// </summary>
    [Theory]
    [InlineData(0, false, -10, 10)]
    [InlineData(-3, false, -13, 10)]
    [InlineData(11, false, 1, 10)]
    [InlineData(10, true, 0, 0)]
    [InlineData(4, true, 0, 6)]
    public void DebitCoin_spends_only_what_is_there(int amount, bool ok, int notEnough, int left)
    {
        var data = Fresh();

        Assert.Equal(ok, data.DebitCoin(amount, out var shortfall));
        Assert.Equal(notEnough, shortfall);
        Assert.Equal(left, data.Coin);
    }

    [Fact]
    public void OpenLocation_opens_pack_zero_once_and_refuses_none_or_repeats()
    {
        var data = Fresh();

        var polar = data.OpenLocation(LocationId.PolarNight);
        Assert.NotNull(polar);
        Assert.True(polar!.IsLevelPackOpen(0));
        // A repeat returns null rather than the open location, so callers must check the result.
        Assert.Null(data.OpenLocation(LocationId.PolarNight));
        Assert.Null(data.OpenLocation(LocationId.None));
        Assert.Equal([LocationId.GrandCanyon, LocationId.PolarNight], data.LocationAvailableList.Select(l => l.LocationId));
        // The location opened last is the last open one, and it is the same object that
        // OpenLocation returned.
        Assert.Same(polar, data.GetLastOpenLocation());
    }

    [Fact]
    public void Opening_a_new_pack_resets_the_crash_counter_reports_its_start_and_saves()
    {
        var data = Fresh();
        var location = data.LocationAvailableList[0];
        // Raises the counter to 1 first, so that the zero below shows a reset.
        location.LastLevelCrashCounterInc();
        // With the stored copy deleted, finding the key again proves that opening the pack saved
        // the game.
        Prefs.DeleteKey(GameData.GAME_DATA_PREFS_KEY);
        var before = ServerEvents().Length;

        var pack = location.SetLevelPackOpen(1);

        Assert.Equal(1, pack.PackId);
        Assert.Equal(0, location.LastLevelCrashCounter);
        var start = ServerEvents().Skip(before).Single();
        // The level name joins location, pack and level, here pack 1 at level 0.
        Assert.Equal("GrandCanyon_1_0", (string?)start["Level"]);
        Assert.Equal("0", (string?)start["EventType"]);
        Assert.True(Prefs.HasKey(GameData.GAME_DATA_PREFS_KEY));
    }

    [Fact]
    public void Reopening_an_open_pack_sends_nothing_keeps_the_counter_and_still_saves()
    {
        var data = Fresh();
        var location = data.LocationAvailableList[0];
        location.LastLevelCrashCounterInc();
        Prefs.DeleteKey(GameData.GAME_DATA_PREFS_KEY);
        // The local journal and the server are counted separately, since an event could reach one
        // without the other.
        var before = Journal(JsonLinesJournal.AnalyticsFile).Length;
        var sentBefore = _server.Sent.Count;

        var pack = location.SetLevelPackOpen(0);

        Assert.Same(location.LevelPackAvailableList[0], pack);
        Assert.Equal(1, location.LastLevelCrashCounter);
        Assert.Equal(before, Journal(JsonLinesJournal.AnalyticsFile).Length);
        Assert.Equal(sentBefore, _server.Sent.Count);
        // The save happens even when the pack was already open and nothing was reported.
        Assert.True(Prefs.HasKey(GameData.GAME_DATA_PREFS_KEY));
    }

    [Fact]
    public void Crash_events_go_out_on_the_fifth_and_tenth_crash_only()
    {
        var data = Fresh();
        var location = data.LocationAvailableList[0];
        var sentAt = new List<int>();
        for (var crash = 1; crash <= 10; crash++)
        {
            // Counted anew for every crash, so an event is tied to the exact crash that sent it.
            var before = ServerEvents().Length;
            location.LastLevelCrashCounterInc();
            if (ServerEvents().Length > before)
            {
                sentAt.Add(crash);
                var e = ServerEvents()[^1];
                Assert.Equal("2", (string?)e["EventType"]);
                Assert.Equal(crash.ToString(), (string?)e["CrashCount"]);
                Assert.Equal(LevelIds.Unknown, (string?)e["Level"]);
            }
        }

        // Crashes 1 to 4 and 6 to 9 stay silent but still raise the counter, which ends at 10.
        Assert.Equal([5, 10], sentAt);
        Assert.Equal(10, location.LastLevelCrashCounter);
    }

    [Fact]
    public void Level_progress_and_levels_done_count_as_the_rules_say()
    {
        var location = LocationData.Construct(LocationId.GrandCanyon);
        location.LevelPackAvailableList.Add(new LevelPackData { PackId = 0, CurrentLevelNum = 4, StarCount = 3 });
        location.LevelPackAvailableList.Add(new LevelPackData { PackId = 1, CurrentLevelNum = 2, StarCount = 0 });
        // Built by hand rather than loaded, so the record holds this one location and the sums
        // have no other part.
        var data = new GameData();
        data.LocationAvailableList.Add(location);

        // The level numbers add up to 4 + 2 = 6, but progress is 7 and levels done is 8. The two
        // methods count by different rules, so one cannot stand in for the other.
        Assert.Equal(7, location.GetLevelProgress());
        Assert.Equal(8, data.CountLevelsDone());
        Assert.Equal(2, data.CountLevelPackDone());
    }

    [Fact]
    public void A_new_furthest_level_is_recorded_only_when_above_the_old_one()
    {
        var data = Fresh();
        var pack = data.LocationAvailableList[0].LevelPackAvailableList[0];
        pack.CurrentLevelNum = 3;
        var before = Journal(JsonLinesJournal.AnalyticsFile).Length;
        var sentBefore = _server.Sent.Count;

        // Going back to level 2 changes the level being played but not the furthest one, which
        // stays 3, and nothing is reported.
        pack.CurrentLevelNumTmp = 2;
        Assert.Equal((3, 2), (pack.CurrentLevelNum, pack.CurrentLevelNumTmp));
        Assert.Equal(before, Journal(JsonLinesJournal.AnalyticsFile).Length);
        Assert.Equal(sentBefore, _server.Sent.Count);
        Assert.False(pack.IsCurrentLevelLast());

        // Level 4 is above 3, so both numbers move up together, and the current level is again the
        // last one reached.
        pack.CurrentLevelNumTmp = 4;
        Assert.Equal((4, 4), (pack.CurrentLevelNum, pack.CurrentLevelNumTmp));
        Assert.True(pack.IsCurrentLevelLast());
    }

    /// <summary>
    /// A pack counts as done from one star on; zero and negative star counts both give the factor
    /// of ten, and more stars do not lower it further.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(-1, 10)]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    public void Coin_factor_is_ten_until_the_pack_is_done(int stars, int factor)
        => Assert.Equal(factor, new LevelPackData { StarCount = stars }.CoinLevelFactor());

    [Fact]
    public void SetStarCount_keeps_the_best()
    {
        var pack = LevelPackData.Construct(2);
        pack.SetStarCount(3);
        // A worse result afterwards must not replace the 3 stars.
        pack.SetStarCount(1);
        Assert.Equal(3, pack.StarCount);
        Assert.Equal(3, pack.GetNextLevelPackId());
    }

    [Fact]
    public void Validation_of_an_empty_record_repairs_everything_and_reports_it_once()
    {
        var data = new GameData();
        // Makes the bare record the loaded one before validating it.
        UseLoadedRecord(data);

        data.ValidateLoadedAndFix();

        var report = Assert.Single(_server.FieldsSentTo(ServerApi.ERROR_NAME_PHP));
        // The findings are gathered in one message, each followed by a space, so the space at the
        // end belongs to the expected text.
        Assert.Equal("LocationAvailableList is empty StarshipData is null PurchasedStarshipList is empty PurchasedAlienList is empty ", (string?)report["Message"]);
        Assert.Equal(("GameData", "ValidateLoadedAndFix", "14"), ((string?)report["ClassName"], (string?)report["MethodName"], (string?)report["ErrorCode"]));
        Assert.Equal(LocationId.GrandCanyon, data.LocationAvailableList.Single().LocationId);
        Assert.NotNull(data.StarshipData);
        Assert.Equal([StarshipType.Starship1], data.PurchasedStarshipList);
        Assert.Equal([AlienType.Alien1], data.PurchasedAlienList);
    }

    [Fact]
    public void Validation_of_a_complete_record_sends_no_report()
    {
        var data = Fresh();

        data.ValidateLoadedAndFix();

        // The recording began before loading, so this also shows that a first start reports no
        // errors.
        Assert.Empty(_server.FieldsSentTo(ServerApi.ERROR_NAME_PHP));
    }

    [Fact]
    public void Selection_setters_write_the_starship_record()
    {
        var data = Fresh();
        data.SetStarshipType(StarshipType.Starship3);
        data.SetAlienType(AlienType.Alien4);
        Assert.Equal((StarshipType.Starship3, AlienType.Alien4), (data.StarshipData!.StarshipType, data.StarshipData.AlienType));
    }
}
