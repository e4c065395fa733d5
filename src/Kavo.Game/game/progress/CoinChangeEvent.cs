namespace Kavo.Game;

/// <summary>
/// Listeners for coin balance changes, called with (committed, uncommitted).
/// It has no public data, so the save writes it as an empty object and listeners never travel.
/// </summary>
public sealed class CoinChangeEvent
{
    private readonly List<Action<int, int>> _listeners = new();
    private readonly List<Action<int, int>> _buffer = new();

    public void AddListener(Action<int, int> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<int, int> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(int committed, int notCommitted)
    {
        // A listener may unsubscribe itself while being called.
        _buffer.Clear();
        _buffer.AddRange(_listeners);
        foreach (var listener in _buffer)
        {
            listener(committed, notCommitted);
        }

        _buffer.Clear();
    }
}
