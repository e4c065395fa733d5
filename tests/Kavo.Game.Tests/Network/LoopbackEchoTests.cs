using System.Net;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Support;
using Kavo.Game.Tests.Ui;

namespace Kavo.Game.Tests.Network;

/// <summary>The real echo probe against this machine's own loopback address, through the connectivity check.</summary>
public sealed class LoopbackEchoTests : GameTestBase
{
    [FactNeedingEcho]
    public async Task The_operating_system_answers_an_echo_to_the_loopback_address()
    {
        Assert.True(await new IcmpPinger().PingAsync(IPAddress.Loopback, TimeSpan.FromSeconds(2)));
    }

    [FactNeedingEcho]
    public void A_real_answer_from_the_main_target_marks_the_network_up_and_releases_the_notice()
    {
        Host.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalArea;
        PlatformServices.Current.Pinger = new IcmpPinger();
        PlayViews.Interstitials = new RecordingInterstitials();
        var notice = UIManager.Require().networkController = DialogWindowsBuilder.BuildNetworkNotice(Host, null);
        Remote.Values["PingIp"] = "127.0.0.1";
        Remote.Values["PingIPReserve"] = "127.0.0.1";
        RemoteConfigController.Instance.Initialize();
        Remote.Deliver(ConfigOrigin.Remote);

        var network = new GameObject(Host, "Network").AddComponent<NetworkManager>();

        // The echo answers on the operating system's time, so frames run until it is in (a few seconds at most).
        var deadline = Environment.TickCount64 + 10_000;
        while (!network.LastPingOk && Environment.TickCount64 < deadline)
        {
            Tick();
            Thread.Sleep(5);
        }

        Assert.True(network.LastPingOk, "no echo answer from 127.0.0.1 reached the connectivity check");
        Assert.Equal(0, network.failedPingCount);
        Assert.False(notice.IsLocking);
    }
}
