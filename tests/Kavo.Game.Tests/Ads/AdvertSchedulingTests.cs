/*
 * Checks when the interstitial and rewarded services let an advert through: the thirty-second
 * interval, the switch to a fallback network, the retry routine and the deferral without a ping.
 * Each test calls Build first, which wires both services to fake networks and ticks once so that
 * the controllers have requested their loads. After that the test moves Clock for wall time, or
 * calls Run to move frames and clock together, and reads the outcome from the fakes' Shows, Asked
 * and Loaded. The view times in Data.advertData are the state the interval depends on.
 */
using Kavo.Core.Ads;

namespace Kavo.Game.Tests.Ads;

public sealed class AdvertSchedulingTests : AdvertTestBase
{
    /// <summary>
    /// The count is rounded before it is compared with 30, and a half goes to the even number: 29.5
    /// becomes 30 and opens the interval, while 28.5 becomes 28 and leaves 2 seconds. A negative
    /// count, from a view time ahead of the clock, counts as open with nothing left.
    /// </summary>
    [Theory]
    [InlineData(29.4, 29d, false, 1d)]
    [InlineData(29.5, 30d, true, 0d)]
    [InlineData(28.5, 28d, false, 2d)]
    [InlineData(30.0, 30d, true, 0d)]
    [InlineData(-5.0, -5d, true, 0d)]
    public void Thirty_seconds_lie_between_two_adverts_counted_in_whole_seconds_halves_to_even(double since, double counted, bool open, double left)
    {
        Build(AdvertController.AdType.Admob);
        Data.advertData.LastViewDateTimeInterstitial = Clock.UtcNow - TimeSpan.FromSeconds(since);
        Data.advertData.LastViewDateTimeRewarded = Clock.UtcNow - TimeSpan.FromSeconds(since);

        foreach (var service in new AdvertService[] { Interstitials, Rewarded })
        {
            Assert.Equal(counted, service.LastViewCountSec());
            Assert.Equal(open, service.CheckIntervalDelay(out var counter));
            Assert.Equal(left, counter);
        }
    }

    [Fact]
    public void Before_any_advert_was_seen_the_interval_is_open()
    {
        Build(AdvertController.AdType.Admob);

        Assert.True(Interstitials.CheckIntervalDelay(out var counter));
        Assert.Equal(0d, counter);
        // An unset view time is the first day of year 1, so the count is far above 1e9 seconds,
        // which is about 32 years.
        Assert.True(Rewarded.LastViewCountSec() > 1e9);
    }

    [Fact]
    public void A_closed_interval_refuses_unless_told_to_skip_it()
    {
        Build(AdvertController.AdType.Admob);
        // FinishLoad reports to the listener the controller passed with its load request, so it
        // works only after Build.
        AdmobSdk.FinishLoad(AdmobRewarded);
        Rewarded.SetLastViewDateTime();
        // Three seconds after the view 27 are still left, so only the skip argument can make the
        // loaded advert ready.
        Clock.Advance(TimeSpan.FromSeconds(3));

        Assert.False(Rewarded.AdvertIsReady(false));
        Assert.True(Rewarded.AdvertIsReady(true));

        // The doubled reward asks with the skip right after a rewarded advert.
        var outcomes = new List<bool>();
        Rewarded.ShowRewardedAdvert(outcomes.Add, true);
        Assert.Equal([AdmobRewarded], AdmobSdk.Shows);
        Assert.Equal([AdvertKind.Rewarded], Analytics.Events);
    }

    [Theory]
    [InlineData(AdvertController.AdType.Admob_EngineAds)]
    [InlineData(AdvertController.AdType.EngineAds_Admob)]
    public void The_fallback_network_is_taken_only_after_more_than_five_seconds_of_asking_the_main_one(AdvertController.AdType type)
    {
        Build(type);
        var (mainSdk, mainId, fallbackSdk, fallbackId) = type == AdvertController.AdType.Admob_EngineAds
            ? (AdmobSdk, AdmobInterstitial, EngineSdk, EngineInterstitial)
            : (EngineSdk, EngineInterstitial, AdmobSdk, AdmobInterstitial);
        // The fallback is loaded from the start, so the wait for the main network is the only
        // thing holding it back.
        fallbackSdk.FinishLoad(fallbackId);

        // This first refused check starts the wait. At exactly 5 seconds the answer is still no,
        // and at 5.1 it is yes.
        Assert.False(Interstitials.AdvertIsReady(false));
        Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.False(Interstitials.AdvertIsReady(false));
        Clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(Interstitials.AdvertIsReady(false));

        // Once the main network is ready the wait is forgotten: it starts over when the main one is missing again.
        mainSdk.FinishLoad(mainId);
        Assert.True(Interstitials.AdvertIsReady(false));
        // Taking the id out of Loaded makes the next readiness question answer no, with no
        // callback to the controller. The fallback is still loaded, so the refusal below shows
        // that the wait began anew.
        mainSdk.Loaded.Remove(mainId);
        Assert.False(Interstitials.AdvertIsReady(false));
    }

    [Fact]
    public void In_a_fallback_mode_the_main_network_refusing_calls_back_false_before_the_fallback_shows()
    {
        Build(AdvertController.AdType.Admob_EngineAds);
        EngineSdk.FinishLoad(EngineRewarded);
        // The check is needed for its side effect: it starts the wait that the 6 seconds below
        // then exceed.
        Assert.False(Rewarded.AdvertIsReady(false));
        Clock.Advance(TimeSpan.FromSeconds(6));
        var outcomes = new List<bool>();

        // The main network has nothing loaded and reports false inside this call; the same
        // callback is then handed to the fallback, so the caller hears twice.
        Rewarded.ShowRewardedAdvert(outcomes.Add, false);
        Assert.Equal([false], outcomes);
        EngineSdk.Listener!.OnAdClosed(EngineRewarded, completed: true);
        // The outcome of a closed advert is delivered in the next frame, not inside OnAdClosed.
        Tick();

        Assert.Equal([false, true], outcomes);
        Assert.Equal([EngineRewarded], EngineSdk.Shows);
    }

    [Fact]
    public void A_rewarded_advert_with_none_ready_opens_the_no_internet_message_and_calls_nobody()
    {
        Build(AdvertController.AdType.Admob);
        var outcomes = new List<bool>();

        // The interval is skipped here, so the refusal can only come from no advert being loaded.
        Rewarded.ShowRewardedAdvert(outcomes.Add, true);
        Tick();

        Assert.Empty(outcomes);
        Assert.True(Windows.dialogController!.IsShow());
        Assert.Equal(AdvertServiceRewarded.NO_INTERNET_TEXT, Windows.dialogController.textMessage!.GetComponent<KeyedText>()!.Key);
        Assert.False(Windows.dialogController.buttonCancel!.GameObject.ActiveSelf);
        Assert.Empty(Analytics.Events);
    }

    [Fact]
    public void The_show_routine_retries_every_0_3_seconds_behind_the_wait_notice_until_an_interstitial_shows()
    {
        Build(AdvertController.AdType.Admob);
        var notice = Windows.adPreloaderController!;

        Interstitials.RunInterstitialAdvert(false);
        Tick();
        Assert.True(notice.IsShow());

        var asked = AskedCount();
        Run(1.2);
        // 1.2 s at one try per 0.3 s is four tries; the range allows one either way for where the
        // frames fall.
        Assert.InRange(AskedCount() - asked, 3, 5);

        // The notice gives up after 30 s, the tries go on, and the notice is not opened again.
        Run(30);
        Assert.False(notice.IsShow());
        asked = AskedCount();
        Run(0.65);
        // 0.65 / 0.3 is a little over two, so two or three tries fit, depending on when the last
        // one before the window ran.
        Assert.InRange(AskedCount() - asked, 2, 3);
        Assert.False(notice.IsShow());

        AdmobSdk.FinishLoad(AdmobInterstitial);
        // Longer than one retry step of 0.3 s, so at least one try finds the loaded advert.
        Run(0.4);
        Assert.Equal([AdmobInterstitial], AdmobSdk.Shows);
        Assert.Equal([AdvertKind.Interstitial], Analytics.Events);
        Run(2);
        Assert.Single(AdmobSdk.Shows);
    }

    [Fact]
    public void The_wait_notice_closes_when_the_interstitial_shows()
    {
        Build(AdvertController.AdType.Admob);
        var notice = Windows.adPreloaderController!;
        Interstitials.RunInterstitialAdvert(false);
        Tick();
        Assert.True(notice.IsShow());

        AdmobSdk.FinishLoad(AdmobInterstitial);
        Run(0.4);

        Assert.False(notice.IsShow());
        Assert.Single(AdmobSdk.Shows);
    }

    [Fact]
    public void Without_an_answered_ping_the_interstitial_waits_and_runs_after_the_next_one_interval_included()
    {
        Build(AdvertController.AdType.Admob);
        AdmobSdk.FinishLoad(AdmobInterstitial);
        Connectivity.LastPingOk = false;

        Interstitials.RunInterstitialAdvert(false);
        Run(1);

        Assert.Empty(AdmobSdk.Shows);
        // The request is remembered in this flag instead of being dropped.
        Assert.True(Connectivity.NeedToShowInterstitialAdvert);
        Assert.True(Windows.networkController!.CanLock);

        // The connectivity check's next answered ping runs it again.
        Connectivity.LastPingOk = true;
        // The test plays the connectivity check's part here: it clears the flag and makes the
        // request again.
        Connectivity.NeedToShowInterstitialAdvert = false;
        Interstitials.RunInterstitialAdvert(false);
        Run(0.1);
        Assert.Equal([AdmobInterstitial], AdmobSdk.Shows);

        // A request inside the interval is refused, not deferred.
        AdmobSdk.Listener!.OnAdOpening(AdmobInterstitial);
        AdmobSdk.FinishLoad(AdmobInterstitial);
        Connectivity.LastPingOk = false;
        Interstitials.RunInterstitialAdvert(false);
        // The flag stays false although the ping failed, because the closed interval ends the
        // request before it can be deferred.
        Assert.False(Connectivity.NeedToShowInterstitialAdvert);
    }

    [Fact]
    public void The_view_times_read_as_their_names_and_values()
    {
        var data = new AdvertData { LastViewDateTimeRewarded = new DateTime(2026, 3, 1, 10, 0, 5, DateTimeKind.Utc) };

        Assert.Equal("LastViewDateTimeRewarded: 03/01/2026 10:00:05, LastViewDateTimeInterstitial: 01/01/0001 00:00:00", data.ToString());
    }

    [Fact]
    public void The_services_stand_in_for_the_play_views()
    {
        Build(AdvertController.AdType.Admob);

        Assert.Same(Rewarded, PlayViews.RewardedAdverts);
        Assert.Same(Interstitials, PlayViews.Interstitials);
        Assert.Same(Interstitials, AdvertServiceInterstitial.Instance);
    }

    // Each try asks the network whether its interstitial is loaded.
    private int AskedCount() => AdmobSdk.Asked.GetValueOrDefault(AdmobInterstitial);
}
