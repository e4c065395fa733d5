/*
 * Runs the analytics counter and event senders on simulated frames, then looks at two outputs: the
 * form fields posted to the recording server and the engine events in the analytics journal. Most
 * tests load GameData, add the counter component and play for some seconds, during which the
 * counter advances playTimeCounter in the loaded record. A minute report is due when that count
 * passes a multiple of 60, so tests preset the count to start just short of one.
 */
using Kavo.Core;
using Kavo.Core.Server;
using Kavo.Engine;
using Kavo.Game.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Kavo.Game.Tests.Server;

public sealed class AnalyticsTests : GameTestBase
{
    private readonly RecordingServerTransport _server;

    public AnalyticsTests() => _server = UseGameServer();

    /// <summary>
    /// The journal holds one JSON object per line; only lines of kind "engine" with the given name
    /// are kept, in the order written.
    /// </summary>
    private JObject[] EngineEvents(string name) => Journal(JsonLinesJournal.AnalyticsFile)
        .Select(JObject.Parse).Where(l => (string?)l["kind"] == "engine" && (string?)l["name"] == name).ToArray();

    private string[] PlayTimesSent() => _server.FieldsSentTo(ServerApi.ANALYTICS_NAME_PHP)
        .Where(f => (string?)f["Event"] == "PlayTime").Select(f => (string)f["Time"]!).ToArray();

    /// <summary>
    /// Rounds to whole frames: 59 seconds become 177 frames of 1/3 s.
    /// </summary>
    private void Play(float seconds)
    {
        // Frames are capped at 1/3 s, so play in thirds.
        for (var i = 0; i < (int)Math.Round(seconds * 3); i++)
        {
            Tick(1, 1f / 3f);
        }
    }

    private static AnalyticsController StartCounter(EngineHost host) => new GameObject(host, "analytics").AddComponent<AnalyticsController>();

    [Fact]
    public void Every_minute_up_to_sixty_is_reported_once_over_the_whole_history()
    {
        GameData.Load();
        StartCounter(Host);

        // Stops a second short of the first report; the next two seconds bring the total to 61 and
        // cross it.
        Play(59);
        Assert.Empty(PlayTimesSent());
        Play(2);
        Assert.Equal(["1"], PlayTimesSent());

        // Brings the total to 3661 seconds, past the sixtieth minute, so the count has reached its
        // ceiling and stays there.
        Play(3600);
        var minutes = Enumerable.Range(1, 60).Select(m => m.ToString()).ToArray();
        Assert.Equal(minutes, PlayTimesSent());
        Assert.Equal(minutes, EngineEvents("timer").Select(e => (string?)e["params"]!["time"]));
        Assert.Equal(AnalyticsController.MAX_PLAY_TIME_COUNT + 1, GameData.Instance.playTimeCounter);

        // A later start keeps silent for good.
        GameData.Instance.Save();
        GameData.Load();
        StartCounter(Host);
        Play(120);
        Assert.Equal(60, PlayTimesSent().Length);
        Assert.Equal(AnalyticsController.MAX_PLAY_TIME_COUNT + 1, GameData.Instance.playTimeCounter);
    }

    [Fact]
    public void Counting_goes_on_from_the_saved_count_and_waits_for_the_record()
    {
        // The counter starts before any record is loaded, so these five seconds must pass without
        // it touching GameData.
        StartCounter(Host);
        Play(5);
        Assert.DoesNotContain("Call GameData belore loading", Logs.Messages);

        GameData.Load();
        // Twelve seconds from 3590 end near 3602, crossing 3600 once, hence the single report
        // "60".
        GameData.Instance.playTimeCounter = 3590;
        Play(12);

        Assert.Equal(["60"], PlayTimesSent());
    }

    [Fact]
    public void With_the_remote_flag_off_no_event_reaches_the_server_but_engine_events_still_go()
    {
        GameData.Load();
        _server.Answer = _ => Task.FromResult(new ServerReply(ServerResult.Success, 200, string.Empty));
        // Taken after loading, so that requests sent up to here do not count against the flag.
        var before = _server.Sent.Count;
        Remote.Values["KavoAnalytics"] = false;
        RemoteConfigController.Instance.Initialize();
        Remote.Deliver(ConfigOrigin.Remote);
        // Two seconds from 59 cross one minute: the journal must get one timer event while the
        // server gets nothing.
        GameData.Instance.playTimeCounter = 59;
        StartCounter(Host);

        KavoAnalytics.Instance.SendLevelEvent("GrandCanyon_0_3", KavoAnalytics.LevelEventType.Finish, 0);
        Play(2);

        Assert.Equal(before, _server.Sent.Count);
        Assert.Single(EngineEvents("timer"));
    }

    [Fact]
    public void Advert_events_outside_a_level_send_minus_one_for_what_is_missing()
    {
        var analytics = StartCounter(Host);

        analytics.LogEventAdvert(AnalyticsController.EventAdvertType.Interstitial);
        analytics.LogEventAdvert(AnalyticsController.EventAdvertType.Rewarded);
        // A value outside the two kinds tested above; the journal total of two lines at the end
        // shows that it writes no event.
        analytics.LogEventAdvert((AnalyticsController.EventAdvertType)7);

        var interstitial = Assert.Single(EngineEvents("ShowInterstitialAdvert"))["params"]!;
        Assert.Equal((-1, -1, -1), ((int)interstitial["locationId"]!, (int)interstitial["levelPackId"]!, (int)interstitial["levelNum"]!));
        var rewarded = Assert.Single(EngineEvents("ShowRewardedAdvert"))["params"]!;
        // The rewarded event carries the pack id as a string, the interstitial one as a number, so
        // the type is checked as well as the value.
        Assert.Equal(JTokenType.String, rewarded["levelPackId"]!.Type);
        Assert.Equal((-1, "-1", -1), ((int)rewarded["locationId"]!, (string?)rewarded["levelPackId"], (int)rewarded["levelNum"]!));
        Assert.Equal(2, Journal(JsonLinesJournal.AnalyticsFile).Length);
    }

    [Fact]
    public void The_play_time_record_counts_days_since_install()
    {
        GameData.Load();
        // 3.9 days must be reported as "3": only whole days count, without rounding up.
        Clock.Advance(TimeSpan.FromDays(3.9));

        var data = KavoAnalytics.Instance.CreateAnalyticsPlayTimeEventData(12);

        Assert.Equal(("", "3", "12"), (data.Platform, data.Day, data.Time));
        Assert.Equal(Host.Device.DeviceUniqueIdentifier, data.DeviceId);
    }
}
