using Kavo.Game;

namespace Kavo.Core.Ads;

/// <summary>
/// What the interstitial service needs of the connectivity check: whether the last ping was answered, and a flag
/// it sets so that the check runs the interstitial again after its next answered ping.
/// </summary>
public interface IAdvertConnectivity
{
    bool LastPingOk { get; }

    bool NeedToShowInterstitialAdvert { get; set; }
}

/// <summary>The connectivity check the advert services use: the registered one of the current game.</summary>
public static class AdvertConnectivity
{
    /// <summary>The game's check; until one registers, the platform's reachability stands in for the last ping.</summary>
    public static IAdvertConnectivity Current => GameContext.Current.Installed<IAdvertConnectivity>();

    /// <summary>Registers the connectivity check of the current game.</summary>
    public static void Register(IAdvertConnectivity connectivity) => GameContext.Current.ReplaceService(connectivity);
}

/// <summary>
/// Stands in while no ping check is registered: the platform's reachability counts as an answered ping. A deferred
/// interstitial is only remembered here; running it again is the ping check's work.
/// </summary>
public sealed class ReachabilityConnectivity : IAdvertConnectivity
{
    public bool LastPingOk => CoreUtils.HasInternet;

    public bool NeedToShowInterstitialAdvert { get; set; }
}
