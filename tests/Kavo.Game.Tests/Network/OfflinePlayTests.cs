using Kavo.Core;
using Kavo.Core.Ads;
using Kavo.Engine;
using Kavo.Game.Tests.Ads;

namespace Kavo.Game.Tests.Network;

/// <summary>
/// The real connectivity check, advert services and no-connection notice on a network whose pings go unanswered:
/// play goes on, and the notice stands only when an interstitial is due, offering after a while to play on.
/// </summary>
public sealed class OfflinePlayTests : AdvertTestBase
{
    private readonly FakePinger _pinger = new();

    private UINetworkController Notice => Windows.networkController!;

    private NetworkManager StartOffline()
    {
        Build(AdvertController.AdType.Admob);
        AdmobSdk.FinishLoad(AdmobInterstitial);
        Host.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalArea;
        PlatformServices.Current.Pinger = _pinger;
        Remote.Values["PingIp"] = "10.0.0.1";
        Remote.Values["PingIPReserve"] = "10.0.0.2";
        Remote.Deliver(ConfigOrigin.Remote);
        var network = new GameObject(Host, "Network").AddComponent<NetworkManager>();
        Run(0.1);
        return network;
    }

    public enum LockSource
    {
        Start,
        FocusRegained,
        ProgressLoaded,
    }

    /// <summary>Before, the start, a regain of focus and the loaded progress each let the notice cover play while offline.</summary>
    [Theory]
    [InlineData(LockSource.Start)]
    [InlineData(LockSource.FocusRegained)]
    [InlineData(LockSource.ProgressLoaded)]
    public void Offline_without_an_interstitial_due_the_notice_never_covers_play(LockSource source)
    {
        var network = StartOffline();
        switch (source)
        {
            case LockSource.FocusRegained:
                Host.Focus(false);
                Host.Focus(true);
                break;
            case LockSource.ProgressLoaded:
                new GameObject(Host, "Game").AddComponent<GameManager>();
                break;
        }

        Run(10);

        Assert.True(network.failedPingCount >= 5);
        Assert.False(Notice.IsLocking);
        Assert.Equal(0, Windows.canvasSorting);
    }

    [Fact]
    public void A_due_interstitial_offline_raises_the_notice_which_offers_after_a_while_to_play_on_and_the_advert_waits_for_the_connection()
    {
        var network = StartOffline();
        Run(1.5);
        Interstitials.RunInterstitialAdvert(false);
        Run(0.1);
        Assert.True(Notice.IsLocking);
        Assert.True(network.NeedToShowInterstitialAdvert);
        Assert.False(Notice.OffersPlayOn);
        Assert.Equal(0f, Host.Time.TimeScale);

        Run(UINetworkController.PLAY_ON_SECONDS - 0.3);
        Assert.False(Notice.OffersPlayOn);
        Run(0.4);
        Assert.True(Notice.OffersPlayOn);

        Notice.buttonPlayOn!.Press();
        Assert.False(Notice.IsLocking);
        Assert.Equal(1f, Host.Time.TimeScale);
        Assert.True(network.NeedToShowInterstitialAdvert);

        // The same outage: further failed checks and another due advert leave play alone.
        Interstitials.RunInterstitialAdvert(false);
        Run(5);
        Assert.False(Notice.IsLocking);
        Assert.Empty(AdmobSdk.Shows);

        // The connection comes back: the deferred advert runs, and a later outage around an advert may hold play again.
        _pinger.Answer = static _ => true;
        Run(1.2);
        Assert.Equal([AdmobInterstitial], AdmobSdk.Shows);
        Assert.False(network.NeedToShowInterstitialAdvert);

        AdmobSdk.Listener!.OnAdClosed(AdmobInterstitial, true);
        AdmobSdk.FinishLoad(AdmobInterstitial);
        Data.advertData.LastViewDateTimeInterstitial = DateTime.MinValue;
        _pinger.Answer = static _ => false;
        Run(3.2);
        Interstitials.RunInterstitialAdvert(false);
        Run(1.1);
        Assert.True(Notice.IsLocking);
    }

    [Fact]
    public void Escape_plays_on_only_once_the_notice_offers_it()
    {
        StartOffline();
        Run(1.5);
        Interstitials.RunInterstitialAdvert(false);
        Run(0.1);

        PressKey(Key.Escape);
        Assert.True(Notice.IsLocking);

        Run(UINetworkController.PLAY_ON_SECONDS);
        PressKey(Key.Escape);
        Assert.False(Notice.IsLocking);
    }

    private void PressKey(Key key)
    {
        Host.Input.FeedKey(key, true);
        Run(1d / 60d);
        Host.Input.FeedKey(key, false);
        Run(1d / 60d);
    }
}
