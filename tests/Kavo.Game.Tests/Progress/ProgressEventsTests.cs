/*
 * Listens to the progress record's events and checks which are raised, in what order and in what
 * state of the record. The constructor subscribes handlers that turn each event into a line in
 * _raised, and the tests compare that list with the expected lines. Reporting is switched off in
 * the base class, so the analytics journal must stay empty.
 */
using Kavo.Core;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Progress;

/// <summary>The record on its own: it changes its state and says so, and with nothing subscribed nothing goes out.</summary>
public sealed class ProgressEventsTests : GameTestBase
{
    private readonly List<string> _raised = new();

    public ProgressEventsTests()
        : base(reportProgress: false)
    {
        var events = GameContext.For(Host).ProgressEvents;
        events.LevelReached += p => _raised.Add($"reached {p.PackId}:{p.CurrentLevelNum} while playing {p.CurrentLevelNumTmp}");
        // SavedPacks is read inside the handler, so the line shows what was on disk at the moment
        // of the event: a count without the new pack proves that the event came before the save.
        events.PackOpened += (l, p) => _raised.Add($"opened {l.LocationId} {p.PackId} crashes={l.LastLevelCrashCounter} saved-packs={SavedPacks()}");
        events.CrashCounted += l => _raised.Add($"crash {l.LastLevelCrashCounter}");
        events.Repaired += m => _raised.Add($"repaired '{m}'");
    }

    private (GameData Data, LocationData Location, LevelPackData Pack) Loaded()
    {
        GameData.Load();
        // Loading a new record opens its first pack and raises an event; clearing here leaves each
        // test with only the events it causes.
        _raised.Clear();
        var data = GameData.Instance;
        var location = data.LocationAvailableList[0];
        return (data, location, location.LevelPackAvailableList[0]);
    }

    [Fact]
    public void A_first_start_opens_its_first_pack_through_the_rules_and_says_so_before_saving()
    {
        GameData.Load();

        Assert.Equal(["opened GrandCanyon 0 crashes=0 saved-packs=0"], _raised);
        Assert.Equal(1, SavedPacks());
        Assert.Empty(Journal(JsonLinesJournal.AnalyticsFile));
    }

    /// <summary>
    /// With level 3 the furthest, playing 2 or 3 raises nothing and playing 4 raises one event. The
    /// line says "while playing 0" because the event goes out before the played level takes its new
    /// value.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new string[0])]
    [InlineData(3, 3, new string[0])]
    [InlineData(3, 4, new[] { "reached 0:4 while playing 0" })]
    public void Only_a_level_past_the_furthest_one_is_reached(int furthest, int playing, string[] expected)
    {
        var (_, _, pack) = Loaded();
        pack.CurrentLevelNum = furthest;

        pack.CurrentLevelNumTmp = playing;
        // Neither of these calls may raise an event of its own, so the expected list stays at one
        // line or none.
        pack.InitCurrentLevelNumTmpFromCurrent();
        pack.ResetCurrentLevelNumTmp();

        Assert.Equal(expected, _raised);
    }

    [Fact]
    public void Opening_crashing_and_repairing_change_the_record_then_say_so()
    {
        var (data, location, _) = Loaded();
        location.LastLevelCrashCounterInc();
        location.LastLevelCrashCounterInc();

        location.SetLevelPackOpen(1);
        // Opening the same pack again must be silent, hence the single "opened" line. Its
        // crashes=0 shows that the two crashes were cleared before the event was raised.
        location.SetLevelPackOpen(1);
        data.PurchasedStarshipList.Clear();
        data.ValidateLoadedAndFix();

        Assert.Equal(
            ["crash 1", "crash 2", "opened GrandCanyon 1 crashes=0 saved-packs=1", "repaired 'PurchasedStarshipList is empty '"],
            _raised);
        Assert.Equal([StarshipType.Starship1], data.PurchasedStarshipList);
        Assert.Empty(Journal(JsonLinesJournal.AnalyticsFile));
    }

    [Fact]
    public void A_subscriber_may_leave_while_it_is_told()
    {
        var (_, location, _) = Loaded();
        var events = GameContext.For(Host).ProgressEvents;
        var heard = 0;
        // The handler removes itself during the call. It must hear only the first crash, while the
        // constructor's handler still hears both.
        void Once(LocationData _)
        {
            heard++;
            events.CrashCounted -= Once;
        }

        events.CrashCounted += Once;
        location.LastLevelCrashCounterInc();
        location.LastLevelCrashCounterInc();

        Assert.Equal(1, heard);
        Assert.Equal(["crash 1", "crash 2"], _raised);
    }
}
