using Kavo.Core;
using Kavo.Core.Ads;
using Kavo.Engine;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Ads;

/// <summary>
/// The two network controllers over fake SDKs, the two services and the start windows on one holder, with the
/// advert type chosen by remote settings, a fake connectivity check and recorded analytics.
/// </summary>
public abstract class AdvertTestBase : GameTestBase
{
    // Release builds (no build setting) use these ids.
    protected const string AdmobRewarded = "starlift-desktop-rewarded";
    protected const string AdmobInterstitial = "starlift-desktop-interstitial";
    protected const string EngineRewarded = "Rewarded_Desktop";
    protected const string EngineInterstitial = "Interstitial_Desktop";

    protected FakeAdNetwork AdmobSdk { get; } = new();

    protected FakeAdNetwork EngineSdk { get; } = new();

    protected FakeConnectivity Connectivity { get; } = new();

    protected RecordingAdvertAnalytics Analytics { get; } = new();

    protected AdMobController AdMob { get; private set; } = null!;

    protected EngineAdsController Engine { get; private set; } = null!;

    protected AdvertServiceInterstitial Interstitials { get; private set; } = null!;

    protected AdvertServiceRewarded Rewarded { get; private set; } = null!;

    protected UIManager Windows { get; private set; } = null!;

    protected GameData Data { get; } = new();

    protected void Build(AdvertController.AdType type, string restrict = "27", string system = "Linux desktop")
    {
        Host.Device.OperatingSystemDescription = system;
        UseLoadedRecord(Data);
        RemoteConfigController.Instance.Initialize();
        Remote.Values["AdvertType"] = (int)type;
        Remote.Values["AdmobAndroidRestrict"] = restrict;
        Remote.Deliver(ConfigOrigin.Remote);
        AdvertConnectivity.Register(Connectivity);
        AdvertAnalytics.Register(Analytics);

        var holder = new GameObject(Host, "Scripts");
        holder.AddComponent<TimerController>();
        Windows = holder.AddComponent<UIManager>();
        StartWindows.Build(Host, Windows);
        AdMob = holder.AddComponent(new AdMobController { sdk = AdmobSdk });
        Engine = holder.AddComponent(new EngineAdsController { sdk = EngineSdk });
        Interstitials = holder.AddComponent<AdvertServiceInterstitial>();
        Rewarded = holder.AddComponent<AdvertServiceRewarded>();
        Tick();
    }

    /// <summary>Ticks frames of 1/60 s for <paramref name="seconds"/> of game time, moving the wall clock along.</summary>
    protected void Run(double seconds)
    {
        for (var t = 0d; t < seconds - 1e-9; t += 1d / 60d)
        {
            Clock.Advance(TimeSpan.FromSeconds(1d / 60d));
            Tick();
        }
    }
}
