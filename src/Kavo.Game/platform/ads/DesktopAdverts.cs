using Kavo.Engine;

namespace Kavo.Core.Ads;

/// <summary>
/// Puts advertising on the start scene's persistent holder: the two network controllers, each over a desktop
/// network of its own, the overlay they show adverts on, and the interstitial and rewarded services.
/// </summary>
public static class DesktopAdverts
{
    public static readonly AdvertLook FirstNetworkLook = new("Comet Adverts", new Color(1f, 0.78f, 0.35f), "bg_space");
    public static readonly AdvertLook SecondNetworkLook = new("Nova Adverts", new Color(0.55f, 0.85f, 1f), "bg_polar");

    public static void Build(EngineHost host, Transform holder)
    {
        AdvertOverlayBuilder.Build(host, holder);
        var adverts = new GameObject(host, "Adverts", holder);
        // The SDK is in place before the component is added, as a controller initializes its network when created.
        adverts.AddComponent(new AdMobController { sdk = new DesktopAdNetwork(host, FirstNetworkLook) });
        adverts.AddComponent(new EngineAdsController { sdk = new DesktopAdNetwork(host, SecondNetworkLook) });
        adverts.AddComponent<AdvertServiceInterstitial>();
        adverts.AddComponent<AdvertServiceRewarded>();
    }
}
