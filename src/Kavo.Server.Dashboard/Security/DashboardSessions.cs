using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Kavo.Server.Dashboard.Security;

/// <summary>
/// Signed-in operator sessions, kept in memory: the cookie holds a random id, this holds when it ends. A session
/// lasts a fixed time from sign-in (absolute, not sliding), sign-out ends it at once, and a restart of the
/// server ends all of them.
/// </summary>
internal sealed class DashboardSessions
{
    private const int IdBytes = 32;

    // Keyed by a digest of the id, so the table never holds what a cookie would need to carry.
    private readonly ConcurrentDictionary<string, DateTimeOffset> _endings = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly TimeSpan _lifetime;

    public DashboardSessions(TimeProvider time, TimeSpan lifetime)
    {
        if (lifetime <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(lifetime), lifetime, "A dashboard session must last longer than zero; set the session lifetime to a positive time such as 08:00:00.");
        }

        _time = time;
        _lifetime = lifetime;
    }

    /// <summary>Starts a session and gives its id (for the cookie) and when it ends.</summary>
    public (string Id, DateTimeOffset Ends) Start()
    {
        DropEnded();
        var id = Convert.ToBase64String(RandomNumberGenerator.GetBytes(IdBytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        var ends = _time.GetUtcNow() + _lifetime;
        _endings[Key(id)] = ends;
        return (id, ends);
    }

    public bool IsOpen(string? id)
    {
        if (string.IsNullOrEmpty(id) || !_endings.TryGetValue(Key(id), out var ends))
        {
            return false;
        }

        if (_time.GetUtcNow() < ends)
        {
            return true;
        }

        _endings.TryRemove(Key(id), out _);
        return false;
    }

    public void End(string? id)
    {
        if (!string.IsNullOrEmpty(id))
        {
            _endings.TryRemove(Key(id), out _);
        }
    }

    private void DropEnded()
    {
        var now = _time.GetUtcNow();
        foreach (var ended in _endings.Where(pair => pair.Value <= now).Select(pair => pair.Key).ToList())
        {
            _endings.TryRemove(ended, out _);
        }
    }

    private static string Key(string id) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(id)));
}
