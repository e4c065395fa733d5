/*
 * Tests the throttle alone, without a server, using a clock that moves only on request, and checks
 * how ClientAddress.Of turns an address into the key that failures count against. Attempt both
 * asks and counts, and Succeeded clears the count for its address.
 */
using System.Net;
using Kavo.Server.Dashboard.Security;
using Kavo.Server.Dashboard.Tests.Support;

namespace Kavo.Server.Dashboard.Tests;

public sealed class SignInThrottleTests
{
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));

    [Fact]
    public async Task A_burst_of_parallel_attempts_from_one_address_lets_exactly_the_limit_through()
    {
        var throttle = new SignInThrottle(_clock, limit: 5, TimeSpan.FromMinutes(15));
        // Holds the tasks back until all are queued, so that their attempts overlap as much as the
        // thread pool allows.
        using var start = new ManualResetEventSlim();

        var attempts = Enumerable.Range(0, 64).Select(_ => Task.Run(() =>
        {
            start.Wait();
            // ToList below runs the lazy Select, so the tasks exist before the gate opens.
            return throttle.Attempt("203.0.113.9");
        })).ToList();
        start.Set();
        var verdicts = await Task.WhenAll(attempts);

        Assert.Equal(5, verdicts.Count(verdict => verdict.Allowed));
        // Of the 59 refusals, one is marked as the first, even when they race.
        Assert.Single(verdicts, verdict => verdict.FirstRefusal);
        Assert.All(verdicts, verdict => Assert.Equal(_clock.GetUtcNow() + TimeSpan.FromMinutes(15), verdict.ReopensAt));
    }

    [Fact]
    public void Addresses_count_apart_and_a_good_sign_in_clears_only_its_own()
    {
        var throttle = new SignInThrottle(_clock, limit: 2, TimeSpan.FromMinutes(15));

        Assert.True(throttle.Attempt("198.51.100.1").Allowed);
        Assert.True(throttle.Attempt("198.51.100.1").Allowed);
        Assert.True(throttle.Attempt("198.51.100.2").Allowed);
        Assert.True(throttle.Attempt("198.51.100.2").Allowed);
        throttle.Succeeded("198.51.100.2");

        Assert.False(throttle.Attempt("198.51.100.1").Allowed);
        Assert.True(throttle.Attempt("198.51.100.2").Allowed);
        // Moves exactly to the end of the window, where the first address may try again.
        _clock.Advance(TimeSpan.FromMinutes(15));
        Assert.True(throttle.Attempt("198.51.100.1").Allowed);
    }

    /// <summary>
    /// An IPv4 address mapped into IPv6 counts as plain IPv4. Other IPv6 addresses keep their first
    /// four groups, so changing the last 64 bits does not earn a fresh count.
    /// </summary>
    [Theory]
    [InlineData(null, "unknown")]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("::ffff:10.1.2.3", "10.1.2.3")]
    [InlineData("2001:db8:1:2:3:4:5:6", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2:ffff::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData("::1", "::/64")]
    public void Failures_count_against_the_address_or_for_IPv6_its_64_bit_prefix(string? address, string counted)
        => Assert.Equal(counted, ClientAddress.Of(address is null ? null : IPAddress.Parse(address)));
}
