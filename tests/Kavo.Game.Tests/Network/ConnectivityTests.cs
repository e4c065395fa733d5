/*
 * Drives the connectivity check frame by frame and looks at which targets it pings, how often, and
 * what it does with the outcome. The constructor installs a fake echo probe, recording adverts and
 * the real notice, and delivers two named targets; each test then starts a NetworkManager and
 * advances time with Seconds. Changing the probe's Answer, the reachability or the targets between
 * those steps creates an outage or ends it. Results are read from the recorded targets, the
 * manager's state, the notice and the log.
 */
using System.Net;
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game;
using Kavo.Game.Tests.Support;
using Kavo.Game.Tests.Ui;

namespace Kavo.Game.Tests.Network;

/// <summary>An echo probe whose answers the test decides; it records where each echo went.</summary>
public sealed class FakePinger : IPinger
{
    public List<string> Targets { get; } = new();

    /// <summary>
    /// Refuses every echo until a test replaces it, so an unconfigured probe acts as a network
    /// where nothing answers.
    /// </summary>
    public Func<IPAddress, bool> Answer { get; set; } = static _ => false;

    /// <summary>
    /// The task is already complete when returned, so the outcome is fixed at the moment of sending
    /// and the timeout plays no part.
    /// </summary>
    public Task<bool> PingAsync(IPAddress target, TimeSpan timeout)
    {
        Targets.Add(target.ToString());
        return Task.FromResult(Answer(target));
    }
}

/// <summary>The connectivity check on the engine's frame loop, with a fake echo probe and the real no-connection notice.</summary>
public sealed class ConnectivityTests : ConnectivityTestBase
{
    private const string Main = "10.0.0.1";
    private const string Reserve = "10.0.0.2";

    private readonly FakePinger _pinger = new();
    private readonly RecordingInterstitials _adverts = new();
    private readonly UINetworkController _notice;

    public ConnectivityTests()
    {
        _notice = UseNetwork(_pinger, _adverts);
        UseTargets(Main, Reserve);
    }

    /// <summary>
    /// Counts 60 frames to a second, so 3.2 seconds become 192 frames. The small extras in the
    /// tests, such as 0.05, leave a few frames of slack past a due check.
    /// </summary>
    private void Seconds(float seconds) => Tick((int)Math.Round(seconds * 60f));

    [Fact]
    public void Unanswered_pings_alternate_main_reserve_main_and_an_answer_sends_the_next_to_the_main_target_again()
    {
        var network = StartManager();
        Seconds(3.2f);
        Assert.Equal([Main, Reserve, Main], _pinger.Targets.Take(3));
        Assert.False(network.LastPingOk);
        Assert.True(network.failedPingCount >= 3);

        // No interstitial is due, so play goes on under no notice.
        Assert.False(_notice.IsLocking);

        _pinger.Answer = a => a.ToString() == Reserve;
        // Stops as soon as a ping has been answered, so the last recorded target is the one that
        // answered.
        while (!network.LastPingOk)
        {
            Tick();
        }

        Assert.Equal(Reserve, _pinger.Targets[^1]);
        Assert.Equal(0, network.failedPingCount);
        Assert.False(_notice.IsLocking);
        Assert.False(_notice.CanLock);

        var sent = _pinger.Targets.Count;
        // An answered check is followed by a three-second pause, so 3.1 seconds is just enough for
        // the next echo.
        Seconds(3.1f);
        Assert.Equal(Main, _pinger.Targets[sent]);
    }

    [Fact]
    public void Checks_come_three_seconds_apart_while_answered_and_one_second_apart_while_not()
    {
        _pinger.Answer = static _ => true;
        StartManager();
        // Checks fall at about 0, 3, 6 and 9 seconds, which makes four.
        Seconds(9.05f);
        Assert.Equal(4, _pinger.Targets.Count);

        _pinger.Answer = static _ => false;
        var before = _pinger.Targets.Count;
        // The pause after the last answered check still lasts until about second 12. From there
        // checks come each second, at about 12, 13, 14, 15, 16 and 17, so six are expected, and
        // the range allows one either way.
        Seconds(3.05f);
        Seconds(5.05f);
        Assert.InRange(_pinger.Targets.Count - before, 5, 7);
    }

    [Fact]
    public void An_answer_while_an_interstitial_waits_runs_it_once_and_clears_the_deferral()
    {
        var network = StartManager();
        network.NeedToShowInterstitialAdvert = true;
        Seconds(1.5f);
        Assert.Empty(_adverts.Requests);

        _pinger.Answer = static _ => true;
        // Failed checks are a second apart, so this span is sure to contain the next one, now
        // answered.
        Seconds(1.1f);
        Assert.Equal([false], _adverts.Requests);
        Assert.False(network.NeedToShowInterstitialAdvert);
        // Further answered checks pass in this time; with the flag cleared, they must not request
        // the advert again.
        Seconds(6f);
        Assert.Single(_adverts.Requests);
    }

    [Fact]
    public void With_no_network_every_pass_reports_down_without_an_echo_every_three_seconds_while_an_earlier_answer_stands()
    {
        _pinger.Answer = static _ => true;
        var network = StartManager();
        Seconds(0.2f);
        Assert.True(network.LastPingOk);

        Host.Device.ReachabilityOverride = NetworkReachability.NotReachable;
        var sent = _pinger.Targets.Count;
        var reports = new List<bool>();
        // Runs a second check routine beside the manager's own, so the list holds only this
        // routine's passes, at about 0, 3 and 6 seconds.
        network.StartRoutine(network.CheckConnection(reports.Add));
        Seconds(6.1f);

        Assert.Equal(sent, _pinger.Targets.Count);
        Assert.True(network.LastPingOk);
        Assert.Equal([false, false, false], reports);
        // A pass without a network sends no echo, so it does not count as a failed ping.
        Assert.Equal(0, network.failedPingCount);
    }

    [Theory]
    [InlineData("ping.example")]
    [InlineData("10.1")]
    [InlineData("999.1.1.1")]
    public void A_target_that_is_not_an_ip_address_counts_as_a_failed_ping_and_the_next_goes_to_the_reserve(string target)
    {
        UseTargets(target, Reserve);
        var network = StartManager();
        Tick();

        Assert.Empty(_pinger.Targets);
        Assert.Equal(1, network.failedPingCount);
        Seconds(1.1f);
        Assert.Equal([Reserve], _pinger.Targets);
        Assert.Contains(Logs.Messages, l => l.Contains($"\"{target}\" is not an IP address"));
    }

    /// <summary>
    /// A run's first check waits for the remote settings (read on a worker at start-up) to name the ping targets, so
    /// it does not ping the built-in target and cover the game with the notice where only the named one answers;
    /// settings that never come hold it only a few seconds.
    /// </summary>
    [Theory]
    [InlineData(true, Main)]
    [InlineData(false, RemoteConfigController.PING_IP)]
    public void The_first_check_waits_briefly_for_the_remote_settings_to_name_its_target(bool delivered, string firstTarget)
    {
        // A new run: the fetch is under way, nothing has answered yet.
        RemoteConfigController.Reset(Remote).Initialize();
        // Only the named main target answers, so when the settings never come and the built-in
        // target is pinged, LastPingOk stays false. That is why it can be compared with delivered
        // below.
        _pinger.Answer = static a => a.ToString() == Main;
        var network = StartManager();
        Seconds(1f);
        Assert.Empty(_pinger.Targets);
        Assert.False(_notice.IsLocking);

        if (delivered)
        {
            Remote.Deliver(ConfigOrigin.Remote);
        }

        // One second has already gone by, so this ends a second past the longest wait.
        Seconds(NetworkManager.SETTINGS_WAIT);
        Assert.Equal(firstTarget, _pinger.Targets.FirstOrDefault());
        Assert.Equal(delivered, network.LastPingOk);
    }

    public enum Outage
    {
        NoAnswer,
        NoNetwork,
        TargetNotAnAddress,
    }

    /// <summary>Before, a target that is not an address was warned about at every check, once a second.</summary>
    [Theory]
    [InlineData(Outage.NoAnswer, 1)]
    [InlineData(Outage.NoNetwork, 1)]
    [InlineData(Outage.TargetNotAnAddress, 2)]
    public void Ten_seconds_offline_log_the_lost_connection_once_and_its_return_once(Outage outage, int linesOffline)
    {
        // NoAnswer needs no case, since the fake probe refuses every echo by default.
        switch (outage)
        {
            case Outage.NoNetwork:
                Host.Device.ReachabilityOverride = NetworkReachability.NotReachable;
                break;
            case Outage.TargetNotAnAddress:
                UseTargets("ping.example", "ping.example");
                break;
        }

        StartManager();
        Seconds(10f);
        // The row with a bad target expects two lines: one about the target and one about the lost
        // connection.
        Assert.Equal(linesOffline, Logs.Messages.Count(static l => l.StartsWith("NetworkManager", StringComparison.Ordinal)));

        // Undoes every kind of outage whichever row is running, so exactly one further line, the
        // return, is expected.
        Host.Device.ReachabilityOverride = NetworkReachability.ReachableViaLocalArea;
        UseTargets(Main, Reserve);
        _pinger.Answer = static _ => true;
        Seconds(10f);
        Assert.Equal(linesOffline + 1, Logs.Messages.Count(static l => l.StartsWith("NetworkManager", StringComparison.Ordinal)));
        Assert.Contains(Logs.Messages, static l => l.EndsWith("was answered; the connection is up.", StringComparison.Ordinal));
    }
}
