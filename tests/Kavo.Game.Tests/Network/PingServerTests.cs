/*
 * Tests PingServer, the one-shot routine that asks the game server for a page and reports through
 * a callback whether it was reached. The fake probe leaves each fetch pending until the test calls
 * Answer, so a test can look at the manager both during and after a request. The constructor
 * installs that probe before any manager starts.
 */
using Kavo.Core;
using Kavo.Engine;
using Kavo.Game.Tests.Ui;

namespace Kavo.Game.Tests.Network;

/// <summary>An HTTPS probe whose answers the test gives when it likes; it records what it fetched.</summary>
public sealed class FakeWebProbe : IWebProbe
{
    private readonly List<TaskCompletionSource<bool>> _pending = new();

    public List<Uri> Fetched { get; } = new();

    public Task<bool> GetAsync(Uri address, TimeSpan timeout)
    {
        Fetched.Add(address);
        var answer = new TaskCompletionSource<bool>();
        _pending.Add(answer);
        return answer.Task;
    }

    /// <summary>
    /// Completes the latest fetch, so one must have been made; answering the same fetch twice
    /// throws.
    /// </summary>
    public void Answer(bool reached) => _pending[^1].SetResult(reached);
}

/// <summary>The connectivity check's one-shot server check, on the frame loop with a fake HTTPS probe.</summary>
public sealed class PingServerTests : ConnectivityTestBase
{
    private readonly FakeWebProbe _probe = new();
    private readonly List<bool> _results = new();

    public PingServerTests()
    {
        UseNetwork(new FakePinger(), new RecordingInterstitials());
        PlatformServices.Current.WebProbe = _probe;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_server_check_fetches_the_game_servers_address_and_reports_whether_it_was_reached(bool reached, bool expected)
    {
        UseGameServer("https://main.kavo.test/");
        var network = StartManager();
        network.StartRoutine(network.PingServer(_results.Add));
        // Gives the routine time to send its request and then wait; with no answer yet, hasRequest
        // is true and no result has been reported.
        Tick(12);

        Assert.Equal([new Uri("https://main.kavo.test/datetime.php")], _probe.Fetched);
        Assert.True(network.hasRequest);
        Assert.Empty(_results);

        _probe.Answer(reached);
        Tick(12);
        Assert.Equal([expected], _results);
        Assert.False(network.hasRequest);
    }

    /// <summary>
    /// Each row lacks one condition: the first has a server but no network, the second a network
    /// but no server.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_reachability_or_a_game_server_the_server_check_fails_at_once_without_a_request(bool reachable, bool serverSet)
    {
        if (serverSet)
        {
            UseGameServer();
        }

        Host.Device.ReachabilityOverride = reachable ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable;
        var network = StartManager();
        network.StartRoutine(network.PingServer(_results.Add));
        // One frame is enough, because the routine has nothing to wait for when it fails early.
        Tick();

        Assert.Equal([false], _results);
        Assert.Empty(_probe.Fetched);
        Assert.False(network.hasRequest);
    }

    [Fact]
    public void The_check_loop_does_not_use_the_server_check()
    {
        UseGameServer();
        UseTargets("10.0.0.1", "10.0.0.2");
        StartManager();
        // Runs eight seconds of unanswered pings, so even repeated failures must not make the loop
        // fall back on the HTTPS probe.
        Tick(60 * 8);

        Assert.Empty(_probe.Fetched);
    }
}
