using System.Collections.Concurrent;

namespace Kavo.Server.Dashboard.Security;

/// <summary>
/// Counts failed sign-ins per address. After <c>limit</c> failures within <c>window</c> of the first one, that
/// address is turned away until the window has passed; a good sign-in clears its count.
/// </summary>
internal sealed class SignInThrottle
{
    // Past this many addresses, ended windows are swept so a spray of addresses cannot grow the table forever.
    private const int SweepAbove = 10_000;

    private readonly ConcurrentDictionary<string, Failures> _failures = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly int _limit;
    private readonly TimeSpan _window;

    public SignInThrottle(TimeProvider time, int limit, TimeSpan window)
    {
        if (limit < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(limit), limit, "The failed sign-in limit must be at least 1.");
        }

        if (window <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(window), window, "The failed sign-in window must be a positive time such as 00:15:00.");
        }

        _time = time;
        _limit = limit;
        _window = window;
    }

    /// <summary>When the address may try again, or null when it may try now.</summary>
    public DateTimeOffset? BlockedUntil(string address)
    {
        if (!_failures.TryGetValue(address, out var failures))
        {
            return null;
        }

        var reopens = failures.Since + _window;
        if (_time.GetUtcNow() >= reopens)
        {
            _failures.TryRemove(new KeyValuePair<string, Failures>(address, failures));
            return null;
        }

        return failures.Count >= _limit ? reopens : null;
    }

    public void Failed(string address)
    {
        var now = _time.GetUtcNow();
        _failures.AddOrUpdate(
            address,
            _ => new Failures(now, 1),
            (_, old) => now >= old.Since + _window ? new Failures(now, 1) : old with { Count = old.Count + 1 });
        if (_failures.Count > SweepAbove)
        {
            Sweep(now);
        }
    }

    public void Succeeded(string address) => _failures.TryRemove(address, out _);

    private void Sweep(DateTimeOffset now)
    {
        foreach (var pair in _failures.Where(pair => now >= pair.Value.Since + _window).ToList())
        {
            _failures.TryRemove(pair);
        }
    }

    private sealed record Failures(DateTimeOffset Since, int Count);
}
