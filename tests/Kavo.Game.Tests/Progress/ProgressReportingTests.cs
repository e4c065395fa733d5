/*
 * Checks the exact order in which engine analytics, server events and error reports leave the game
 * as progress changes. Server requests are added to the timeline by the transport's answer
 * callback, while engine lines are read from the analytics journal by TakeEngineLines. Both go
 * into _timeline, which one test compares with a fixed list.
 */
using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Engine;
using Kavo.Game.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.Progress;

/// <summary>
/// What the game sends when the progress record changes: engine analytics, server events and reports, in one
/// timeline. The expected lines are what the game sent before the record reported through events.
/// </summary>
public sealed class ProgressReportingTests : GameTestBase
{
    private readonly RecordingServerTransport _server;
    private readonly List<string> _timeline = new();
    /// <summary>
    /// How many journal lines are already in the timeline; TakeEngineLines skips that many, so no
    /// line is added twice.
    /// </summary>
    private int _engineLinesSeen;

    public ProgressReportingTests()
    {
        _server = UseGameServer();

        // The transport is called on the sending thread, so each request lands in the timeline where it was sent.
        _server.Answer = _ =>
        {
            // Engine lines written before this request are collected first, which keeps them ahead
            // of it in the timeline.
            TakeEngineLines();
            var fields = _server.Sent[^1].Fields;
            // A request with an Event field is a level event; one without it is printed as an
            // error report.
            _timeline.Add(fields["Event"] is { } name
                ? $"server {name} {fields["Level"]} type={fields["EventType"]} crashes={fields["CrashCount"]} saved-packs={SavedPacks()}"
                : $"server error {fields["ClassName"]}.{fields["MethodName"]} {fields["ErrorCode"]} '{fields["Message"]}'");
            return Task.FromResult(new ServerReply(ServerResult.Success, 200, string.Empty));
        };
    }

    private void TakeEngineLines()
    {
        var lines = Journal(JsonLinesJournal.AnalyticsFile);
        foreach (var line in lines.Skip(_engineLinesSeen).Select(JObject.Parse))
        {
            _timeline.Add($"engine {line["name"]} {line["params"]!.ToString(Newtonsoft.Json.Formatting.None)}");
        }

        _engineLinesSeen = lines.Length;
    }

    [Fact]
    public void Opening_reaching_crashing_and_repairing_send_what_they_always_sent_in_order()
    {
        var holder = new GameObject(Host, "Scripts");
        holder.SetActive(false);
        var manager = holder.AddComponent<GameManager>();
        holder.AddComponent<AnalyticsController>();

        GameData.Load();
        var data = GameData.Instance;
        var location = data.LocationAvailableList[0];
        var pack = location.LevelPackAvailableList[0];
        manager.SetCurrentLocationData(location);
        manager.SetCurrentLevelPackData(pack);
        location.LastLevelCrashCounterInc();
        location.LastLevelCrashCounterInc();

        // Level index 2 is past the furthest one, so it is reported as reached: the engine counts
        // it as level 3, the server names it GrandCanyon_0_2. It also clears the two crashes
        // counted above, so the loop below starts from zero and ends in a single report with
        // crashes=5.
        pack.CurrentLevelNumTmp = 2;
        Assert.Equal(0, location.LastLevelCrashCounter);
        for (var crash = 0; crash < LocationData.CrashReportEvery; crash++)
        {
            location.LastLevelCrashCounterInc();
        }

        location.SetLevelPackOpen(1);
        data.PurchasedAlienList.Clear();
        data.ValidateLoadedAndFix();
        // The callback runs only on requests, so engine lines written after the last one would be
        // missed without this call.
        TakeEngineLines();

        Assert.Equal(
            [
                "engine LevelPackUp {\"LevelPack\":1,\"GameSpeed\":100}",
                "engine LevelUp {\"Level\":1,\"GameSpeed\":100}",
                "server Levels GrandCanyon_0_0 type=0 crashes= saved-packs=0",
                "engine LevelUp {\"Level\":3,\"GameSpeed\":100}",
                "server Levels GrandCanyon_0_2 type=0 crashes= saved-packs=1",
                "server Levels GrandCanyon_0_2 type=2 crashes=5 saved-packs=1",
                "engine LevelPackUp {\"LevelPack\":2,\"GameSpeed\":100}",
                "engine LevelUp {\"Level\":4,\"GameSpeed\":100}",
                "server Levels GrandCanyon_1_0 type=0 crashes= saved-packs=1",
                "server error GameData.ValidateLoadedAndFix 14 'PurchasedAlienList is empty '",
            ],
            _timeline);
        // Both packs are on disk at the end, yet the event for the second was sent with
        // saved-packs=1, so sending comes before saving.
        Assert.Equal(2, SavedPacks());
    }
}
