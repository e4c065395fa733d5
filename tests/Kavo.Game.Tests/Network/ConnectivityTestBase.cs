using Kavo.Core;
using Kavo.Engine;
using Kavo.Game.Tests.Support;

namespace Kavo.Game.Tests.Network;

/// <summary>A game on a local network with the real no-connection notice, an echo probe the test gives, and ping targets it names.</summary>
public abstract class ConnectivityTestBase : GameTestBase
{
    /// <summary>Puts <paramref name="pinger"/> and <paramref name="adverts"/> in place and returns the notice they act on.</summary>
    protected UINetworkController UseNetwork(IPinger pinger, IInterstitialAdverts adverts)
    {
        Host.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalArea;
        PlatformServices.Current.Pinger = pinger;
        PlayViews.Interstitials = adverts;
        return UIManager.Require().networkController = DialogWindowsBuilder.BuildNetworkNotice(Host, null);
    }

    protected void UseTargets(string main, string reserve)
    {
        Remote.Values["PingIp"] = main;
        Remote.Values["PingIPReserve"] = reserve;
        RemoteConfigController.Instance.Initialize();
        Remote.Deliver(ConfigOrigin.Remote);
    }

    protected NetworkManager StartManager() => new GameObject(Host, "Network").AddComponent<NetworkManager>();
}
