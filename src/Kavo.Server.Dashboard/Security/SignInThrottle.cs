using System.Collections.Concurrent;

namespace Kavo.Server.Dashboard.Security;

/// <summary>
/// Counts sign-in attempts per address. Each attempt is counted before its token is checked, in one atomic step,
/// so a burst of parallel guesses cannot all slip in before the first failure lands; a good sign-in clears the
/// count. After <c>limit</c> attempts within <c>window</c> of the first, the address is turned away until the
/// window has passed.
/// </summary>
internal sealed class SignInThrottle
{
    // Past this many addresses, ended windows are swept so a spray of addresses cannot grow the table forever.
    private const int SweepAbove = 10_000;

    private readonly ConcurrentDictionary<string, Attempts> _attempts = new(StringComparer.Ordinal);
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

    /// <summary>Counts an attempt from <paramref name="address"/> and says whether it may go ahead.</summary>
    public Verdict Attempt(string address)
    {
        var now = _time.GetUtcNow();
        var counted = _attempts.AddOrUpdate(
            address,
            _ => new Attempts(now, 1),
            (_, old) => now >= old.Since + _window ? new Attempts(now, 1) : old with { Count = old.Count + 1 });
        if (_attempts.Count > SweepAbove)
        {
            Sweep(now);
        }

        return new Verdict(counted.Count <= _limit, counted.Since + _window, counted.Count == _limit + 1);
    }

    public void Succeeded(string address) => _attempts.TryRemove(address, out _);

    private void Sweep(DateTimeOffset now)
    {
        foreach (var pair in _attempts.Where(pair => now >= pair.Value.Since + _window).ToList())
        {
            _attempts.TryRemove(pair);
        }
    }

    /// <summary>Whether the attempt may go ahead; if not, when the address may try again and whether this is its first refusal.</summary>
    public readonly record struct Verdict(bool Allowed, DateTimeOffset ReopensAt, bool FirstRefusal);

    private sealed record Attempts(DateTimeOffset Since, int Count);
}
