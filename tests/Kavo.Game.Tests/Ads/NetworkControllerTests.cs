/*
 * Tests the two network controllers directly: the restriction by Android API level, the delivery
 * of reward outcomes, the retries after failed loads and starts, and the recording of view times.
 * Build creates both controllers over fake SDKs and ticks once, which starts them and requests one
 * load per advert id. A test then plays the SDK's part by calling the fake or its Listener, and
 * counts the requests that come back. Reward outcomes arrive one frame after the close, so those
 * tests tick before they look.
 */
using Kavo.Core.Ads;

namespace Kavo.Game.Tests.Ads;

public sealed class NetworkControllerTests : AdvertTestBase
{
    private const string Api27 = "Android OS 8.1.0 / API-27 (OPM1.171019)";

    /// <summary>
    /// List entries are split at the bar and compared as whole numbers: "2|7" does not match API
    /// 27, and "26|27|28" matches those three but not 29. An empty list restricts nothing, and
    /// neither does a system description without an API level.
    /// </summary>
    [Theory]
    [InlineData("27", "Android OS 8.1.0 / API-27 (OPM1)", true)]
    [InlineData("27", "Android OS 9 / API-28 (PPR1)", false)]
    [InlineData("26|27|28", "Android OS 8.0.0 / API-26 (OPR6)", true)]
    [InlineData("26|27|28", "Android OS 8.1.0 / API-27 (OPM1)", true)]
    [InlineData("26|27|28", "Android OS 9 / API-28 (PPR1)", true)]
    [InlineData("26|27|28", "Android OS 10 / API-29 (QP1A)", false)]
    [InlineData("", "Android OS 8.1.0 / API-27 (OPM1)", false)]
    [InlineData("2|7", "Android OS 8.1.0 / API-27 (OPM1)", false)]
    [InlineData("27", "Linux desktop", false)]
    public void The_restriction_list_switches_the_first_network_off_on_exactly_the_listed_api_levels(string restrict, string system, bool restricted)
    {
        Build(AdvertController.AdType.Admob_EngineAds, restrict, system);

        // IsRestricted, CurrentAdType and IsEnabled must agree, because the services choose their
        // network from the mode.
        Assert.Equal(restricted, AdMob.IsRestricted());
        Assert.Equal(restricted ? AdvertController.AdType.EngineAds : AdvertController.AdType.Admob_EngineAds, AdMob.CurrentAdType);
        Assert.Equal(!restricted, AdMob.IsEnabled());

        // The services follow: with the first network off, every mode becomes the second network alone.
        Assert.Equal(restricted ? AdvertController.AdType.EngineAds : AdvertController.AdType.Admob_EngineAds, Interstitials.CurrentAdType);
        Assert.DoesNotContain(Logs.Lines, l => l.Level == Kavo.Engine.LogLevel.Error);
    }

    [Fact]
    public void A_changed_restriction_list_is_evaluated_again_and_an_unchanged_one_keeps_its_answer()
    {
        Build(AdvertController.AdType.Admob, "27", Api27);
        Assert.True(AdMob.IsRestricted());

        Remote.Values["AdmobAndroidRestrict"] = "28";
        // The changed value counts once it is delivered; the device is on API 27, which is not in
        // the new list.
        Remote.Deliver(Kavo.Core.ConfigOrigin.Remote);
        Assert.False(AdMob.IsRestricted());

        // The stored answer stands while the list is the one last evaluated.
        AdMob.isAdmobRestrictedAndroidVersion = true;
        Assert.True(AdMob.IsRestricted());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_advert_closed_before_its_reward_calls_back_false_once_in_the_next_frame(bool firstNetwork)
    {
        Build(AdvertController.AdType.Admob_EngineAds);
        var (network, sdk, id) = Rewarding(firstNetwork);
        var outcomes = new List<bool>();

        Assert.True(network.ShowRewardedAdvert(outcomes.Add));
        sdk.Listener!.OnAdClosed(id, completed: false);
        // The close only records the outcome. The callback runs in the next frame, outside the
        // SDK's own call.
        Assert.Empty(outcomes);

        Tick();
        Assert.Equal([false], outcomes);
        // Further frames must not repeat the callback, which is why the recorded outcome is back
        // to false, false below.
        Tick(5);
        Assert.Equal([false], outcomes);
        Assert.Equal(new AdvertController.OnFinishRewardedAdvertData(false, false), network.RewardedOutcome);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_advert_watched_to_its_end_calls_back_true_once_and_loads_the_next(bool firstNetwork)
    {
        Build(AdvertController.AdType.Admob_EngineAds);
        var (network, sdk, id) = Rewarding(firstNetwork);
        var outcomes = new List<bool>();
        // Taken after Rewarding has finished the first load, so the one extra load at the end is
        // the one the close asks for.
        var loadsBefore = sdk.LoadsOf(id);

        network.ShowRewardedAdvert(outcomes.Add);
        sdk.Listener!.OnRewardEarned(id);
        // The waiting state is checked for the first network only; for the second the condition
        // holds whatever it answers.
        Assert.True(network.IsWaitingForReward() || !firstNetwork);
        sdk.Listener.OnAdClosed(id, completed: true);
        Tick(3);

        Assert.Equal([true], outcomes);
        Assert.Equal(loadsBefore + 1, sdk.LoadsOf(id));
        Assert.Equal(Clock.UtcNow, Data.advertData.LastViewDateTimeRewarded);
    }

    [Fact]
    public void An_exception_in_the_reward_callback_is_logged_and_the_controller_goes_on()
    {
        Build(AdvertController.AdType.Admob);
        var (network, sdk, id) = Rewarding(true);

        network.ShowRewardedAdvert(_ => throw new InvalidOperationException("caller broke"));
        sdk.Listener!.OnAdClosed(id, completed: false);
        Tick();

        Assert.True(Logs.Contains("caller broke"));
        // The trigger is cleared even though the callback threw; if it stayed set, the next frame
        // would call the broken callback again.
        Assert.False(network.RewardedOutcome.TriggerEvent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_show_on_a_network_with_nothing_loaded_calls_back_false_at_once(bool firstNetwork)
    {
        Build(AdvertController.AdType.Admob_EngineAds);
        AdvertController network = firstNetwork ? AdMob : Engine;
        var outcomes = new List<bool>();

        Assert.False(network.ShowRewardedAdvert(outcomes.Add));

        // There is no tick in between: a refusal calls back inside the show call, unlike the
        // outcome of a closed advert.
        Assert.Equal([false], outcomes);
        Assert.Empty((firstNetwork ? AdmobSdk : EngineSdk).Shows);
    }

    // AdMob: two failures reload at once, the third waits 3 s; the other network: three at once, the fourth waits.
    [Theory]
    [InlineData(true, AdmobRewarded, 2)]
    [InlineData(true, AdmobInterstitial, 2)]
    [InlineData(false, EngineRewarded, 3)]
    [InlineData(false, EngineInterstitial, 3)]
    public void Failed_loads_retry_at_once_then_every_three_seconds_until_one_succeeds(bool firstNetwork, string id, int immediateRetries)
    {
        Build(AdvertController.AdType.Admob_EngineAds);
        var sdk = firstNetwork ? AdmobSdk : EngineSdk;
        Assert.Equal(1, sdk.LoadsOf(id));

        // The first load comes from Build, so for AdMob two failures bring the count to 3, and for
        // the other network three bring it to 4.
        for (var failure = 1; failure <= immediateRetries; failure++)
        {
            sdk.FailLoad(id);
            Assert.Equal(1 + failure, sdk.LoadsOf(id));
        }

        // This failure is one past the immediate retries, so the count stands still for now.
        sdk.FailLoad(id);
        var waiting = sdk.LoadsOf(id);
        Assert.Equal(immediateRetries + 1, waiting);
        Run(2.9);
        Assert.Equal(waiting, sdk.LoadsOf(id));
        // 2.9 and 0.2 make 3.1 s, which carries the run across the 3 s wait.
        Run(0.2);
        Assert.Equal(waiting + 1, sdk.LoadsOf(id));

        // Still failing: each further failure waits too.
        sdk.FailLoad(id);
        Assert.Equal(waiting + 1, sdk.LoadsOf(id));
        Run(3.1);
        Assert.Equal(waiting + 2, sdk.LoadsOf(id));

        // A success resets the count: the next failure reloads at once again.
        sdk.FinishLoad(id);
        // The finished load adds no request, so the count is still waiting + 2 before the failure
        // below. Had the success not reset the failure count, that failure would wait instead of
        // reloading at once.
        sdk.Loaded.Remove(id);
        sdk.FailLoad(id);
        Assert.Equal(waiting + 3, sdk.LoadsOf(id));
    }

    [Fact]
    public void The_second_network_tries_a_failed_start_three_more_times_and_logs_each_failure()
    {
        // Must be set before Build, which already starts the network in its first tick.
        EngineSdk.InitAtOnce = false;
        Build(AdvertController.AdType.EngineAds);
        Assert.Equal(1, EngineSdk.InitCalls);

        for (var retry = 1; retry <= 3; retry++)
        {
            // FailInit runs the failure callback of the latest start, and the controller starts
            // again inside that call, so no tick is needed.
            EngineSdk.FailInit();
            Assert.Equal(1 + retry, EngineSdk.InitCalls);
        }

        EngineSdk.FailInit();
        // The fourth failure uses up the retries, so the number of starts stays at one plus three.
        Assert.Equal(4, EngineSdk.InitCalls);
        Assert.Equal(4, Logs.Messages.Count(m => m.StartsWith("Engine Ads Initialization Failed: INTERNAL_ERROR - test failure", StringComparison.Ordinal)));

        // A later readiness check starts it again.
        Assert.False(Engine.IsInterstitialAdvertReady());
        Assert.Equal(5, EngineSdk.InitCalls);
    }

    [Fact]
    public void Showing_interstitials_records_when_they_were_seen_and_loads_the_next()
    {
        Build(AdvertController.AdType.Admob_EngineAds);
        AdmobSdk.FinishLoad(AdmobInterstitial);
        EngineSdk.FinishLoad(EngineInterstitial);

        Assert.True(AdMob.ShowInterstitialAdvert());
        // The fake's Show raises no callback of its own, so the test reports the opening that
        // makes AdMob record the view time.
        AdmobSdk.Listener!.OnAdOpening(AdmobInterstitial);
        Assert.Equal(Clock.UtcNow, Data.advertData.LastViewDateTimeInterstitial);
        AdmobSdk.Listener.OnAdClosed(AdmobInterstitial, completed: true);
        Assert.Equal(2, AdmobSdk.LoadsOf(AdmobInterstitial));

        // Moves the clock so that the second network's view time differs from the one just
        // recorded. For that network the test reports no opening, only the close.
        Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(Engine.ShowInterstitialAdvert());
        EngineSdk.Listener!.OnAdClosed(EngineInterstitial, completed: true);
        Assert.Equal(Clock.UtcNow, Data.advertData.LastViewDateTimeInterstitial);
        Assert.Equal(2, EngineSdk.LoadsOf(EngineInterstitial));
    }

    /// <summary>
    /// Loads a rewarded advert on the chosen network and returns what is needed to show it. Call it
    /// after Build, since FinishLoad needs the listener from the first load request.
    /// </summary>
    private (AdvertController Network, FakeAdNetwork Sdk, string Id) Rewarding(bool firstNetwork)
    {
        // The cast gives both branches the same tuple type, with the base controller as its first
        // element.
        var (network, sdk, id) = firstNetwork ? ((AdvertController)AdMob, AdmobSdk, AdmobRewarded) : (Engine, EngineSdk, EngineRewarded);
        sdk.FinishLoad(id);
        return (network, sdk, id);
    }
}
