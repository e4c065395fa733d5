namespace Kavo.Engine;

/// <summary>
/// The objects one engine owns beyond its systems: game-wide services and state that must live exactly as long
/// as the engine. Keyed by type, one entry a type. Disposing the engine disposes the entries that are disposable,
/// so a fresh engine always starts from nothing.
/// </summary>
public sealed class HostServices : IDisposable
{
    private readonly Dictionary<Type, object> _entries = new();
    private readonly object _gate = new();
    private bool _disposed;

    /// <summary>The entry of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        lock (_gate)
        {
            if (_entries.TryGetValue(typeof(T), out var existing))
            {
                return (T)existing;
            }
        }

        // Made outside the lock: a constructor may itself ask for other entries.
        var made = create();
        lock (_gate)
        {
            if (_entries.TryGetValue(typeof(T), out var raced))
            {
                return (T)raced;
            }

            ObjectDisposedException.ThrowIf(_disposed, this);
            _entries[typeof(T)] = made;
            return made;
        }
    }

    public T? Get<T>()
        where T : class
    {
        lock (_gate)
        {
            return _entries.TryGetValue(typeof(T), out var value) ? (T)value : null;
        }
    }

    /// <summary>Puts <paramref name="value"/> in place of any earlier entry of its type (null removes it).</summary>
    public void Set<T>(T? value)
        where T : class
    {
        lock (_gate)
        {
            if (value is null)
            {
                _entries.Remove(typeof(T));
            }
            else
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                _entries[typeof(T)] = value;
            }
        }
    }

    public void Dispose()
    {
        object[] entries;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            entries = _entries.Values.ToArray();
            _entries.Clear();
        }

        foreach (var entry in entries)
        {
            (entry as IDisposable)?.Dispose();
        }
    }
}
