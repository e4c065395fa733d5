/*
 * Checks that requests the game could not deliver survive in a JSON file and go out again later.
 * The tests send through ServerApi.Instance, then read that file and the requests which the fake
 * server recorded. A later launch of the game is played by a second engine host on the same data
 * folder, so the file is what links one launch to the next. The fake server has to be installed on
 * a host before Start runs it, because the kept requests leave during the ticks in Start.
 */
using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Engine;
using Kavo.Game.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.Server;

public sealed class ServerOutboxTests : GameTestBase
{
    private string OutboxPath => Path.Combine(DataFolder, ServerOutbox.FileName);

    /// <summary>
    /// Clock, preferences and folders are those of the running test, so a new host finds what the
    /// last one wrote to disk but begins with fresh memory. The caller disposes it.
    /// </summary>
    private EngineHost NextStart() => TestWiring.Composed(new EngineHost(new EngineOptions { Clock = Clock, Preferences = Prefs, Paths = new AppPaths(DataFolder, ContentFolder) }));

    private static void SendEvents(params string[] levels)
    {
        foreach (var level in levels)
        {
            ServerApi.Instance.KavoAnalyticsLevel(new KavoAnalyticsLevelsEventData { Level = level, EventType = "1" }, null);
        }
    }

    /// <summary>
    /// The host is entered only for the length of this method. The delivery component is added
    /// first and then given two frames, in which the tests expect the kept requests to be sent.
    /// </summary>
    private static void Start(EngineHost host)
    {
        using var scope = host.Enter();
        new GameObject(host, "holder").AddComponent<ServerDelivery>();
        host.Tick(1f / 60f);
        host.Tick(1f / 60f);
    }

    [Fact]
    public void Requests_under_way_at_quit_are_kept_and_sent_once_at_the_next_start()
    {
        var hanging = UseGameServer();
        // This task is never completed, so both requests stay under way however long the test
        // waits.
        var never = new TaskCompletionSource<ServerReply>();
        hanging.Answer = _ => never.Task;
        SendEvents("GrandCanyon_0_1", "GrandCanyon_0_2");
        Tick();

        // No answer will come, so the call has to give up by its 50 ms limit. The requests then
        // still count as in flight, and the file must already hold both.
        ServerApi.Instance.DeliverBeforeQuit(TimeSpan.FromMilliseconds(50));

        Assert.Equal(2, ServerApi.Instance.InFlight);
        Assert.Equal(2, JArray.Parse(File.ReadAllText(OutboxPath)).Count);
        // No temporary file may be left beside the finished outbox.
        Assert.False(File.Exists(OutboxPath + ".tmp"));

        using var second = NextStart();
        var server = UseGameServer(host: second);
        Start(second);
        Assert.Equal(["GrandCanyon_0_1", "GrandCanyon_0_2"], server.FieldsSentTo(ServerApi.ANALYTICS_NAME_PHP).Select(f => (string?)f["Level"]));
        // An emptied outbox is still a file holding an empty array; it is not deleted.
        Assert.Equal("[]", File.ReadAllText(OutboxPath));

        // A third start finds nothing left to send.
        using var third = NextStart();
        var again = UseGameServer(host: third);
        Start(third);
        Assert.Empty(again.Sent);
    }

    [Fact]
    public void A_request_the_server_took_is_forgotten_at_once_and_a_refused_one_is_tried_at_most_three_times()
    {
        var server = UseGameServer();
        server.Answer = uri => Task.FromResult(new ServerReply(ServerResult.ProtocolError, 500, string.Empty));
        SendEvents("refused");
        // A refusal leaves the request in the outbox, which makes the later starts try it again.
        Assert.Equal(1, ServerApi.Instance.Kept);

        // Begins at one for the send made by SendEvents above. With a limit of three, two of the
        // starts add one each and the other two find nothing: 1 + 1 + 1 + 0 + 0 = 3.
        var sends = 1;
        for (var start = 0; start < 4; start++)
        {
            using var next = NextStart();
            var s = UseGameServer(host: next);
            s.Answer = server.Answer;
            Start(next);
            sends += s.Sent.Count;
        }

        Assert.Equal(ServerOutbox.MaxAttempts, sends);
        Assert.Equal("[]", File.ReadAllText(OutboxPath));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("failed 3 times and was dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Counting_the_attempts_of_several_kept_requests_drops_the_spent_ones_and_keeps_the_counts_of_the_rest()
    {
        // The four entries cover the cases of counting: "a" and "c" have attempts left, "b" has
        // used all three, and "d" is not named in the call below.
        File.WriteAllText(OutboxPath, """
            [{"id":"a","script":"analytics.php","attempts":1,"form":[["Level","one"]]},
             {"id":"b","script":"error.php","attempts":3,"form":[["Level","two"]]},
             {"id":"c","script":"analytics.php","attempts":2,"form":[["Level","three"]]},
             {"id":"d","script":"analytics.php","attempts":1,"form":[["Level","four"]]}]
            """);
        var outbox = new ServerOutbox(OutboxPath);

        // The ids are passed out of order and with one that matches nothing. The result follows
        // the order of the file, skips the unknown id, and gives "a" 1 + 1 = 2 and "c" 2 + 1 = 3,
        // while "b" is dropped because it already stood at 3.
        var sending = outbox.CountAttempts(["c", "b", "a", "unknown"]);

        Assert.Equal([("a", 2), ("c", 3)], sending.Select(e => (e.Id, e.Attempts)));
        Assert.Equal("three", Assert.Single(sending[1].Form).Value);
        // The raised counts are on disk as soon as the call returns, so an attempt is counted even
        // if the game ends during the send. "d" keeps its 1.
        var kept = JArray.Parse(File.ReadAllText(OutboxPath));
        Assert.Equal([("a", 2), ("c", 3), ("d", 1)], kept.Select(e => ((string)e["id"]!, (int)e["attempts"]!)));
        Assert.Equal(["a", "c", "d"], new ServerOutbox(OutboxPath).KeptAtStart.Select(e => e.Id));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("kept error.php request failed 3 times", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_send_of_a_kept_request_carries_its_outbox_id_as_the_idempotency_key_and_the_time_carries_none()
    {
        var refusing = UseGameServer();
        // Refusing everything keeps the three posts in the outbox, where their ids can be compared
        // with the keys that were sent.
        refusing.Answer = _ => Task.FromResult(new ServerReply(ServerResult.ProtocolError, 500, string.Empty));
        SendEvents("GrandCanyon_0_1");
        ServerApi.Instance.KavoAnalyticsPlayTime(new KavoAnalyticsPlayTimeEventData { Time = "3" }, null);
        ServerApi.Instance.SendError(new ErrorRequestData { ErrorCode = "9999" }, null);
        ServerApi.Instance.GetServerTime(null);
        Tick();

        var kept = JArray.Parse(File.ReadAllText(OutboxPath)).Select(e => (string?)e["id"]).ToArray();
        var keyed = refusing.Sent.Where(r => !r.Uri.AbsolutePath.EndsWith(ServerApi.TIME_FILE_NAME_PHP, StringComparison.Ordinal)).ToArray();
        // Compares two sequences, so the outbox must also list the requests in the order they were
        // sent.
        Assert.Equal(kept, keyed.Select(r => r.IdempotencyKey));
        // Equal keys would let the comparison above pass, so the three ids must also differ from
        // one another.
        Assert.Equal(3, kept.Distinct().Count(k => !string.IsNullOrEmpty(k)));
        Assert.All(refusing.Sent.Where(r => r.Uri.AbsolutePath.EndsWith(ServerApi.TIME_FILE_NAME_PHP, StringComparison.Ordinal)), r => Assert.Null(r.IdempotencyKey));
        // The form itself is unchanged: the key travels beside it, never inside it.
        Assert.DoesNotContain(refusing.Sent, r => r.Names.Any(n => n.Contains("Idempotency", StringComparison.OrdinalIgnoreCase)));

        using var next = NextStart();
        var server = UseGameServer(host: next);
        Start(next);
        // The resend uses the stored ids again, which lets a server recognise a request it has
        // already handled.
        Assert.Equal(kept, server.Sent.Select(r => r.IdempotencyKey));
    }

    [Fact]
    public void An_outbox_of_an_older_version_without_ids_loads_and_keeps_the_ids_it_is_given_for_every_resend()
    {
        // Neither entry brings an id of its own, and the second has no attempt count either. Both
        // must load all the same.
        File.WriteAllText(OutboxPath, """
            [{"script":"analytics.php","attempts":1,"form":[["Event","Levels"],["Level","old_0_1"]]},
             {"id":"","script":"error.php","form":[["ErrorCode","9999"]]}]
            """);
        using var first = NextStart();
        var refusing = UseGameServer(host: first);
        refusing.Answer = _ => Task.FromResult(new ServerReply(ServerResult.ProtocolError, 500, string.Empty));

        Start(first);

        // Read after a refused start, so these are the ids that loading gave out and wrote back.
        // The first entry goes from 1 attempt to 2 here and to 3 at the second start, which is
        // still within the limit.
        var given = JArray.Parse(File.ReadAllText(OutboxPath)).Select(e => (string?)e["id"]).ToArray();
        Assert.Equal(2, given.Distinct().Count(k => !string.IsNullOrEmpty(k)));
        Assert.Equal(given, refusing.Sent.Select(r => r.IdempotencyKey));
        // The second form has no Level field and reads as null, which shows that both entries were
        // sent and in file order.
        Assert.Equal(["old_0_1", null], refusing.Sent.Select(r => (string?)r.Fields["Level"]));

        using var second = NextStart();
        var server = UseGameServer(host: second);
        Start(second);
        Assert.Equal(given, server.Sent.Select(r => r.IdempotencyKey));
        Assert.Equal("[]", File.ReadAllText(OutboxPath));
    }

    [Fact]
    public void A_damaged_outbox_is_reported_and_replaced()
    {
        // Text that does not parse as JSON, put in place before the first request is sent.
        File.WriteAllText(OutboxPath, "{not json");
        UseGameServer();

        SendEvents("after");

        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("cannot be read", StringComparison.Ordinal));
        // The new event was written over the damaged text and removed again once the server took
        // it, so an empty array remains.
        Assert.Equal("[]", File.ReadAllText(OutboxPath));
    }
}
