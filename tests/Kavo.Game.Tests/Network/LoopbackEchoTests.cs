using System.Net;
using Kavo.Core;
using Kavo.Game.Tests.Support;
using Kavo.Game.Tests.Ui;

namespace Kavo.Game.Tests.Network;

/// <summary>The real echo probe against this machine's own loopback address, through the connectivity check.</summary>
public sealed class LoopbackEchoTests : ConnectivityTestBase
{
    [FactNeedingEcho]
    public async Task The_operating_system_answers_an_echo_to_the_loopback_address()
    {
        Assert.True(await new IcmpPinger().PingAsync(IPAddress.Loopback, TimeSpan.FromSeconds(2)));
    }

    [FactNeedingEcho]
    public void A_real_answer_from_the_main_target_marks_the_network_up_and_releases_the_notice()
    {
        var notice = UseNetwork(new IcmpPinger(), new RecordingInterstitials());
        UseTargets("127.0.0.1", "127.0.0.1");

        var network = StartManager();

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
